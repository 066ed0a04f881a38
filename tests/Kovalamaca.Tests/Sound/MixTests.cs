using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;
using Kovalamaca.Tools;

namespace Kovalamaca.Tests.Sound;

/// <summary>
/// The game's sounds as the card plays them, listened to through the recording card: the sum of a
/// burst under full scale, the effects' loudness, the match start in one key, and a combo that
/// raises its note but keeps its thump.
/// </summary>
public class MixTests
{
    private const int Rate = Synth.SampleRate;

    private static (TestWorld World, RecordingAudioDevice Card) Listening(float volume)
    {
        var w = new TestWorld();
        SoundBank.Install(w.Engine.Audio);
        var card = new RecordingAudioDevice();
        w.Engine.Audio.AttachDevice(card);
        w.Engine.Audio.MasterVolume = volume;
        return (w, card);
    }

    private static (float[] Left, float[] Right) Split(float[] stereo)
    {
        var l = new float[stereo.Length / 2];
        var r = new float[stereo.Length / 2];
        for (int i = 0; i < l.Length; i++) { l[i] = stereo[2 * i]; r[i] = stereo[2 * i + 1]; }
        return (l, r);
    }

    // The loudest burst a match makes: the start (go, announcement, music) with a pickup, four
    // catches of a combo, a wall and the win, all within 0.2 s, at full volume, next to the camera.
    [Fact]
    public void The_loudest_burst_of_a_match_stays_under_full_scale()
    {
        var (w, card) = Listening(1f);
        using var _ = w;
        var audio = w.Engine.Audio;
        audio.Play(SoundBank.Go);
        audio.Play(SoundBank.Announce);
        audio.PlayMusic(SoundBank.MatchMusic);
        audio.PlayAt(SoundBank.Pickup, Vector3.Zero);
        w.Frames(1);
        for (int i = 1; i <= 4; i++)
        {
            audio.PlayAt(SoundBank.Catch, Vector3.Zero, SoundBank.ComboPitch(i));
            if (i == 2) audio.PlayAt(SoundBank.WallBreak, Vector3.Zero);
            w.Frames(1);
        }
        audio.Play(SoundBank.Win);
        audio.Play(SoundBank.Land);
        w.Frames(1);
        var heard = card.Listen(2f);
        float peak = Synth.Peak(heard);
        Assert.True(peak <= Mixer.Ceiling, $"the burst peaks at {peak}");
        Assert.True(peak > 0.5f, $"and it is still loud ({peak})");
        Assert.Equal(0, heard.Count(s => MathF.Abs(s) >= 1f));
    }

    [Fact]
    public void The_effects_of_a_match_play_near_minus_18_LUFS_at_the_default_volume_and_the_music_under_them()
    {
        var (w, card) = Listening(AudioService.DefaultVolume);
        using var _ = w;
        var audio = w.Engine.Audio;
        // A stretch of play: the start, the pickup, a chain of catches, a wall, a fall, the clock and the win.
        (float At, string Cue, float Pitch)[] match =
        [
            (0f, SoundBank.Countdown, 1f), (0.5f, SoundBank.Countdown, 1f), (1f, SoundBank.Countdown, 1f), (1.5f, SoundBank.Go, 1f),
            (1.5f, SoundBank.Announce, 1f), (3f, SoundBank.Pickup, 1f), (4f, SoundBank.Catch, 1f), (4.6f, SoundBank.Catch, SoundBank.ComboPitch(2)),
            (5.1f, SoundBank.Catch, SoundBank.ComboPitch(3)), (5.3f, SoundBank.WallBreak, 1f), (6.5f, SoundBank.Fall, 1f), (7.2f, SoundBank.Land, 1f),
            (8f, SoundBank.Tick, 1f), (9f, SoundBank.Tick, SoundBank.TickPitch(4)), (10f, SoundBank.Catch, 1f), (10.5f, SoundBank.Win, 1f),
        ];
        var effects = new List<float>();
        int next = 0;
        for (int frame = 0; frame < 12 * 60; frame++)
        {
            float t = frame / 60f;
            while (next < match.Length && match[next].At <= t) { audio.Play(match[next].Cue, match[next].Pitch); next++; }
            w.Frames(1);
            effects.AddRange(card.Listen(1f / 60f));
        }
        var (l, r) = Split([.. effects]);
        double lufs = Loudness.Integrated(l, r, Rate);
        Assert.InRange(lufs, -20.0, -16.0);

        audio.PlayMusic(SoundBank.MatchMusic);
        w.Frames(1);
        var (ml, mr) = Split(card.Listen(MusicLoop.Seconds(0)));
        double music = Loudness.Integrated(ml, mr, Rate);
        Assert.InRange(lufs - music, 6.0, 14.0);
    }

