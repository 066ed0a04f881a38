/*
 * Plays the game without a screen, with an Autopilot hooked into the runner's BeforeFrame, and
 * checks the events reported, the route the autopilot takes and that a run can be repeated. Start
 * installs the game and hooks the pilot and must come before Play, which runs frames until the
 * engine asks to quit or the limit is reached. The crowd test opens a single map instead and steps
 * the world itself.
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
        // Checks the position of every object after each frame, so a NaN or infinity fails in the
        // frame where it appears, with the object's name, before it spreads.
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
        // 60 * 60 * 6 is 21,600 frames, the limit for both matches together.
        Play(w, 60 * 60 * 6);

        Assert.True(engine.QuitRequested, $"the autopilot played {pilot.MatchesPlayed} matches in the time allowed");
        var events = engine.Analytics.Reported.Select(e => e.Name).ToList();
        Assert.Equal(2, events.Count(e => e == "level_start"));
        Assert.Equal(2, events.Count(e => e == "level_finish"));
        // The counts alone would accept two starts followed by two finishes; this also pins that
        // each match finishes before the next one starts.
        Assert.Equal(["level_start", "level_finish", "level_start", "level_finish"], events);
        var results = engine.Analytics.Reported.Where(e => e.Name == "level_finish")
            .Select(e => e.Parameters.First(p => p.Key == "result").Value as string).ToList();
        Assert.All(results, r => Assert.Contains(r, new[] { "win", "lose" }));
        Assert.True(File.Exists(Path.Combine(dir.Path, AnalyticsClient.FileName)));
    }

    [Fact]
    public void With_its_guide_held_up_behind_a_crowd_the_autopilot_runs_straight_at_a_weapon_in_plain_sight()
    {
        // The maze's northern corridor; a crowd's path searches fill the grid's queue, so the guide
        // that leads the autopilot round walls walks its old path, away from the weapon.
        using var w = new TestWorld(23);
        MapScene.Open(w, 4, 2);
        var pilot = new Autopilot(Side.Traitor, true, 0);
        w.Runner.BeforeFrame += pilot.BeforeFrame;
        Assert.True(w.RunUntil(() => OyunKontrol.oyunAkiyor, 20), "the match did not start");
        var ok = OyunKontrol.ok!;
        var uzak = new GameObject("Uzak");
        uzak.Transform.Position = new Vector3(-44f, 0.6f, 25f);
        ok.hedefListesi.Clear();
        ok.hedefListesi.Add(uzak);
        var oyuncu = OyunKontrol.oyuncu!;
        oyuncu.Position = new Vector3(-23.5f, 0f, 42.4f);
        w.Frames(60); // the guide's path now runs west along the corridor towards the far one

        var kalabalik = new List<NavMeshAgent>();
        var rng = new Rng(5);
        for (int i = 0; i < 300; i++)
        {
            // The crowd sits on the layer that raycasts skip and in the half of the map with z up
            // to 0, so it neither hides the weapon nor stands in the corridor at z 42.
            var go = new GameObject("Kalabalik") { Layer = Physics.IgnoreRaycastLayer };
            go.Transform.Position = w.Engine.Navigation.NearestWalkable(new Vector3(rng.NextFloat(-40f, 40f), 0f, rng.NextFloat(-40f, 0f)));
            kalabalik.Add(go.AddComponent<NavMeshAgent>(a => a.Radius = 0.3f));
        }
        w.Runner.BeforeFrame += _ =>
        {
            // New targets before each frame keep 300 path searches coming, so the queue stays busy
            // for as long as the autopilot is being judged.
            foreach (var a in kalabalik) a.SetDestination(new Vector3(rng.NextFloat(-44f, 44f), 0f, rng.NextFloat(-44f, 0f)));
        };
        w.Frames(5);
        var silah = new GameObject("Silah");
        // The weapon lies 7.3 units east of the player, while the old target at x -44 lies to the
        // west.
        silah.Transform.Position = new Vector3(-16.2f, 0.6f, 42.6f);
        oyuncu.Position = new Vector3(-23.5f, 0f, 42.4f);
        ok.hedefListesi.Clear();
        ok.hedefListesi.Add(silah);

        Assert.True(w.RunUntil(() => Vector3.Distance(oyuncu.Position with { Y = 0 }, silah.Transform.Position with { Y = 0 }) < 1.5f, 5.0),
            $"7 units from the weapon in plain sight, the player went to {oyuncu.Position}");
    }

    [Fact]
    public void The_same_seed_gives_the_same_event_trace()
    {
        string Run()
        {
            var sw = new StringWriter();
            using var dir = new TempDir();
            // The inner block disposes the world before the trace is read and before its folder is
            // removed.
            using (var w = new TestWorld(9, dir.Path, events: sw))
            {
                Start(w, Side.Traitor, 1);
                Play(w, 60 * 40);
            }
            return sw.ToString();
        }
        var a = Run();
        var b = Run();
        // Two empty traces would be equal too, so the trace must first hold something.
        Assert.True(a.Length > 100);
        Assert.Equal(a, b);
    }
}
