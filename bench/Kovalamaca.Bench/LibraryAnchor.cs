using Kovalamaca.Platform;

namespace Kovalamaca.Bench;

/// <summary>
/// The anchor of the game-loop table: now and then during a measured match, the live physics world is
/// copied into a bare world of the library's own (same bodies awake or asleep as they are, shapes,
/// joints, pair rules, sub-steps, solver iterations and sleep thresholds) and, for the next frames,
/// stepped as the game steps its own: once per physics step, between frames. Its mean step (thread
/// CPU time) is what the library alone costs for the match's bodies; the game's physics step is read
/// against it. The copying allocates, so it runs in a second play of the seeded match, not in the
/// measured one.
/// </summary>
public sealed class LibraryAnchor(LibraryAnchor.Mode mode)
{
    public enum Mode { Off, On }

    public const Mode Sample = Mode.On;

    /// <summary>Frames between the starts of two copies, and the frames each copy is stepped for.</summary>
    private const int Every = 240;
    private const int Frames = 60;

    private double sum, wallSum;
    private int steps;
    private PhysicsWorld.BareCopy? copy;
    private int left;

    public double MeanStepMilliseconds => steps == 0 ? 0 : sum / steps;

    /// <summary>The same in wall-clock time, to read against the game's step, which the engine times so.</summary>
    public double MeanWallStepMilliseconds => steps == 0 ? 0 : wallSum / steps;

    /// <summary>After each measured frame: starts a copy every <see cref="Every"/> frames, and steps a live one as often as the game stepped.</summary>
    public void AfterFrame(Engine engine, int measuredFrame)
    {
        if (mode == Mode.Off) return;
        if (copy is null && measuredFrame % Every == Every / 2)
        {
            copy = engine.Physics.CopyBare();
            left = Frames;
            // Its first step makes the copy's contacts afresh, which the live world did long ago.
            copy?.Step();
            return;
        }
        if (copy is null) return;
        for (int i = 0; i < engine.PhysicsStepsThisFrame; i++)
        {
            double t0 = ThreadClock.Milliseconds();
            long w0 = System.Diagnostics.Stopwatch.GetTimestamp();
            copy.Step();
            wallSum += (System.Diagnostics.Stopwatch.GetTimestamp() - w0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
            sum += ThreadClock.Milliseconds() - t0;
            steps++;
        }
        if (--left > 0) return;
        copy.Dispose();
        copy = null;
    }

    /// <summary>Drops a copy still being stepped at the end of the match.</summary>
    public void End()
    {
        copy?.Dispose();
        copy = null;
    }
}

/// <summary>The CPU time the calling thread has used (what a busy machine's scheduling does not add to).</summary>
public static class ThreadClock
{
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3;

    /// <summary>Milliseconds of CPU time this thread has used; the wall clock where the system has no thread clock.</summary>
    public static double Milliseconds()
    {
        if (OperatingSystem.IsLinux() && ClockGetTime(ThreadCpuClock, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        return System.Diagnostics.Stopwatch.GetTimestamp() * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }
}
