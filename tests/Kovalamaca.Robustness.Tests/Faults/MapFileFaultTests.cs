using System.Text.Json.Nodes;
using Kovalamaca.Content;

namespace Kovalamaca.Robustness.Tests.Faults;

/// <summary>
/// Map files a hostile or careless designer might ship: every one is refused with a line naming
/// what is wrong, and the built-in arena is played instead, so no map makes a match that cannot
/// end (or that crawls at a frame a second).
/// </summary>
public class MapFileFaultTests
{
    /// <summary>A small map that can be played: the base every bad case changes one thing of.</summary>
    private const string Valid = """
    {"name":"Test","floor":[60,60],
     "walls":[{"position":[0,1,10],"size":[8,2,1],"yaw":30}],
     "water":[{"position":[-15,-15],"size":[6,6]}],
     "raised":[{"position":[15,0.5,15],"size":[6,1,6]}],
     "stairs":[{"position":[15,8],"yaw":0,"width":3,"height":1,"steps":6,"depth":0.5}],
     "trees":[[-20,20]],
     "sockets":[[5,0.6,5],[-5,0.6,5],[5,0.6,-5],[-5,0.6,-5],[20,0.6,0],[-20,0.6,0],
                [0,0.6,20],[10,0.6,-20],[-10,0.6,-20],[20,0.6,20],[-20,0.6,-10],[25,0.6,-25]],
     "spawn":{"position":[0,-20],"yaw":0}}
    """;

    /// <summary>
    /// The pointer is a path split on slashes, where a number indexes an array and anything else is
    /// a key: "walls/0/size" walks to the first wall and replaces its size. The base is parsed anew
    /// on each call, so one case cannot leak into another.
    /// </summary>
    private static string With(string pointer, string json)
    {
        var map = JsonNode.Parse(Valid)!.AsObject();
        var parts = pointer.Split('/');
        JsonNode node = map;
        // Stops one step short of the end, because the value has to be assigned through its
        // parent.
        for (int i = 0; i < parts.Length - 1; i++) node = int.TryParse(parts[i], out var k) ? node[k]! : node[parts[i]]!;
        // A JSON null is a C# null in the node tree, so the key stays in the map with the value
        // null instead of going missing.
        var value = json == "null" ? null : JsonNode.Parse(json);
        var last = parts[^1];
        if (int.TryParse(last, out var idx)) node.AsArray()[idx] = value;
        else node.AsObject()[last] = value;
        return map.ToJsonString();
    }

    /// <summary>
    /// The copies are identical, so a case built here is about the length of the list.
    /// </summary>
    private static string Many(string list, string item, int count) =>
        With(list, "[" + string.Join(",", Enumerable.Repeat(item, count)) + "]");

    public static TheoryData<string, string, string> BadMaps => new()
    {
        { "walls: null", With("walls", "null"), "walls" },
        { "sockets: null", With("sockets", "null"), "sockets" },
        { "name: null", With("name", "null"), "name" },
        { "water: null", With("water", "null"), "water" },
        { "a wall 1e30 wide", With("walls/0/size", "[1e30,2,1]"), "wall 1" },
        { "water 1e30 wide", With("water/0/size", "[1e30,4]"), "water 1" },
        { "a raised block 1e30 wide", With("raised/0/size", "[1e30,1,4]"), "raised block 1" },
        { "a wall of no thickness", With("walls/0/size", "[8,2,1e-30]"), "wall 1" },
        { "a wall floating far above", With("walls/0/position", "[0,1e6,10]"), "wall 1" },
        { "stairs far outside the map", With("stairs/0/position", "[1e6,-1e6]"), "stairs 1" },
        { "stairs climbing off the map", With("stairs/0/position", "[45,45]"), "stairs 1" },
        { "stairs of huge steps", With("stairs/0/depth", "1e30"), "stairs 1" },
        { "one socket", With("sockets", "[[5,0.6,5]]"), "sockets" },
        { "seven sockets, fewer than the pickups a match places", With("sockets", "[[5,0.6,5],[-5,0.6,5],[5,0.6,-5],[-5,0.6,-5],[20,0.6,0],[-20,0.6,0],[0,0.6,20]]"), "sockets" },
        { "a socket inside a wall", With("sockets/0", "[0,0.6,10]"), "socket 1" },
        { "a socket off the floor", With("sockets/0", "[45,0.6,0]"), "socket 1" },
        { "a floor 1e-30 wide", With("floor", "[1e-30,60]"), "floor" },
        { "a floor of one unit", With("floor", "[1,1]"), "floor" },
        { "twenty thousand walls", Many("walls", """{"position":[0,1,10],"size":[1,2,1]}""", 20000), "walls" },
        { "a thousand sockets", Many("sockets", "[1,0.6,1]", 1000), "sockets" },
        { "a spawn off the floor", With("spawn/position", "[45,0]"), "spawn" },
        { "a wall's size of text", With("walls/0/size", "\"big\""), "JSON" },
        { "a socket in a closed room", WithWalls(Valid, Room(20, 20, 3), ("sockets/9", "[20,0.6,20]")), "socket 10 cannot be reached on foot" },
        { "a socket on a block no stairs lead up", With("raised", "[{\"position\":[-20,1,-20],\"size\":[6,2,6]}]").Replace("[-20,0.6,-10]", "[-20,2.6,-20]", StringComparison.Ordinal), "socket 11 cannot be reached on foot" },
        { "the spawn inside a raised block", With("raised", "[{\"position\":[0,1,-20],\"size\":[12,2,12]}]"), "spawn point" },
    };

