/*
 * Checks the match HUD by building a small scene, calling one game or UI method, and comparing the
 * resulting texts, positions, active flags and analytics events. Most tests create a TestWorld and
 * fill a bare HUD through KucukHud.Build; two install the whole game with GameSetup.Install and
 * run frames before touching it. ResultScene and ChatScene hold the setup shared by the
 * result-screen and chat tests, and disposing either one disposes its world. Much of the match
 * state lives in static fields of OyunKontrol, so tests set those after the world exists and
 * before the call under test.
 */
using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Match;

public class HudTests
{
    /// <summary>
    /// The expected ratio is the height divided by 2160: 1080 gives 0.5 and 1920 gives 0.8888889.
    /// The width passed to the world only keeps the screen at 9:16.
    /// </summary>
    [Theory]
    [InlineData(1080, 0.5f)]
    [InlineData(2160, 1f)]
    [InlineData(1920, 0.8888889f)]
    public void The_hud_scales_its_direct_children_to_the_screen_height(int yukseklik, float oran)
    {
        using var w = new TestWorld(height: yukseklik, width: yukseklik * 9 / 16);
        GameObject? cocuk = null, torun = null;
        // Elements are placed inside the callback because the scaling has already been applied
        // when Build returns; the assertions below read it without running a frame.
        KucukHud.Build((u, k) =>
        {
            cocuk = KucukHud.Eleman(k, "Cocuk");
            cocuk.RectTransform!.AnchoredPosition = new Vector2(100f, -200f);
            torun = KucukHud.Eleman(cocuk.Transform, "Torun");
            torun.RectTransform!.AnchoredPosition = new Vector2(10f, 10f);
        });

        Assert.Equal(oran, UIKontrol.ekranOrani, 5);
        // At a height of 1080 the child's (100, -200) becomes (50, -100), and its local scale
        // becomes 0.5 on all three axes.
        Assert.Equal(100f * oran, cocuk!.RectTransform!.AnchoredPosition.X, 3);
        Assert.Equal(-200f * oran, cocuk.RectTransform.AnchoredPosition.Y, 3);
        Assert.Equal(new Vector3(oran), cocuk.Transform.LocalScale);
        // Only direct children: the grandchild scales with its parent, not twice.
        Assert.Equal(new Vector2(10f, 10f), torun!.RectTransform!.AnchoredPosition);
        Assert.Equal(Vector3.One, torun.Transform.LocalScale);
    }

    [Fact]
    public void The_lobby_counter_counts_the_player_and_the_bots_that_joined()
    {
        using var w = new TestWorld();
        var ok = new GameObject("OyunKontrol").AddComponent<OyunKontrol>(o => o.karakterSayisi = 8);
        Text? sayac = null;
        var ui = KucukHud.Build((u, k) => u.oyuncuBekleniyorText = sayac = KucukHud.Eleman(k, "Sayac", yazili: true).GetComponent<Text>());
        // Three bots in the list plus the player make the 4 in "4/8"; the 8 is karakterSayisi.
        // Adding the player to the list as well would count them twice.
        for (int i = 0; i < 3; i++) ok.dusmanListesi.Add(new GameObject("bot"));

        ui.UI_FindingPlayer();

        Assert.Equal("<i>Finding players...</i> <color=#CFCFCF>4/8</color>", sayac!.Content);
    }

    /// <summary>A HUD with every result element, a controller with K characters and n bots left.</summary>
    private sealed class ResultScene : IDisposable
    {
        /// <summary>
        /// Property initialisers run before the constructor body, so the world is already there
        /// when the constructor writes settings and creates objects.
        /// </summary>
        public TestWorld World { get; } = new();
        public OyunKontrol Ok { get; }
        public UIKontrol Ui { get; }
        /// <summary>
        /// Needs a setter because it is assigned inside the Build lambda, where C# does not allow a
        /// get-only property to be written.
        /// </summary>
        public Text WinYazisi { get; private set; } = null!;
        public GameObject Isim { get; }

