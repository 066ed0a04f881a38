/*
 * Checks which map and colour palette a level gets, from the order list to what is on screen. Some
 * tests call the order generator or the level-to-index function directly, while the rest run a
 * MatchScene and step a few frames so that a requested scene load has finished before anything is
 * read. Map numbers in the order start at 1 and scene build indices at 0, which is why expected
 * indices subtract 1. The current controller, the restart flag and the palette materials are
 * reached through statics, so a check reads whatever the latest scene left there.
 */
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Match;

public class LevelTests
{
    /// <summary>
    /// Compares each entry with the one before it, so a list of zero or one entries passes. The
    /// step from the last entry back to the first is not compared.
    /// </summary>
    private static void KomsularFarkli(IReadOnlyList<int> sira)
    {
        for (int i = 1; i < sira.Count; i++) Assert.NotEqual(sira[i - 1], sira[i]);
    }

    /// <summary>
    /// Two maps is the tightest case, because the order can then only alternate.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    [InlineData(5)]
    public void The_order_generator_never_repeats_a_map_twice_in_a_row(int haritaAdet)
    {
        using var w = new TestWorld(8);
        var lk = new GameObject("LevelKontrol").AddComponent<LevelKontrol>(l => l.haritaAdet = haritaAdet);
        lk.RastgeleLevelListele();

        Assert.Equal(996, lk.levelSirasi.Count);
        Assert.All(lk.levelSirasi, m => Assert.InRange(m, 1, haritaAdet));
        KomsularFarkli(lk.levelSirasi);
        // Together with the range check this proves that every map number from 1 to haritaAdet
        // occurs in the order.
        Assert.Equal(haritaAdet, lk.levelSirasi.Distinct().Count());
    }

    [Fact]
    public void The_shipped_order_starts_at_the_first_map_and_changes_map_every_level()
    {
        var sira = SceneList.LevelSirasi;
        Assert.Equal(996, sira.Count);
        Assert.Equal(1, sira[0]);
        Assert.All(sira, m => Assert.InRange(m, 1, SceneList.Haritalar.Length));
        KomsularFarkli(sira);
        // The shipped order must equal a newly made one entry by entry, so the generator has to
        // give the same result on each run.
        Assert.Equal(sira, MapOrder.Make(SceneList.Haritalar.Length));
    }

    /// <summary>
    /// Several of these orders end on the map they begin with. Plainly repeating 1, 2, 1 would give
    /// 1, 2, 1, 1, 2, 1 and show map 1 at both level 3 and level 4, which the index function has to
    /// avoid.
    /// </summary>
    public static TheoryData<int[]> Siralar => new()
    {
        new[] { 1, 2, 3, 1, 2 },
        new[] { 1, 2, 1 },
        new[] { 2, 1, 2, 1, 2 },
        new[] { 3, 1, 2, 3 },
        new[] { 1, 2 },
        new[] { 4, 2, 4, 1, 3, 2, 4 },
    };

    [Theory]
    [MemberData(nameof(Siralar))]
    public void Levels_past_the_order_keep_changing_map_and_always_play_the_same_one(int[] sira)
    {
        // Levels count from 1. An order of five entries is followed for 28 levels, so the play
        // runs past its end several times.
        var oynanan = Enumerable.Range(1, sira.Length * 5 + 3).Select(l => sira[LevelKontrol.SiraIndeksi(l, sira)]).ToList();
        Assert.Equal(sira, oynanan.Take(sira.Length));
        KomsularFarkli(oynanan);
        Assert.Equal(LevelKontrol.SiraIndeksi(1_000_000, sira), LevelKontrol.SiraIndeksi(1_000_000, sira));
        // The largest level number shows that the index arithmetic does not overflow into a
        // negative or too large index.
        Assert.InRange(LevelKontrol.SiraIndeksi(int.MaxValue, sira), 0, sira.Length - 1);
    }

    [Fact]
    public void A_first_run_plays_level_one_on_the_first_map_with_the_first_palette()
    {
        using var g = new MatchScene();
        g.Frames(3);

        Assert.Equal(1, g.Engine.Settings.GetInt("Level"));
        Assert.Equal("Your name...", g.Engine.Settings.GetString("Nick"));
        Assert.Equal(0, g.Engine.Scenes.ActiveBuildIndex);
        // Level 1 belongs to build index 0, which is already showing, so no second load may
        // happen.
        Assert.Equal(1, g.Engine.Scenes.LoadCount);
        Assert.False(g.Engine.Scenes.LoadPending);
        Assert.Equal(0, g.Lk.paletNu);
        var ilk = MapPalettes.Palet.paletler[0].palet;
        Assert.Equal(ilk[0], MapPalettes.Palet.duvarMaterial.Color);
        Assert.Equal(ilk[1], MapPalettes.Palet.baseMaterial.Color);
        Assert.Equal(ilk[2], MapPalettes.Palet.zeminMaterial.Color);
        Assert.Equal("Level 1", g.Ui.levelObje!.GetComponentInChildren<Text>()!.Content);
    }

