using Kovalamaca.Platform;

namespace Kovalamaca.Bench;

/// <summary>
/// The anchor of the game-loop table: now and then during a measured match, the live physics world is
/// copied into a bare world of the library's own (same bodies, shapes, joints and settings) and stepped.
/// Its mean step is what the library alone costs for the match's bodies; the game's physics step is
/// read against it. The copying and stepping happen between frames, outside every frame's timing; as
/// they allocate, they run in a second play of the seeded match, not in the measured one.
/// </summary>
public sealed class LibraryAnchor(LibraryAnchor.Mode mode)
{
    public enum Mode { Off, On }

    public const Mode Sample = Mode.On;

    /// <summary>Frames between two samples, and the copy's steps per sample.</summary>
    private const int Every = 120;
    private const int StepsPerSample = 30;

    private double sum;
    private int samples;

    public double MeanStepMilliseconds => samples == 0 ? 0 : sum / samples;

    /// <summary>Takes a sample on every <see cref="Every"/>th measured frame.</summary>
    public void AfterFrame(Engine engine, int measuredFrame)
    {
        if (mode == Mode.Off || measuredFrame % Every != Every / 2) return;
        double ms = engine.Physics.MeasureBareStep(StepsPerSample);
        if (ms <= 0) return;
        sum += ms;
        samples++;
    }
}
