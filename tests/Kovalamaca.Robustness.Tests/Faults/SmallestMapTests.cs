using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Robustness.Tests.Faults;

/// <summary>The barest map the loader accepts still makes matches that end, on either side.</summary>
public class SmallestMapTests
{
    /// <summary>The smallest floor, no border, no walls, and just the sockets a match needs.</summary>
    private const string Barest = """
    {"name":"Bare","floor":[40,40],
     "sockets":[[8,0.6,15],[-8,0.6,15],[15,0.6,5],[-15,0.6,5],[0,0.6,18],[18,0.6,-5],
                [-18,0.6,-5],[12,0.6,-15],[-12,0.6,-15],[0,0.6,5],[6,0.6,-18],[-6,0.6,-18]],
     "spawn":{"position":[0,-10],"yaw":0}}
    """;

    [Theory]
    [InlineData(Side.Traitor)]
    [InlineData(Side.Citizen)]
    public void Two_matches_on_the_barest_map_end(Side side)
    {
        var (map, problem) = MapLoader.Coz(Barest);
        Assert.Null(problem);
        Assert.Equal(MapLoader.GerekenSoket, map!.Sockets.Count);

        using var w = new TestWorld(19);
        var oturum = GameSetup.Install(w.Engine);
        // Every level of the order lands on this map.
        w.Engine.Scenes.SetBuildList([.. SceneList.Haritalar.Select(ad => new SceneDefinition(ad, () =>
            MapBuilder.Build(MapLoader.Coz(Barest).Harita!, SceneList.LevelSirasi, SceneList.Haritalar.Length, oturum)))]);
        w.Engine.Scenes.LoadSceneNow(0);
        var pilot = new Autopilot(side, true, 2);
        FaultPlay.Drive(w, pilot);
        Assert.True(FaultPlay.PlayOut(w, 2 * FaultPlay.MatchFrames), $"{side}: {pilot.MatchesPlayed} of 2 matches ended\n{string.Join("\n", w.Engine.DevLog.Recent.TakeLast(25))}");
        Assert.Equal(2, pilot.MatchesPlayed);
    }
}
