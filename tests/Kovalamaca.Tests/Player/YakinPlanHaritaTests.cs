using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;
using Kovalamaca.Tests.Match;

namespace Kovalamaca.Tests.Player;

/// <summary>
/// On every shipped map, wherever the player ends a match beside a wall, a door, a raised block
/// or water, facing it, the close-up sees the whole character above the result card.
/// </summary>
public class YakinPlanHaritaTests
{
    public static TheoryData<int> Haritalar => new(0, 1, 2, 3, 4);

    /// <summary>Every map in a portrait window and in a landscape one.</summary>
    public static TheoryData<int, int, int> HaritalarVeEkranlar
    {
        get
        {
            var d = new TheoryData<int, int, int>();
            for (int sahne = 0; sahne < 5; sahne++)
            {
                d.Add(sahne, 1080, 1920);
                d.Add(sahne, 1280, 720);
            }
            return d;
        }
    }

    private sealed class Harita : IDisposable
    {
        public TestWorld World { get; }
        public Hareket Hareket => OyunKontrol.oyuncu!.GameObject.GetComponent<Hareket>()!;
        public KameraTakip Takip => Camera.Main!.GetComponent<KameraTakip>()!;
        public Camera Kamera => Camera.Main!;

        public Harita(int sahne, int genislik, int yukseklik)
        {
            World = new TestWorld(7, width: genislik, height: yukseklik);
            GameSetup.Install(World.Engine);
            if (sahne != 0)
            {
                // The saved level must name this map, or the HUD moves on to the saved level's.
                var lk = LevelKontrol.lk!;
                for (int level = 1; level <= 64; level++)
                    if (lk.HaritaIndeksi(level) == sahne) { World.Engine.Settings.SetInt("Level", level); break; }
                World.Engine.Scenes.LoadSceneNow(sahne);
            }
            World.Frames(3);
            Assert.Equal(sahne, World.Engine.Scenes.ActiveBuildIndex);
            Takip.baslangic = false;
        }

        public void Dispose()
        {
            World.Dispose();
        }
    }

    /// <summary>A place on open floor beside something, and the heading that faces it.</summary>
    private readonly record struct Yer(Vector3 Konum, float Yaw, string Ne);

