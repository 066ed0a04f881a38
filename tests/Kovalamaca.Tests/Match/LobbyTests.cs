/*
 * Follows the lobby from the choice of side, through bots joining and leaving, to the countdown
 * and the first moment of play. Each test builds a MatchScene, steps two frames so the scene is
 * set up, and then calls UI_Basla, where true makes the player the traitor. From there it steps
 * frames or waits with Bekle until a condition holds within a time limit; readyObje becoming
 * active marks the end of the lobby. Match state is read partly from the scene's controller and
 * partly from statics on OyunKontrol, and durations come from the game clock.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Match;

public class LobbyTests
{
    /// <summary>
    /// The expected body colours for four characters: hues 0, 90, 180 and 270 degrees, each with
    /// saturation 0.3 and value 1.
    /// </summary>
    private static readonly Color[] Pasteller =
    [
        new(1f, 0.7f, 0.7f), new(0.85f, 1f, 0.7f), new(0.7f, 1f, 1f), new(0.85f, 0.7f, 1f),
    ];

    /// <summary>
    /// Only the player carries Hareket, so its absence means a bot, whose mesh is found through
    /// DusmanKodu.
    /// </summary>
    private static Color GovdeRengi(GameObject karakter)
    {
        var hareket = karakter.GetComponent<Hareket>();
        var govde = hareket is not null ? hareket.oyuncuMesh! : karakter.GetComponent<DusmanKodu>()!.dusmanMesh;
        return govde.GameObject.GetComponent<Renderer>()!.Material.Color;
    }

    /// <summary>
    /// Alpha is left out on purpose of the comparison, so a half-transparent marker can match an
    /// opaque body; the small tolerance absorbs rounding in colour conversion.
    /// </summary>
    private static bool Yakin(Color a, Color b) =>
        MathF.Abs(a.r - b.r) < 1e-4f && MathF.Abs(a.g - b.g) < 1e-4f && MathF.Abs(a.b - b.b) < 1e-4f;

    private static float Aci(Vector3 merkez, Vector3 nokta) => MathX.Yaw(nokta - merkez);

    [Fact]
    public void Four_characters_stand_on_a_ring_in_four_different_pastels()
    {
        using var g = new MatchScene(6, characters: 4);
        g.Frames(2);
        var spawn = GameObject.FindObjectOfType<BaslangicNoktasi>()!;
        var p = spawn.Transform.Position;
        var oyuncu = OyunKontrol.oyuncu!;

        // A full circle shared by four characters gives 360 / 4 = 90 degrees. The player takes one
        // place, which leaves three for bots.
        Assert.Equal(90f, spawn.karakterlarArasiAci);
        Assert.Equal(3, spawn.NPCKonumListesi.Count);
        Assert.Equal(p + Vector3.UnitY + spawn.Transform.Forward * 2f, oyuncu.Position);
        var yerler = spawn.NPCKonumListesi.Select(y => y.Transform.Position).ToList();
        Assert.All(yerler, y => Assert.Equal(2f, Vector3.Distance(y, p + Vector3.UnitY), 3));
        float oyuncuAcisi = Aci(p, oyuncu.Position);
        // The remainder keeps the sign of its left side in C#, so 360 is added and the remainder
        // taken again: -90 becomes 270. All angles then lie from 0 up to 360 and can be sorted.
        var farklar = yerler.Select(y => ((Aci(p, y) - oyuncuAcisi) % 360f + 360f) % 360f).OrderBy(a => a).ToList();
        Assert.Equal(90f, farklar[0], 2);
        Assert.Equal(180f, farklar[1], 2);
        Assert.Equal(270f, farklar[2], 2);

        g.Ok.dusmanIsimListesi.Clear(); // nobody leaves when no name is free
        g.Ui.UI_Basla(true);
        Assert.True(g.Bekle(() => g.Ok.dusmanListesi.Count == 3, 3.0));
        g.Frames(40);

        var renkler = new[] { GovdeRengi(oyuncu.GameObject) }.Concat(g.Ok.dusmanListesi.Select(GovdeRengi)).ToList();
        // Four characters and four pastels, each found exactly once, means no colour is shared or
        // missing.
        Assert.All(Pasteller, c => Assert.Single(renkler, r => Yakin(r, c)));
        foreach (var bot in g.Ok.dusmanListesi)
        {
            var kod = bot.GetComponent<DusmanKodu>()!;
            var govde = GovdeRengi(bot);
            Color.RGBToHSV(govde, out float h, out _, out _);
            var sapka = kod.secilmisSapka!;
            Assert.True(sapka.GameObject.ActiveSelf);
            // The hat keeps the hue of the body but is darker: a body of (1, 0.7, 0.7) goes with a
            // hat of (0.7, 0.49, 0.49).
            Assert.True(Yakin(Color.HSVToRGB(h, 0.3f, 0.7f), sapka.GameObject.GetComponent<Renderer>()!.Material.Color));
            var gosterge = kod.buBotunGostergesi!;
            var renk = gosterge.GetComponent<Image>()!.Color;
            Assert.True(Yakin(govde, renk));
            Assert.Equal(0.7f, renk.a, 4);
            Assert.Same(bot.Transform, gosterge.GetComponent<Gosterge>()!.hedef);
            Assert.Same(g.Ui.npcPusulaKonteyner!.Transform, gosterge.Transform.Parent);
            // Every bot faces the middle of the ring.
            var yuz = bot.Transform.Forward;
            // Height is dropped, since a bot stands above the spawn point and should look level,
            // not down at it.
            var merkeze = Vector3.Normalize(new Vector3(p.X - bot.Transform.Position.X, 0f, p.Z - bot.Transform.Position.Z));
            Assert.True(Vector3.Dot(yuz, merkeze) > 0.99f);
        }
    }

    [Theory]
    [InlineData(1UL, 8)]
    [InlineData(2UL, 5)]
    [InlineData(3UL, 12)]
    public void Without_leaves_the_lobby_takes_a_tenth_to_a_fifth_of_a_second_per_bot(ulong seed, int k)
    {
        using var g = new MatchScene(seed, characters: k);
        g.Frames(2);
        // With no names free nobody leaves, so the measured time is made of joins only.
        g.Ok.dusmanIsimListesi.Clear();
        float basla = Time.Now;
        g.Ui.UI_Basla(false);
        Assert.Equal("<i>Finding players...</i> <color=#CFCFCF>2/" + k + "</color>", g.Ui.oyuncuBekleniyorText!.Content);

        // Very short frames keep the rounding of each wait up to a whole frame small against the
        // 0.1 second being measured.
        const double kare = 1.0 / 500.0;
        Assert.True(g.Bekle(() => g.Ui.readyObje!.ActiveSelf, 5.0, kare));
        float sure = Time.Now - basla;

        Assert.Equal(k - 1, g.Ok.dusmanListesi.Count);
        // Eight characters mean seven joins, so 0.7 to 1.4 seconds, plus two frames of 0.002 for
        // each bot and 0.01 spare: at most 1.438.
        Assert.InRange(sure, 0.1f * (k - 1), 0.2f * (k - 1) + (k - 1) * 2 * kare + 0.01);
        Assert.False(g.Ui.oyuncuBekleniyorText.GameObject.ActiveSelf);
    }

    public static TheoryData<int> SayacKalabaliklari
    {
        get
        {
            var d = new TheoryData<int> { 8, 33 };
            for (int k = 34; k <= 64; k += 2) d.Add(k);
            d.Add(200);
            d.Add(512);
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(SayacKalabaliklari))]
    public void The_full_lobby_counter_is_on_screen_before_the_countdown(int k)
    {
        using var g = new MatchScene(4, characters: k);
        g.Frames(2);
        g.Ui.UI_Basla(false);
        string dolu = "<i>Finding players...</i> <color=#CFCFCF>" + k + "/" + k + "</color>";
        // Sums the length of the frames that ended with the full counter visible. Reading after
        // each frame counts what was really shown, not a text that was set and replaced within one
        // frame.
        float goruldu = 0f;
        // What the screen shows at the end of each frame, until the countdown takes its place.
        while (!g.Ui.readyObje!.ActiveSelf && Time.Now < 60f)
        {
            g.Frames();
            var sayac = g.Ui.oyuncuBekleniyorText!;
            if (sayac.GameObject.ActiveInHierarchy && sayac.Content == dolu) goruldu += Time.DeltaTime;
        }
        Assert.True(g.Ui.readyObje.ActiveSelf, "the countdown never started");
        // Long enough to be read, as the last join of a small lobby is.
        Assert.True(goruldu >= 0.09f, $"{k}/{k} was on screen for {goruldu:0.000} s before the countdown");
    }

    [Fact]
    public void A_bot_that_leaves_takes_its_place_back_and_the_counter_drops()
    {
        // Search seeds until a leave happens within a lobby of eight.
        for (ulong seed = 1; seed < 40; seed++)
        {
            using var g = new MatchScene(seed);
            g.Frames(2);
            g.Ui.UI_Basla(true);
            var sayilar = new List<int>();
            // Remembers each bot ever seen in the list. If it ends up larger than the list,
            // somebody left on the way.
            var gorulenBotlar = new HashSet<GameObject>();
            while (!g.Ui.readyObje!.ActiveSelf && Time.Now < 10f)
            {
                sayilar.Add(g.Ok.dusmanListesi.Count);
                foreach (var b in g.Ok.dusmanListesi) gorulenBotlar.Add(b);
                // Short steps make it likely that a leave is seen on its own, before another join
                // hides the drop in the count.
                g.Frames(1, 1.0 / 240.0);
            }
            // Nobody left with this seed, so its scene is disposed and the next one is tried.
            if (gorulenBotlar.Count == g.Ok.dusmanListesi.Count) continue;

            // Pairs each count with the next one; counts of 3, 4, 3 give the pairs (3, 4) and (4,
            // 3), and the second is the drop by one.
            Assert.Contains(sayilar.Zip(sayilar.Skip(1)), p => p.Second == p.First - 1);
            // The lobby must still fill up, so the place that was given back has been taken by
            // another bot.
            Assert.Equal(7, g.Ok.dusmanListesi.Count);
            Assert.All(gorulenBotlar.Where(b => !g.Ok.dusmanListesi.Contains(b)), b => Assert.False(b.Alive()));
            // The leaver's marker went with it; the stayers keep theirs.
            Assert.Equal(7, g.Ui.npcPusulaKonteyner!.Transform.ChildCount);
            return;
        }
        Assert.Fail("no bot left the lobby in 40 seeds");
    }

    /// <summary>
    /// When the player is not the traitor one bot goes for the colour; otherwise none does. The two
    /// times swap which is longer, so taking either one blindly would fail a row: the expected
    /// values are 40 and 35.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 40f, 25f)]
    [InlineData(true, 0, 20f, 35f)]
    public void The_countdown_holds_everyone_until_its_last_step(bool hain, int rengeGiden, float botSuresi, float oyuncuSuresi)
    {
        using var g = new MatchScene(5);
        g.Frames(2);
        g.Ui.UI_Basla(hain);
        // Just before the countdown: a bot on the run with the tagger role, the colour banner up.
        Assert.True(g.Bekle(() => g.Ok.dusmanListesi.Count == g.Ok.karakterSayisi - 1, 10.0));
        var kacan = g.Ok.dusmanListesi[0];
        // These two components are planted so the first countdown step has something to remove;
        // without them the null checks below would pass for nothing.
        kacan.AddComponent<Kacis>();
        kacan.AddComponent<Ebe>();
        g.Ui.colorObje!.SetActive(true);
        g.Ok.npcEbelikSuresi = botSuresi;
        g.Ok.oyuncuEbelikSuresi = oyuncuSuresi;
        var altGosterge = OyunKontrol.oyuncu!.GetComponent<Hareket>()!.altGosterge!;
        Assert.True(g.Bekle(() => g.Ui.readyObje!.ActiveSelf, 5.0));
        float basla = Time.Now;
        var yazi = g.Ui.readyObje!.GetComponent<Text>()!;
        Assert.True(OyunKontrol.oyunaGirdi);
        // The first step stops the bots, takes the role away, hides the banner and keeps the weapons untakeable.
        g.Frames();
        Assert.All(g.Ok.dusmanListesi, b => Assert.Null(b.GetComponent<Kacis>()));
        Assert.Null(GameObject.FindObjectOfType<Ebe>());
        Assert.False(g.Ui.colorObje.ActiveSelf);
        // Pickups are kept from being taken through their tag, so every one must still be untagged
        // here.
        Assert.All(g.Ok.mevcutObjeListesi, p => Assert.Equal("Untagged", p.Tag));

        var gorulen = new List<(float t, string s)>();
        while (g.Ui.readyObje.ActiveSelf && Time.Now - basla < 3f)
        {
            Assert.False(OyunKontrol.oyunAkiyor);
            // Notes a text only when it differs from the last one, together with the time since
            // the countdown began, which gives the start of each step.
            if (gorulen.Count == 0 || gorulen[^1].s != yazi.Content) gorulen.Add((Time.Now - basla, yazi.Content));
            g.Frames(1, 1.0 / 100.0);
        }

        Assert.Equal(["<i>Ready!.. 3</i>", "<i>Ready!.. 2</i>", "<i>Ready!.. 1</i>"], gorulen.Select(x => x.s));
        // Each of the three steps lasts half a second. The extra 0.03 covers a few frames of 0.01,
        // as a step can only change on a frame.
        Assert.InRange(gorulen[1].t, 0.5f, 0.53f);
        Assert.InRange(gorulen[2].t, 1.0f, 1.03f);
        Assert.InRange(Time.Now - basla, 1.5f, 1.53f);
        Assert.True(OyunKontrol.oyunAkiyor);
        Assert.True(g.Ui.colorObje!.ActiveSelf);
        var duyuru = g.Ui.colorObje.GetComponent<Text>()!.Content;
        if (hain)
        {
            Assert.StartsWith("<i>Find " + UIKontrol.Tanimlik(OyunKontrol.hedefRenkString ?? "") + "</i>  <size=75><color=#" + OyunKontrol.hedefRenk.ToHexRGB() + ">", duyuru);
            Assert.EndsWith(OyunKontrol.hedefRenkString + "</color></size> <i>weapon!</i>", duyuru);
        }
        else Assert.Equal("Run from the traitor!", duyuru);
        // The pattern also rejects a bot without RenkArama, so it counts only those that have it
        // and are heading for the colour.
        Assert.Equal(rengeGiden, g.Ok.dusmanListesi.Count(b => b.GetComponent<RenkArama>() is { rengeGit: true }));
        Assert.NotEmpty(g.Ok.hedefListesi);
        Assert.False(GameObject.FindWithTag("MainCamera")!.GetComponent<KameraTakip>()!.baslangic);
        // The marker under the feet shows from the start of play; a match counts as running too
        // long against the longer of the two taggers' times.
        Assert.True(altGosterge.ActiveSelf);
        Assert.Equal(MathF.Max(botSuresi, oyuncuSuresi), g.Oturum.TaggerSeconds);
        Assert.True(g.Ok.dusmanListesi.All(b => b.GetComponent<RenkArama>() is not null));
    }

    [Fact]
    public void Choosing_a_side_saves_the_typed_name_and_shows_it_literally_on_the_player()
    {
        using var g = new MatchScene(2);
        g.Frames(2);
        var alan = g.Ui.nickObje!.GetComponent<InputField>()!;
        Assert.Equal("Your name...", alan.Content);
        // The name mixes markup, a letter outside ASCII and a control character. Only the control
        // character may be dropped.
        alan.Content = "<b>Ayşe</b>\u0007";

        g.Ui.UI_Basla(false);

        var hareket = OyunKontrol.oyuncu!.GameObject.GetComponent<Hareket>()!;
        Assert.Equal("<b>Ayşe</b>", g.Engine.Settings.GetString("Nick"));
        Assert.Equal("<b>Ayşe</b>", hareket.isim!.Content);
        // With rich text off the tags are drawn as typed characters and do not style the label.
        Assert.False(hareket.isim.RichText);
        Assert.Equal("<b>Ayşe</b>", OyunKontrol.oyuncu.GameObject.Name);
        Assert.False(OyunKontrol.hainMi);
        g.Frames(1);
        Assert.Null(OyunKontrol.oyuncu.GameObject.GetComponent<HedefToplama>());
        Assert.False(g.Ui.nickObje.ActiveSelf);
        Assert.False(g.Ui.citizenObje!.ActiveSelf);
        Assert.True(g.Ui.restartObje!.ActiveSelf);
        Assert.Equal("level_start", Assert.Single(g.Engine.Analytics.Reported).Name);
    }

    [Fact]
    public void A_fresh_name_field_saves_the_default_name()
    {
        using var g = new MatchScene(3);
        g.Frames(2);
        g.Ui.UI_Basla(true);
        // The field was never edited, so the text it starts with counts as the name and is saved
        // like a typed one.
        Assert.Equal("Your name...", g.Engine.Settings.GetString("Nick"));
        Assert.Equal("Your name...", OyunKontrol.oyuncu!.GameObject.Name);
        Assert.True(OyunKontrol.hainMi);
        Assert.NotNull(OyunKontrol.oyuncu.GameObject.GetComponent<HedefToplama>());
    }

    [Fact]
    public void A_second_side_choice_in_the_same_match_is_ignored()
    {
        using var g = new MatchScene(3);
        g.Frames(2);
        g.Ui.UI_Basla(false);
        // The second call asks for the other side, so a change of hainMi would give it away, as
        // would a second analytics event.
        g.Ui.UI_Basla(true);
        Assert.False(OyunKontrol.hainMi);
        Assert.Single(g.Engine.Analytics.Reported);
        Assert.True(g.Bekle(() => g.Ui.readyObje!.ActiveSelf, 5.0));
        // A second lobby running beside the first would add more bots than there are places for.
        Assert.Equal(g.Ok.karakterSayisi - 1, g.Ok.dusmanListesi.Count);
    }
}
