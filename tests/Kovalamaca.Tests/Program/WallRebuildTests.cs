/*
 * Runs WallRebuild on map files in a temporary folder and reads the result back from disk, once
 * with a good map, which is rewritten in place, and once with a broken one, which must keep its
 * text.
 */
using Kovalamaca.Content;
using Kovalamaca.Tools;

namespace Kovalamaca.Tests.Program;

public class WallRebuildTests
{
    [Fact]
    public void Rebuilding_a_map_file_unturns_its_walls_and_keeps_doors_and_everything_else()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "map.json");
        File.WriteAllText(path, """
        {"name":"Test","floor":[40,40],
         "walls":[{"position":[0,1,0],"size":[4,2,0.5],"yaw":90,"door":true},
                  {"position":[5,1,5],"size":[2,2,2],"yaw":0,"door":false}],
         "sockets":[[1,0.6,1]],"spawn":{}}
        """);
        Assert.Equal(0, WallRebuild.Run(path));
        var (map, problem) = MapLoader.Coz(File.ReadAllText(path));
        Assert.Null(problem);
        var turned = map!.Walls[0];
        // The quarter turn moves out of the yaw and into the size: yaw 90 with size [4, 2, 0.5]
        // becomes yaw 0 with size [0.5, 2, 4], so the wall covers the same ground.
        Assert.Equal(0f, turned.Yaw);
        Assert.True(turned.Door);
        Assert.Equal(0.5f, turned.Size[0], 3);
        Assert.Equal(4f, turned.Size[2], 3);
        Assert.Equal([5f, 1f, 5f], map.Walls[1].Position);
        Assert.Single(map.Sockets);
        Assert.DoesNotContain("konum", File.ReadAllText(path));
    }

    [Fact]
    public void A_broken_map_file_is_left_untouched()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "map.json");
        File.WriteAllText(path, "{\"name\": \"half");
        // The JSON stops inside a string, so it cannot be parsed; the non-zero result reports
        // that.
        Assert.NotEqual(0, WallRebuild.Run(path));
        Assert.Equal("{\"name\": \"half", File.ReadAllText(path));
    }
}
