/*
 * Feeds map JSON to MapLoader.Coz and checks that a bad variant comes back without a map and with
 * a problem text naming the faulty part. The variants come from With, which swaps one value in the
 * playable base map, and from Many, which uses With to fill a list with copies. A second test
 * shows that the base itself is accepted, which is what ties a refusal to the swapped value. The
 * last test takes the file route through MapLoader.Yukle and looks at the arena and the log line
 * it leaves.
 */
using System.Text.Json.Nodes;
using Kovalamaca.Content;

namespace Kovalamaca.Tests.Faults;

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

    /// <summary>
    /// Each row holds the case name for failure messages, the map text, and a fragment the problem
    /// must contain. Paths count from 0 but the problems count from 1, so a fault in walls/0 is
    /// expected as "wall 1". The socket inside a wall is put at x 0 and z 10, the centre of the
    /// base wall.
    /// </summary>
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
    };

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
        // The world has to exist before the load, since Yukle is handed no engine and its message
        // is looked for in this world's log.
        using var w = new TestWorld();
        var path = Path.Combine(dir.Path, "Bad.json");
        File.WriteAllText(path, With("walls", "null"));
        var map = MapLoader.Yukle(path, "Bad");
        Assert.Equal(MapFallback.Arena("Bad").Walls.Count, map.Walls.Count);
        // Single fails on no match and on two, so the fault must be reported exactly once.
        var line = Assert.Single(w.Engine.DevLog.Recent, l => l.Contains("Map 'Bad'", StringComparison.Ordinal));
        Assert.Contains("walls", line, StringComparison.Ordinal);
        Assert.Contains("built-in arena", line, StringComparison.Ordinal);
    }
}
