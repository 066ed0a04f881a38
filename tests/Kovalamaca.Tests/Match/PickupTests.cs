/*
 * Tests how the match controller trims its colours, places pickups on the map's sockets, chooses a
 * target colour and handles its shared static state. Most tests build a PickupScene and run one
 * frame, in which the controller does its trimming and placing, and then read its lists. Placement
 * is checked by replaying the random draws from the same seed, so the number and order of draws
 * are part of what is tested. The last tests cover the character count and the registration of the
 * controller and the map info.
 */
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Match;

public class PickupTests
{
    /// <summary>
    /// Surplus is the number of colours above cesit, and half of it is dropped, rounded up. With 10
    /// colours and 4 wanted the surplus is 6, so 3 go and 7 stay. With 4 colours and 6 wanted
    /// nothing goes. No pickups are asked for, yet one per remaining colour is placed.
    /// </summary>
    [Theory]
    [InlineData(10, 4, 7)]
    [InlineData(8, 4, 6)]
    [InlineData(4, 6, 4)]
    [InlineData(5, 5, 5)]
    public void The_colour_trim_keeps_half_the_surplus(int renkler, int cesit, int kalan)
    {
        using var s = new PickupScene(3, renkler, cesit, objeAdet: 0);
        s.World.Frames(1);

        Assert.Equal(kalan, s.Ok.objeRenkListesi.Count);
        Assert.Equal(kalan, s.Ok.objeRenkStringListesi.Count);
        Assert.Equal(kalan, s.Ok.mevcutObjeListesi.Count);
        // The parallel lists stay parallel: each surviving name keeps its own colour.
        for (int i = 0; i < kalan; i++)
        {
            // The scene gives colour i the name at index i and the hue i / 10, so the name's index
            // leads back to the colour it began with.
            int asil = Array.IndexOf(PickupScene.RenkAdlari, s.Ok.objeRenkStringListesi[i]);
            Assert.Equal(Color.HSVToRGB(asil / 10f, 1f, 1f), s.Ok.objeRenkListesi[i]);
        }
    }

    /// <summary>
    /// The cases cover extras beyond the colours (10 pickups over 7), fewer pickups than colours (3
    /// wanted, 5 placed) and no surplus to trim (8 colours, 14 pickups).
    /// </summary>
    [Theory]
    [InlineData(1UL, 10, 4, 10)]
    [InlineData(7UL, 10, 4, 10)]
    [InlineData(2UL, 5, 9, 3)]
    [InlineData(5UL, 8, 8, 14)]
    public void Placement_makes_its_draws_in_order(ulong seed, int renkler, int cesit, int adet)
    {
        using var s = new PickupScene(seed, renkler, cesit, adet);
        s.World.Frames(1);

        // Replay the same draws from the same seed: trim, then socket, yaw, template (and colour for extras).
        var rng = new Rng(seed);
        var adlar = PickupScene.RenkAdlari.Take(renkler).ToList();
        // The bound shrinks as names are removed while i grows, which is why only half goes. From
        // 10 names and cesit 4, i = 0, 1, 2 meet bounds 6, 5, 4 and remove one each; i = 3 meets 3
        // and stops at 7.
        for (int i = 0; i < adlar.Count - cesit; i++) adlar.RemoveAt(rng.NextInt(0, adlar.Count));
        var soketler = new List<System.Numerics.Vector3>(s.SoketKonumlari);
        int c = adlar.Count, toplam = Math.Max(c, adet);
        var sablonlar = MatchTemplates.Pickups;
        var sayilar = new int[c];

        Assert.Equal(toplam, s.Ok.mevcutObjeListesi.Count);
        for (int n = 0; n < toplam; n++)
        {
            // The used socket is removed before the next draw, so each draw has a smaller range
            // and no socket is used twice.
            int sk = rng.NextInt(0, soketler.Count);
            var konum = soketler[sk];
            soketler.RemoveAt(sk);
            // The upper bound is exclusive, so the yaw is one of twelve steps from 0 to 330
            // degrees.
            float yaw = 30f * rng.NextInt(0, 12);
            var sablon = sablonlar[rng.NextInt(0, sablonlar.Count)];
            // The first c pickups take the colours in order and draw no number for it; only extras
            // do. One draw too many or too few here would shift the results that follow.
            int renk = n < c ? n : rng.NextInt(0, c);
            sayilar[renk]++;

            var pickup = s.Ok.mevcutObjeListesi[n];
            Assert.Equal($"{n + 1}. {sablon.Name}", pickup.Name);
            Assert.Equal(8, pickup.Layer);
            Assert.Same(s.Konteyner.Transform, pickup.Transform.Parent);
            Assert.Equal(konum, pickup.Transform.Position);
            Assert.Equal(yaw, pickup.Transform.EulerAngles.Y, 2);
            Assert.Equal(adlar[renk], pickup.GetComponent<Obje>()!.objeRenkString);
            Assert.Equal(s.Ok.objeRenkListesi[renk], PickupScene.PickupRengi(pickup));
        }
        Assert.Equal(sayilar, s.Ok.objeRenkAdetListesi);
        // Used sockets leave the map's own list.
        Assert.Same(s.Harita.soketler, s.Ok.objeSoketListesi);
        // The scene's list of positions is separate and keeps its 16 entries, so placing 10 must
        // leave 6 sockets on the map.
        Assert.Equal(s.SoketKonumlari.Count - toplam, s.Harita.soketler.Count);
    }

