using Kovalamaca.Platform;

namespace Kovalamaca.Bench;

/// <summary>
/// The anchor of the game-loop table: now and then during a measured match, the live physics world is
/// copied into a bare world of the library's own (same bodies, shapes, joints and settings) and stepped.
/// Its mean step is what the library alone costs for the match's bodies; the game's physics step is
/// read against it. The copying and stepping happen between frames, outside every frame's timing, and
/// collections they cause are not counted against the match.
/// </summary>
public sealed class LibraryAnchor
{
    /// <summary>Frames between two samples, and the copy's steps per sample.</summary>
    private const int Every = 300;
    private const int StepsPerSample = 20;

    private double sum;
    private int samples;

    /// <summary>Gen-0 collections that happened while sampling.</summary>
    public int Collections { get; private set; }

    public double MeanStepMilliseconds => samples == 0 ? 0 : sum / samples;

    /// <summary>Takes a sample on every <see cref="Every"/>th measured frame.</summary>
    public void AfterFrame(Engine engine, int measuredFrame)
    {
        if (measuredFrame % Every != Every / 2) return;
        int before = GC.CollectionCount(0);
        double ms = engine.Physics.MeasureBareStep(StepsPerSample);
        Collections += GC.CollectionCount(0) - before;
        if (ms <= 0) return;
        sum += ms;
        samples++;
    }
}
