/*
 * Reads the command line and either hands over to one of the special modes or measures the game
 * loop at each character count. For the loop, GameLoop.Run plays seeded matches in a fresh engine
 * and samples time and allocation around every frame, and GameLoop.Print sets the resulting rows
 * beside their targets. Each count is played twice with the same seed: the first play gives the
 * row, the second only the physics library's step time. Startup is a separate measurement of how
 * long the start screen and scene reloads take.
 */
using System.Diagnostics;
using System.Globalization;
using Kovalamaca.Platform;

namespace Kovalamaca.Bench;

/// <summary>
/// Benchmarks of the game loop, headless: a seeded autopilot match at several character counts.
/// Run: dotnet run -c Release --project bench/Kovalamaca.Bench [-- --characters 8,32,128,512 --seed 1 --no-warmup-match]
/// Soak: add --mode soak [--matches 1000]; start-up and scene load: --mode startup; a newcomer on
/// the traitor side on every map: --mode newcomer [--seed 1 --seeds 20]. Drawing, in a window (a
/// display or a virtual X server): --mode render [--frames 900 --window 540x960]. Whether crowds flee
/// and chase, whole matches on both sides: --mode crowd [--characters 512 --seed 1 --seeds 1].
/// </summary>
public static class Program
{
    /// <summary>
    /// A mode name that matches none of the tests below falls through to the game loop. Missed
    /// targets are printed and do not change the loop's exit code of 0.
    /// </summary>
    public static int Main(string[] args)
    {
        int[] counts = [8, 32, 128, 512];
        ulong seed = 1;
        string mode = "loop";
        int matches = 1000;
        int seeds = 20;
        int frames = RenderBenchmark.DefaultFrames;
        int width = 540, height = 960;
        // Stops one short of the end so that a value always follows the option. An option in last
        // place without a value is therefore ignored, and when an option is repeated the last one
        // wins.
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--characters") counts = args[i + 1].Split(',').Select(int.Parse).ToArray();
            if (args[i] == "--seed") seed = ulong.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--mode") mode = args[i + 1];
            if (args[i] == "--matches") matches = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--seeds") seeds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--window")
            {
                // Width comes first: 540x960 gives 540 wide and 960 high. A size without an x has
                // no second part and ends in an exception.
                var size = args[i + 1].Split('x', 'X');
                width = int.Parse(size[0], CultureInfo.InvariantCulture);
                height = int.Parse(size[1], CultureInfo.InvariantCulture);
            }
        }
        if (mode == "startup") return Startup.Run(seed);
        if (mode == "soak") return Soak.Run(matches, seed);
        if (mode == "newcomer") return Newcomer.Run(seed, seeds);
        if (mode == "record") return RecordingBench.Run(seed);
        if (mode == "render") return RenderBenchmark.Run(frames, seed, width, height);
        // The shared defaults belong to other modes (8 characters first, 20 seeds), so they only
        // apply here when given on the command line; otherwise it is 512 characters and one seed.
        // Of several counts only the first is used.
        if (mode == "crowd") return Crowd.Run(args.Contains("--characters") ? counts[0] : 512, seed, args.Contains("--seeds") ? seeds : 1);
        // Matches played first and thrown away until the code is compiled optimised (see Warmup).
        if (!args.Contains("--no-warmup-match")) Warmup.Run(counts[0], seed);
        var rows = new List<LoopResult>();
        foreach (var k in counts)
        {
            // The match again with the same seed (the same world at the same frames), now with the
            // library's step sampled between frames: the copying allocates, and must not count in the row.
            var row = GameLoop.Run(k, seed);
            var anchored = GameLoop.Run(k, seed, LibraryAnchor.Sample);
            // Only the two library figures come from the sampled play; all the rest stays from the
            // play without copying.
            rows.Add(row with { LibraryStep = anchored.LibraryStep, LibraryStepCpu = anchored.LibraryStepCpu });
        }
        GameLoop.Print(rows);
        return 0;
    }
}

/// <summary>
/// The times are milliseconds, for a frame or for a physics step, and AllocatingShare runs from 0
/// to 1. The library figures default to 0, which the printing reads as not measured.
/// </summary>
public sealed record LoopResult(int Characters, int Matches, int Frames, double P50, double P99, double Max, double CpuP50, double CpuP99,
    double PhysicsPerStep, double PhysicsPerStepCpu, double BytesPerFrame, double QuietBytes, double AllocatingShare, int Gen0, double TimesRealTime,
    double TimesRealTimeCpu, string Outcome, double LibraryStep = 0, double LibraryStepCpu = 0);

