namespace Kovalamaca.Platform;

/// <summary>Shape of an oscillator's wave.</summary>
public enum Waveform { Sine, Triangle, Square, Saw }

/// <summary>
/// Attack, decay, sustain and release of a note, in seconds (the sustain a level in 0..1). The
/// note holds its sustain until <c>release</c> seconds before its end, then falls to silence
/// exactly at its end, so a note never stops on a non-zero sample.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A plucked or struck note: a fast rise, then a fall towards silence over its length.</summary>
    public static Envelope Pluck(float attack = 0.004f, float release = 0.02f) => new(attack, 0f, 1f, release);

    /// <summary>The level at <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float a = MathF.Max(0f, Attack), r = MathF.Max(0f, Release);
        // A note too short for its rise and fall gets both, shortened alike.
        if (a + r > length)
        {
            float k = length / (a + r);
            a *= k;
            r *= k;
        }
        float level;
        if (t < a) level = t / a;
        else if (t < a + Decay) level = 1f - (1f - Sustain) * (t - a) / Decay;
        else level = Sustain;
        float untilEnd = length - t;
        if (r > 0f && untilEnd < r) level *= untilEnd / r;
        return level;
    }
}

/// <summary>
/// The game's sound synthesiser: pure functions that mix oscillators, FM voices and filtered
/// noise into a buffer of float samples (mono, <see cref="SampleRate"/> a second, nominally in
/// -1..1), and turn a buffer into 16-bit samples. Nothing here touches the audio device or the
/// game's random source; noise comes from a seed of its own, so a sound is the same every run.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>A silent buffer of <paramref name="seconds"/>.</summary>
    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Ceiling(seconds * SampleRate))];

    /// <summary>One period of <paramref name="shape"/> at phase <paramref name="phase"/> (in turns, 0..1).</summary>
    public static float Oscillator(Waveform shape, double phase)
    {
        double p = phase - Math.Floor(phase);
        return shape switch
        {
            Waveform.Sine => (float)Math.Sin(2.0 * Math.PI * p),
            Waveform.Triangle => (float)(p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p),
            Waveform.Square => p < 0.5 ? 0.7f : -0.7f,
            _ => (float)(2.0 * p - 1.0) * 0.8f,
        };
    }

    /// <summary>
    /// Adds a note: <paramref name="shape"/> gliding exponentially from <paramref name="fromHz"/> to
    /// <paramref name="toHz"/>, starting at <paramref name="start"/> seconds and lasting
    /// <paramref name="length"/>, shaped by <paramref name="envelope"/> and scaled by <paramref name="gain"/>.
    /// With <paramref name="wrap"/> what runs past the buffer's end continues at its start (a loop).
    /// </summary>
    public static void Tone(Span<float> buffer, float start, float length, float fromHz, float toHz, Waveform shape,
        Envelope envelope, float gain, bool wrap = false)
    {
        int first = (int)(start * SampleRate), count = (int)(length * SampleRate);
        double phase = 0, hz = fromHz;
        // The glide is exponential: the same factor every sample.
        double step = fromHz > 0 && toHz > 0 && count > 1 ? Math.Pow(toHz / (double)fromHz, 1.0 / (count - 1)) : 1.0;
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (!Index(buffer.Length, wrap, ref at)) break;
            float t = i / (float)SampleRate;
            buffer[at] += Oscillator(shape, phase) * envelope.At(t, length) * gain;
            phase += hz / SampleRate;
            hz *= step;
        }
    }

    /// <summary>
    /// Adds a two-operator FM voice: a sine carrier at <paramref name="hz"/> whose phase a sine at
    /// <paramref name="hz"/> x <paramref name="ratio"/> modulates with an index falling from
    /// <paramref name="index"/> to <paramref name="indexEnd"/> over the note (bright attack, mellow tail).
    /// </summary>
    public static void Fm(Span<float> buffer, float start, float length, float hz, float ratio, float index, float indexEnd,
        Envelope envelope, float gain, bool wrap = false)
    {
        int first = (int)(start * SampleRate), count = (int)(length * SampleRate);
        double carrier = 0, modulator = 0;
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (!Index(buffer.Length, wrap, ref at)) break;
            float t = i / (float)SampleRate;
            float k = count > 1 ? i / (float)(count - 1) : 0f;
            double m = Math.Sin(2.0 * Math.PI * modulator) * (index + (indexEnd - index) * k);
            buffer[at] += (float)Math.Sin(2.0 * Math.PI * carrier + m) * envelope.At(t, length) * gain;
            carrier += hz / (double)SampleRate;
            modulator += hz * ratio / (double)SampleRate;
        }
    }

    /// <summary>
    /// Adds noise through a one-pole low-pass filter whose cut-off glides from <paramref name="fromHz"/>
    /// to <paramref name="toHz"/> (a thump low, a hiss or crash high). <paramref name="seed"/> picks the noise.
    /// </summary>
    public static void Noise(Span<float> buffer, float start, float length, float fromHz, float toHz, Envelope envelope,
        float gain, uint seed = 1, bool wrap = false)
    {
        int first = (int)(start * SampleRate), count = (int)(length * SampleRate);
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        float low = 0f;
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (!Index(buffer.Length, wrap, ref at)) break;
            float k = count > 1 ? i / (float)(count - 1) : 0f;
            float cutoff = fromHz + (toHz - fromHz) * k;
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            // xorshift32: the noise never draws from the game's random source.
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = (state / (float)uint.MaxValue) * 2f - 1f;
            low += (white - low) * a;
            buffer[at] += low * envelope.At(i / (float)SampleRate, length) * gain;
        }
    }

    private static bool Index(int length, bool wrap, ref int at)
    {
        if (at < 0) return false;
        if (at < length) return true;
        if (!wrap || length == 0) return false;
        at %= length;
        return true;
    }

    /// <summary>The largest absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float peak = 0f;
        foreach (float s in buffer) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Scales the buffer so that its peak is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public static void Normalize(Span<float> buffer, float peak = 0.89f)
    {
        float p = Peak(buffer);
        if (p <= 0f) return;
        float k = peak / p;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>Short linear fades at both ends, so that a sound starts and stops without a click.</summary>
    public static void FadeEnds(Span<float> buffer, float seconds = 0.003f)
    {
        int n = Math.Min(buffer.Length / 2, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            buffer[i] *= k;
            buffer[buffer.Length - 1 - i] *= k;
        }
    }

    /// <summary>16-bit samples of the buffer, each clamped to -1..1 first.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> buffer)
    {
        var pcm = new short[buffer.Length];
        for (int i = 0; i < buffer.Length; i++)
            pcm[i] = (short)MathF.Round(Math.Clamp(buffer[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    /// <summary>Frequency of the note <paramref name="semitones"/> above (or below) <paramref name="hz"/>.</summary>
    public static float Semitones(float hz, float semitones) => hz * MathF.Pow(2f, semitones / 12f);
}
