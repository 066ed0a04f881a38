using System.Diagnostics;
using System.Globalization;
using Kovalamaca.Platform;

namespace Kovalamaca.Bench;

/// <summary>
/// What recording a session costs a frame: a real level, a pointer that moves and presses every
/// frame as a dragging finger does, with and without the recorder on the frame driver.
/// </summary>
public static class RecordingBench
{
    private const int Warmup = 600, Measured = 6000;

    public static int Run(ulong seed)
    {
        Measure(seed, record: true); // compiles the code of both
        var (plainMs, plainBytes, plainFrames) = Measure(seed, record: false);
        var (recMs, recBytes, recFrames) = Measure(seed, record: true);
        Console.WriteLine("Recording the input, one level's start screen with a finger dragging every frame, headless");
        Console.WriteLine();
        Console.WriteLine($"| recorder | frame mean us | mean bytes/frame | frames allocating (of {Measured}) |");
        Console.WriteLine("|---|---:|---:|---:|");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| off | {plainMs * 1000:0.0} | {plainBytes:0.00} | {plainFrames} |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| on | {recMs * 1000:0.0} | {recBytes:0.00} | {recFrames} |"));
        Console.WriteLine();
        Console.WriteLine("The recording's store doubles when full: the bytes are its growth, on a handful of frames; every other frame allocates nothing.");
        if (recFrames - plainFrames > 8) Console.WriteLine($"MISSED: {recFrames - plainFrames} more frames allocate with the recorder on (target: at most 8, the store's doublings)");
        return 0;
    }

    private static (double Ms, double Bytes, int AllocatingFrames) Measure(ulong seed, bool record)
    {
        using var engine = new Engine(new EngineOptions { Seed = seed, ThrowOnError = false });
        var runner = new FrameRunner(engine);
        if (record) _ = new InputRecorder(runner);
        GameSetup.Install(engine);
        var input = engine.Input;
        int f = 0;
        long bytes = 0, ticks = 0;
        int allocating = 0;
        for (; f < Warmup + Measured; f++)
        {
            // A finger held and dragged in a circle, let go now and then.
            input.PointerHeld = f % 90 < 80;
            input.PointerPosition = new System.Numerics.Vector2(540 + 200 * MathF.Cos(f * 0.05f), 700 + 200 * MathF.Sin(f * 0.05f));
            long a0 = GC.GetAllocatedBytesForCurrentThread(), t0 = Stopwatch.GetTimestamp();
            runner.Step();
            if (f < Warmup) continue;
            ticks += Stopwatch.GetTimestamp() - t0;
            long b = GC.GetAllocatedBytesForCurrentThread() - a0;
            bytes += b;
            if (b > 0) allocating++;
        }
        return (ticks * 1000.0 / Stopwatch.Frequency / Measured, bytes / (double)Measured, allocating);
    }
}