/// <summary>
/// Plays and measures one row at a time in Run, then prints all rows with Print. Run has an engine
/// of its own on each call, so rows share no world state, but they do share the process, its
/// compiled code and its garbage collector.
/// </summary>
public static class GameLoop
{
    /// <summary>A row plays whole matches until it has measured at least this many frames (a stable p99).</summary>
    private const int LeastFrames = 6000;
    /// <summary>
    /// 86400 frames, or 24 minutes at 60 a second, end a run even if its match goes on. It is also
    /// the starting capacity of the sample lists, so they need not grow during the run.
    /// </summary>
    private const int MaxFrames = 60 * 240 * 6;

    /// <summary>
    /// The same characters and seed are meant to give the same match, which is what lets Main join
    /// two runs into one row. With the anchor switched on, the copying disturbs the row's own
    /// figures, so only the library's should be used.
    /// </summary>
    public static LoopResult Run(int characters, ulong seed, LibraryAnchor.Mode anchorMode = LibraryAnchor.Mode.Off, int leastFrames = LeastFrames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kovalamaca-bench-" + Guid.NewGuid().ToString("N"));
        using var engine = new Engine(new EngineOptions { Seed = seed, DataDirectory = dir, ThrowOnError = false });
        // Has to be set before the first frame, so that the engine's physics step clock counts
        // this thread's CPU time from the start.
        engine.StepClock = ThreadClock.Milliseconds;
        var session = GameSetup.Install(engine, new GameOptions { Characters = characters });
        var pilot = new Autopilot(Side.Traitor, true, 1000);
        var runner = new FrameRunner(engine);
        runner.BeforeFrame += pilot.BeforeFrame;
        var frameTimes = new List<double>(MaxFrames);
        var cpuTimes = new List<double>(MaxFrames);
        var frameBytes = new List<long>(MaxFrames);
        var anchor = new LibraryAnchor(anchorMode);
        long steps = 0, bytes = 0;
        int measured = 0;
        // The collection count belongs to the whole process and only grows, so the row reports the
        // difference from here.
        int gen0Start = GC.CollectionCount(0);
        long physicsStart = engine.PhysicsStepTimestampTicks;
        double simulated = 0, wall = 0, cpu = 0;
        long a0 = 0, t0 = 0;
        double c0 = 0;
        // Every frame of every match, from the first: measured from after the autopilot's hook to the end of the engine's frame.
        runner.BeforeFrame += _ =>
        {
            a0 = GC.GetAllocatedBytesForCurrentThread();
            c0 = ThreadClock.Milliseconds();
            // Wall time is read last before the frame and first after it, so the reading of the
            // other two counters stays outside it.
            t0 = Stopwatch.GetTimestamp();
        };
        runner.AfterFrame += _ =>
        {
            long t1 = Stopwatch.GetTimestamp();
            double c1 = ThreadClock.Milliseconds();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            double ms = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            frameTimes.Add(ms);
            cpuTimes.Add(c1 - c0);
            cpu += (c1 - c0) / 1000.0;
            wall += ms / 1000.0;
            // A frame stands for a sixtieth of a second of play, however long it took to compute.
            simulated += 1.0 / 60.0;
            steps += engine.PhysicsStepsThisFrame;
            bytes += a1 - a0;
            frameBytes.Add(a1 - a0);
            measured++;
            // Comes after all the readings, so the copy's own work falls between two frames and
            // not into their times or bytes.
            anchor.AfterFrame(engine, measured);
        };
        int matches = 0;
        for (int f = 0; f < MaxFrames && !engine.QuitRequested; f++)
        {
            runner.Step();
            // The frame count is only checked when a match has just ended, so a row holds whole
            // matches unless the frame limit or a quit cuts it short. With matches of 2500 frames
            // it stops after the third, at 7500.
            if (pilot.MatchesPlayed == matches) continue;
            matches = pilot.MatchesPlayed;
            if (measured >= leastFrames) break;
        }
        // The loop may end while a copy is still being stepped, and that copy has to be disposed
        // before the engine goes.
        anchor.End();
        // The percentiles, the maximum and the median below all index into sorted lists. The link
        // between a sample and its frame is lost from here on.
        frameTimes.Sort();
        cpuTimes.Sort();
        frameBytes.Sort();
        // A quiet frame is what most frames are: the median. Frames that allocate are those where
        // something happens (a catch, a ragdoll's joints made, an effect or a dropped weapon spawned).
        double quiet = frameBytes.Count == 0 ? 0 : frameBytes[frameBytes.Count / 2];
        double allocating = frameBytes.Count == 0 ? 0 : frameBytes.Count(b => b > 0) / (double)frameBytes.Count;
        // Picks a real sample and does not interpolate: with 200 samples, 0.99 gives index 198.
        // The upper bound keeps a q of 1 inside the list.
        static double P(List<double> sorted, double q) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
        // Ticks of physics time since the start of the run; divided by the steps and not by the
        // frames below, because some frames have no step.
        double physicsMs = (engine.PhysicsStepTimestampTicks - physicsStart) * 1000.0 / Stopwatch.Frequency;
        double physicsCpuMs = engine.PhysicsStepClockMilliseconds;
        // The session's own result: the analytics' level finish counts a draw as a loss.
        var outcome = session.LastResult?.Outcome.Name() ?? "none";
        try { Directory.Delete(dir, true); } catch (IOException) { }
        // The last two speeds are play time over computing time: 6000 frames are 100 seconds of
        // play, so 2 seconds of work give 50. Every divisor is checked, so a run without frames or
        // steps gives zeros instead of NaN.
        return new LoopResult(characters, matches, measured, P(frameTimes, 0.5), P(frameTimes, 0.99), frameTimes.Count == 0 ? 0 : frameTimes[^1],
            P(cpuTimes, 0.5), P(cpuTimes, 0.99),
            steps == 0 ? 0 : physicsMs / steps, steps == 0 ? 0 : physicsCpuMs / steps, measured == 0 ? 0 : bytes / (double)measured, quiet, allocating,
            GC.CollectionCount(0) - gen0Start, wall <= 0 ? 0 : simulated / wall, cpu <= 0 ? 0 : simulated / cpu, outcome,
            anchor.MeanWallStepMilliseconds, anchor.MeanStepMilliseconds);
    }