        /// <summary>
        /// The character count includes the player, so a scene of 8 starts from 7 bots, and
        /// kalanBot says how many of those are still in the list. The difference is what the
        /// progress figures in the win and draw tests are computed from.
        /// </summary>
        public ResultScene(int k, int kalanBot, int level = 6)
        {
            World.Engine.Settings.SetInt("Level", level);
            // The 25 seconds of npcEbelikSuresi are the divisor behind the progress figure in the
            // loss test.
            Ok = new GameObject("OyunKontrol").AddComponent<OyunKontrol>(o => { o.karakterSayisi = k; o.npcEbelikSuresi = 25f; });
            for (int i = 0; i < kalanBot; i++) Ok.dusmanListesi.Add(new GameObject("bot"));
            Ui = KucukHud.Build((u, kok) =>
            {
                u.continueObje = KucukHud.Eleman(kok, "Continue");
                WinYazisi = KucukHud.Eleman(u.continueObje.Transform, "Mesaj", yazili: true).GetComponent<Text>()!;
                u.retryObje = KucukHud.Eleman(kok, "Retry");
                u.drawObje = KucukHud.Eleman(kok, "Draw");
                u.restartObje = KucukHud.Eleman(kok, "Restart");
                u.dangerGostergeObje = KucukHud.Eleman(kok, "Danger");
                u.ebeGeliyorText = KucukHud.Eleman(kok, "EbeGeliyor", yazili: true).GetComponent<Text>();
                u.ebeKalanSure = KucukHud.Eleman(kok, "EbeKalan", yazili: true).GetComponent<Text>();
            });
            // Switched on explicitly, so that a later False proves the result screen hid them
            // rather than that they were never showing.
            foreach (var go in new[] { Ui.restartObje!, Ui.dangerGostergeObje!, Ui.ebeGeliyorText!.GameObject, Ui.ebeKalanSure!.GameObject })
                go.SetActive(true);

            // A player with a name label, as the movement component carries it.
            var oyuncu = new GameObject("Oyuncu");
            oyuncu.SetActive(false);
            var hareket = oyuncu.AddComponent<Hareket>();
            Isim = new GameObject("Isim", rectTransform: true);
            hareket.isim = Isim.AddComponent<Text>();
            OyunKontrol.oyuncu = oyuncu.Transform;
            // No frame has run, so the clock stands at zero and a start of -12.5 means 12.5
            // seconds have been played. The half is deliberate input for the rounding checked
            // through the "time" parameter.
            Ui.baslangicZamani = -12.5f;
        }

        /// <summary>
        /// Takes the latest event, so a test must read it after the call that reports; with nothing
        /// reported the index throws.
        /// </summary>
        public AnalyticsEvent SonRapor => World.Engine.Analytics.Reported[^1];

        /// <summary>
        /// First throws when the parameter is missing, so a dropped key fails the test instead of
        /// comparing as null.
        /// </summary>
        public static object? Deger(AnalyticsEvent e, string ad) => e.Parameters.First(p => p.Key == ad).Value;

        public void Dispose()
        {
            World.Dispose();
        }
    }

    /// <summary>
    /// Progress is the share of bots eliminated, cut down to a whole percent: with 8 characters and
    /// 3 bots left, 4 of 7 is 57.1 and gives 57; with 4 left, 3 of 7 is 42.86 and gives 42, not 43.
    /// The message depends on hainMi alone, as the rows with bots remaining show.
    /// </summary>
    [Theory]
    [InlineData(8, 0, true, "Traitor wins!", 100)]
    [InlineData(8, 3, false, "Citizens won!", 57)]
    [InlineData(8, 4, true, "Traitor wins!", 42)]
    [InlineData(2, 0, true, "Traitor wins!", 100)]
    public void The_win_screen_shows_the_side_message_and_reports_the_bots_eliminated(int k, int kalan, bool hain, string mesaj, int ilerleme)
    {
        using var s = new ResultScene(k, kalan);
        OyunKontrol.hainMi = hain;
        // Both flags start true so the False checks after the win can only pass if OyuncuKazandi
        // cleared them.
        OyunKontrol.oyunAkiyor = OyunKontrol.oyunaGirdi = true;

        s.Ok.OyuncuKazandi();

        Assert.False(OyunKontrol.oyunAkiyor);
        Assert.False(OyunKontrol.oyunaGirdi);
        Assert.True(s.Ui.continueObje!.ActiveSelf);
        Assert.Equal(mesaj, s.WinYazisi.Content);
        Assert.False(s.Ui.restartObje!.ActiveSelf);
        Assert.False(s.Ui.dangerGostergeObje!.ActiveSelf);
        Assert.False(s.Ui.ebeKalanSure!.GameObject.ActiveSelf);
        // This differs from the draw and the loss, which both hide the same line.
        Assert.True(s.Ui.ebeGeliyorText!.GameObject.ActiveSelf, "the win screen leaves the tagger line alone");
        Assert.False(s.Isim.ActiveSelf);
        var e = s.SonRapor;
        Assert.Equal("level_finish", e.Name);
        // Compares the keys as a sequence, so their order counts as well as their names.
        Assert.Equal(["level", "result", "time", "progress"], e.Parameters.Select(p => p.Key));
        Assert.Equal(6, ResultScene.Deger(e, "level"));
        Assert.Equal("win", ResultScene.Deger(e, "result"));
        // 12.5 seconds is reported as 12, while the draw test gets 14 from 13.5: halves go to the
        // even neighbour. Truncation would break the draw value, and rounding halves up would
        // break this one.
        Assert.Equal(12, ResultScene.Deger(e, "time"));
        Assert.Equal(ilerleme, ResultScene.Deger(e, "progress"));
        // An empty buffer shows the event was sent at the finish and not left waiting for a later
        // one.
        Assert.Equal(0, s.World.Engine.Analytics.BufferedCount);
    }

