using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Match;

/// <summary>
/// The maps fill the square the bots roam in, and everything on them can be walked to from
/// the starting ring: on every shipped map and on the built-in arena.
/// </summary>
public class MapSpreadTests
{
    private const int YedekArena = -1;

    /// <summary>Scene build index of each shipped map, and the built-in arena.</summary>
    public static TheoryData<int> Sahneler => new(0, 1, 2, 3, 4, YedekArena);

    /// <summary>Loads a map scene into a fresh engine; the built-in arena as a scene of its own.</summary>
    private static TestWorld Yukle(int sahne)
    {
        var w = new TestWorld(7);
        var oturum = GameSetup.Install(w.Engine);
        if (sahne == YedekArena)
        {
            w.Engine.Scenes.SetBuildList([new SceneDefinition("Yedek", () =>
                MapBuilder.Build(MapFallback.Arena("Yedek"), SceneList.LevelSirasi, SceneList.Haritalar.Length, oturum))]);
            w.Engine.Scenes.LoadSceneNow(0);
        }
        else if (sahne != 0)
        {
            w.Engine.Scenes.LoadSceneNow(sahne);
        }
        return w;
    }

    private static Vector3 Baslangic() => GameObject.Find("BaslangicNoktasi")!.Transform.Position;

    private static List<Vector3> Soketler()
    {
        var harita = GameObject.Find("Harita")!.Transform;
        var sonuc = new List<Vector3>();
        for (int i = 0; i < harita.ChildCount; i++) sonuc.Add(harita.GetChild(i).Position);
        return sonuc;
    }

    private static float Yatay(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory]
    [MemberData(nameof(Sahneler))]
    public void Every_pickup_socket_can_be_walked_to_from_the_start(int sahne)
    {
        using var w = Yukle(sahne);
        var nav = w.Engine.Navigation;
        Assert.True(nav.HasGrid);
        var baslangic = Baslangic();
        var soketler = Soketler();
        Assert.True(soketler.Count >= 30, $"only {soketler.Count} sockets");

        var kopuk = soketler.Where(s => !nav.IsReachable(baslangic, s)).ToList();
        Assert.True(kopuk.Count == 0, "cut off from the start: " + string.Join(", ", kopuk));

        // A pickup lies where a character can stand, not in the margin of a wall or a trunk.
        Assert.All(soketler, s => Assert.True(Yatay(nav.NearestWalkable(s), s) < 0.01f, $"socket {s} is not on open ground"));
    }

    [Theory]
    [MemberData(nameof(Sahneler))]
    public void Paths_to_the_pickups_are_planned_all_the_way_from_anywhere(int sahne)
    {
        // A bot sent for a pickup stands still once its path ends: a path cut short by the search
        // (in the maze, a pickup just behind the wall the bot stands at) would leave the match
        // without a tagger for good.
        using var w = Yukle(sahne);
        var nav = w.Engine.Navigation;
        var grid = nav.Grid!;
        var soketler = Soketler();
        var yollar = new List<(Vector3 Nereden, Vector3 Nereye)>();
        foreach (var s in soketler) yollar.Add((Baslangic(), s));
        for (int i = 0; i < soketler.Count; i++) yollar.Add((soketler[i], soketler[(i + soketler.Count / 2) % soketler.Count]));
        if (sahne == 4) yollar.Add((new Vector3(-16.25f, 0, 38.25f), new Vector3(-16.2f, 0.6f, 42.6f)));

        var bulucu = new GridPathfinder();
        var koseler = new Vector3[8];
        var yarim = new List<string>();
        foreach (var (nereden, nereye) in yollar)
        {
            var a = nav.NearestWalkable(nereden);
            var b = nav.NearestWalkable(nereye);
            Assert.True(nav.IsReachable(a, b), $"{nereye} cannot be reached from {nereden}");
            int n = bulucu.Plan(grid, a, grid.CellAt(a), b, grid.CellAt(b), ref koseler);
            if (Yatay(koseler[n - 1], b) > 0.01f) yarim.Add($"{nereden} to {nereye} ends at {koseler[n - 1]}");
        }
        Assert.True(yarim.Count == 0, "paths cut short: " + string.Join("; ", yarim));
    }