    /// <summary>
    /// The measurements come first and the verdicts after them, both from the same rows.
    /// </summary>
    public static void Print(List<LoopResult> rows)
    {
        PrintTable(rows);
        PrintTargets(rows);
    }

    /// <summary>
    /// The last column divides the game's step by the library's in CPU time, and shows 0 when the
    /// library was not sampled.
    /// </summary>
    private static void PrintTable(List<LoopResult> rows)
    {
        Console.WriteLine("Game loop, headless, seeded autopilot matches (traitor side), whole matches from their first frame until a row has 6000 frames (after warm-up matches until the speed settles, unless --no-warmup-match); wall: the wall clock, cpu: the thread's CPU time; library step: a bare copy of the live world stepped by the library alone, as the game steps its own");
        Console.WriteLine();
        Console.WriteLine("| characters | matches | frames | wall p50 ms | wall p99 ms | cpu p50 ms | cpu p99 ms | wall max ms | physics step ms (wall / cpu) | quiet frame bytes | mean bytes/frame | frames allocating | gen-0 GCs | x real time (wall / cpu) | result | library step ms (wall / cpu) | game step / library (cpu) |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---|---:|---:|");
        foreach (var r in rows)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Characters} | {r.Matches} | {r.Frames} | {r.P50:0.000} | {r.P99:0.000} | {r.CpuP50:0.000} | {r.CpuP99:0.000} | {r.Max:0.000} | {r.PhysicsPerStep:0.000} / {r.PhysicsPerStepCpu:0.000} | {r.QuietBytes:0} | {r.BytesPerFrame:0} | {r.AllocatingShare * 100:0.0}% | {r.Gen0} | {r.TimesRealTime:0} / {r.TimesRealTimeCpu:0} | {r.Outcome} | {r.LibraryStep:0.000} / {r.LibraryStepCpu:0.000} | {(r.LibraryStepCpu > 0 ? r.PhysicsPerStepCpu / r.LibraryStepCpu : 0):0.00} |"));
        Console.WriteLine();
    }

    /// <summary>The targets, one row each: what was measured beside what is aimed at.</summary>
    private static void PrintTargets(List<LoopResult> rows)
    {
        Console.WriteLine("| target | measured | aim | met |");
        Console.WriteLine("|---|---:|---:|---|");
        // Meeting the aim exactly counts as met. The test uses the full value and the table rounds
        // it, so 1.004 against an aim of 1 reads 1.00 and is still MISSED.
        void Row(string what, double value, string unit, double aim, bool atLeast)
        {
            bool met = atLeast ? value >= aim : value <= aim;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {what} | {value:0.00} {unit} | {(atLeast ? ">=" : "<=")} {aim:0.##} {unit} | {(met ? "yes" : "MISSED")} |"));
        }
        // The speed targets exist for 8, 128 and 512 characters only; a row with another count is
        // held just to the library ratio and the quiet frame.
        foreach (var r in rows)
        {
            if (r.Characters == 8) Row("8 characters: whole matches, times real time (thread CPU)", r.TimesRealTimeCpu, "x", 100, true);
            if (r.Characters == 128)
            {
                Row("128 characters: frame p50, thread CPU", r.CpuP50, "ms", 1, false);
                Row("128 characters: frame p99, thread CPU", r.CpuP99, "ms", 4, false);
            }
            if (r.Characters == 512)
            {
                Row("512 characters: frame p50, thread CPU", r.CpuP50, "ms", 8, false);
                Row("512 characters: frame p99, thread CPU", r.CpuP99, "ms", 16.7, false);
            }
            // Without a sampled library step there is nothing to divide by, so the target is left
            // out and not shown as met.
            if (r.LibraryStepCpu > 0) Row($"{r.Characters} characters: game step / library step (thread CPU)", r.PhysicsPerStepCpu / r.LibraryStepCpu, "", 1.15, false);
            // The value is the median, so an aim of 0 asks that more than half the frames allocate
            // nothing; the others may.
            Row($"{r.Characters} characters: bytes in a quiet frame", r.QuietBytes, "B", 0, false);
        }
        Console.WriteLine();
    }
}

