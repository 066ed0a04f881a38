using System.Numerics;
using Kovalamaca.Desktop.Drawing;
using Kovalamaca.Platform;
using Raylib_cs;

namespace Kovalamaca.Desktop;

/// <summary>
/// The screenshot tour (--shots DIR): stages the moments a player must be able to read at a
/// glance and saves a picture of each in the window. The three match endings are played next to
/// a wall (the player stands beside one, facing it, and the ending comes through the player's
/// own outcome calls), the combo line is shown at a phone's size and at twice that, and a big
/// match is caught with its ring of bots and their name labels. The game runs unpaced in
/// between; only the saved frames are drawn.
/// </summary>
internal static class ScreenshotTour
{
    private const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Game seconds from an ending to its picture: the close-up has settled by then.</summary>
    private const double SonucSuresi = 4.0;

    private const int KalabalikKarakter = 30;

    /// <summary>The shots in the order they are taken: file name, what it shows.</summary>
    public static readonly (string Dosya, string Ne)[] Resimler =
    [
        ("win-by-wall.png", "a win next to a wall"),
        ("loss-by-wall.png", "a loss next to a wall"),
        ("draw-by-wall.png", "a draw next to a wall"),
        ("crowd.png", $"{KalabalikKarakter} characters on the starting ring with their names"),
        ("combo-540x960.png", "the combo line at 540 x 960"),
        ("trail-round-wall.png", "the trail round a wall to the weapon, the pointer faint"),
        ("catch-burst.png", "a burst of catches with the clock, the count and the combo line"),
        ("tagger-ahead.png", "a citizen with the tagger ahead past the top edge"),
        ("combo-1080x1920.png", "the combo line at 1080 x 1920"),
        ("closeup-1000x600.png", "a win's close-up beside a wall at 1000 x 600"),
        ("replay-resized.png", "a replay, in a 540 x 960 window, of a session whose window was resized to 1000 x 600"),
        ("marks.png", "a traitor's match with every colour's mark, also as protanopia, deuteranopia and tritanopia see it (marks-*.png)"),
    ];

