/*
 * Checks the map files and the scenes built from them. The first tests give MapLoader good,
 * broken, missing and rewritten maps and look at the pair Coz returns: a map with no problem, or a
 * problem with no map. Later tests compute the starting ring, build whole match scenes and compare
 * their objects with the same map loaded again, and hold socket positions against the walls. A
 * test that creates a TestWorld, TempDir or MatchScene keeps it in a using, so it is disposed when
 * the test ends.
 */
using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Match;

public class MapTests
{
    /// <summary>
    /// One case per name in SceneList.Haritalar, shared by the two theories that go through the
    /// maps by name.
    /// </summary>
    public static TheoryData<string> Haritalar => new(SceneList.Haritalar);

    [Theory]
    [MemberData(nameof(Haritalar))]
    public void Every_shipped_map_reads_cleanly_and_fits_the_arena(string ad)
    {
        // Parses with Coz and not Yukle, because Yukle replaces a bad file with the built-in arena
        // and would hide the problem.
        var (harita, sorun) = MapLoader.Coz(File.ReadAllText(Path.Combine(MapLoader.Klasor, ad + ".json")));
        Assert.Null(sorun);
        Assert.Equal(ad, harita!.Name);
        Assert.True(harita.Sockets.Count >= 12);
        Assert.Contains(harita.Walls, w => w.Door);
        Assert.NotEmpty(harita.Water);
        Assert.NotEmpty(harita.Raised);
        // A wall's outer face is its centre plus half its size. The floor is 100 wide and ends at
        // 50, so a wall may overhang by 0.5: centred at 49.75 and 1.5 thick it ends at 50.5 and
        // just passes.
        Assert.All(harita.Walls, w => Assert.True(MathF.Abs(w.Konum.X) + w.Boyut.X / 2 <= 50.5f && MathF.Abs(w.Konum.Z) + w.Boyut.Z / 2 <= 50.5f));
        // The border walls stand just inside the square the bots roam, so the arena fills it.
        Assert.Equal([100f, 100f], harita.Floor);
        // These four checks want one wall per side whose inner face is at 49 or farther out and
        // which runs at least 96 units along that side.
        Assert.Contains(harita.Walls, w => w.Konum.X - w.Boyut.X / 2 >= 49f && w.Boyut.Z >= 96f);
        Assert.Contains(harita.Walls, w => w.Konum.X + w.Boyut.X / 2 <= -49f && w.Boyut.Z >= 96f);
        Assert.Contains(harita.Walls, w => w.Konum.Z - w.Boyut.Z / 2 >= 49f && w.Boyut.X >= 96f);
        Assert.Contains(harita.Walls, w => w.Konum.Z + w.Boyut.Z / 2 <= -49f && w.Boyut.X >= 96f);
    }

    /// <summary>
    /// The expected fragment shows which rule caught the text. Messages count walls from one. A
    /// floor 40 wide ends at 20, so a wall centred at 80 lies outside it. The text "null" is valid
    /// JSON that yields no map, so it needs its own answer.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("{\"floor\": [40, 40], \"sockets\": []}", "no pickup sockets")]
    [InlineData("{\"floor\": [40, 40], \"walls\": [{\"position\": [80, 1, 0], \"size\": [1, 2, 1]}], \"sockets\": [[0, 0.5, 0]]}", "wall 1 lies outside")]
    [InlineData("{\"floor\": [40, 40], \"walls\": [{\"position\": [1, 1], \"size\": [1, 2, 1]}], \"sockets\": [[0, 0.5, 0]]}", "wall 1 needs")]
    [InlineData("{\"floor\": [400, 40], \"sockets\": [[0, 0.5, 0]]}", "floor")]
    [InlineData("null", "no map")]
    public void A_broken_map_says_what_is_wrong(string metin, string sorunParcasi)
    {
        var (harita, sorun) = MapLoader.Coz(metin);
        Assert.Null(harita);
        Assert.Contains(sorunParcasi, sorun);
    }