    // Energy of each of the twelve pitch classes (C = 0) over three octaves from C4, by Goertzel filters.
    private static double[] Chroma(float[] mono)
    {
        var chroma = new double[12];
        for (int semis = 0; semis < 36; semis++)
        {
            double hz = 261.63 * Math.Pow(2, semis / 12.0), k = 2 * Math.Cos(2 * Math.PI * hz / Rate);
            double s1 = 0, s2 = 0;
            foreach (float x in mono)
            {
                double s0 = x + k * s1 - s2;
                s2 = s1;
                s1 = s0;
            }
            chroma[semis % 12] += s1 * s1 + s2 * s2 - k * s1 * s2;
        }
        return chroma;
    }

    [Fact]
    public void The_match_start_sounds_in_one_key_the_go_chord_the_announcement_and_the_music()
    {
        var (w, card) = Listening(1f);
        using var _ = w;
        w.Engine.Audio.Play(SoundBank.Go);
        w.Engine.Audio.Play(SoundBank.Announce);
        w.Engine.Audio.PlayMusic(SoundBank.MusicFor(1));
        w.Frames(1);
        var (l, _) = Split(card.Listen(1.5f));
        var chroma = Chroma(l);
        int[] cMajor = [0, 2, 4, 5, 7, 9, 11];
        double inKey = cMajor.Sum(p => chroma[p]), all = chroma.Sum();
        Assert.True(inKey / all > 0.97, $"only {inKey / all:P1} of the start is in C major");
        // Every loop of the session is in the same key, the lifts too.
        for (int style = 0; style < MusicLoop.Count; style++)
            foreach (bool lift in new[] { false, true })
            {
                var s = MusicLoop.Make(style, lift).Samples.AsSpan(0, Rate).ToArray();
                var c = Chroma(s);
                Assert.True(cMajor.Sum(p => c[p]) / c.Sum() > 0.95, $"loop {style} (lift {lift}) leaves the key");
            }
    }

    // Energy below 250 Hz (the thump) by a one-pole low-pass, and how long a sound lasts above -60 dB.
    private static (double Low, float Seconds) Weight(float[] mono)
    {
        double low = 0, y = 0, a = 1 - Math.Exp(-2 * Math.PI * 250.0 / Rate);
        int last = 0;
        for (int i = 0; i < mono.Length; i++)
        {
            y += (mono[i] - y) * a;
            low += y * y;
            if (MathF.Abs(mono[i]) > 0.001f) last = i;
        }
        return (low, last / (float)Rate);
    }

    private static double Power(float[] mono, double hz)
    {
        double k = 2 * Math.Cos(2 * Math.PI * hz / Rate), s1 = 0, s2 = 0;
        foreach (float x in mono)
        {
            double s0 = x + k * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return s1 * s1 + s2 * s2 - k * s1 * s2;
    }

    [Fact]
    public void A_high_combo_raises_the_catchs_note_but_keeps_its_thump_and_its_length()
    {
        (double Low, float Seconds, double AtC5, double AtC7) Catch(int step)
        {
            var (w, card) = Listening(1f);
            using var _ = w;
            w.Engine.Audio.PlayAt(SoundBank.Catch, Vector3.Zero, SoundBank.ComboPitch(step));
            w.Frames(1);
            // The thump plays as made; only the note, made at its own pitch, is asked for.
            Assert.Equal(2, card.Played.Count);
            Assert.Equal(1f, card.Played[0].Pitch);
            Assert.Equal(1f, card.Played[1].Pitch, 3);
            var (l, _) = Split(card.Listen(0.6f));
            var (low, seconds) = Weight(l);
            return (low, seconds, Power(l, SoundBank.CatchNoteHz), Power(l, 4 * SoundBank.CatchNoteHz));
        }
        var first = Catch(1);
        var fifteenth = Catch(15);
        Assert.True(first.AtC5 > 10 * first.AtC7, "the first catch rings at C5");
        Assert.True(fifteenth.AtC7 > 10 * fifteenth.AtC5, "the fifteenth two octaves up");
        Assert.InRange(fifteenth.Low / first.Low, 0.89, 1.12); // the thump as heavy (within 0.5 dB)
        Assert.InRange(fifteenth.Seconds - first.Seconds, -0.005f, 0.005f);
    }
}