    [Fact]
    public void Ten_pickups_over_seven_colours_give_every_colour_one_and_three_extras()
    {
        using var s = new PickupScene(11, 10, 4, 10);
        s.World.Frames(1);

        var liste = s.Ok.mevcutObjeListesi;
        Assert.Equal(10, liste.Count);
        // The first seven follow the colour list in order, which is what guarantees each colour a
        // pickup; the three extras may repeat any of them.
        for (int i = 0; i < 7; i++) Assert.Equal(s.Ok.objeRenkStringListesi[i], liste[i].GetComponent<Obje>()!.objeRenkString);
        Assert.All(liste.Skip(7), p => Assert.Contains(p.GetComponent<Obje>()!.objeRenkString, s.Ok.objeRenkStringListesi));
        Assert.Equal(10, s.Ok.objeRenkAdetListesi.Sum());
        Assert.All(s.Ok.objeRenkAdetListesi, n => Assert.True(n >= 1));
        Assert.All(liste, p => Assert.Equal(0f, p.Transform.EulerAngles.Y % 30f, 2));
        Assert.Equal(10, liste.Select(p => p.Transform.Position).Distinct().Count());
    }

    /// <summary>
    /// The number placed is the larger of the colour count and the wanted number, here max(5, 3) =
    /// 5, so no extras are drawn.
    /// </summary>
    [Fact]
    public void Fewer_pickups_wanted_than_colours_still_places_one_per_colour()
    {
        using var s = new PickupScene(4, 5, 5, 3);
        s.World.Frames(1);

        Assert.Equal(5, s.Ok.mevcutObjeListesi.Count);
        Assert.Equal([1, 1, 1, 1, 1], s.Ok.objeRenkAdetListesi);
    }