    /// <summary>Four walls round (x, z), <paramref name="half"/> units from it each way, 0.8 thick and 2.4 high.</summary>
    private static string[] Room(float x, float z, float half)
    {
        string W(float cx, float cz, float sx, float sz) => FormattableString.Invariant($$"""{"position":[{{cx}},1.2,{{cz}}],"size":[{{sx}},2.4,{{sz}}],"yaw":0}""");
        float side = 2 * half + 0.8f;
        return [W(x, z + half, side, 0.8f), W(x, z - half, side, 0.8f), W(x + half, z, 0.8f, side), W(x - half, z, 0.8f, side)];
    }

    /// <summary>A map's text with <paramref name="walls"/> added, and the values at the pointers changed.</summary>
    private static string WithWalls(string text, string[] walls, params (string Pointer, string Json)[] changes)
    {
        var map = JsonNode.Parse(text)!.AsObject();
        foreach (var w in walls) map["walls"]!.AsArray().Add(JsonNode.Parse(w));
        var changed = map.ToJsonString();
        foreach (var (pointer, json) in changes)
        {
            var node = JsonNode.Parse(changed)!;
            var parts = pointer.Split('/');
            JsonNode at = node;
            for (int i = 0; i < parts.Length - 1; i++) at = int.TryParse(parts[i], out var k) ? at[k]! : at[parts[i]]!;
            at.AsArray()[int.Parse(parts[^1], System.Globalization.CultureInfo.InvariantCulture)] = JsonNode.Parse(json);
            changed = node.ToJsonString();
        }
        return changed;
    }

    private static string Shipped(string name) => File.ReadAllText(Path.Combine(MapLoader.Klasor, name + ".json"));

    /// <summary>
    /// Every shipped map changed so that its spawn is walled in: a room of four walls round the spawn
    /// point (some sockets may be shut in with it, the rest are out of reach), or the spawn moved into
    /// a closed room of its own in a corner of the map.
    /// </summary>
    public static TheoryData<string, string> WalledIn
    {
        get
        {
            var rows = new TheoryData<string, string>();
            foreach (var name in SceneList.Haritalar)
            {
                var map = JsonNode.Parse(Shipped(name))!;
                var spawn = map["spawn"]!["position"]!.AsArray();
                float sx = spawn[0]!.GetValue<float>(), sz = spawn[1]!.GetValue<float>();
                rows.Add($"{name}: four walls round the spawn", WithWalls(Shipped(name), ClearOfSockets(name, sx, sz, 4f)));
                rows.Add($"{name}: four walls hugging the spawn's ring", WithWalls(Shipped(name), ClearOfSockets(name, sx, sz, 3f)));
                // A room of its own, in the middle of the map's south-west quarter.
                float half = map["floor"]![0]!.GetValue<float>() / 2;
                float cx = -half / 2, cz = -half / 2;
                var moved = WithWalls(Shipped(name), Room(cx, cz, 4));
                var node = JsonNode.Parse(moved)!;
                node["spawn"]!["position"] = JsonNode.Parse(FormattableString.Invariant($"[{cx},{cz}]"));
                rows.Add($"{name}: the spawn moved into a closed room", node.ToJsonString());
            }
            return rows;
        }
    }

    /// <summary>A room round (x, z) about <paramref name="half"/> units each way whose walls go through no socket of the map.</summary>
    private static string[] ClearOfSockets(string name, float x, float z, float half)
    {
        for (float h = half; h < half + 2f; h += 0.25f)
        {
            var room = Room(x, z, h);
            if (MapLoader.Coz(WithWalls(Shipped(name), room)).Sorun?.Contains("inside wall", StringComparison.Ordinal) != true) return room;
        }
        throw new InvalidOperationException($"no room round the spawn of {name} misses its sockets");
    }