    /// <summary>
    /// Places on open floor 0.8 units out from each face of the map's walls (doors included),
    /// raised blocks and water pools, every few units along the face, each facing the face.
    /// </summary>
    private static List<Yer> Yerler(Engine engine)
    {
        var nav = engine.Navigation;
        var sonuc = new List<Yer>();
        foreach (var go in engine.Objects.ToList())
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            string? ne = go.CompareTag("Duvar") ? (go.GetComponent<DuvarKapi>() is not null ? "door wall" : "wall")
                : go.Name == "Yukselti" ? "raised block" : go.CompareTag("Respawn") ? "water" : null;
            if (ne is null || go.GetComponent<BoxCollider>() is null) continue;
            var t = go.Transform;
            var boyut = t.LossyScale;
            var merkez = new Vector3(t.Position.X, 0f, t.Position.Z);
            foreach (var (eksen, yanEksen, kalinlik, uzunluk) in new[] { (t.Forward, t.Right, boyut.Z, boyut.X), (t.Right, t.Forward, boyut.X, boyut.Z) })
            {
                int adet = Math.Clamp((int)(uzunluk / 4f), 1, 6);
                foreach (float yan in new[] { 1f, -1f })
                {
                    for (int i = 0; i < adet; i++)
                    {
                        float kayma = adet == 1 ? 0f : (i / (adet - 1f) - 0.5f) * (uzunluk - 1f);
                        var p = merkez + eksen * (yan * (kalinlik * 0.5f + 0.8f)) + yanEksen * kayma;
                        // Beside water the player stands on the floor at its edge, facing it.
                        var q = nav.NearestWalkable(p);
                        if (Vector2.Distance(new Vector2(q.X, q.Z), new Vector2(p.X, p.Z)) > 0.15f || MathF.Abs(q.Y) > 0.1f) continue;
                        if (MathF.Abs(q.X) > 48f || MathF.Abs(q.Z) > 48f) continue;
                        sonuc.Add(new Yer(q, MathX.Yaw(-eksen * yan), ne));
                    }
                }
            }
        }
        return sonuc;
    }

    /// <summary>Top edge of the result card on show, in viewport heights.</summary>
    private static float KartUstu()
    {
        var ui = UIKontrol.ui!;
        foreach (var kart in new[] { ui.continueObje, ui.retryObje, ui.drawObje })
        {
            if (!kart.Alive() || !kart!.ActiveInHierarchy) continue;
            var koseler = new Vector3[4];
            kart.RectTransform!.GetWorldCorners(koseler);
            return koseler.Max(k => k.Y) / Screen.Height;
        }
        return 0f;
    }

    /// <summary>Ends the match at <paramref name="yer"/> and judges the close-up from the point it chose.</summary>
    private static string? Dene(Harita h, Yer yer, string sonuc, bool blokSiniri = true)
    {
        var hareket = h.Hareket;
        var takip = h.Takip;
        var oyuncu = OyunKontrol.oyuncu!;
        // Back to the follow camera of a running match, then the player stands at the place.
        takip.uzaklik = MapBuilder.KameraUzaklik * 1.25f;
        takip.dansSahnesi = takip.yukariToparla = false;
        takip.KarakterDegsis(0);
        oyuncu.GameObject.GetComponent<Rigidbody>()!.IsKinematic = true;
        oyuncu.Position = yer.Konum;
        hareket.oyuncuMeshParent!.Rotation = QuaternionX.Euler(0, yer.Yaw, 0);
        h.Kamera.Transform.Position = yer.Konum + takip.uzaklik;
        h.World.Frames(2);

        YakinPlanTests.Sonuc(hareket, sonuc);
        h.World.Frames(2);
        string nerede = $"{sonuc} at {yer.Konum} facing {yer.Ne} (yaw {yer.Yaw:0})";
        if (!takip.yakinPlanAcik) return $"{nerede}: no clear point";
        if (!blokSiniri)
        {
            // Only the view: the camera at the chosen point sees the character's head over whatever is round it.
            h.Kamera.Transform.Position = takip.kameraKonum;
            h.World.Frames(2);
            var gorus = YakinPlanTests.NeGoruyor(h.Kamera, hareket.oyuncuMesh!.GameObject.GetComponent<Renderer>()!, takip.engelKatmanlari);
            return gorus.BasAcik ? null : $"{nerede}: from {h.Kamera.Transform.Position} {gorus}";
        }
        if (!takip.yakinPlanSigiyor) return $"{nerede}: the character does not fit from {takip.yakinPlanUzaklik}";
        // Judge the view from the chosen point, once the camera is there (two frames hold at least one physics step).
        h.Kamera.Transform.Position = takip.kameraKonum;
        h.World.Frames(2);
        var g = YakinPlanTests.NeGoruyor(h.Kamera, hareket.oyuncuMesh!.GameObject.GetComponent<Renderer>()!, takip.engelKatmanlari);
        float kart = KartUstu();
        if (!g.BasAcik || !g.AyakAcik || g.Alt < kart || g.Ust > 0.95f || g.Sol < 0f || g.Sag > 1f)
            return $"{nerede}: from {h.Kamera.Transform.Position} {g}, card top {kart:0.00}";
        return null;
    }

    [Theory]
    [MemberData(nameof(HaritalarVeEkranlar))]
    public void A_win_or_a_draw_beside_anything_on_the_map_is_seen_whole_above_the_card(int sahne, int genislik, int yukseklik)
    {
        using var h = new Harita(sahne, genislik, yukseklik);
        var yerler = Yerler(h.World.Engine);
        Assert.True(yerler.Count >= 20, $"only {yerler.Count} places beside walls");
        Assert.Contains(yerler, y => y.Ne == "wall");
        var hatalar = new List<string>();
        for (int i = 0; i < yerler.Count; i++)
            if (Dene(h, yerler[i], i % 2 == 0 ? "kazandi" : "berabere") is { } hata) hatalar.Add(hata);
        Assert.True(hatalar.Count == 0, $"{hatalar.Count} of {yerler.Count} places:\n" + string.Join("\n", hatalar));
    }

    /// <summary>Every map, each at the sizes a player grows to as the traitor.</summary>
    public static TheoryData<int, float> HaritalarVeOlcekler
    {
        get
        {
            var d = new TheoryData<int, float>();
            for (int sahne = 0; sahne < 5; sahne++)
                foreach (float olcek in new[] { 1f, 2.5f, 4f })
                    d.Add(sahne, olcek);
            return d;
        }
    }

    /// <summary>Places in every pool of the map (its middle and near each edge) and on the floor just beside it.</summary>
    private static List<Yer> SuYerleri(Engine engine)
    {
        var sonuc = new List<Yer>();
        foreach (var go in engine.Objects.ToList())
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy || !go.CompareTag("Respawn") || go.GetComponent<BoxCollider>() is null) continue;
            var t = go.Transform;
            var m = new Vector3(t.Position.X, 0.02f, t.Position.Z);
            var yari = t.LossyScale * 0.5f;
            sonuc.Add(new Yer(m, 0f, "the middle of a pool"));
            foreach (var (eksen, boy) in new[] { (Vector3.UnitX, yari.X), (-Vector3.UnitX, yari.X), (Vector3.UnitZ, yari.Z), (-Vector3.UnitZ, yari.Z) })
            {
                foreach (var (uzak, ne) in new[] { (boy - 0.6f, "a pool near its edge"), (boy + 0.6f, "the floor beside a pool") })
                {
                    var p = m + eksen * uzak;
                    if (MathF.Abs(p.X) > 48f || MathF.Abs(p.Z) > 48f || uzak < 0f) continue;
                    sonuc.Add(new Yer(p with { Y = uzak > boy ? 0f : 0.02f }, MathX.Yaw(eksen), ne));
                }
            }
        }
        return sonuc;
    }

    [Theory]
    [MemberData(nameof(HaritalarVeOlcekler))]
    public void An_ending_in_or_beside_water_finds_a_clear_close_up_at_any_size(int sahne, float olcek)
    {
        using var h = new Harita(sahne, 540, 960);
        var yerler = SuYerleri(h.World.Engine);
        Assert.Contains(yerler, y => y.Ne.Contains("pool", StringComparison.Ordinal));
        OyunKontrol.oyuncu!.LocalScale = new Vector3(olcek);
        var hatalar = new List<string>();
        for (int i = 0; i < yerler.Count; i++)
        {
            var yer = yerler[i];
            if (Physics.Raycast(yer.Konum + new Vector3(0f, 30f, 0f), -Vector3.UnitY, out var ust, 40f) && ust.Point.Y > 0.1f) continue; // under something
            if (Dene(h, yer, i % 2 == 0 ? "kazandi" : "berabere", blokSiniri: false) is { } hata) hatalar.Add($"size {olcek}: {hata}");
        }
        Assert.True(hatalar.Count == 0, $"{hatalar.Count} of {yerler.Count} places:\n" + string.Join("\n", hatalar));
    }

    [Theory]
    [MemberData(nameof(Haritalar))]
    public void A_loss_beside_a_wall_follows_the_thrown_body_and_keeps_it_whole_above_the_card(int sahne)
    {
        using var h0 = new Harita(sahne, 540, 960);
        var yerler = Yerler(h0.World.Engine).Where(y => y.Ne.Contains("wall")).ToList();
        h0.Dispose();
        var hatalar = new List<string>();
        // A few places spread over the map; each loss needs a fresh level.
        for (int i = 0; i < 3; i++)
        {
            var yer = yerler[(int)((long)yerler.Count * i / 3)];
            using var h = new Harita(sahne, 540, 960);
            if (Dene(h, yer, "olum") is { } hata) { hatalar.Add(hata); continue; }
            // The body flies and lands; the camera follows it there and frames it whole.
            h.World.Frames(300);
            var takip = h.Takip;
            var g = YakinPlanTests.NeGoruyor(h.Kamera, h.Hareket.oyuncuMesh!.GameObject.GetComponent<Renderer>()!, takip.engelKatmanlari);
            if (!g.BasAcik || !g.AyakAcik || g.Alt < KartUstu() || g.Ust > 0.95f || g.Sol < 0f || g.Sag > 1f)
                hatalar.Add($"landed near {yer.Konum}: {g}, camera at {h.Kamera.Transform.Position}");
        }
        Assert.True(hatalar.Count == 0, string.Join("\n", hatalar));
    }

    [Fact]
    public void With_the_colour_line_still_on_show_the_character_stands_between_it_and_the_card()
    {
        using var h = new Harita(0, 540, 960);
        var ui = UIKontrol.ui!;
        ui.UI_Color(Color.White, "White");
        var koseler = new Vector3[4];
        ui.colorObje!.RectTransform!.GetWorldCorners(koseler);
        float serit = koseler.Min(k => k.Y) / Screen.Height;

        var yer = new Yer(OyunKontrol.oyuncu!.Position, 0f, "open floor");
        Assert.Null(Dene(h, yer, "kazandi"));
        var g = YakinPlanTests.NeGoruyor(h.Kamera, h.Hareket.oyuncuMesh!.GameObject.GetComponent<Renderer>()!, h.Takip.engelKatmanlari);
        Assert.True(g.Ust <= serit && g.Alt >= KartUstu(), $"{g}, colour line from {serit:0.00}, card top {KartUstu():0.00}");
    }
}