    [Fact]
    public void A_missing_or_broken_file_falls_back_to_the_built_in_arena()
    {
        using var w = new TestWorld();
        using var dir = new TempDir();
        var bozuk = Path.Combine(dir.Path, "Bozuk.json");
        File.WriteAllText(bozuk, "{\"floor\": [40, 40], \"walls\": [");

        var eksik = MapLoader.Yukle(Path.Combine(dir.Path, "Yok.json"), "Yok");
        var yedek = MapLoader.Yukle(bozuk, "Bozuk");

        foreach (var (h, ad) in new[] { (eksik, "Yok"), (yedek, "Bozuk") })
        {
            Assert.Equal(ad, h.Name);
            Assert.True(h.Sockets.Count >= 12);
            // Writing the fallback out and parsing it again puts it through the same checks as a
            // shipped map.
            Assert.Null(MapLoader.Coz(MapLoader.Yaz(h)).Sorun);
        }
        // The two failures are logged differently: one text was read but does not parse, the other
        // file could not be read at all.
        Assert.Contains(w.Engine.DevLog.Recent, l => l.Contains("Map 'Bozuk' is broken"));
        Assert.Contains(w.Engine.DevLog.Recent, l => l.Contains("Map 'Yok' could not be read"));
    }

    [Fact]
    public void A_map_written_back_reads_the_same()
    {
        var h = MapLoader.Yukle("Kale");
        // Flipping the door flag makes this map differ from the shipped one, so the flag must have
        // travelled through the written text.
        h.Walls[4].Door = !h.Walls[4].Door;
        var geri = MapLoader.Coz(MapLoader.Yaz(h)).Harita!;
        // Comparing the written texts covers everything Yaz writes without needing equality on the
        // map type.
        Assert.Equal(MapLoader.Yaz(h), MapLoader.Yaz(geri));
        Assert.Equal(h.Walls[4].Door, geri.Walls[4].Door);
    }

    [Fact]
    public void A_saved_map_reads_back_and_a_bad_one_is_not_written()
    {
        using var w = new TestWorld();
        using var dir = new TempDir();
        var yol = Path.Combine(dir.Path, "Kale.json");
        var h = MapLoader.Yukle("Kale");
        h.Walls[0].Size[0] = 40f;

        Assert.True(MapLoader.Kaydet(yol, h));
        Assert.Equal(40f, MapLoader.Yukle(yol, "Kale").Walls[0].Size[0]);

        h.Sockets.Clear();
        // A map without sockets is refused. The folder must then still hold one file, so neither a
        // second copy nor a temporary file stays behind.
        Assert.False(MapLoader.Kaydet(yol, h));
        Assert.NotEmpty(MapLoader.Yukle(yol, "Kale").Sockets);
        Assert.Single(Directory.GetFiles(dir.Path));
    }