    [Fact]
    public void A_draw_reports_a_loss_with_the_share_of_bots_eliminated()
    {
        using var s = new ResultScene(8, 3);
        s.Ui.baslangicZamani = -13.5f;
        s.Ok.OyuncuBerabere();

        Assert.True(s.Ui.drawObje!.ActiveSelf);
        Assert.False(s.Ui.continueObje!.ActiveSelf);
        Assert.False(s.Ui.restartObje!.ActiveSelf);
        Assert.False(s.Ui.ebeGeliyorText!.GameObject.ActiveSelf);
        Assert.False(s.Ui.dangerGostergeObje!.ActiveSelf);
        Assert.False(s.Ui.ebeKalanSure!.GameObject.ActiveSelf, "a result screen shows no clock");
        Assert.False(s.Isim.ActiveSelf);
        Assert.Equal("lose", ResultScene.Deger(s.SonRapor, "result"));
        Assert.Equal(14, ResultScene.Deger(s.SonRapor, "time"));
        // The same sum as on a win: 3 of 7 bots remain, so 4 / 7 gives 57 even though the result
        // is "lose".
        Assert.Equal(57, ResultScene.Deger(s.SonRapor, "progress"));
    }

    [Fact]
    public void A_loss_reports_the_share_of_the_bot_taggers_time_used()
    {
        using var s = new ResultScene(8, 5);
        var ebeGo = new GameObject("Ebe");
        ebeGo.SetActive(false);
        ebeGo.AddComponent<Rigidbody>();
        var ebe = ebeGo.AddComponent<Ebe>();
        // The bot has been tagger for 12.5 of its 25 seconds, which gives the progress of 50. The
        // five bots left play no part; by the elimination rule they would give 2 / 7, or 28.
        ebe.ebelikBaslamaZamani = -12.5f;
        OyunKontrol.ebe = ebeGo.Transform;

        s.Ok.OyuncuKaybetti();

        Assert.True(s.Ui.retryObje!.ActiveSelf);
        Assert.False(s.Ui.dangerGostergeObje!.ActiveSelf, "the lose screen leaves the danger marker up");
        Assert.False(s.Ui.restartObje!.ActiveSelf);
        Assert.False(s.Ui.ebeGeliyorText!.GameObject.ActiveSelf);
        Assert.False(s.Isim.ActiveSelf);
        Assert.Equal("lose", ResultScene.Deger(s.SonRapor, "result"));
        Assert.Equal(50, ResultScene.Deger(s.SonRapor, "progress"));
        Assert.Equal(12, ResultScene.Deger(s.SonRapor, "time"));
    }

    [Fact]
    public void Level_start_reports_the_saved_level_and_sends_at_once()
    {
        using var w = new TestWorld();
        // Read beforehand so the check is on the difference: exactly one send for this event,
        // whatever the world had sent while starting.
        int gonderim = w.Engine.Analytics.SendCount;
        AnalizScript.LevelStarted(7);

        var e = Assert.Single(w.Engine.Analytics.Reported);
        Assert.Equal("level_start", e.Name);
        Assert.Equal([new KeyValuePair<string, object?>("level", 7)], e.Parameters);
        Assert.Equal(gonderim + 1, w.Engine.Analytics.SendCount);
        Assert.Equal(0, w.Engine.Analytics.BufferedCount);
    }

    private sealed class ChatScene : IDisposable
    {
        public TestWorld World { get; } = new();
        public UIKontrol Ui { get; }
        public Transform Kovalayan { get; }
        public Transform Kovalanan { get; }