    public static int Run(RunOptions options, string dir)
    {
        if (!WindowHost.HasDisplay())
        {
            Console.Error.WriteLine("--shots needs a display: start a virtual X server, e.g. xvfb-run -a -s \"-screen 0 1080x1920x24\" ...");
            return ExitCodes.NoDisplay;
        }
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot make the screenshot directory '{dir}': {e.Message}");
            return ExitCodes.BadInput;
        }
        // The tour moves the saved level about: it never touches the player's own settings.
        string? scratch = options.DataDir is null ? Path.Combine(Path.GetTempPath(), "kovalamaca-shots-" + Environment.ProcessId) : null;
        var pencere = new RunOptions { WindowWidth = 540, WindowHeight = 960, Msaa = options.Msaa, Verbose = options.Verbose };
        int sonuc;
        using (var engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            Headless = false,
            ScreenWidth = pencere.WindowWidth,
            ScreenHeight = pencere.WindowHeight,
            DataDirectory = options.DataDir ?? scratch,
            Verbose = options.Verbose,
            ThrowOnError = false,
        }))
        {
            Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
            sonuc = Run(engine, pencere, dir);
        }
        if (scratch is not null)
        {
            try { Directory.Delete(scratch, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return sonuc;
    }

    /// <summary>Opens the window and takes the pictures; 5 when the window could not open.</summary>
    private static int Run(Engine engine, RunOptions pencere, string dir)
    {
        try
        {
            WindowHost.OpenWindow(pencere);
        }
        catch (WindowNotOpenedException e)
        {
            Console.Error.WriteLine(WindowHost.NoDisplayMessage(e.Message));
            engine.Quit();
            return ExitCodes.WindowNotOpened;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        var scene = new SceneDrawer();
        var hud = new HudDrawer();
        try
        {
            WindowHost.FitScreen(engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var oturum = GameSetup.Install(engine);
            return new Tour(new FrameRunner(engine, FrameSeconds), oturum, scene, hud, dir).Run();
        }
        finally
        {
            engine.Quit();
            hud.Dispose();
            scene.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// A place on open floor beside a wall at least 2 units high, facing the wall, nearest the
    /// player: where the usual close-up point lies behind the wall (the tour's endings by a wall, and their tests).
    /// </summary>
    internal static bool DuvarYaniBul(Engine engine, Vector3 yakin, out Vector3 yer, out float yaw)
    {
        yer = default;
        yaw = 0f;
        float enIyi = float.PositiveInfinity;
        var nav = engine.Navigation;
        var objeler = engine.Objects;
        for (int i = 0; i < objeler.Count; i++)
        {
            var go = objeler[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy || !go.CompareTag("Duvar")) continue;
            var t = go.Transform;
            var boyut = t.LossyScale;
            if (boyut.Y < 2f) continue;
            bool inceZ = boyut.Z <= boyut.X;
            var normal = inceZ ? t.Forward : t.Right;
            var boyuna = inceZ ? t.Right : t.Forward;
            float kalinlik = inceZ ? boyut.Z : boyut.X;
            float uzunluk = inceZ ? boyut.X : boyut.Z;
            if (uzunluk < 3f) continue;
            var orta = new Vector3(t.Position.X, 0f, t.Position.Z);
            foreach (float yan in (ReadOnlySpan<float>)[1f, -1f])
            {
                foreach (float kayma in (ReadOnlySpan<float>)[0f, -0.3f, 0.3f])
                {
                    var p = orta + normal * (yan * (kalinlik * 0.5f + 0.8f)) + boyuna * (kayma * uzunluk);
                    var q = nav.NearestWalkable(p);
                    if (Vector2.Distance(new Vector2(q.X, q.Z), new Vector2(p.X, p.Z)) > 0.15f || MathF.Abs(q.Y) > 0.1f) continue;
                    float d = Vector3.Distance(p, yakin);
                    if (d < 3f || d >= enIyi) continue;
                    enIyi = d;
                    yer = q;
                    yaw = MathX.Yaw(-normal * yan);
                }
            }
        }
        return float.IsFinite(enIyi);
    }


    private sealed class Tour(FrameRunner runner, GameSession oturum, SceneDrawer scene, HudDrawer hud, string dir)
    {
        private readonly Engine engine = runner.Engine;
        private int failures;

        public int Run()
        {
            // The three endings, each on another map, next to a wall, each with its tagger as in
            // play: the player's own role for a win and a draw, a bot's for a loss.
            Sonuc(Resimler[0].Dosya, sahne: 0, hain: true, h => h.OyuncuKazandi());
            Sonuc(Resimler[1].Dosya, sahne: 2, hain: false, h => h.OyuncuOlum());
            Sonuc(Resimler[2].Dosya, sahne: 4, hain: true, h => h.OyuncuBerabere());

            // A big match: the ring full of bots with their names, at the Ready countdown.
            if (MacBaslat(sahne: 1, hain: false, KalabalikKarakter, oynat: false))
            {
                Calistir(0.7);
                Kaydet(Resimler[3].Dosya);
            }

            Combo(Resimler[4].Dosya);
            YolIzi(Resimler[5].Dosya);
            YakalamaDizisi(Resimler[6].Dosya);
            EbeOnde(Resimler[7].Dosya);
            Isaretler(Resimler[11].Dosya);
            Paletler();
            Pencere(1080, 1920);
            Combo(Resimler[8].Dosya);

            // A landscape window: the close-up by the wall at the map's edge, where the follow camera ends up behind the wall.
            Pencere(1000, 600);
            Sonuc(Resimler[9].Dosya, sahne: 2, hain: true, h => h.OyuncuKazandi());

            Pencere(540, 960);
            YenidenBoyutlanmisTekrar(Resimler[10].Dosya);
            Console.Error.WriteLine($"Contrast: {olculenYazi} texts measured in {olculenResim} pictures, {zayifYazi} below the least");
            return failures == 0 ? ExitCodes.Ok : ExitCodes.BlankPicture;
        }

        /// <summary>Resizes the window and lays the game out for its new size.</summary>
        private void Pencere(int genislik, int yukseklik)
        {
            Raylib.SetWindowSize(genislik, yukseklik);
            // The window library takes the new size at once, but draws at it only once the window
            // has really changed (its render size follows then).
            for (int i = 0; i < 100 && (Raylib.GetRenderWidth() != genislik || Raylib.GetRenderHeight() != yukseklik); i++)
            {
                Raylib.PollInputEvents();
                Thread.Sleep(20);
            }
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            if (w != genislik || h != yukseklik)
                Console.Error.WriteLine($"The window could not become {genislik} x {yukseklik} (it is {w} x {h}): the screen is too small");
            WindowHost.FitScreen(engine, w, h);
        }

        /// <summary>
        /// A session recorded in a game of its own, its window turned from 540 x 960 to 1000 x 600
        /// in the middle of the match, then played back as the Replay button does while the window
        /// stays 540 x 960: the frame must show at the size and shape it was played, between bars.
        /// </summary>
        private void YenidenBoyutlanmisTekrar(string dosya)
        {
            var canli = GameStatics.Capture();
            GameStatics.Reset();
            Replay kayit;
            var secenek = new RunOptions { Seed = 9, Side = Side.Traitor, Autopilot = true, Headless = true };
            using (var kayitMotoru = new Engine(new EngineOptions { Seed = 9, Headless = true, ScreenWidth = 540, ScreenHeight = 960, ThrowOnError = false }))
            {
                var r = new FrameRunner(kayitMotoru, FrameSeconds);
                var kaydedici = new SessionRecorder(r, secenek, null);
                kaydedici.Attach(MatchDriver.Install(kayitMotoru, r, secenek));
                for (int i = 0; i < 60 * 14 && !kayitMotoru.QuitRequested; i++)
                {
                    if (i == 60 * 9) kayitMotoru.ResizeScreen(1000, 600);
                    r.Step();
                }
                kayit = kaydedici.Replay;
            }
            try
            {
                using var ikinci = new SecondGame(engine, kayit, new RunOptions { Headless = false });
                while (!ikinci.Playback.Finished) ikinci.Runner.Step();
                using var kutu = new Letterbox();
                int kod = WindowHost.SaveScreenshot(ikinci.Engine, scene, hud, Path.Combine(dir, dosya), check: true, kutu, asShown: true);
                if (kod != 0) failures++;
                var (w, h) = (ikinci.Engine.ScreenWidth, ikinci.Engine.ScreenHeight);
                var gosterilen = kutu.Shown;
                if (w != 1000 || h != 600) Hata($"{dosya}: the replay's last frame is laid out at {w} x {h}, not at the 1000 x 600 it was played at");
                else if (!kutu.Active || MathF.Abs(gosterilen.Width / gosterilen.Height - 1000f / 600f) > 0.01f)
                    Hata($"{dosya}: the replay's frame is shown {gosterilen.Width:0} x {gosterilen.Height:0} in the window, not in the shape it was played");
            }
            finally
            {
                canli.Restore();
                engine.MakeCurrent();
            }
        }

        private int olculenResim, olculenYazi, zayifYazi;

        /// <summary>
        /// Every HUD text of the frame against what is drawn behind it: the frame is drawn once as it is
        /// and once without the texts' letters (their outlines kept), and the pixels round the letters compared.
        /// </summary>
        private void Kontrast(string ne)
        {
            var harfler = new List<HudDrawer.DrawnGlyph>();
            hud.Record = harfler;
            var resim = Ciz();
            hud.Record = null;
            hud.TextFillOff = true;
            var arka = Ciz();
            hud.TextFillOff = false;
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            var sonuc = AccessibilityCheck.Texts(resim, arka, w, h, harfler);
            olculenResim++;
            foreach (var t in sonuc)
            {
                olculenYazi++;
                if (t.Passes) continue;
                zayifYazi++;
                Hata($"{ne}: hard to read: {t}");
            }
        }

        /// <summary>The frame drawn again, as RGBA bytes from the top row.</summary>
        private unsafe byte[] Ciz()
        {
            Raylib.BeginDrawing();
            WindowHost.DrawFrame(engine, scene, hud);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                var colors = Raylib.LoadImageColors(image);
                try { return new ReadOnlySpan<byte>(colors, image.Width * image.Height * 4).ToArray(); }
                finally { Raylib.UnloadImageColors(colors); }
            }
            finally { Raylib.UnloadImage(image); }
        }

        /// <summary>Every palette once, in a traitor's match just announced: the HUD's texts on each.</summary>
        private void Paletler()
        {
            var lk = LevelKontrol.lk;
            int n = lk.Alive() ? lk!.palet.paletler.Count : 0;
            for (int p = 0; p < n; p++)
            {
                engine.Settings.SetInt("tempPalet", p);
                if (!MacBaslat(sahne: p % 5, hain: p % 2 == 0, 0, oynat: true)) continue;
                Calistir(0.4);
                Kontrast($"palette {p + 1} on map {p % 5 + 1}");
            }
            engine.Settings.SetInt("tempPalet", 0);
        }

        /// <summary>
        /// A traitor's match with its pickups' marks and, across the middle, a chart of every colour
        /// with its mark, seen as it is and through the three simulations: every mark's shape must
        /// stand out from its disc, and every two marks of different colours must differ in shape,
        /// in each picture. Which colours the simulations make alike is said in the log.
        /// </summary>
        private void Isaretler(string dosya)
        {
            if (!MacBaslat(sahne: 3, hain: true, 0, oynat: true)) return;
            Calistir(0.6);
            var isaretler = UIKontrol.ui.Alive() ? UIKontrol.ui!.GetComponentInChildren<RenkIsaretleri>() : null;
            if (isaretler is null)
            {
                Hata($"{dosya}: no colour marks on the HUD");
                return;
            }
            var renkler = Kovalamaca.Content.MapMatchSettings.ObjeRenkleri;
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            for (int i = 0; i < renkler.Length; i++)
            {
                var (ad, renk) = renkler[i];
                if (Kovalamaca.Content.RenkIsaretTablosu.Sekil(ad) is not MarkShape sekil) { Hata($"{dosya}: {ad} has no mark"); continue; }
                float x = w * (0.14f + 0.18f * (i % 5)), y = h * (i < 5 ? 0.46f : 0.38f);
                isaretler.EkranaKoy(new Vector2(x, y), sekil, renk, 100f);
            }
            var kayit = new List<(float X0, float Y0, float X1, float Y1, MarkShape Shape)>();
            hud.MarkRecord = kayit;
            var resim = Ciz();
            hud.MarkRecord = null;
            Kaydet(dosya);
            IsaretleriDenetle(dosya, resim, w, h, kayit);
            foreach (var tur in Enum.GetValues<ColourVision>())
            {
                var gorulen = AccessibilityCheck.Simulate(tur, resim);
                string ad = $"marks-{tur.ToString().ToLowerInvariant()}.png";
                ResimYaz(Path.Combine(dir, ad), gorulen, w, h);
                IsaretleriDenetle(ad, gorulen, w, h, kayit);
                // Which target colours that eye takes for one another: the marks are what tells them apart.
                var benzer = new List<string>();
                for (int a = 0; a < renkler.Length; a++)
                    for (int b = a + 1; b < renkler.Length; b++)
                    {
                        var ca = Bayt(renkler[a].Renk);
                        var cb = Bayt(renkler[b].Renk);
                        double d = AccessibilityCheck.DeltaE(AccessibilityCheck.Simulate(tur, ca.R, ca.G, ca.B), AccessibilityCheck.Simulate(tur, cb.R, cb.G, cb.B));
                        if (d < 20) benzer.Add($"{renkler[a].Ad}/{renkler[b].Ad} ({d:0})");
                    }
                Console.Error.WriteLine($"{tur}: colours alike (CIE delta E under 20): {(benzer.Count == 0 ? "none" : string.Join(", ", benzer))}; each pair told apart by its mark");
            }
        }

        private static (byte R, byte G, byte B) Bayt(Kovalamaca.Platform.Color c) =>
            ((byte)Math.Clamp(MathF.Round(c.r * 255f), 0f, 255f), (byte)Math.Clamp(MathF.Round(c.g * 255f), 0f, 255f), (byte)Math.Clamp(MathF.Round(c.b * 255f), 0f, 255f));

        private void IsaretleriDenetle(string ne, byte[] resim, int w, int h, List<(float X0, float Y0, float X1, float Y1, MarkShape Shape)> kayit)
        {
            var okunan = new List<(bool[] Hucreler, MarkShape Sekil)>();
            foreach (var k in kayit)
            {
                if (k.X1 - k.X0 < 8f || k.X0 < 0 || k.Y0 < 0 || k.X1 > w || k.Y1 > h) continue;
                var (hucreler, kontrast) = AccessibilityCheck.ReadMark(resim, w, h, k.X0, k.Y0, k.X1, k.Y1);
                if (kontrast < AccessibilityCheck.MarkContrast) Hata($"{ne}: the {k.Shape} mark at ({k.X0:0}, {k.Y0:0}) stands out only {kontrast:0.0}:1");
                okunan.Add((hucreler, k.Shape));
            }
            int ciftler = 0;
            for (int a = 0; a < okunan.Count; a++)
                for (int b = a + 1; b < okunan.Count; b++)
                {
                    if (okunan[a].Sekil == okunan[b].Sekil) continue;
                    ciftler++;
                    double ortak = AccessibilityCheck.Overlap(okunan[a].Hucreler, okunan[b].Hucreler);
                    if (ortak > AccessibilityCheck.MostOverlap) Hata($"{ne}: the {okunan[a].Sekil} and {okunan[b].Sekil} marks look alike ({ortak:0.00} of their shapes in common)");
                }
            Console.Error.WriteLine($"{ne}: {okunan.Count} marks read, {ciftler} pairs of different colours compared");
            if (okunan.Count < Kovalamaca.Content.MapMatchSettings.ObjeRenkleri.Length) Hata($"{ne}: only {okunan.Count} marks could be read");
        }

        private unsafe void ResimYaz(string yol, byte[] rgba, int w, int h)
        {
            fixed (byte* p = rgba)
            {
                var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var png = WindowHost.EncodePng(image);
                if (ScreenshotFile.Write(yol, png) is { } sorun) Hata(sorun);
            }
        }

        /// <summary>
        /// A traitor looking for the weapon with a wall in between, in the maze: the player is put a few units
        /// from a target pickup where the straight line is walled off but a way round is open.
        /// </summary>
        private void YolIzi(string dosya)
        {
            // The maze: walls everywhere.
            if (!MacBaslat(sahne: 4, hain: true, 0, oynat: true)) return;
            var ok = OyunKontrol.ok;
            var oyuncu = OyunKontrol.oyuncu;
            if (!ok.Alive() || !oyuncu.Alive() || ok!.hedefListesi.Count == 0)
            {
                Hata($"{dosya}: no target pickup on map 5");
                return;
            }
            var nav = engine.Navigation;
            var koseler = new Vector3[32];
            // From where the match starts a wall is usually in the way already.
            Calistir(0.5);
            var iz = oyuncu!.GameObject.GetComponentInChildren<HedefeYolGosterme>(true);
            if (iz is not null && iz.gorunur)
            {
                Kaydet(dosya);
                return;
            }
            foreach (var hedef in ok.hedefListesi)
            {
                if (!hedef.Alive()) continue;
                var h = hedef.Transform.Position;
                for (float d = 5f; d <= 10f; d += 2.5f)
                    for (int a = 0; a < 16; a++)
                    {
                        // Best seen with the pickup ahead of the player, as the camera looks.
                        float aci = MathF.PI + (a - 8) * MathF.PI / 16f;
                        var p = nav.NearestWalkable(h + new Vector3(MathF.Sin(aci) * d, 0f, MathF.Cos(aci) * d));
                        if (MathF.Abs(p.Y) > 0.1f || NavMesh.CanWalkStraight(p, h)) continue;
                        int n = NavMesh.CalculatePath(p, h, koseler);
                        if (n < 3) continue;
                        oyuncu!.Position = p;
                        if (oyuncu.GameObject.GetComponent<Rigidbody>() is { } govde) govde.Velocity = Vector3.Zero;
                        Calistir(1.5);
                        var yol = oyuncu.GameObject.GetComponentInChildren<HedefeYolGosterme>(true);
                        if (yol is null || !yol.gorunur) continue;
                        Kaydet(dosya);
                        return;
                    }
            }
            Hata($"{dosya}: no place with a wall between the player and a pickup on map 5");
        }

        /// <summary>The player as the traitor catching four bots in a second, the clock and the count above.</summary>
        private void YakalamaDizisi(string dosya)
        {
            if (!MacBaslat(sahne: 0, hain: true, 0, oynat: true)) return;
            UIKontrol.ui?.EbelikVer();
            Calistir(0.3);
            var ok = OyunKontrol.ok;
            var oyuncu = OyunKontrol.oyuncu;
            if (!ok.Alive() || !oyuncu.Alive())
            {
                Hata($"{dosya}: no match to play");
                return;
            }
            for (int i = 0; i < 4; i++)
            {
                foreach (var bot in ok!.dusmanListesi)
                {
                    var kod = bot.Alive() ? bot.GetComponent<DusmanKodu>() : null;
                    if (kod is null || !kod.botYasiyor) continue;
                    bot.Transform.Position = oyuncu!.Position;
                    break;
                }
                Calistir(0.2);
            }
            Calistir(0.25);
            Kaydet(dosya);
        }

        /// <summary>A citizen with the bot tagger held 30 units ahead, past the top of the screen: its marker must show.</summary>
        private void EbeOnde(string dosya)
        {
            if (!MacBaslat(sahne: 1, hain: false, 0, oynat: true)) return;
            if (!CalistirKadar(() => OyunKontrol.ebe.Alive(), 40.0))
            {
                Hata($"{dosya}: no bot became the traitor on map 2");
                return;
            }
            var ebe = OyunKontrol.ebe!;
            foreach (var k in ebe.GameObject.GetComponents<KovalayanNPC>()) k.Enabled = false;
            int n = (int)Math.Ceiling(1.5 / FrameSeconds);
            for (int i = 0; i < n && !engine.QuitRequested; i++)
            {
                if (OyunKontrol.oyuncu.Alive()) ebe.Position = OyunKontrol.oyuncu!.Position + new Vector3(3f, 0f, 30f);
                Adim();
            }
            Kaydet(dosya);
        }

        /// <summary>A match on map <paramref name="sahne"/> with the player beside a wall, ended by <paramref name="bitir"/>.</summary>
        private void Sonuc(string dosya, int sahne, bool hain, Action<Hareket> bitir)
        {
            if (!MacBaslat(sahne, hain, 0, oynat: true)) return;
            // A traitor takes the role at once; a citizen waits for the bot that goes for a weapon.
            if (hain) UIKontrol.ui?.EbelikVer();
            if (!CalistirKadar(() => OyunKontrol.ebe.Alive(), 40.0))
            {
                Hata($"{dosya}: nobody became the traitor on map {sahne + 1}");
                return;
            }
            var oyuncu = OyunKontrol.oyuncu!;
            var hareket = oyuncu.GameObject.GetComponent<Hareket>();
            if (hareket is null || !DuvarYaniBul(engine, oyuncu.Position, out var yer, out float yaw))
            {
                Hata($"{dosya}: no place beside a wall was found on map {sahne + 1}");
                return;
            }
            oyuncu.Position = yer;
            var govde = oyuncu.GameObject.GetComponent<Rigidbody>();
            if (govde is not null) govde.Velocity = Vector3.Zero;
            if (hareket.oyuncuMeshParent is { } model) model.Rotation = QuaternionX.Euler(0f, yaw, 0f);
            // The follow camera catches up with the player's new place.
            Calistir(1.0);
            bitir(hareket);
            Calistir(SonucSuresi);
            Kaydet(dosya);
            var kamera = engine.MainCamera;
            var takip = kamera is not null ? kamera.GetComponent<KameraTakip>() : null;
            if (takip is null || !takip.yakinPlanAcik) Hata($"{dosya}: the close-up found no point that sees the player");
            else if (!takip.yakinPlanSigiyor) Hata($"{dosya}: the player does not fit whole above the result card");
            if (kamera is not null && hareket.oyuncuMesh?.GameObject.GetComponent<Renderer>() is SkinnedMeshRenderer beden && Icinde(kamera, beden) is { } parca)
                Hata($"{dosya}: the camera is inside the player's {parca}");
        }

        /// <summary>The body part whose box (with the camera's near plane round it) holds the camera as drawn, or null.</summary>
        private static string? Icinde(Camera kamera, SkinnedMeshRenderer govde)
        {
            var goz = kamera.Transform.DrawnPosition;
            foreach (var parca in govde.Parts)
            {
                var lb = parca.Mesh.LocalBounds;
                var kutu = Bounds.FromTransformedBox(parca.Offset * parca.Bone.DrawnLocalToWorldMatrix, lb.Center, lb.Size);
                if (new Bounds(kutu.Center, kutu.Size + new Vector3(2f * kamera.NearClipPlane)).Contains(goz)) return parca.Bone.Name;
            }
            return null;
        }

        /// <summary>A traitor-side match with the combo line punched up, a moment after the punch.</summary>
        private void Combo(string dosya)
        {
            if (!MacBaslat(sahne: 0, hain: true, 0, oynat: true)) return;
            var ui = UIKontrol.ui;
            if (!ui.Alive())
            {
                Hata($"{dosya}: no HUD");
                return;
            }
            ui!.ComboTextiEkranaVur(2);
            Calistir(0.3);
            ui.ComboTextiEkranaVur(3);
            Calistir(0.25);
            Kaydet(dosya);
        }

        /// <summary>
        /// Loads map <paramref name="sahne"/> as the saved level's map, presses a side and runs the
        /// lobby to the Ready countdown, or to the start of play when <paramref name="oynat"/> is set.
        /// </summary>
        private bool MacBaslat(int sahne, bool hain, int karakter, bool oynat)
        {
            oturum.Characters = karakter;
            var lk = LevelKontrol.lk;
            if (lk.Alive())
            {
                for (int level = 1; level <= 64; level++)
                {
                    if (lk!.HaritaIndeksi(level) != sahne) continue;
                    engine.Settings.SetInt("Level", level);
                    break;
                }
            }
            engine.Scenes.LoadSceneNow(sahne);
            Calistir(0.1);
            var ui = UIKontrol.ui;
            var dugme = ui.Alive() ? (hain ? ui!.traitorObje : ui!.citizenObje)?.GetComponent<Button>() : null;
            if (dugme is null)
            {
                Hata($"map {sahne + 1}: no side button to press");
                return false;
            }
            dugme.Click();
            bool hazir = CalistirKadar(() => oynat ? OyunKontrol.oyunAkiyor : OyunKontrol.oyunaGirdi, 40.0);
            if (!hazir) Hata($"map {sahne + 1}: the match did not start");
            return hazir;
        }

        private void Calistir(double saniye)
        {
            int n = (int)Math.Ceiling(saniye / FrameSeconds);
            for (int i = 0; i < n && !engine.QuitRequested; i++) Adim();
        }

        private bool CalistirKadar(Func<bool> kosul, double enFazla)
        {
            int n = (int)Math.Ceiling(enFazla / FrameSeconds);
            for (int i = 0; i < n && !engine.QuitRequested; i++)
            {
                if (kosul()) return true;
                Adim();
            }
            return kosul();
        }

        private void Adim()
        {
            Raylib.PollInputEvents();
            runner.Step(FrameSeconds);
        }

        private void Kaydet(string dosya)
        {
            int kod = WindowHost.SaveScreenshot(engine, scene, hud, Path.Combine(dir, dosya), check: true);
            if (kod != 0) failures++;
            Kontrast(dosya);
        }

        private void Hata(string mesaj)
        {
            Console.Error.WriteLine(mesaj);
            failures++;
        }
    }
}
