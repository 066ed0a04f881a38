/*
 * Drives single bots through the public steps of DusmanKodu, such as naming, taking a weapon,
 * changing role, being knocked out and winning, and checks what each leaves on the bot, the HUD
 * and the match lists. Every test builds its own BotScene, whose match controller is disabled, so
 * the tests call those steps themselves. A frame is run after creating bots because they take
 * their name and first label position in it, and again where a change is only read after a step.
 * Pickup builds the weapons lying on the map.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Bots;

/// <summary>
/// Many checks read shared state, such as OyunKontrol.kazanan or the lists of s.Ok, so each scene
/// is disposed before the next one starts.
/// </summary>
public class DusmanKoduTests
{
    [Fact]
    public void Each_bot_takes_its_own_name_and_shows_it_on_label_indicator_and_object()
    {
        using var s = new BotScene(7, "Ayse", "Mehmet", "Zeynep");
        var botlar = new[] { s.Bot(new Vector3(-3, 0, 0)), s.Bot(Vector3.Zero), s.Bot(new Vector3(3, 0, 0)) };
        s.Frames();

        var isimler = new HashSet<string>();
        foreach (var b in botlar)
        {
            // The label is taken as the reference; the object name and the first child of the
            // indicator must repeat it.
            string isim = b.dusmanIsim.Content;
            Assert.True(isimler.Add(isim), $"name {isim} given twice");
            Assert.Equal(isim, b.GameObject.Name);
            Assert.Equal(isim, b.buBotunGostergesi!.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Content);
        }
        Assert.Equal(new HashSet<string> { "Ayse", "Mehmet", "Zeynep" }, isimler);
        // A drawn name leaves the list, so three bots use up three names.
        Assert.Empty(s.Ok.dusmanIsimListesi);
    }

    [Fact]
    public void A_name_the_list_holds_twice_is_taken_off_at_its_first_place()
    {
        // Whichever of the two places the draw hits, the list loses the first "Ada", so the
        // names left (and the draws of later bots) are the same either way.
        string[] liste = ["Ada", "Bora", "Ada", "Cem"];
        var gorulen = new HashSet<string>();
        // The draw depends on the seed, so many seeds are tried to hit different places in the
        // list.
        for (ulong tohum = 1; tohum <= 24; tohum++)
        {
            using var s = new BotScene(tohum, liste);
            var bot = s.Bot(Vector3.Zero);
            s.Frames();

            string isim = bot.dusmanIsim.Content;
            gorulen.Add(isim);
            var kalan = liste.ToList();
            // List.Remove drops the first equal entry, which is the rule under test: drawing
            // either "Ada" leaves Bora, Ada, Cem.
            kalan.Remove(isim);
            Assert.Equal(kalan, s.Ok.dusmanIsimListesi);
        }
        // Without this the loop could pass with seeds that never drew the doubled name.
        Assert.Contains("Ada", gorulen);
    }

    [Fact]
    public void Bots_created_after_the_names_ran_out_get_distinct_numbered_names()
    {
        using var s = new BotScene(3, "Ayse");
        var a = s.Bot(Vector3.Zero);
        var b = s.Bot(new Vector3(2, 0, 0));
        var c = s.Bot(new Vector3(4, 0, 0));
        s.Frames();

        var isimler = new[] { a.dusmanIsim.Content, b.dusmanIsim.Content, c.dusmanIsim.Content };
        Assert.Contains("Ayse", isimler);
        Assert.Equal(3, isimler.Distinct().Count());
        // Which bot gets the one real name is left open; the other two must fall back to the
        // numbered form.
        Assert.All(isimler.Where(i => i != "Ayse"), i => Assert.StartsWith("Bot ", i));
    }

    /// <summary>
    /// The second number is 50 times the frame time, capped at 1: a sixtieth of a second gives
    /// 0.833, 0.02 gives exactly 1, and 0.05 would give 2.5 but may not overshoot.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0, 50.0 / 60.0)]
    [InlineData(0.02, 1.0)]
    [InlineData(0.05, 1.0)]
    public void The_label_closes_on_the_body_by_fifty_times_the_frame_time(double dt, double kesir)
    {
        using var s = new BotScene();
        var bot = s.Bot(Vector3.Zero);
        s.Frames();
        var label = bot.dusmanIsimRectTransformu;
        var hedef0 = s.Kamera.WorldToScreenPoint(bot.vucutTr.Position + bot.offsetVek);
        Assert.True(Vector3.Distance(hedef0, label.Position) < 0.01f, "the label starts on its anchor");

        bot.Transform.Position = new Vector3(2, 0, 1);
        // Read before the frame, because the label moves during it; the expected place lies the
        // given fraction of the way from here to the new anchor.
        var once = label.Position;
        s.World.Frames(1, dt);
        var hedef = s.Kamera.WorldToScreenPoint(bot.vucutTr.Position + bot.offsetVek);
        var beklenen = once + (hedef - once) * (float)kesir;
        Assert.True(Vector3.Distance(beklenen, label.Position) < 0.5f, $"expected {beklenen}, got {label.Position}");
    }

    [Fact]
    public void A_bot_behind_the_camera_shows_no_label()
    {
        using var s = new BotScene();
        var bot = s.Bot(Vector3.Zero);
        s.Frames();
        Assert.True(bot.dusmanIsim.GameObject.ActiveInHierarchy);

        // The camera stands at (0, 10, -10) and looks towards the origin, so z = -30 is behind it.
        bot.Transform.Position = new Vector3(0, 0, -30);
        s.Frames();
        Assert.False(bot.dusmanIsim.GameObject.ActiveInHierarchy);

        bot.Transform.Position = new Vector3(1, 0, 1);
        s.Frames();
        Assert.True(bot.dusmanIsim.GameObject.ActiveInHierarchy);
        var hedef = s.Kamera.WorldToScreenPoint(bot.vucutTr.Position + bot.offsetVek);
        // Gliding closes only five sixths of the gap in a sixtieth of a second, so landing this
        // near shows that the label does not slide in from its old place.
        Assert.True(Vector3.Distance(hedef, bot.dusmanIsimRectTransformu.Position) < 0.5f, "the label reappears on its anchor");
    }

    [Fact]
    public void The_tagger_announcement_names_the_bot_in_its_body_colour()
    {
        // With a single name in the list and a single bot, the text of the announcement is fixed.
        using var s = new BotScene(1, "Kizil");
        var bot = s.Bot(Vector3.Zero, Color.Red);
        s.Frames();

        bot.EbeOl();

        Assert.True(bot.ebeyim);
        Assert.True(s.Ui.ebeGeliyorText!.GameObject.ActiveSelf);
        // The colour comes from the material of the body, written as six hex digits: pure red
        // becomes FF0000.
        Assert.Equal("Traitor is <color=#FF0000>Kizil</color>!", s.Ui.ebeGeliyorText!.Content);
        Assert.NotNull(bot.GetComponent<Ebe>());
    }

    /// <summary>
    /// The numbers are indices into the bot's silahlar. "boks" shows two models at once, and "sopa"
    /// shows none of the four.
    /// </summary>
    public static TheoryData<string, int[]> SilahTurleri => new()
    {
        { "cekic", [0] },
        { "tava", [1] },
        { "boks", [2, 3] },
        { "sopa", [] },
    };

    [Theory]
    [MemberData(nameof(SilahTurleri))]
    public void A_taken_pickup_shows_its_weapon_models_in_its_colour(string tur, int[] gosterilen)
    {
        using var s = new BotScene();
        var bot = s.Bot(Vector3.Zero);
        s.Frames();
        var renk = new Color(0.2f, 0.4f, 0.9f);
        var pickup = Pickup(tur, "mavi", renk, Vector3.Zero);

        bot.SilahAc(pickup.Transform);

        // Goes over all four slots, so a model that should stay hidden is checked as well as the
        // one that should show.
        for (int i = 0; i < 4; i++)
        {
            var silah = bot.silahlar[i];
            bool gorunur = gosterilen.Contains(i);
            Assert.Equal(gorunur, silah.ActiveSelf);
            if (gorunur) Assert.Equal(renk, silah.GetComponent<Renderer>()!.Material.Color);
        }
    }

    [Fact]
    public void Dropped_weapons_come_loose_as_falling_bodies()
    {
        using var s = new BotScene();
        var bot = s.Bot(new Vector3(1, 0, 2));
        s.Frames();
        // Noted while the weapon still hangs on the bot: cutting it loose must not move it in the
        // world.
        var yer = bot.silahlar[0].Transform.Position;

        bot.SilahlariBirak();

        foreach (var silah in bot.silahlar)
        {
            Assert.Null(silah.Transform.Parent);
            Assert.NotNull(silah.GetComponent<Rigidbody>());
            Assert.NotNull(silah.GetComponent<BoxCollider>());
        }
        Assert.Equal(yer, bot.silahlar[0].Transform.Position);
    }

    [Fact]
    public void Role_changes_attach_and_remove_the_right_steering()
    {
        using var s = new BotScene();
        var ebe = s.Bot(Vector3.Zero);
        var kacan = s.Bot(new Vector3(8, 0, 0));
        s.Frames();

        ebe.RenkAramayaBasla();
        kacan.RenkAramayaBasla();
        Assert.True(kacan.ajan.Enabled);
        Assert.True(kacan.GetComponent<SphereCollider>()!.Enabled);
        Assert.True(kacan.animator.GetBool("Kosma"));
        s.Frames();

        // Set before the call below, because EbedegilsenEbedenKac must leave a tagger as it is;
        // this bot therefore keeps its RenkArama and gets no Kacis.
        ebe.ebeyim = true;
        // Called twice on purpose: a repeated call must not attach a second Kacis, which
        // Assert.Single checks below.
        foreach (var b in new[] { ebe, kacan }) { b.EbedegilsenEbedenKac(); b.EbedegilsenEbedenKac(); }
        s.Frames();

        Assert.Null(ebe.GetComponent<Kacis>());
        Assert.NotNull(ebe.GetComponent<RenkArama>());
        Assert.Single(kacan.GameObject.GetComponents<Kacis>());
        Assert.Null(kacan.GetComponent<RenkArama>());
        Assert.False(kacan.GetComponent<SphereCollider>()!.Enabled);

        // Stopping takes off the steering and ends the running animation, the reverse of what
        // RenkAramayaBasla switched on.
        kacan.Dur();
        s.Frames();
        Assert.Null(kacan.GetComponent<Kacis>());
        Assert.False(kacan.animator.GetBool("Kosma"));
    }

    [Fact]
    public void A_knocked_out_bot_goes_limp_once_and_leaves_the_match()
    {
        using var s = new BotScene();
        var bot = s.Bot(new Vector3(0, 0, 3));
        // A second living bot keeps the list from running empty, so this knock-out does not also
        // decide the match.
        s.Bot(new Vector3(9, 0, 9));
        s.Frames();
        // Kept in a local because the checks below follow the hat after it has come off the bot.
        var sapka = bot.secilmisSapka!;

        bot.Olum(new Vector3(0, 0, 0));

        Assert.False(bot.botYasiyor);
        Assert.DoesNotContain(bot.GameObject, s.Ok.dusmanListesi);
        Assert.False(bot.animator.Enabled);
        Assert.False(bot.dusmanIsim.Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(bot.buBotunGostergesi!.ActiveSelf);
        Assert.Null(bot.vucutTr.Parent);
        Assert.Null(sapka.Parent);
        Assert.NotNull(sapka.GameObject.GetComponent<Rigidbody>());
        Assert.NotNull(sapka.GameObject.GetComponent<MeshCollider>());
        // Every body of the ragdoll has to be handed over to physics; passing true includes bodies
        // on inactive children.
        Assert.All(bot.Vucut.GetComponentsInChildren<Rigidbody>(true), rb => Assert.False(rb.IsKinematic));
        Assert.Single(bot.Vucut.GetComponents<DuvarKirma>());
        var kure = bot.GetComponent<SphereCollider>()!;
        Assert.True(kure.Enabled);
        Assert.Equal(3f, kure.Radius);

        // A second knock-out from another place must change nothing: still one DuvarKirma, and the
        // other bot still listed.
        bot.Olum(new Vector3(5, 0, 5));
        Assert.Single(bot.Vucut.GetComponents<DuvarKirma>());
        Assert.Single(s.Ok.dusmanListesi);
    }

    /// <summary>
    /// With one bot the list runs empty and the player becomes kazanan; with two, one bot is left
    /// and the player must not win yet.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Knocking_out_the_last_bot_wins_the_match_for_the_player(int botSayisi, bool kazanir)
    {
        using var s = new BotScene();
        var oyuncu = s.Oyuncu(new Vector3(0, 0, -2));
        var botlar = Enumerable.Range(0, botSayisi).Select(i => s.Bot(new Vector3(4 * i, 0, 0))).ToArray();
        s.Frames();

        botlar[0].Olum(oyuncu.Transform.Position);

        Assert.Equal(kazanir, OyunKontrol.kazanan == oyuncu.Transform);
    }

    [Fact]
    public void A_bot_that_dances_as_winner_drops_its_steering()
    {
        using var s = new BotScene();
        var bot = s.Bot(Vector3.Zero);
        s.Frames();
        // Both kinds of steering are attached by hand, so one call has to clear the fleeing and
        // the chasing one.
        bot.GameObject.AddComponent<Kacis>();
        bot.GameObject.AddComponent<KovalayanNPC>();

        bot.BotKazandi();
        s.Frames();

        Assert.Same(bot.Transform, OyunKontrol.kazanan);
        Assert.True(bot.animator.GetBool("Dans"));
        Assert.Null(bot.GetComponent<Kacis>());
        Assert.Null(bot.GetComponent<KovalayanNPC>());
        Assert.NotNull(bot.secilmisSapka!.GameObject.GetComponent<RengarenkText>());
        Assert.True(bot.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void Confetti_bursts_above_the_bot_along_the_world_axes_whatever_way_it_faces()
    {
        using var s = new BotScene();
        var bot = s.Bot(new Vector3(3, 0, 4));
        // The turn is what gives the test its force. Offsets that followed the bot would put
        // (-1.5, 6.5, 0) at (3, 6.5, 5.5), and the point (3, 6.5, 2.5) expected below would be
        // missing.
        bot.Transform.Rotation = QuaternionX.Euler(0, 90, 0);
        // A bare object stands for the effect, found again by its name among the engine's objects.
        s.Ok.konfetiPrefab = new Prefab("Konfeti", () => new GameObject("Konfeti"));
        s.Frames();

        bot.KonfetiPatlat();

        var yerler = s.World.Engine.Objects.Where(o => o.Name == "Konfeti").Select(o => o.Transform.Position).ToList();
        Assert.Equal(2, yerler.Count);
        // The bot is at (3, 0, 4), so the two bursts lie 6.5 units up, one shifted by -1.5 along x
        // and the other by -1.5 along z.
        Assert.Contains(new Vector3(1.5f, 6.5f, 4f), yerler);
        Assert.Contains(new Vector3(3f, 6.5f, 2.5f), yerler);
    }

    /// <summary>
    /// Builds a pickup the way SilahAc reads it: tur selects the weapon models, and the colour sits
    /// on the material of a child mesh that hedefMesh points to. renkAdi is the colour's name as
    /// text and is not derived from renk, so the caller must keep the two in step. Without kap the
    /// pickup has no parent.
    /// </summary>
    internal static GameObject Pickup(string tur, string renkAdi, Color renk, Vector3 konum, Transform? kap = null)
    {
        var go = new GameObject("pickup_" + tur, kap);
        go.Transform.Position = konum;
        var mesh = new GameObject("mesh", go.Transform);
        mesh.AddComponent<MeshRenderer>().Material.Color = renk;
        go.AddComponent<Obje>(o => { o.tur = tur; o.objeRenkString = renkAdi; o.hedefMesh = mesh; });
        return go;
    }
}