    [Fact]
    public void Restart_replays_the_same_level_with_the_same_palette()
    {
        using var g = new MatchScene(ayarlar: s => { s.SetInt("Level", 3); s.SetInt("tempPalet", 2); });
        g.Frames(3);
        int sahne = g.Engine.Scenes.ActiveBuildIndex;
        // Reaching the map of level 3 may itself have taken a load, so the restart is measured
        // against this count and not a fixed number.
        int yuklenen = g.Engine.Scenes.LoadCount;
        var ilkLk = g.Lk;

        g.Ui.UI_Restart();
        g.Frames(3);

        Assert.True(LevelKontrol.restartAtildi);
        Assert.Equal(yuklenen + 1, g.Engine.Scenes.LoadCount);
        Assert.Equal(sahne, g.Engine.Scenes.ActiveBuildIndex);
        Assert.Equal(3, g.Engine.Settings.GetInt("Level"));
        Assert.Equal(2, g.Engine.Settings.GetInt("tempPalet"));
        // The controller must outlive the scene reload, as it carries the palette over to the
        // replay.
        Assert.Same(ilkLk, LevelKontrol.lk);
        Assert.Equal(2, g.Lk.paletNu);
        Assert.Equal(MapPalettes.Palet.paletler[2].palet[0], MapPalettes.Palet.duvarMaterial.Color);
    }

    [Theory]
    [InlineData(1UL, 1)]
    [InlineData(2UL, 4)]
    [InlineData(3UL, 9)]
    public void Continue_advances_the_level_to_its_map_with_another_palette(ulong seed, int level)
    {
        using var g = new MatchScene(seed, ayarlar: s => s.SetInt("Level", level));
        g.Frames(3);
        int oncekiPalet = g.Lk.paletNu;
        int oncekiSahne = g.Engine.Scenes.ActiveBuildIndex;
        // The order is indexed from 0: level 4 uses entry 3, and after Continue level 5 uses entry
        // 4.
        Assert.Equal(SceneList.LevelSirasi[level - 1] - 1, oncekiSahne);

        g.Ui.UI_Continue();
        g.Frames(3);

        Assert.Equal(level + 1, g.Engine.Settings.GetInt("Level"));
        Assert.NotEqual(oncekiPalet, g.Lk.paletNu);
        Assert.Equal(g.Lk.paletNu, g.Engine.Settings.GetInt("tempPalet"));
        Assert.Equal(SceneList.LevelSirasi[level] - 1, g.Engine.Scenes.ActiveBuildIndex);
        Assert.NotEqual(oncekiSahne, g.Engine.Scenes.ActiveBuildIndex);
        Assert.Equal(MapPalettes.Palet.paletler[g.Lk.paletNu].palet[2], MapPalettes.Palet.zeminMaterial.Color);
        Assert.Equal("Level " + (level + 1), g.Ui.levelObje!.GetComponentInChildren<Text>()!.Content);
    }

    [Fact]
    public void Continue_picks_every_other_palette_and_never_the_current_one()
    {
        using var w = new TestWorld(5);
        var lk = new GameObject("LevelKontrol").AddComponent<LevelKontrol>(l =>
        {
            l.palet = new Palet();
            // With three palettes and number 1 in use, only 0 and 2 remain to be picked.
            for (int i = 0; i < 3; i++) l.palet.paletler.Add(new RenkPaleti { palet = [Color.Red, Color.Green, Color.Blue] });
        });
        var ui = KucukHud.Build((_, _) => { });
        var secilen = new int[3];
        for (int n = 0; n < 300; n++)
        {
            // Continue changes the palette, so it is put back before each draw; otherwise the
            // draws would not all exclude the same one.
            lk.paletNu = 1;
            lk.levelSirasi = [1];
            ui.UI_Continue();
            secilen[lk.paletNu]++;
        }
        Assert.Equal(0, secilen[1]);
        // An even choice gives about 150 of 300 to each side; the 40 either way leaves room for
        // chance.
        Assert.InRange(secilen[0], 110, 190);
        Assert.InRange(secilen[2], 110, 190);
    }

