using Kovalamaca.Platform;

namespace Kovalamaca.Content;

/// <summary>
/// The match music, made by code: a few loops of eight bars, all in C major (or its A minor), so
/// the match's cues always sound in their key. Each has its own beat, chords and tune: a pumping
/// bass, four-on-the-floor kick, off-beat hats and chord stabs, and a plucked tune that answers
/// itself in the second half. Every loop has a lifted version of the same bars (sixteenth hats, a
/// clap, a bright arpeggio) for the last seconds of a match, which takes over in time. Every note's
/// tail runs on round the loop's end into its start, so a loop joins without a seam.
/// </summary>
public static class MusicLoop
{
    public const int Bars = 8;

    private sealed record Style(float Bpm, float[] Roots, float[][] Chords, uint Seed);

    // Roots (Hz, the bass octave) and chords (three notes an octave and more up), one per bar, four bars round.
    private static readonly Style[] Styles =
    [
        new(124f, [130.81f, 98f, 110f, 87.31f],
            [[523.25f, 659.25f, 783.99f], [493.88f, 587.33f, 783.99f], [523.25f, 659.25f, 880f], [523.25f, 698.46f, 880f]], 11),
        new(116f, [110f, 87.31f, 130.81f, 98f],
            [[523.25f, 659.25f, 880f], [523.25f, 698.46f, 880f], [523.25f, 659.25f, 783.99f], [493.88f, 587.33f, 783.99f]], 23),
        new(130f, [87.31f, 98f, 82.41f, 110f],
            [[523.25f, 698.46f, 880f], [493.88f, 587.33f, 783.99f], [493.88f, 659.25f, 783.99f], [523.25f, 659.25f, 880f]], 37),
        new(120f, [130.81f, 110f, 87.31f, 98f],
            [[523.25f, 659.25f, 783.99f], [523.25f, 659.25f, 880f], [523.25f, 698.46f, 880f], [493.88f, 587.33f, 783.99f]], 53),
    ];

    /// <summary>How many different loops there are.</summary>
    public static int Count => Styles.Length;

    // Semitones above C5 of the C major scale, over an octave and a half: the tune's notes.
    private static readonly int[] Scale = [0, 2, 4, 5, 7, 9, 11, 12, 14, 16, 17, 19];

    // Rhythms of a bar of the tune: (beat, beats long).
    private static readonly (float At, float Long)[][] Rhythms =
    [
        [(0f, 1f), (1.5f, 0.5f), (2f, 1f), (3f, 1f)],
        [(0f, 1.5f), (2f, 0.5f), (2.5f, 0.5f), (3f, 1f)],
        [(0f, 0.5f), (0.5f, 0.5f), (1f, 1f), (2.5f, 1.5f)],
        [(0f, 1f), (1f, 1f), (2f, 1f), (3f, 1f)],
    ];

    /// <summary>Length of loop <paramref name="style"/> in seconds (its lifted version is as long).</summary>
    public static float Seconds(int style) => Bars * 4 * 60f / Styles[Wrap(style)].Bpm;

    private static int Wrap(int style) => ((style % Styles.Length) + Styles.Length) % Styles.Length;

    /// <summary>The first loop, as the game has always started with.</summary>
    public static SoundClip Make() => Make(0, false);