    /// <summary>
    /// Ten pickups are wanted but there are four sockets, fewer even than the six colours.
    /// Placement ends at four, so some colours have no pickup.
    /// </summary>
    [Fact]
    public void Running_out_of_sockets_stops_placement_without_failing()
    {
        using var s = new PickupScene(4, 6, 6, 10, soketSayisi: 4);
        s.World.Frames(2);

        Assert.Equal(4, s.Ok.mevcutObjeListesi.Count);
        Assert.Equal(2f, s.Ok.comboTolerans);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(9UL)]
    public void The_target_colour_tags_exactly_its_pickups_in_placement_order(ulong seed)
    {
        using var s = new PickupScene(seed, 10, 4, 12);
        // The HUD must exist before RenkTayin runs, because the announcement is read from its
        // colour element.
        var ui = KucukHud.Build((u, k) => u.colorObje = KucukHud.Eleman(k, "Renk", yazili: true));
        s.World.Frames(1);
        // Clears the tags first, so the tags checked below come from RenkTayin alone.
        foreach (var p in s.Ok.mevcutObjeListesi) p.Tag = "Untagged";

        OyunKontrol.hainMi = true;
        s.Ok.RenkTayin();

        var hedef = OyunKontrol.hedefRenkString;
        Assert.NotNull(hedef);
        int a = s.Ok.objeRenkStringListesi.IndexOf(hedef!);
        Assert.Equal(s.Ok.objeRenkListesi[a], OyunKontrol.hedefRenk);
        var beklenen = s.Ok.mevcutObjeListesi.Where(p => p.GetComponent<Obje>()!.objeRenkString == hedef).ToList();
        Assert.NotEmpty(beklenen);
        // List equality also compares order, so the targets must follow the order in which the
        // pickups were placed.
        Assert.Equal(beklenen, s.Ok.hedefListesi);
        Assert.All(s.Ok.mevcutObjeListesi, p => Assert.Equal(beklenen.Contains(p) ? "Hedef" : "Untagged", p.Tag));
        Assert.True(ui.colorObje!.ActiveSelf);
        Assert.Contains(">" + hedef + "</color>", ui.colorObje.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void A_colour_with_no_pickup_left_is_never_announced()
    {
        using var s = new PickupScene(5, 3, 3, 3);
        s.World.Frames(1);
        // Two colours have lost their pickups (taken by a character).
        s.Ok.objeRenkAdetListesi[0] = 0;
        s.Ok.objeRenkAdetListesi[2] = 0;
        // Read before RenkTayin, which removes the used-up colours from the lists and so moves
        // this one to index 0.
        string kalan = s.Ok.objeRenkStringListesi[1];

        s.Ok.RenkTayin();

        Assert.Equal(kalan, OyunKontrol.hedefRenkString);
        Assert.Equal([kalan], s.Ok.objeRenkStringListesi);
        Assert.Single(s.Ok.objeRenkListesi);
    }

    /// <summary>
    /// Names are compared with case, so "red" is no match for "Red". No frame runs before the first
    /// checks, so the scene's own pickup is not placed yet and hedefListesi holds only what
    /// HedefAyarla added.
    /// </summary>
    [Fact]
    public void A_pickup_matches_its_colour_name_exactly_and_leaves_the_targets_when_destroyed()
    {
        using var s = new PickupScene(1, 1, 1, 1);
        var a = new GameObject("a").AddComponent<Obje>(o => o.objeRenkString = "Red");
        var b = new GameObject("b").AddComponent<Obje>(o => o.objeRenkString = "red");

        a.HedefAyarla("Red");
        b.HedefAyarla("Red");
        Assert.Equal("Hedef", a.GameObject.Tag);
        Assert.Equal("Untagged", b.GameObject.Tag);
        Assert.Equal([a.GameObject], s.Ok.hedefListesi);

        GameObject.Destroy(a.GameObject);
        // The destroyed object leaves the target list in the course of a frame, so one must run
        // before the check.
        s.World.Frames(1);
        Assert.Empty(s.Ok.hedefListesi);
    }

    /// <summary>
    /// These fields are static and outlive a controller. Adding a new one must reset them at once,
    /// with no frame in between; of the values set here only hainMi is carried over.
    /// </summary>
    [Fact]
    public void A_new_controller_clears_the_shared_state_but_keeps_the_side_choice()
    {
        using var w = new TestWorld();
        var eski = new GameObject("eski");
        OyunKontrol.kazanan = eski.Transform;
        OyunKontrol.oyuncu = eski.Transform;
        OyunKontrol.ebe = eski.Transform;
        OyunKontrol.hedefRenk = Color.Red;
        OyunKontrol.hedefRenkString = "Red";
        OyunKontrol.oyunaGirdi = true;
        OyunKontrol.oyunAkiyor = true;
        OyunKontrol.hainMi = false;

        var ok = new GameObject("OyunKontrol").AddComponent<OyunKontrol>();

        Assert.Same(ok, OyunKontrol.ok);
        Assert.Null(OyunKontrol.kazanan);
        Assert.Null(OyunKontrol.oyuncu);
        Assert.Null(OyunKontrol.ebe);
        Assert.Equal(Color.Black, OyunKontrol.hedefRenk);
        Assert.Null(OyunKontrol.hedefRenkString);
        Assert.False(OyunKontrol.oyunaGirdi);
        Assert.False(OyunKontrol.oyunAkiyor);
        Assert.False(OyunKontrol.hainMi);
    }

    /// <summary>
    /// Zero means no override, so the level's own 8 applies without a message. 1 and -3 are too
    /// few: they also give 8, but one line is logged. From 2 upwards the number is taken as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 8)]
    [InlineData(4, 4)]
    [InlineData(20, 20)]
    [InlineData(1, 8)]
    [InlineData(-3, 8)]
    public void The_character_count_the_game_is_set_up_with_overrides_the_level_and_reaches_every_level_built(int istenen, int beklenen)
    {
        using var g = new MatchScene(characters: istenen);
        g.Frames(2);
        Assert.Equal(beklenen, g.Ok.karakterSayisi);
        Assert.Equal(istenen is 0 or >= 2 ? 0 : 1, LogCount(g.Engine, "A match needs at least 2 characters"));

        g.Oturum.Characters = 5; // a host changes it between matches: the next level built takes it
        // Loading another scene builds a new level, which shows that the count is read for each
        // build and not only at installation.
        g.Engine.Scenes.LoadSceneNow(1);
        g.Frames(2);
        Assert.Equal(5, g.Ok.karakterSayisi);
    }

    private static int LogCount(Engine engine, string fragment) =>
        engine.DevLog.Recent.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void A_second_map_info_removes_itself_and_a_new_level_registers_its_own()
    {
        HaritaBilgi ilk;
        using (var w = new TestWorld())
        {
            ilk = new GameObject("Harita").AddComponent<HaritaBilgi>();
            var ikinci = new GameObject("Harita2").AddComponent<HaritaBilgi>();
            // The frame lets the second object be removed; the first one registered keeps its
            // place.
            w.Frames(1);
            Assert.Same(ilk, HaritaBilgi.harita);
            Assert.False(ikinci.GameObject.Alive());
        }
        // The first world is disposed before this one starts. A reference left in the static field
        // must not make the new map info remove itself as a duplicate.
        using (var w = new TestWorld())
        {
            var yeni = new GameObject("Harita").AddComponent<HaritaBilgi>();
            Assert.Same(yeni, HaritaBilgi.harita);
        }
    }
}
