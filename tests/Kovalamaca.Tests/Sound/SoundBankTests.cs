using Kovalamaca.Content;
using Kovalamaca.Desktop.Sound;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Sound;

/// <summary>The game's own sounds, made headless and looked at as samples.</summary>
public class SoundBankTests
{
    public static TheoryData<string> EffectNames()
    {
        var d = new TheoryData<string>();
        foreach (var (name, _) in SoundBank.Effects) d.Add(name);
        return d;
    }

    private static float[] Make(string name) => SoundBank.Effects.Single(e => e.Name == name).Make().Samples;

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Every_effect_is_short_loud_enough_unclipped_and_starts_and_ends_without_a_click(string name)
    {
        var s = Make(name);
        float seconds = s.Length / (float)Synth.SampleRate;
        Assert.InRange(seconds, 0.05f, 2f);
        float peak = Synth.Peak(s);
        Assert.InRange(peak, 0.5f, 0.9f);
        Assert.InRange(MathF.Abs(s[0]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(s[^1]), 0f, 0.01f);
        // No click at either end: the sound rises from silence and falls back to it, so its first
        // and last half millisecond stay far below its peak.
        int edge = Synth.SampleRate / 2000;
        Assert.True(Synth.Peak(s.AsSpan(0, edge)) < 0.2f * peak, $"{name} starts with a click");
        Assert.True(Synth.Peak(s.AsSpan(s.Length - edge)) < 0.2f * peak, $"{name} ends with a click");
        Assert.InRange(s.Average(), -0.05f, 0.05f);
    }

    [Fact]
    public void Every_cue_the_game_starts_has_a_sound_and_the_music_is_registered_as_music()
    {
        using var w = new TestWorld();
        SoundBank.Install(w.Engine.Audio);
        var card = new RecordingAudioDevice();
        w.Engine.Audio.AttachDevice(card);
        // Every effect, and the catch's note once per step of a combo.
        Assert.Equal(SoundBank.Effects.Count + SoundBank.ComboPitches.Count, card.Effects.Count);
        // Every loop and its lift.
        Assert.Equal(2 * MusicLoop.Count, card.Music.Count);
        var names = w.Engine.Audio.CueNames.ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    public static TheoryData<int, bool> Loops()
    {
        var d = new TheoryData<int, bool>();
        for (int style = 0; style < MusicLoop.Count; style++) { d.Add(style, false); d.Add(style, true); }
        return d;
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Every_music_loop_and_its_lift_loops_without_a_seam_and_stays_under_the_effects(int style, bool lift)
    {
        var clip = MusicLoop.Make(style, lift);
        Assert.True(clip.Loops);
        // A lift takes over in time: it is exactly as long as its loop.
        Assert.Equal(MusicLoop.Make(style, !lift).Samples.Length, clip.Samples.Length);
        Assert.InRange(clip.Seconds, MusicLoop.Seconds(style) - 0.01f, MusicLoop.Seconds(style) + 0.01f);
        var s = clip.Samples;
        Assert.InRange(Synth.Peak(s), 0.5f, 0.8f);
        // Across the join the wave moves no more than it does from one sample to the next elsewhere.
        float seam = MathF.Abs(s[0] - s[^1]);
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= largestStep, $"the join jumps {seam}, the largest step elsewhere is {largestStep}");
        Assert.True(SoundBank.MusicLevel < 0.5f, "the music plays well under the effects");
    }

    [Fact]
    public void The_loops_differ_from_one_another_and_take_turns_level_by_level()
    {
        var loops = Enumerable.Range(0, MusicLoop.Count).Select(i => MusicLoop.Make(i, false).Samples).ToList();
        for (int a = 0; a < loops.Count; a++)
            for (int b = a + 1; b < loops.Count; b++)
                Assert.False(loops[a].Length == loops[b].Length && loops[a].AsSpan().SequenceEqual(loops[b]), $"loops {a} and {b} are the same");
        var names = Enumerable.Range(1, 2 * MusicLoop.Count).Select(SoundBank.MusicFor).ToList();
        Assert.Equal(SoundBank.MatchMusic, names[0]);
        Assert.Equal(MusicLoop.Count, names.Distinct().Count());
        Assert.Equal(names[0], names[MusicLoop.Count]);
    }

    [Fact]
    public void Each_step_of_a_combo_rings_higher_up_to_two_octaves()
    {
        var pitches = Enumerable.Range(1, 20).Select(SoundBank.ComboPitch).ToList();
        Assert.Equal(1f, pitches[0]);
        for (int i = 1; i < 15; i++) Assert.True(pitches[i] > pitches[i - 1], $"step {i + 1} is not higher than step {i}");
        Assert.Equal(4f, pitches[14], 3);
        Assert.All(pitches.Skip(15), p => Assert.Equal(4f, p, 3));
        Assert.Equal(1f, SoundBank.ComboPitch(0)); // no catch yet: as made
    }

    [Fact]
    public void The_clock_ticks_a_little_higher_as_each_of_its_last_seconds_goes()
    {
        var p = new[] { 5, 4, 3, 2, 1 }.Select(SoundBank.TickPitch).ToList();
        Assert.Equal(1f, p[0]);
        for (int i = 1; i < p.Count; i++) Assert.True(p[i] > p[i - 1]);
    }

    /// <summary>
    /// Writes every sound as a WAV file into the directory named by KOVALAMACA_SOUND_DIR, to listen
    /// to or to inspect with an audio tool; does nothing without it.
    /// </summary>
    [Fact]
    public void The_sounds_can_be_saved_as_wav_files_to_look_at()
    {
        string? dir = System.Environment.GetEnvironmentVariable("KOVALAMACA_SOUND_DIR");
        var pcm = Synth.ToPcm16(Make(SoundBank.Catch));
        var bytes = WavImage.Bytes(pcm, Synth.SampleRate);
        Assert.Equal(WavImage.HeaderBytes + pcm.Length * 2, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(pcm[0], BitConverter.ToInt16(bytes, WavImage.HeaderBytes));
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        foreach (var (name, make) in SoundBank.Effects)
            File.WriteAllBytes(Path.Combine(dir, name + ".wav"), WavImage.Bytes(Synth.ToPcm16(make().Samples), Synth.SampleRate));
        File.WriteAllBytes(Path.Combine(dir, "music.wav"), WavImage.Bytes(Synth.ToPcm16(MusicLoop.Make().Samples), Synth.SampleRate));
    }
}