/// <summary>
/// Measures one start and five scene reloads in a single engine. The order matters, since each
/// reload profits from code that earlier ones have compiled.
/// </summary>
public static class Startup
{
    public static int Run(ulong seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kovalamaca-bench-" + Guid.NewGuid().ToString("N"));
        // Runs from before the engine is made, so its construction and the game's installation are
        // part of the start time.
        var sw = Stopwatch.StartNew();
        using var engine = new Engine(new EngineOptions { Seed = seed, DataDirectory = dir, ThrowOnError = false });
        GameSetup.Install(engine);
        var runner = new FrameRunner(engine);
        // The start screen counts as reached once this object is active together with all its
        // parents. After ten seconds the loop gives up, and the time printed is then that of the
        // attempt.
        while (!(UIKontrol.ui.Alive() && UIKontrol.ui.citizenObje.Alive() && UIKontrol.ui.citizenObje.ActiveInHierarchy) && sw.Elapsed.TotalSeconds < 10)
            runner.Step();
        double toStart = sw.Elapsed.TotalMilliseconds;
        (double Build, double LoadFrame, double FirstFrame) Reload()
        {
            // Two frames are timed apart: the step right after the request, which does the
            // loading, and the next one, the first of the new scene. The build time is read
            // between them and is a part of the loading frame, not an addition to it.
            sw.Restart();
            Scenes.LoadSceneAsync(Scenes.ActiveBuildIndex);
            runner.Step();
            double b = engine.Scenes.LastBuildMilliseconds;
            double lf = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            runner.Step();
            return (b, lf, sw.Elapsed.TotalMilliseconds);
        }
        // The first reload of a run also compiles the unloading code; later ones (every Continue after
        // that) show what loading itself costs.
        var first = Reload();
        // Three results are thrown away, which makes the next reload the fifth.
        for (int i = 0; i < 3; i++) Reload();
        var (build, loadFrame, firstFrame) = Reload();
        // The build time is not added, as the loading frame already contains it: a 30 ms loading
        // frame with 20 ms of building and a 15 ms first frame make 45.
        double load = loadFrame + firstFrame;
        Console.WriteLine("| measure | ms | target |");
        Console.WriteLine("|---|---:|---:|");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| engine start to start screen (headless, in process) | {toStart:0.0} | 1000 |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| first scene reload of the run (the frame that loads it and the new scene's first frame) | {first.LoadFrame + first.FirstFrame:0.0} | |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| scene load (fifth reload, as every later Continue) | {load:0.0} | 100 |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| - building the scene's objects | {build:0.0} | |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| - the rest of the loading frame (old scene's frame, unload) | {loadFrame - build:0.0} | |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| - first frame of the new scene (first-frame calls, first physics, grid bake) | {firstFrame:0.0} | |"));
        // Judges the fifth reload only; the start time and the first reload are printed without a
        // verdict.
        if (load > 100) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"MISSED: a scene load takes {load:0.0} ms (target 100 ms)"));
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }
}
