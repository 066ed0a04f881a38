using System.Diagnostics;
using System.Globalization;
using Kovalamaca.Platform;

namespace Kovalamaca.Bench;

/// <summary>
/// Benchmarks of the game loop, headless: a seeded autopilot match at several character counts.
/// Run: dotnet run -c Release --project bench/Kovalamaca.Bench [-- --characters 8,32,128,512 --seed 1 --no-warmup-match]
/// Soak: add --mode soak [--matches 1000]; start-up and scene load: --mode startup; a newcomer on
/// the traitor side on every map: --mode newcomer [--seed 1 --seeds 20]. Drawing, in a window (a
/// display or a virtual X server): --mode render [--frames 900 --window 540x960].
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int[] counts = [8, 32, 128, 512];
        ulong seed = 1;
        string mode = "loop";
        int matches = 1000;
        int seeds = 20;
        int frames = RenderBenchmark.DefaultFrames;
        int width = 540, height = 960;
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
        // Matches played first and thrown away until the code is compiled optimised (see Warmup).
        if (!args.Contains("--no-warmup-match")) Warmup.Run(counts[0], seed);
        var rows = new List<LoopResult>();
        foreach (var k in counts)
        {
            // The match again with the same seed (the same world at the same frames), now with the
            // library's step sampled between frames: the copying allocates, and must not count in the row.
            var row = GameLoop.Run(k, seed);
            rows.Add(row with { LibraryStep = GameLoop.Run(k, seed, LibraryAnchor.Sample).LibraryStep });
        }
        GameLoop.Print(rows);
        return 0;
    }
}

public sealed record LoopResult(int Characters, int Frames, double P50, double P99, double Max, double PhysicsPerStep,
    double BytesPerFrame, double QuietBytes, double AllocatingShare, int Gen0, double TimesRealTime, string Outcome,
    double LibraryStep = 0);

public static class GameLoop
{
    private const int WarmupFrames = 600;
    private const int MaxFrames = 60 * 240;