    [Theory]
    [MemberData(nameof(WalledIn))]
    public void A_map_that_walls_the_spawn_in_is_refused_with_the_reason(string what, string json)
    {
        var (map, problem) = MapLoader.Coz(json);
        Assert.True(map is null, $"{what}: accepted");
        Assert.Matches("walled in|cannot be reached on foot|where nobody can stand", problem);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_check_walks_on_the_grid_the_bots_walk_on(int sahne)
    {
        // The grid the check bakes from the map must be the one the scene built from it bakes.
        using var w = new TestWorld(7);
        GameSetup.Install(w.Engine);
        if (sahne != 0) w.Engine.Scenes.LoadSceneNow(sahne);
        var scene = w.Engine.Navigation.Grid!;
        var check = Kovalamaca.Platform.WalkableCheck.Bake(MapBuilder.StatikKutular(MapLoader.Yukle(SceneList.Haritalar[sahne])))!;
        Assert.Equal((scene.Width, scene.Depth, scene.OriginX, scene.OriginZ), (check.Width, check.Depth, check.OriginX, check.OriginZ));
        int differ = 0;
        for (int c = 0; c < scene.CellCount; c++)
            if (scene.IsWalkable(c) != check.IsWalkable(c) || (scene.IsWalkable(c) && scene.SurfaceOf(c) != check.SurfaceOf(c))) differ++;
        Assert.Equal(0, differ);
    }

    [Theory]
    [MemberData(nameof(BadMaps))]
    public void A_map_that_could_not_make_a_match_is_refused_with_the_reason(string what, string json, string named)
    {
        var (map, problem) = MapLoader.Coz(json);
        // Checked before the text, so an accepted map fails under its case name.
        Assert.True(map is null, $"{what}: accepted");
        Assert.Contains(named, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void The_base_map_and_every_shipped_map_are_accepted()
    {
        Assert.Null(MapLoader.Coz(Valid).Sorun);
        foreach (var name in SceneList.Haritalar)
            Assert.Null(MapLoader.Coz(File.ReadAllText(Path.Combine(MapLoader.Klasor, name + ".json"))).Sorun);
        // The arena is written out and read back, so the fallback must pass the same checks as a
        // map file.
        Assert.Null(MapLoader.Coz(MapLoader.Yaz(MapFallback.Arena("Arena"))).Sorun);
    }

    [Fact]
    public void A_refused_map_is_replaced_by_the_arena_with_one_line_naming_the_fault()
    {
        using var dir = new TempDir();
        using var w = new TestWorld();
        var path = Path.Combine(dir.Path, "Bad.json");
        File.WriteAllText(path, With("walls", "null"));
        var map = MapLoader.Yukle(path, "Bad");
        Assert.Equal(MapFallback.Arena("Bad").Walls.Count, map.Walls.Count);
        var line = Assert.Single(w.Engine.DevLog.Recent, l => l.Contains("Map 'Bad'", StringComparison.Ordinal));
        Assert.Contains("walls", line, StringComparison.Ordinal);
        Assert.Contains("built-in arena", line, StringComparison.Ordinal);
    }
    [Fact]
    public void A_map_file_changed_between_two_loads_is_checked_again()
    {
        // The next match on a map does not walk its grid again when the file is as it was; a file
        // changed in between (here: a block dropped on the spawn, which only the walk catches) must
        // still be refused, and the good file accepted again after it.
        using var dir = new TempDir();
        using var w = new TestWorld();
        var path = Path.Combine(dir.Path, "Changing.json");
        File.WriteAllText(path, Valid);
        var first = MapLoader.Yukle(path, "Changing");
        var again = MapLoader.Yukle(path, "Changing");
        Assert.Equal(MapLoader.Yaz(first), MapLoader.Yaz(again));
        Assert.NotSame(first, again);
        Assert.Equal("Test", again.Name);

        File.WriteAllText(path, With("raised", "[{\"position\":[0,1,-20],\"size\":[12,2,12]}]"));
        var walledIn = MapLoader.Yukle(path, "Changing");
        Assert.Equal("Changing", walledIn.Name);
        var line = Assert.Single(w.Engine.DevLog.Recent, l => l.Contains("Map 'Changing'", StringComparison.Ordinal));
        Assert.Contains("spawn point", line, StringComparison.Ordinal);

        File.WriteAllText(path, Valid);
        Assert.Equal(MapLoader.Yaz(first), MapLoader.Yaz(MapLoader.Yukle(path, "Changing")));
    }
}
