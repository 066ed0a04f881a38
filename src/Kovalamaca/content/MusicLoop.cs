using Kovalamaca.Platform;

namespace Kovalamaca.Content;

/// <summary>
/// The match music: eight bars at 124 beats a minute over C, G, A minor and F, a pumping bass,
/// four-on-the-floor kick, off-beat hats and chord stabs, and a plucked tune that answers itself
/// in the second half. Every note's tail runs on round the loop's end into its start, so the
/// loop joins without a seam.
/// </summary>
public static class MusicLoop
{
    public const float Bpm = 124f;
    public const int Bars = 8;

    private const float Beat = 60f / Bpm;

    // Root of each bar's chord (Hz, the bass octave) and the chord's three notes an octave and more up.
    private static readonly float[] Roots = [130.81f, 98f, 110f, 87.31f];
    private static readonly float[][] Chords =
    [
        [523.25f, 659.25f, 783.99f], [493.88f, 587.33f, 783.99f], [523.25f, 659.25f, 880f], [523.25f, 698.46f, 880f],
    ];

    // The tune: (beat within the bar, semitones above C5, beats long) per bar, for the first four bars and the answer.
    private static readonly (float At, int Note, float Long)[][] Tune =
    [
        [(0f, 7, 1f), (1.5f, 4, 0.5f), (2f, 7, 1f), (3f, 9, 1f)],
        [(0f, 7, 1.5f), (2f, 2, 0.5f), (2.5f, 4, 0.5f), (3f, 2, 1f)],
        [(0f, 4, 1f), (1.5f, 0, 0.5f), (2f, 4, 1f), (3f, 7, 1f)],
        [(0f, 5, 1.5f), (2f, 4, 0.5f), (2.5f, 2, 0.5f), (3f, 0, 1f)],
        [(0f, 12, 1f), (1.5f, 11, 0.5f), (2f, 12, 1f), (3f, 14, 1f)],
        [(0f, 11, 1.5f), (2f, 7, 0.5f), (2.5f, 9, 0.5f), (3f, 7, 1f)],
        [(0f, 9, 1f), (1.5f, 7, 0.5f), (2f, 9, 1f), (3f, 12, 1f)],
        [(0f, 9, 1f), (1f, 7, 1f), (2f, 4, 1f), (3f, 2, 1f)],
    ];

    /// <summary>Length of the loop in seconds.</summary>
    public static float Seconds => Bars * 4 * Beat;

    public static SoundClip Make()
    {
        var b = Synth.Buffer(Seconds);
        for (int bar = 0; bar < Bars; bar++)
        {
            float t0 = bar * 4 * Beat;
            int chord = bar % 4;
            for (int e = 0; e < 8; e++)
            {
                // Bass in eighths, every other one an octave up.
                float root = Roots[chord] * (e % 2 == 1 ? 2f : 1f);
                Synth.Tone(b, t0 + e * Beat / 2, Beat / 2, root, root, Waveform.Triangle, Envelope.Pluck(0.004f, 0.1f), 0.5f, wrap: true);
            }
            for (int beat = 0; beat < 4; beat++)
            {
                float t = t0 + beat * Beat;
                Synth.Tone(b, t, 0.18f, 150f, 45f, Waveform.Sine, Envelope.Pluck(0.002f, 0.16f), 0.75f, wrap: true);
                Synth.Noise(b, t + Beat / 2, 0.05f, 9000f, 7000f, Envelope.Pluck(0.001f, 0.045f), 0.18f, (uint)(101 + beat), wrap: true);
                if (beat % 2 == 1)
                    foreach (float hz in Chords[chord])
                        Synth.Fm(b, t + Beat / 2, Beat * 0.45f, hz, 1f, 1.5f, 0.3f, Envelope.Pluck(0.003f, 0.1f), 0.12f, wrap: true);
            }
            foreach (var (at, note, len) in Tune[bar])
            {
                float hz = Synth.Semitones(523.25f, note);
                Synth.Fm(b, t0 + at * Beat, len * Beat, hz, 2f, 1.8f, 0.4f, new Envelope(0.004f, 0.12f, 0.35f, 0.12f), 0.26f, wrap: true);
            }
        }
        Synth.Normalize(b, 0.8f);
        return new SoundClip(b, loops: true);
    }
}
