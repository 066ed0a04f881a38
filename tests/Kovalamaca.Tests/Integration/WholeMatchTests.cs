using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Integration;

/// <summary>Whole matches played headless by the autopilot through the real scenes.</summary>
public class WholeMatchTests
{
    private static (Engine engine, Autopilot pilot) Start(TestWorld w, string side, int matches, int characters = 0)
    {
        OyunKontrol.karakterSayisiOverride = characters;
        GameSetup.Install(w.Engine);
        return (w.Engine, new Autopilot(side, true, matches));
    }

    private static int Play(Engine engine, Autopilot pilot, int maxFrames)
    {
        int f = 0;
        for (; f < maxFrames && !engine.QuitRequested; f++)
        {
            pilot.BeforeFrame(engine);
            engine.Frame(1.0 / 60.0);
            engine.Input.EndFrameKeys();
            foreach (var go in engine.Objects)
                Assert.True(MathX.IsFinite(go.Transform.Position), $"{go.Name} has a broken position");
        }
        return f;
    }

    [Theory]
    [InlineData("traitor", 3UL)]
    [InlineData("citizen", 4UL)]
    public void Matches_end_with_a_result_and_report_start_and_finish_once_each(string side, ulong seed)
    {
        using var dir = new TempDir();
        using var w = new TestWorld(seed, dir.Path);
        var (engine, pilot) = Start(w, side, 2);
        Play(engine, pilot, 60 * 60 * 6);
        OyunKontrol.karakterSayisiOverride = 0;

        Assert.True(engine.QuitRequested, $"the autopilot played {pilot.MatchesPlayed} matches in the time allowed");
        var events = engine.Analytics.Reported.Select(e => e.Name).ToList();
        Assert.Equal(2, events.Count(e => e == "level_start"));
        Assert.Equal(2, events.Count(e => e == "level_finish"));
        Assert.Equal(["level_start", "level_finish", "level_start", "level_finish"], events);
        var results = engine.Analytics.Reported.Where(e => e.Name == "level_finish")
            .Select(e => e.Parameters.First(p => p.Key == "result").Value as string).ToList();
        Assert.All(results, r => Assert.Contains(r, new[] { "win", "lose" }));
        Assert.True(File.Exists(Path.Combine(dir.Path, AnalyticsClient.FileName)));
    }

    [Fact]
    public void The_same_seed_gives_the_same_event_trace()
    {
        string Run()
        {
            var sw = new StringWriter();
            using var dir = new TempDir();
            using (var w = new TestWorld(9, dir.Path, events: sw))
            {
                var (engine, pilot) = Start(w, "traitor", 1);
                Play(engine, pilot, 60 * 40);
            }
            return sw.ToString();
        }
        var a = Run();
        var b = Run();
        Assert.True(a.Length > 100);
        Assert.Equal(a, b);
    }
}