    [Theory]
    [MemberData(nameof(Sahneler))]
    public void Sockets_spread_over_the_whole_arena(int sahne)
    {
        using var w = Yukle(sahne);
        var soketler = Soketler();
        // Every quarter of the map holds pickups, out to the far corners.
        foreach (var (sx, sz) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
            Assert.True(soketler.Count(s => MathF.Sign(s.X) == sx && MathF.Sign(s.Z) == sz) >= 5, $"few sockets in quarter ({sx}, {sz})");
        Assert.True(soketler.Max(s => s.X) > 35 && soketler.Min(s => s.X) < -35);
        Assert.True(soketler.Max(s => s.Z) > 35 && soketler.Min(s => s.Z) < -35);
        // Some sit up on the raised ground.
        Assert.Contains(soketler, s => s.Y > 1.2f);
    }

    [Theory]
    [MemberData(nameof(Sahneler))]
    public void Random_map_points_land_on_ground_a_bot_can_walk_to(int sahne)
    {
        using var w = Yukle(sahne);
        // A bot standing on the starting ring, sent to random map points as the roaming bots are.
        var bot = new GameObject("Gezgin");
        bot.Transform.Position = Baslangic();
        var ajan = bot.AddComponent<NavMeshAgent>();
        const int adet = 400;
        int yakin = 0;
        float enUzak = 0f;
        for (int i = 0; i < adet; i++)
        {
            var p = Kacis.HaritaIcindePozisyonVer();
            ajan.SetDestination(p);
            float d = Yatay(ajan.Destination, p);
            if (d <= 2f) yakin++;
            enUzak = MathF.Max(enUzak, d);
        }
        Assert.True(yakin >= adet * 0.9f, $"only {yakin} of {adet} random points lie near ground the bot can reach");
        // Even the points pushed onto the border (and into its corner) end just inside it.
        Assert.True(enUzak < 3f, $"a random point lies {enUzak} units from ground the bot can reach");
    }

    [Theory]
    [MemberData(nameof(Sahneler))]
    public void The_arena_fills_the_square_the_bots_roam(int sahne)
    {
        using var w = Yukle(sahne);
        var nav = w.Engine.Navigation;
        var baslangic = Baslangic();
        // The corners of the roaming square, pulled just inside the border walls, are reachable.
        foreach (var (x, z) in new[] { (46f, 46f), (46f, -46f), (-46f, 46f), (-46f, -46f), (46f, 5f), (5f, 46f) })
        {
            var hedef = new Vector3(x, 0f, z);
            Assert.True(Yatay(nav.NearestWalkable(hedef), hedef) < 3f, $"({x}, {z}) is far from walkable ground");
            Assert.True(nav.IsReachable(baslangic, hedef), $"({x}, {z}) cannot be walked to from the start");
        }
        // The rim of the base round the border walls is out of reach.
        foreach (var (x, z) in new[] { (52.5f, 10f), (-52.5f, -10f), (10f, 52.5f), (-10f, -52.5f) })
            Assert.False(nav.IsReachable(baslangic, new Vector3(x, 0f, z)), $"({x}, {z}) beyond the border can be walked to");
    }

    [Theory]
    [MemberData(nameof(Sahneler))]
    public void The_starting_ring_stands_on_open_ground(int sahne)
    {
        using var w = Yukle(sahne);
        var nav = w.Engine.Navigation;
        var baslangic = Baslangic();
        float r = MapBuilder.HalkaYaricapi(MapMatchSettings.KarakterSayisi) + 1.5f;
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16;
            var p = baslangic + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            var q = nav.NearestWalkable(p);
            Assert.True(Yatay(q, p) < 0.01f && MathF.Abs(q.Y) < 0.1f, $"the ring at {p} is not on the open floor");
        }
        // The pre-match camera looks at the ring over open floor: nothing stands between them.
        var kamera = baslangic + MapBuilder.KameraBaslaUzaklik;
        var yon = baslangic + new Vector3(0f, 0.5f, 0f) - kamera;
        Assert.False(Physics.Raycast(kamera, Vector3.Normalize(yon), out var hit, yon.Length() - 0.5f, 1 << MapBuilder.DuvarKatmani),
            $"the camera's view of the ring is blocked by {hit.GameObject?.Name}");
    }
}