    public static LoopResult Run(int characters, ulong seed, LibraryAnchor.Mode anchorMode = LibraryAnchor.Mode.Off)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kovalamaca-bench-" + Guid.NewGuid().ToString("N"));
        using var engine = new Engine(new EngineOptions { Seed = seed, DataDirectory = dir, ThrowOnError = false });
        var session = GameSetup.Install(engine, new GameOptions { Characters = characters });
        var pilot = new Autopilot(Side.Traitor, true, 1);
        var runner = new FrameRunner(engine);
        runner.BeforeFrame += pilot.BeforeFrame;
        var frameTimes = new List<double>(MaxFrames);
        var frameBytes = new List<long>(MaxFrames);
        var anchor = new LibraryAnchor(anchorMode);
        long physicsStart = 0, steps = 0, bytes = 0;
        int measured = 0, gen0Start = 0;
        double simulated = 0, wall = 0;
        int f = 0;
        long a0 = 0, t0 = 0;
        // Measured from after the autopilot's hook to the end of the engine's frame.
        runner.BeforeFrame += _ =>
        {
            if (f == WarmupFrames) { physicsStart = engine.PhysicsStepTimestampTicks; gen0Start = GC.CollectionCount(0); }
            a0 = GC.GetAllocatedBytesForCurrentThread();
            t0 = Stopwatch.GetTimestamp();
        };
        runner.AfterFrame += _ =>
        {
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            if (f < WarmupFrames) return;
            double ms = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            frameTimes.Add(ms);
            wall += ms / 1000.0;
            simulated += 1.0 / 60.0;
            steps += engine.PhysicsStepsThisFrame;
            bytes += a1 - a0;
            frameBytes.Add(a1 - a0);
            measured++;
            anchor.AfterFrame(engine, measured);
        };
        for (; f < MaxFrames && !engine.QuitRequested; f++) runner.Step();
        frameTimes.Sort();
        frameBytes.Sort();
        // A quiet frame is what most frames are: the median. Frames that allocate are those where
        // something happens (a catch, a ragdoll's joints made, an effect or a dropped weapon spawned).
        double quiet = frameBytes.Count == 0 ? 0 : frameBytes[frameBytes.Count / 2];
        double allocating = frameBytes.Count == 0 ? 0 : frameBytes.Count(b => b > 0) / (double)frameBytes.Count;
        double P(double q) => frameTimes.Count == 0 ? 0 : frameTimes[Math.Min(frameTimes.Count - 1, (int)(q * frameTimes.Count))];
        double physicsMs = (engine.PhysicsStepTimestampTicks - physicsStart) * 1000.0 / Stopwatch.Frequency;
        // The session's own result: the analytics' level finish counts a draw as a loss.
        var outcome = session.LastResult?.Outcome.Name() ?? "none";
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return new LoopResult(characters, measured, P(0.5), P(0.99), frameTimes.Count == 0 ? 0 : frameTimes[^1],
            steps == 0 ? 0 : physicsMs / steps, measured == 0 ? 0 : bytes / (double)measured, quiet, allocating,
            GC.CollectionCount(0) - gen0Start, wall <= 0 ? 0 : simulated / wall, outcome,
            anchor.MeanStepMilliseconds);
    }

    public static void Print(List<LoopResult> rows)
    {
        PrintTable(rows);
        // What a frame costs at 512 characters against 128, from the time each ran per second of play.
        var r128 = rows.Find(r => r.Characters == 128);
        var r512 = rows.Find(r => r.Characters == 512);
        if (r128 is not null && r512 is not null && r512.TimesRealTime > 0)
        {
            double growth = r128.TimesRealTime / r512.TimesRealTime;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Cost from 128 to 512 characters: {growth:0.0} times (target 5)"));
            if (growth > 5) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"MISSED: 512 characters cost {growth:0.0} times 128 (target 5)"));
        }
    }

    private static void PrintTable(List<LoopResult> rows)
    {
        Console.WriteLine("Game loop, headless, one seeded autopilot match (traitor side) per row (after warm-up matches until the speed settles, unless --no-warmup-match); first 600 frames are warm-up; library step: a bare copy of the live world stepped by the library alone");
        Console.WriteLine();
        Console.WriteLine("| characters | frames | frame p50 ms | frame p99 ms | frame max ms | physics step ms | quiet frame bytes | mean bytes/frame | frames allocating | gen-0 GCs | x real time | result | library step ms | game step / library |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---|---:|---:|");
        foreach (var r in rows)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Characters} | {r.Frames} | {r.P50:0.000} | {r.P99:0.000} | {r.Max:0.000} | {r.PhysicsPerStep:0.000} | {r.QuietBytes:0} | {r.BytesPerFrame:0} | {r.AllocatingShare * 100:0.0}% | {r.Gen0} | {r.TimesRealTime:0} | {r.Outcome} | {r.LibraryStep:0.000} | {(r.LibraryStep > 0 ? r.PhysicsPerStep / r.LibraryStep : 0):0.00} |"));
        Console.WriteLine();
        foreach (var r in rows)
        {
            if (r.QuietBytes > 0) Console.WriteLine($"MISSED: {r.Characters} characters allocate {r.QuietBytes:0} bytes in a quiet frame (target 0)");
            if (r.Gen0 > 0) Console.WriteLine($"MISSED: {r.Characters} characters ran {r.Gen0} gen-0 collections (target 0)");
            if (r.Characters == 8 && r.TimesRealTime < 100) Console.WriteLine($"MISSED: 8 characters run {r.TimesRealTime:0}x real time (target 100x)");
            if (r.Characters == 128 && r.P99 > 2) Console.WriteLine($"MISSED: 128 characters p99 {r.P99:0.00} ms (target 2 ms)");
            if (r.Characters == 128 && r.P50 > 1) Console.WriteLine($"MISSED: 128 characters p50 {r.P50:0.00} ms (target 1 ms)");
            if (r.Characters == 512 && r.P50 > 16.7) Console.WriteLine($"MISSED: 512 characters p50 {r.P50:0.00} ms (target 16.7 ms)");
            if (r.Characters == 512 && r.P99 > 33) Console.WriteLine($"MISSED: 512 characters p99 {r.P99:0.00} ms (target 33 ms)");
            if (r.LibraryStep > 0 && r.PhysicsPerStep > 1.15 * r.LibraryStep)
                Console.WriteLine($"MISSED: {r.Characters} characters' physics step is {r.PhysicsPerStep / r.LibraryStep:0.00} times the library's (target 1.15)");
        }
    }
}

public static class Startup
{
    public static int Run(ulong seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kovalamaca-bench-" + Guid.NewGuid().ToString("N"));
        var sw = Stopwatch.StartNew();
        using var engine = new Engine(new EngineOptions { Seed = seed, DataDirectory = dir, ThrowOnError = false });
        GameSetup.Install(engine);
        var runner = new FrameRunner(engine);
        while (!(UIKontrol.ui.Alive() && UIKontrol.ui.citizenObje.Alive() && UIKontrol.ui.citizenObje.ActiveInHierarchy) && sw.Elapsed.TotalSeconds < 10)
            runner.Step();
        double toStart = sw.Elapsed.TotalMilliseconds;
        (double Build, double LoadFrame, double FirstFrame) Reload()
        {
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
        for (int i = 0; i < 3; i++) Reload();
        var (build, loadFrame, firstFrame) = Reload();
        double load = loadFrame + firstFrame;
        Console.WriteLine("| measure | ms | target |");
        Console.WriteLine("|---|---:|---:|");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| engine start to start screen (headless, in process) | {toStart:0.0} | 1000 |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| first scene reload of the run (the frame that loads it and the new scene's first frame) | {first.LoadFrame + first.FirstFrame:0.0} | |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| scene load (fifth reload, as every later Continue) | {load:0.0} | 100 |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| - building the scene's objects | {build:0.0} | |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| - the rest of the loading frame (old scene's frame, unload) | {loadFrame - build:0.0} | |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| - first frame of the new scene (first-frame calls, first physics, grid bake) | {firstFrame:0.0} | |"));
        if (load > 100) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"MISSED: a scene load takes {load:0.0} ms (target 100 ms)"));
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }
}