    /// <summary>
    /// Neighbours among k bodies on a circle of radius r stand 2r·sin(π/k) apart. Radius 2 is
    /// enough for 8 bodies (about 1.53), but 40 need about 7, so the radius has to grow with the
    /// count.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(20)]
    [InlineData(40)]
    public void Neighbours_on_the_starting_ring_stand_a_body_apart(int k)
    {
        float r = MapBuilder.HalkaYaricapi(k);
        Assert.True(r >= 2f);
        Assert.True(2f * r * MathF.Sin(MathF.PI / k) >= 1.1f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_map_scene_holds_what_a_match_needs(int sahne)
    {
        // The first level that plays this map, so the HUD keeps the scene.
        int level = SceneList.LevelSirasi.ToList().IndexOf(sahne + 1) + 1;
        // The level has to be in the settings before the game is installed, because the first
        // scene is chosen from it; MatchScene runs this callback ahead of GameSetup.Install.
        using var g = new MatchScene(ayarlar: s => s.SetInt("Level", level));
        g.Frames(3);
        Assert.Equal(sahne, g.Engine.Scenes.ActiveBuildIndex);
        var harita = MapLoader.Yukle(SceneList.Haritalar[sahne]);

        var duvarlar = g.Engine.Objects.Where(o => o.CompareTag("Duvar")).ToList();
        Assert.Equal(harita.Walls.Count, duvarlar.Count);
        var palet = MapPalettes.Palet;
        foreach (var d in duvarlar)
        {
            Assert.Equal(4, d.Layer);
            Assert.NotNull(d.GetComponent<BoxCollider>());
            Assert.Null(d.GetComponent<Rigidbody>());
            Assert.Same(palet.duvarMaterial, d.GetComponent<MeshRenderer>()!.SharedMaterial);
        }
        var kapilar = GameObject.FindObjectsOfType<DuvarKapi>();
        Assert.Equal(harita.Walls.Count(w => w.Door), kapilar.Length);
        Assert.All(kapilar, k =>
        {
            // The door leaf is an object apart from the wall that carries DuvarKapi. It swings on
            // a joint without gravity and must stay off layer 4, which the walls use.
            var kapi = k.BuDuvarinKapisi!;
            Assert.NotNull(kapi.GetComponent<ConfigurableJoint>());
            Assert.False(kapi.GetComponent<Rigidbody>()!.UseGravity);
            Assert.NotEqual(4, kapi.Layer);
        });
        var sular = g.Engine.Objects.Where(o => o.CompareTag("Respawn")).ToList();
        Assert.Equal(harita.Water.Count, sular.Count);
        Assert.All(sular, s => Assert.NotNull(s.GetComponent<SuHareket>()));
        Assert.Contains(g.Engine.Objects, o => o.GetComponent<MeshRenderer>()?.SharedMaterial == palet.zeminMaterial);
        Assert.Contains(g.Engine.Objects, o => o.GetComponent<MeshRenderer>()?.SharedMaterial == palet.baseMaterial);

        var kamera = Camera.Main!;
        Assert.Equal("MainCamera", kamera.GameObject.Tag);
        Assert.NotNull(kamera.GameObject.GetComponent<KameraTakip>()!.baslangicKonum);
        Assert.Same(palet.duvarMaterial, kamera.GameObject.GetComponent<DuvarSeffaflastir>()!.tempMaterial);
        Assert.NotNull(GameObject.FindObjectOfType<Light>());
        Assert.Same(EffectTemplates.BrokenWall, GameObject.FindObjectOfType<Kontrol>()!.parcaDuvarPref);
        Assert.NotNull(GameObject.FindObjectOfType<ReklamKod>());
        var gosterge = GameObject.Find("EbeninYeriGostergesi")!;
        Assert.Same(g.Ui.Transform, gosterge.Transform.Parent);

        // Each colour gets a pickup even when fewer are wanted, so the larger of the two numbers
        // decides.
        Assert.Equal(Math.Max(g.Ok.objeAdet, g.Ok.objeRenkListesi.Count), g.Ok.mevcutObjeListesi.Count);
        Assert.Equal(8, g.Ok.karakterSayisi);
        Assert.True(g.Ok.dusmanIsimListesi.Count >= 30);
        Assert.True(g.Ok.catchTextListesi.Count >= 10);
        Assert.NotNull(OyunKontrol.oyuncu);
    }

    [Theory]
    [MemberData(nameof(Haritalar))]
    public void Pickup_sockets_sit_on_open_ground_inside_the_walls(string ad)
    {
        var h = MapLoader.Yukle(ad);
        float yariX = h.Floor[0] / 2, yariZ = h.Floor[1] / 2;
        foreach (var s in h.Sockets)
        {
            var p = new Vector3(s[0], s[1], s[2]);
            // Keeps sockets a full unit inside the floor edge: a floor of 100 allows -49 to 49.
            Assert.InRange(p.X, -yariX + 1, yariX - 1);
            Assert.InRange(p.Z, -yariZ + 1, yariZ - 1);
            foreach (var w in h.Walls)
            {
                var (merkez, boyut) = (w.Konum, w.Boyut);
                // Grows the wall by half a unit on each side and ignores height. A wall 2 wide
                // centred at X 10 rules out 8.5 to 11.5, but only where the Z ranges overlap as
                // well.
                bool icinde = MathF.Abs(p.X - merkez.X) < boyut.X / 2 + 0.5f && MathF.Abs(p.Z - merkez.Z) < boyut.Z / 2 + 0.5f;
                Assert.False(icinde, $"socket {p} is inside a wall of {ad}");
            }
        }
    }
}
