namespace Kovalamaca.Platform;

/// <summary>
/// Steps an engine frame by frame, the one way every host does it: the window, the headless
/// program, the tests and the benchmarks. Before each frame the hooks run in the order they were
/// added (the host's input devices are read before <see cref="Step()"/> is called; the autopilot,
/// a recording and a replay are hooks), then the engine's frame, then the after-frame hooks.
/// The engine itself takes the frame's queued input and forgets it when the frame is over, so a
/// host has nothing to reset.
/// </summary>
public sealed class FrameRunner
{
    /// <summary>The frame time of a headless run: one 60th of a second.</summary>
    public const double DefaultFrameSeconds = 1.0 / 60.0;

    public FrameRunner(Engine engine, double frameSeconds = DefaultFrameSeconds)
    {
        Engine = engine;
        FrameSeconds = frameSeconds;
    }

    public Engine Engine { get; }

    /// <summary>The time <see cref="Step()"/> gives each frame, in seconds.</summary>
    public double FrameSeconds { get; set; }

    /// <summary>
    /// The time the frame about to run passes, in seconds: set by <see cref="Step(double)"/> before
    /// the hooks run; a before-frame hook may change it (a replay gives back the recorded time).
    /// </summary>
    public double ThisFrameSeconds { get; set; }

    /// <summary>Frames stepped by this runner.</summary>
    public long Frames { get; private set; }

    /// <summary>Runs before every frame, after the host has put what its devices saw into the input.</summary>
    public event Action<Engine>? BeforeFrame;

    /// <summary>Runs after every frame (checks in tests, measurements in benchmarks).</summary>
    public event Action<Engine>? AfterFrame;

    /// <summary>One frame of <see cref="FrameSeconds"/>.</summary>
    public void Step() => Step(FrameSeconds);

    /// <summary>One frame of <paramref name="seconds"/> (a hook may still change it).</summary>
    public void Step(double seconds)
    {
        ThisFrameSeconds = seconds;
        BeforeFrame?.Invoke(Engine);
        Engine.Frame(ThisFrameSeconds);
        Frames++;
        AfterFrame?.Invoke(Engine);
    }

    /// <summary>Steps <paramref name="count"/> frames of <paramref name="seconds"/> each.</summary>
    public void Steps(int count, double seconds)
    {
        for (int i = 0; i < count; i++) Step(seconds);
    }

    /// <summary>Steps <paramref name="count"/> frames of <see cref="FrameSeconds"/>.</summary>
    public void Steps(int count) => Steps(count, FrameSeconds);

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds (asked before every frame) or
    /// <paramref name="maxFrames"/> have run; returns whether it held.
    /// </summary>
    public bool RunUntil(Func<bool> done, long maxFrames, double seconds)
    {
        for (long i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Step(seconds);
        }
        return done();
    }

    /// <inheritdoc cref="RunUntil(Func{bool}, long, double)"/>
    public bool RunUntil(Func<bool> done, long maxFrames) => RunUntil(done, maxFrames, FrameSeconds);

    /// <summary>Steps frames until the game asks to quit or <paramref name="maxFrames"/> have run (0: no limit); returns the frames run.</summary>
    public long RunToQuit(long maxFrames = 0)
    {
        long start = Frames;
        while (!Engine.QuitRequested && (maxFrames <= 0 || Frames - start < maxFrames)) Step();
        return Frames - start;
    }
}
