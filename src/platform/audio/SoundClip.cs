namespace Kovalamaca.Platform;

/// <summary>A made sound: mono float samples at <see cref="Synth.SampleRate"/> a second.</summary>
public sealed class SoundClip
{
    public SoundClip(float[] samples, bool loops = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) throw new ArgumentException("A sound needs at least one sample", nameof(samples));
        Samples = samples;
        Loops = loops;
    }

    public float[] Samples { get; }

    /// <summary>Played as a loop (music): its end joins its start.</summary>
    public bool Loops { get; }

    public float Seconds => Samples.Length / (float)Synth.SampleRate;
}