        /// <summary>
        /// The two names take their colours from different places: the chaser's from tempColor on
        /// its Ebe component, the other's from the material of a renderer on a child object. A
        /// channel of 0.7 appears as B2 in the expected markup.
        /// </summary>
        public ChatScene(string kovalayanAdi = "Zeynep", string kovalananAdi = "Kaan")
        {
            new GameObject("OyunKontrol").AddComponent<OyunKontrol>(o => o.chatLogPrefab = MatchTemplates.ChatLogLine);
            Ui = KucukHud.Build((u, k) => u.chatKonteyner = KucukHud.Eleman(k, "Chat"));

            var a = new GameObject(kovalayanAdi);
            a.SetActive(false);
            a.AddComponent<Rigidbody>();
            a.AddComponent<Ebe>().tempColor = new Color(1f, 0.7f, 0.7f);
            Kovalayan = a.Transform;
            var b = new GameObject(kovalananAdi);
            new GameObject("Govde", b.Transform).AddComponent<SkinnedMeshRenderer>().Material.Color = new Color(0.7f, 1f, 1f);
            Kovalanan = b.Transform;
        }

        public void Dispose()
        {
            World.Dispose();
        }
    }

    [Fact]
    public void Chat_lines_stack_downwards_keep_three_and_vanish_after_two_seconds()
    {
        using var s = new ChatScene();
        var chat = s.Ui.chatKonteyner!.Transform;

        s.Ui.UI_ChatLog(s.Kovalayan, s.Kovalanan);
        var ilk = chat.GetChild(0);
        Assert.Equal("<color=#FFB2B2>Zeynep</color> <color=#EAEAEA>catches</color> <color=#B2FFFF>Kaan</color>",
            ilk.GameObject.GetComponentInChildren<Text>()!.Content);
        s.World.Frames(6);
        s.Ui.UI_ChatLog(s.Kovalayan, s.Kovalanan);
        s.Ui.UI_ChatLog(s.Kovalayan, s.Kovalanan);
        // Child order is age order, oldest first, and each new line sits 50 units below the one
        // before it: 1870, 1820, 1770.
        var yukseklikler = Enumerable.Range(0, 3).Select(i => ((RectTransform)chat.GetChild(i)).AnchoredPosition).ToList();
        Assert.Equal([new Vector2(30, 1870), new Vector2(30, 1820), new Vector2(30, 1770)], yukseklikler);

        s.Ui.UI_ChatLog(s.Kovalayan, s.Kovalanan);
        // The fourth line pushes out the oldest, and a frame is run before counting so that the
        // removal has taken effect. The remaining lines keep their places, so the newest lands at
        // 1720 instead of reusing a freed slot.
        s.World.Frames(1);
        Assert.Equal(3, chat.ChildCount);
        Assert.False(ilk.Alive());
        Assert.Equal(new Vector2(30, 1720), ((RectTransform)chat.GetChild(2)).AnchoredPosition);

        // At 60 frames a second two seconds is 120 frames; the extra ten leave a margin.
        s.World.Frames(130);
        Assert.Equal(0, chat.ChildCount);
    }

    [Fact]
    public void A_name_with_markup_shows_literally_in_the_chat_log()
    {
        using var s = new ChatScene("<color=#000000>x</color>", "<size=300>big");
        s.Ui.UI_ChatLog(s.Kovalayan, s.Kovalanan);

        var satir = s.Ui.chatKonteyner!.Transform.GetChild(0).GameObject.GetComponentInChildren<Text>()!.Content;
        // Splitting yields one piece more than there are matches. The three tags left are the
        // log's own, for the two names and the verb, so none came from the player's name.
        Assert.Equal(3, satir.Split("<color=").Length - 1);
        Assert.DoesNotContain("<size", satir);
        // A zero-width space after each "<" stops the text from being read as a tag while looking
        // unchanged; taking those characters out again gives back the exact name.
        Assert.Contains("<\u200Bcolor=#000000>x<\u200B/color>", satir);
        Assert.Equal("<color=#000000>x</color>", UIKontrol.EtiketsizYazi("<color=#000000>x</color>").Replace("\u200B", ""));
    }

