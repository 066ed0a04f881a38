namespace Kovalamaca.Platform;

/// <summary>
/// Game time. The engine counts whole ticks (six million a second, so both a 1/60 s frame and
/// the 0.02 s physics step are exact) and hands out seconds as floats.
/// </summary>
public static class Time
{
    public const long TicksPerSecond = 6_000_000;
    public const float StepSeconds = 0.02f;

    /// <summary>Seconds since the game started, at the start of this frame.</summary>
    public static float Now => (float)(Engine.Current.TimeTicks / (double)TicksPerSecond);

    /// <summary>Seconds since start in double precision.</summary>
    public static double NowAsDouble => Engine.Current.TimeTicks / (double)TicksPerSecond;

    /// <summary>Duration of this frame; inside a physics step, the step's duration.</summary>
    public static float DeltaTime
    {
        get
        {
            var e = Engine.Current;
            return e.InFixedStep ? StepSeconds : (float)(e.FrameTicks / (double)TicksPerSecond);
        }
    }

    public static float FixedDeltaTime => StepSeconds;

    /// <summary>
    /// Whether game time is stopped: from the next frame on nothing of the game moves (physics,
    /// per-frame calls, sequences, delayed calls) until it is cleared. See <see cref="Engine.Paused"/>.
    /// </summary>
    public static bool Paused
    {
        get => Engine.Current.Paused;
        set => Engine.Current.Paused = value;
    }

    public static long FrameCount => Engine.Current.FrameCount;

    public static long SecondsToTicks(float seconds) => (long)Math.Round(seconds * (double)TicksPerSecond);
}
