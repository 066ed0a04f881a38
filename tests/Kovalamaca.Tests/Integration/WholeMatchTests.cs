/*
 * Plays complete matches without a display and judges them by what they leave behind. Start
 * installs the game, then hooks an Autopilot into the runner's frame events, so it must run before
 * Play, which steps frames until the game quits or the frame budget is spent. One test reads the
 * reported analytics events, the other compares the event text of two equally seeded runs.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Integration;

/// <summary>Whole matches played headless by the autopilot through the real scenes.</summary>
public class WholeMatchTests
{
    private static (Engine engine, Autopilot pilot) Start(TestWorld w, Side side, int matches, int characters = 0)
    {
        GameSetup.Install(w.Engine, new GameOptions { Characters = characters });
        var pilot = new Autopilot(side, true, matches);
        w.Runner.BeforeFrame += pilot.BeforeFrame;
        // Checking after each frame makes a run fail on the first frame that leaves a non-finite
        // position, with the object named.
        w.Runner.AfterFrame += static engine =>
        {
            foreach (var go in engine.Objects)
                Assert.True(MathX.IsFinite(go.Transform.Position), $"{go.Name} has a broken position");
        };
        return (w.Engine, pilot);
    }

    private static long Play(TestWorld w, int maxFrames) => w.Runner.RunToQuit(maxFrames);

    [Theory]
    [InlineData(Side.Traitor, 3UL)]
    [InlineData(Side.Citizen, 4UL)]
    public void Matches_end_with_a_result_and_report_start_and_finish_once_each(Side side, ulong seed)
    {
        using var dir = new TempDir();
        using var w = new TestWorld(seed, dir.Path);
        var (engine, pilot) = Start(w, side, 2);
        // The budget is 21,600 frames; if it runs out first, QuitRequested is still false and the
        // next assertion tells how many matches were played.
        Play(w, 60 * 60 * 6);

        Assert.True(engine.QuitRequested, $"the autopilot played {pilot.MatchesPlayed} matches in the time allowed");
        var events = engine.Analytics.Reported.Select(e => e.Name).ToList();
        Assert.Equal(2, events.Count(e => e == "level_start"));
        Assert.Equal(2, events.Count(e => e == "level_finish"));
        // The counts alone would also accept start, start, finish, finish; this fixes the order
        // and rules out other events.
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
                Start(w, Side.Traitor, 1);
                Play(w, 60 * 40);
            }
            return sw.ToString();
        }
        var a = Run();
        var b = Run();
        // Two empty traces would be equal as well, so the trace must first have some length.
        Assert.True(a.Length > 100);
        Assert.Equal(a, b);
    }
}