    /// <summary>
    /// Covers trimming, removal of control characters (the bell and escape go, but the printable
    /// "[31m" stays), the placeholder for blank input, and the limit of 20. The limit counts whole
    /// visible characters: each toned thumb takes four UTF-16 units, yet none is split and the
    /// expected name is far longer than 20 units.
    /// </summary>
    [Theory]
    [InlineData("Ayse", "Ayse")]
    [InlineData("  Mehmet \t", "Mehmet")]
    [InlineData("Bob\u0007\u001b[31m", "Bob[31m")]
    [InlineData("", "Your name...")]
    [InlineData("   ", "Your name...")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst")]
    [InlineData("👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽", "👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽👍🏽")]
    public void The_nickname_is_kept_clean_and_short(string yazilan, string beklenen) =>
        Assert.Equal(beklenen, UIKontrol.TemizNick(yazilan));

    /// <summary>
    /// The article follows the first letter whatever its case, as "amber" shows beside "Orange".
    /// </summary>
    [Theory]
    [InlineData("Orange", "an")]
    [InlineData("Indigo", "an")]
    [InlineData("Emerald", "an")]
    [InlineData("Ultramarine", "an")]
    [InlineData("amber", "an")]
    [InlineData("Blue", "a")]
    [InlineData("Red", "a")]
    [InlineData("Yellow", "a")]
    public void The_announcement_says_a_or_an_as_the_colour_name_asks(string renk, string tanimlik)
    {
        using var w = new TestWorld();
        GameSetup.Install(w.Engine);
        w.Frames(2);
        OyunKontrol.hainMi = true;
        UIKontrol.ui!.UI_Color(new Color(1f, 0.5f, 0f), renk);
        // The 0.5 green channel is 127.5 out of 255 and must appear as 80 (128), so it is rounded
        // up and not cut to 7F.
        Assert.Equal("<i>Find " + tanimlik + "</i>  <size=75><color=#FF8000>" + renk + "</color></size> <i>weapon!</i>",
            UIKontrol.ui.colorObje!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_music_and_effects_switches_show_off_in_the_colour_the_sound_switch_does()
    {
        using var w = new TestWorld();
        GameSetup.Install(w.Engine);
        w.Frames(2);
        var ayar = GameObject.FindObjectOfType<SesAyarlari>()!;
        var muzik = ayar.muzikZeminleri[0];
        var efekt = ayar.efektZeminleri[0];
        var acik = muzik.Color;
        Assert.Equal(acik, efekt.Color);

        ayar.UI_Sessiz();
        w.Frames(1);
        // The sound switch supplies the reference "off" colour. It is then switched back on before
        // the music is touched, so the later checks see each switch on its own.
        var kapali = ayar.sessizZeminleri[0].Color;
        Assert.NotEqual(acik, kapali);
        ayar.UI_Sessiz();
        ayar.UI_Muzik();
        w.Frames(1);
        Assert.Equal(kapali, muzik.Color);
        Assert.Equal(acik, efekt.Color);
        // Swaps the two states, effects off and music on again, to show that neither switch drags
        // the other along and that "off" can be undone.
        ayar.UI_Efekt();
        ayar.UI_Muzik();
        w.Frames(1);
        Assert.Equal(acik, muzik.Color);
        Assert.Equal(kapali, efekt.Color);
        Assert.Equal("Effects: OFF", ayar.efektYazilari[0].Content);
    }

    [Fact]
    public void The_winner_glows_with_a_glow_marked_as_the_winners()
    {
        using var s = new ResultScene(8, 0);
        var kazanan = new GameObject("Kazanan");
        var govde = new GameObject("Govde", kazanan.Transform);
        govde.AddComponent<SkinnedMeshRenderer>();
        // A tagger's own rainbow on the body goes with its role; it is not the winner's.
        govde.AddComponent<RengarenkText>();
        // Must be set before OyuncuKazandi, which puts the glow on this character's body.
        OyunKontrol.kazanan = kazanan.Transform;

        s.Ok.OyuncuKazandi();

        var parlamalar = govde.GetComponents<RengarenkText>();
        // Two means the win added its own component beside the existing one, and only the added
        // one carries kazananIcin.
        Assert.Equal(2, parlamalar.Length);
        Assert.Single(parlamalar, r => r.kazananIcin);
    }

    [Fact]
    public void Continue_at_the_largest_saved_level_plays_it_again_instead_of_wrapping()
    {
        // Adding one to int.MaxValue would wrap to -2147483648 in unchecked arithmetic, so the
        // saved level has to stay where it is.
        using var s = new ResultScene(8, 0, level: int.MaxValue);
        s.Ui.UI_Continue();
        Assert.Equal(int.MaxValue, s.World.Engine.Settings.GetInt("Level"));
    }
}