    [Fact]
    public void Continue_onto_the_map_already_showing_plays_a_fresh_copy_of_it()
    {
        using var g = new MatchScene();
        g.Frames(3);
        // Levels 1 and 2 now share map 1, so the build index stays 0 and cannot reveal a reload.
        // The load count and the death of the old UI object prove it instead.
        g.Lk.levelSirasi = [1, 1, 2];
        int yuklenen = g.Engine.Scenes.LoadCount;
        var eskiUi = g.Ui;

        g.Ui.UI_Continue();
        g.Frames(3);

        Assert.Equal(yuklenen + 1, g.Engine.Scenes.LoadCount);
        Assert.Equal(0, g.Engine.Scenes.ActiveBuildIndex);
        Assert.False(eskiUi.Alive());
        Assert.False(g.Ui.continueObje!.ActiveSelf);
    }

    /// <summary>
    /// The order holds 996 entries, so 997 is the first level past its end.
    /// </summary>
    [Theory]
    [InlineData(997)]
    [InlineData(998)]
    [InlineData(1500)]
    [InlineData(5000)]
    [InlineData(123456)]
    public void A_saved_level_past_the_order_settles_on_one_map(int level)
    {
        using var g = new MatchScene(ayarlar: s => s.SetInt("Level", level));
        // Ten frames leave time for a controller that keeps asking for loads to show up in the
        // load count.
        g.Frames(10);

        var sira = SceneList.LevelSirasi;
        int hedef = sira[LevelKontrol.SiraIndeksi(level, sira)] - 1;
        Assert.Equal(hedef, g.Engine.Scenes.ActiveBuildIndex);
        // The first map is showing at start; at most one load moves to the level's map, and it stays.
        Assert.Equal(hedef == 0 ? 1 : 2, g.Engine.Scenes.LoadCount);
        Assert.False(g.Engine.Scenes.LoadPending);
        // For level 997 this compares with level 996, the last entry, and so checks the seam where
        // the order is used up.
        Assert.NotEqual(sira[LevelKontrol.SiraIndeksi(level - 1, sira)], sira[LevelKontrol.SiraIndeksi(level, sira)]);
    }

    /// <summary>
    /// Values too low rise to the lowest valid one and a palette of 99 drops to 7; the last row is
    /// valid and must pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(-3, 99, 1, 7)]
    [InlineData(0, -5, 1, 0)]
    [InlineData(2, 3, 2, 3)]
    public void Bad_saved_values_start_from_the_nearest_valid_ones(int level, int palet, int beklenenLevel, int beklenenPalet)
    {
        using var g = new MatchScene(ayarlar: s => { s.SetInt("Level", level); s.SetInt("tempPalet", palet); });
        g.Frames(5);

        Assert.Equal(beklenenLevel, g.Engine.Settings.GetInt("Level"));
        Assert.Equal(beklenenPalet, g.Lk.paletNu);
        Assert.Equal(SceneList.LevelSirasi[beklenenLevel - 1] - 1, g.Engine.Scenes.ActiveBuildIndex);
        Assert.Equal(MapPalettes.Palet.paletler[beklenenPalet].palet[0], MapPalettes.Palet.duvarMaterial.Color);
    }

    [Fact]
    public void Quitting_saves_the_palette_in_use_and_a_new_run_starts_with_it()
    {
        using var dir = new TempDir();
        using (var g = new MatchScene(4, dir.Path))
        {
            g.Frames(3);
            g.Ui.UI_Continue();
            g.Frames(3);
            // Set directly on the controller, without Continue saving it, so the second run can
            // only find 5 if quitting writes it.
            g.Lk.paletNu = 5;
            g.Engine.Quit();
        }
        // The first scene is disposed before this one opens the same folder, so the values come
        // from the saved settings.
        using (var g = new MatchScene(4, dir.Path))
        {
            g.Frames(3);
            Assert.Equal(5, g.Lk.paletNu);
            Assert.Equal(2, g.Engine.Settings.GetInt("Level"));
            Assert.Equal(MapPalettes.Palet.paletler[5].palet[1], MapPalettes.Palet.baseMaterial.Color);
        }
    }

    [Fact]
    public void Only_the_first_level_controller_lives_on()
    {
        using var g = new MatchScene();
        g.Frames(2);
        var ilk = g.Lk;
        g.Ui.UI_Restart();
        g.Frames(3);
        g.Ui.UI_Restart();
        g.Frames(3);

        Assert.Same(ilk, LevelKontrol.lk);
        // Two restarts have built the scene again twice; a controller left over from either would
        // make this fail.
        Assert.Single(GameObject.FindObjectsOfType<LevelKontrol>());
    }
}