    public static SoundClip Make(int style, bool lift)
    {
        var st = Styles[Wrap(style)];
        float beat = 60f / st.Bpm;
        var b = Synth.Buffer(Bars * 4 * beat);
        var tune = Tune(st);
        for (int bar = 0; bar < Bars; bar++)
        {
            float t0 = bar * 4 * beat;
            int chord = bar % 4;
            for (int e = 0; e < 8; e++)
            {
                // Bass in eighths, every other one an octave up.
                float root = st.Roots[chord] * (e % 2 == 1 ? 2f : 1f);
                Synth.Tone(b, t0 + e * beat / 2, beat / 2, root, root, Waveform.Triangle, Envelope.Pluck(0.004f, 0.1f), 0.5f, wrap: true);
            }
            for (int k = 0; k < 4; k++)
            {
                float t = t0 + k * beat;
                Synth.Tone(b, t, 0.18f, 150f, 45f, Waveform.Sine, Envelope.Pluck(0.002f, 0.16f), 0.75f, wrap: true);
                Synth.Noise(b, t + beat / 2, 0.05f, 9000f, 7000f, Envelope.Pluck(0.001f, 0.045f), 0.18f, (uint)(101 + k), wrap: true);
                if (k % 2 == 1)
                    foreach (float hz in st.Chords[chord])
                        Synth.Fm(b, t + beat / 2, beat * 0.45f, hz, 1f, 1.5f, 0.3f, Envelope.Pluck(0.003f, 0.1f), 0.12f, wrap: true);
                if (!lift) continue;
                // The lift: sixteenth hats between the off-beats, a clap on two and four, a bright arpeggio.
                Synth.Noise(b, t + beat / 4, 0.03f, 10000f, 8000f, Envelope.Pluck(0.001f, 0.028f), 0.1f, (uint)(131 + k), wrap: true);
                Synth.Noise(b, t + 3 * beat / 4, 0.03f, 10000f, 8000f, Envelope.Pluck(0.001f, 0.028f), 0.1f, (uint)(137 + k), wrap: true);
                if (k % 2 == 1)
                    Synth.Noise(b, t, 0.12f, 3000f, 1200f, Envelope.Pluck(0.001f, 0.11f), 0.35f, (uint)(149 + k), wrap: true);
                for (int s = 0; s < 4; s++)
                {
                    float hz = st.Chords[chord][(k * 4 + s) % 3] * 2f;
                    Synth.Fm(b, t + s * beat / 4, beat / 4, hz, 2f, 1.2f, 0.2f, Envelope.Pluck(0.002f, 0.08f), 0.05f, wrap: true);
                }
            }
            foreach (var (at, note, len) in tune[bar])
            {
                float hz = Synth.Semitones(523.25f, note);
                Synth.Fm(b, t0 + at * beat, len * beat, hz, 2f, 1.8f, 0.4f, new Envelope(0.004f, 0.12f, 0.35f, 0.12f), 0.26f, wrap: true);
            }
        }
        // The lifted loop peaks a little higher: it comes in a touch louder.
        Synth.Normalize(b, lift ? 0.8f : 0.72f);
        return new SoundClip(b, loops: true);
    }

    // The tune, bar by bar: each bar's rhythm from the style's own draw (never the game's random
    // source), its notes walking the scale from the bar's chord; the second half answers the first a
    // third higher, and the last bar comes home.
    private static (float At, int Note, float Long)[][] Tune(Style st)
    {
        uint state = st.Seed * 2654435761u | 1u;
        int Next(int n)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (int)(state % (uint)n);
        }
        var bars = new (float, int, float)[Bars][];
        int step = 4; // G5
        for (int bar = 0; bar < Bars / 2; bar++)
        {
            var rhythm = Rhythms[Next(Rhythms.Length)];
            var notes = new (float, int, float)[rhythm.Length];
            // The bar's chord root as a scale step (the chord's lowest note above C5).
            int home = StepOf(st.Chords[bar % 4][0]);
            for (int i = 0; i < rhythm.Length; i++)
            {
                step = i == 0 ? home + 2 * Next(2) : Math.Clamp(step + Next(5) - 2, 0, Scale.Length - 4);
                notes[i] = (rhythm[i].At, Scale[step], rhythm[i].Long);
            }
            bars[bar] = notes;
        }
        for (int bar = Bars / 2; bar < Bars; bar++)
        {
            var first = bars[bar - Bars / 2];
            var answer = new (float, int, float)[first.Length];
            for (int i = 0; i < first.Length; i++)
            {
                int s = Array.IndexOf(Scale, first[i].Item2);
                answer[i] = (first[i].Item1, Scale[Math.Min(Scale.Length - 1, s + 2)], first[i].Item3);
            }
            if (bar == Bars - 1) answer[^1] = (answer[^1].Item1, 0, answer[^1].Item3); // home to C
            bars[bar] = answer;
        }
        return bars;
    }

    private static int StepOf(float hz)
    {
        int semis = (int)MathF.Round(12f * MathF.Log2(hz / 523.25f));
        int best = 0;
        for (int i = 0; i < Scale.Length; i++)
            if (Math.Abs(Scale[i] - semis) < Math.Abs(Scale[best] - semis)) best = i;
        return best;
    }
}
