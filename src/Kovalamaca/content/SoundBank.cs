using Kovalamaca.Platform;

namespace Kovalamaca.Content;

/// <summary>
/// The game's sounds: the name of every cue the game starts and the recipe that makes it from
/// oscillators, FM voices and noise. Nothing here is recorded; the recipes run once, when a sound
/// card is there to play them (never in a headless run).
/// </summary>
public static class SoundBank
{
    public const string Button = "button";
    public const string LobbyJoin = "lobby_join";
    public const string LobbyLeave = "lobby_leave";
    public const string Countdown = "countdown";
    public const string Go = "go";
    public const string Announce = "announce";
    public const string Pickup = "pickup";
    public const string Catch = "catch";
    public const string WallBreak = "wall_break";
    public const string Fall = "fall";
    public const string Land = "land";
    public const string Tick = "tick";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string Draw = "draw";
    public const string MatchMusic = "music";

    /// <summary>The music's level under the effects.</summary>
    public const float MusicLevel = 0.45f;

    /// <summary>Seconds left on the tagger's clock when the music lifts.</summary>
    public const float MusicLiftSeconds = 10f;

    /// <summary>The match music of level <paramref name="level"/>: the loops take turns, level by level.</summary>
    public static string MusicFor(int level)
    {
        int style = ((Math.Max(level, 1) - 1) % MusicLoop.Count);
        return style == 0 ? MatchMusic : MatchMusic + "_" + (style + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string LiftOf(string music) => music + "_lift";

    /// <summary>Registers every cue and the music loop with the engine's sound.</summary>
    public static void Install(AudioService audio)
    {
        audio.RegisterEffect(Button, ButtonClick, 0.55f, 3);
        audio.RegisterEffect(LobbyJoin, JoinBloop, 0.5f, 3);
        audio.RegisterEffect(LobbyLeave, LeaveBloop, 0.5f, 3);
        audio.RegisterEffect(Countdown, CountdownBeep, 0.75f, 2);
        audio.RegisterEffect(Go, GoChord, 0.85f, 2);
        audio.RegisterEffect(Announce, AnnounceChime, 0.7f, 2);
        audio.RegisterEffect(Pickup, PickupSparkle, 0.85f, 3);
        audio.RegisterTunedEffect(Catch, CatchBody, CatchNote, ComboPitches, 0.9f, 6);
        audio.RegisterEffect(WallBreak, WallCrash, 0.8f, 4);
        audio.RegisterEffect(Fall, FallWhistle, 0.6f, 2);
        audio.RegisterEffect(Land, LandThud, 0.75f, 2);
        audio.RegisterEffect(Tick, ClockTick, 0.65f, 2);
        audio.RegisterEffect(Win, WinFanfare, 0.9f, 1);
        audio.RegisterEffect(Lose, LoseTrombone, 0.9f, 1);
        audio.RegisterEffect(Draw, DrawShrug, 0.9f, 1);
        for (int style = 0; style < MusicLoop.Count; style++)
        {
            int s = style;
            string name = MusicFor(style + 1);
            audio.RegisterMusic(name, () => MusicLoop.Make(s, false), MusicLevel, LiftOf(name));
            audio.RegisterMusic(LiftOf(name), () => MusicLoop.Make(s, true), MusicLevel);
        }
    }

    /// <summary>The effects, for tools and tests that look at them.</summary>
    public static IReadOnlyList<(string Name, Func<SoundClip> Make)> Effects { get; } =
    [
        (Button, ButtonClick), (LobbyJoin, JoinBloop), (LobbyLeave, LeaveBloop), (Countdown, CountdownBeep), (Go, GoChord),
        (Announce, AnnounceChime), (Pickup, PickupSparkle), (Catch, CatchThump), (WallBreak, WallCrash), (Fall, FallWhistle),
        (Land, LandThud), (Tick, ClockTick), (Win, WinFanfare), (Lose, LoseTrombone), (Draw, DrawShrug),
    ];

    // Semitones of the major scale over two octaves: a combo climbs it one catch at a time.
    private static readonly int[] Scale = [0, 2, 4, 5, 7, 9, 11, 12, 14, 16, 17, 19, 21, 23, 24];

    /// <summary>Every pitch a combo's catch rings at, lowest first.</summary>
    public static IReadOnlyList<float> ComboPitches { get; } = [.. Enumerable.Range(1, Scale.Length).Select(ComboPitch)];

    /// <summary>
    /// Pitch of the catch that is step <paramref name="step"/> (1 for the first) of a combo: each
    /// step a note higher on the major scale, up to two octaves; the first catch plays as made.
    /// </summary>
    public static float ComboPitch(int step)
    {
        int i = Math.Clamp(step, 1, Scale.Length) - 1;
        return MathF.Pow(2f, Scale[i] / 12f);
    }

    /// <summary>Pitch of the tick with <paramref name="secondsLeft"/> whole seconds to go (5 to 1): a little higher each second.</summary>
    public static float TickPitch(int secondsLeft) => MathF.Pow(2f, Math.Clamp(5 - secondsLeft, 0, 4) / 12f);

    private static SoundClip Finish(float[] b, float peak = 0.89f)
    {
        Synth.Normalize(b, peak);
        Synth.FadeEnds(b);
        return new SoundClip(b);
    }

    private static SoundClip ButtonClick()
    {
        var b = Synth.Buffer(0.07f);
        Synth.Fm(b, 0f, 0.07f, 1250f, 2f, 2.5f, 0f, Envelope.Pluck(0.002f, 0.06f), 0.8f);
        Synth.Noise(b, 0f, 0.015f, 6000f, 3000f, Envelope.Pluck(0.001f, 0.014f), 0.3f, 11);
        return Finish(b, 0.7f);
    }

    private static SoundClip JoinBloop()
    {
        var b = Synth.Buffer(0.16f);
        Synth.Tone(b, 0f, 0.16f, 420f, 900f, Waveform.Sine, Envelope.Pluck(0.005f, 0.12f), 0.8f);
        Synth.Tone(b, 0f, 0.16f, 840f, 1800f, Waveform.Sine, Envelope.Pluck(0.005f, 0.08f), 0.2f);
        return Finish(b, 0.75f);
    }

    private static SoundClip LeaveBloop()
    {
        var b = Synth.Buffer(0.2f);
        Synth.Tone(b, 0f, 0.2f, 760f, 280f, Waveform.Triangle, Envelope.Pluck(0.005f, 0.16f), 0.8f);
        return Finish(b, 0.7f);
    }

    private static SoundClip CountdownBeep()
    {
        var b = Synth.Buffer(0.2f);
        Synth.Tone(b, 0f, 0.2f, 660f, 660f, Waveform.Triangle, new Envelope(0.004f, 0.05f, 0.6f, 0.08f), 0.8f);
        Synth.Tone(b, 0f, 0.2f, 1320f, 1320f, Waveform.Sine, new Envelope(0.004f, 0.05f, 0.3f, 0.08f), 0.25f);
        return Finish(b);
    }

    /// <summary>The go chord's notes: C major, the key of the announcement and of the music it starts with.</summary>
    public static IReadOnlyList<float> GoNotes { get; } = [1046.5f, 1318.51f, 1567.98f, 2093f];

    /// <summary>The announcement's two notes (G5, C6).</summary>
    public static IReadOnlyList<float> AnnounceNotes { get; } = [783.99f, 1046.5f];

    private static SoundClip GoChord()
    {
        var b = Synth.Buffer(0.7f);
        foreach (float hz in GoNotes)
            Synth.Fm(b, 0f, 0.7f, hz, 2f, 1.6f, 0.2f, new Envelope(0.005f, 0.15f, 0.45f, 0.35f), 0.3f);
        Synth.Noise(b, 0f, 0.05f, 8000f, 4000f, Envelope.Pluck(0.002f, 0.045f), 0.15f, 5);
        return Finish(b);
    }

    private static SoundClip AnnounceChime()
    {
        var b = Synth.Buffer(0.75f);
        Synth.Fm(b, 0f, 0.4f, AnnounceNotes[0], 3.5f, 2f, 0.1f, Envelope.Pluck(0.003f, 0.35f), 0.6f);
        Synth.Fm(b, 0.16f, 0.59f, AnnounceNotes[1], 3.5f, 2f, 0.1f, Envelope.Pluck(0.003f, 0.5f), 0.6f);
        return Finish(b, 0.85f);
    }

    private static SoundClip PickupSparkle()
    {
        var b = Synth.Buffer(0.36f);
        Synth.Noise(b, 0f, 0.03f, 9000f, 5000f, Envelope.Pluck(0.001f, 0.028f), 0.35f, 7);
        float[] notes = [1046.5f, 1318.51f, 1567.98f, 2093f];
        for (int i = 0; i < notes.Length; i++)
            Synth.Fm(b, 0.01f + 0.055f * i, 0.2f, notes[i], 2f, 1.2f, 0f, Envelope.Pluck(0.002f, 0.18f), 0.45f);
        return Finish(b);
    }

    /// <summary>The catch's tuned note at its first pitch, C5: a combo climbs the scale from it.</summary>
    public const float CatchNoteHz = 523.25f;

    // The catch is a thump and a tuned "bonk" on top; a combo raises the bonk alone (CatchNote), so
    // the thump keeps its weight and the catch its length however high the chain climbs. Both parts
    // are scaled by the same factor, the one that gives the whole catch its peak.
    private static readonly Lazy<float> CatchScale = new(() =>
    {
        var whole = Synth.Buffer(0.34f);
        CatchThumpInto(whole);
        CatchNoteInto(whole, 1f);
        float p = Synth.Peak(whole);
        return p > 0f ? 0.89f / p : 1f;
    });

    private static void CatchThumpInto(float[] b)
    {
        Synth.Tone(b, 0f, 0.22f, 190f, 55f, Waveform.Sine, Envelope.Pluck(0.002f, 0.2f), 0.9f);
        Synth.Noise(b, 0f, 0.09f, 2500f, 300f, Envelope.Pluck(0.001f, 0.085f), 0.6f, 3);
    }

    private static void CatchNoteInto(float[] b, float pitch) =>
        Synth.Fm(b, 0.005f, 0.33f, CatchNoteHz * pitch, 1.41f, 3f, 0.3f, Envelope.Pluck(0.002f, 0.3f), 0.45f);

    private static SoundClip Scaled(float[] b)
    {
        float k = CatchScale.Value;
        for (int i = 0; i < b.Length; i++) b[i] *= k;
        Synth.FadeEnds(b);
        return new SoundClip(b);
    }

    private static SoundClip CatchBody()
    {
        var b = Synth.Buffer(0.34f);
        CatchThumpInto(b);
        return Scaled(b);
    }

    /// <summary>The catch's tuned note alone, at <paramref name="pitch"/> times C5, as long at every pitch.</summary>
    public static SoundClip CatchNote(float pitch)
    {
        var b = Synth.Buffer(0.34f);
        CatchNoteInto(b, pitch);
        return Scaled(b);
    }

    /// <summary>The whole catch at its first pitch (thump and note), as a player hears a single catch.</summary>
    private static SoundClip CatchThump()
    {
        var b = Synth.Buffer(0.34f);
        CatchThumpInto(b);
        CatchNoteInto(b, 1f);
        return Scaled(b);
    }

    private static SoundClip WallCrash()
    {
        var b = Synth.Buffer(0.8f);
        Synth.Tone(b, 0f, 0.35f, 110f, 38f, Waveform.Sine, Envelope.Pluck(0.002f, 0.33f), 0.8f);
        Synth.Noise(b, 0f, 0.75f, 5000f, 250f, new Envelope(0.002f, 0.1f, 0.35f, 0.6f), 0.7f, 17);
        // Pieces clattering after the first blow.
        float[] at = [0.09f, 0.16f, 0.27f, 0.36f, 0.5f];
        for (int i = 0; i < at.Length; i++)
            Synth.Noise(b, at[i], 0.05f, 3500f - 400f * i, 1500f, Envelope.Pluck(0.001f, 0.045f), 0.35f, (uint)(29 + i));
        return Finish(b);
    }

    private static SoundClip FallWhistle()
    {
        var b = Synth.Buffer(0.7f);
        Synth.Tone(b, 0f, 0.7f, 1400f, 320f, Waveform.Sine, new Envelope(0.03f, 0f, 1f, 0.15f), 0.6f);
        Synth.Tone(b, 0f, 0.7f, 1405f, 322f, Waveform.Triangle, new Envelope(0.03f, 0f, 1f, 0.15f), 0.2f);
        return Finish(b, 0.7f);
    }

    private static SoundClip LandThud()
    {
        var b = Synth.Buffer(0.26f);
        Synth.Tone(b, 0f, 0.24f, 130f, 45f, Waveform.Sine, Envelope.Pluck(0.002f, 0.22f), 0.9f);
        Synth.Noise(b, 0f, 0.12f, 800f, 120f, Envelope.Pluck(0.001f, 0.11f), 0.7f, 23);
        return Finish(b);
    }

    private static SoundClip ClockTick()
    {
        var b = Synth.Buffer(0.09f);
        Synth.Fm(b, 0f, 0.09f, 1600f, 1.5f, 3f, 0f, Envelope.Pluck(0.001f, 0.085f), 0.8f);
        Synth.Noise(b, 0f, 0.01f, 7000f, 7000f, Envelope.Pluck(0.0005f, 0.009f), 0.25f, 13);
        return Finish(b, 0.75f);
    }

    private static SoundClip WinFanfare()
    {
        var b = Synth.Buffer(1.5f);
        float[] run = [523.25f, 659.25f, 783.99f];
        for (int i = 0; i < run.Length; i++)
            Brass(b, 0.12f * i, 0.14f, run[i], 0.5f);
        foreach (float hz in new[] { 523.25f, 659.25f, 783.99f, 1046.5f })
            Brass(b, 0.36f, 1.1f, hz, 0.3f);
        Synth.Noise(b, 0.36f, 0.5f, 9000f, 6000f, new Envelope(0.002f, 0.1f, 0.2f, 0.35f), 0.12f, 31);
        return Finish(b);
    }

    private static SoundClip LoseTrombone()
    {
        var b = Synth.Buffer(1.55f);
        float[] notes = [392f, 369.99f, 349.23f];
        for (int i = 0; i < notes.Length; i++)
            Brass(b, 0.28f * i, 0.3f, notes[i], 0.6f, mellow: true);
        // The last note sags and wobbles.
        Synth.Fm(b, 0.84f, 0.7f, 329.63f, 1f, 1.2f, 0.4f, new Envelope(0.02f, 0.1f, 0.8f, 0.3f), 0.55f);
        Synth.Tone(b, 0.84f, 0.7f, 329.63f, 311.13f, Waveform.Triangle, new Envelope(0.02f, 0.1f, 0.8f, 0.3f), 0.35f);
        return Finish(b);
    }

    private static SoundClip DrawShrug()
    {
        var b = Synth.Buffer(0.85f);
        Brass(b, 0f, 0.3f, 523.25f, 0.6f, mellow: true);
        Brass(b, 0.3f, 0.55f, 392f, 0.6f, mellow: true);
        Synth.Tone(b, 0.3f, 0.55f, 523.25f, 523.25f, Waveform.Sine, Envelope.Pluck(0.02f, 0.4f), 0.2f);
        return Finish(b);
    }

    /// <summary>A brassy note: an FM voice with a bright attack, plus a triangle under it.</summary>
    private static void Brass(float[] b, float start, float length, float hz, float gain, bool mellow = false)
    {
        var env = new Envelope(0.015f, 0.08f, 0.75f, MathF.Min(0.12f, length * 0.5f));
        Synth.Fm(b, start, length, hz, 1f, mellow ? 1.4f : 2.6f, mellow ? 0.6f : 1.2f, env, gain);
        Synth.Tone(b, start, length, hz, hz, Waveform.Triangle, env, gain * 0.4f);
    }
}
