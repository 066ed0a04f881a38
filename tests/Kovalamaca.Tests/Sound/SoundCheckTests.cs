/*
 * Feeds SoundCheck.Analyse recordings whose contents are known and compares its report with what
 * was put in. One recording is spoiled on purpose, one is rendered by a real Mixer that is paused
 * and resumed, and one holds two beeps for a trace of three cues. Key presses and cues carry times
 * in seconds, which must line up with the sample positions.
 */
using Kovalamaca.Platform;
using Kovalamaca.Tools;

namespace Kovalamaca.Tests.Sound;

/// <summary>The recording check CI runs: it finds the faults a player hears, and passes the mixer's own output.</summary>
public class SoundCheckTests
{
    private const int Rate = Synth.SampleRate;

    /// <summary>
    /// Both tones complete whole cycles in one second, so a loop of Rate samples joins without a
    /// jump, and their sum cannot pass 0.4, far from full scale.
    /// </summary>
    private static float Music(int i) => 0.3f * MathF.Sin(2f * MathF.PI * 220f * i / Rate) + 0.1f * MathF.Sin(2f * MathF.PI * 1760f * i / Rate);

    [Fact]
    public void A_dropout_a_hard_cut_at_a_pause_and_a_clipped_sample_are_each_found()
    {
        int n = 4 * Rate;
        var l = new float[n];
        for (int i = 0; i < n; i++) l[i] = Music(i);
        Array.Clear(l, Rate, Rate * 125 / 10000);          // a 12.5 ms hole at 1 s
        Array.Clear(l, 2 * Rate, Rate / 2);                 // paused from 2 s to 2.5 s, cut out and in
        l[3 * Rate] = 1f;                                    // one sample at full scale
        var r = (float[])l.Clone();
        // The key presses at 2.0 and 2.5 mark the half second of silence as a pause, so it is
        // judged as two fades and only the gap at 1 s is expected as a hole.
        var report = SoundCheck.Analyse(l, r, Rate, [], [("Escape", 2.0), ("Escape", 2.5)]);
        Assert.Equal(1.0, Assert.Single(report.Holes).At, 2);
        Assert.Equal(2, report.Fades.Count);
        Assert.All(report.Fades, f => Assert.False(f.Ok));
        Assert.Equal(1, report.FullScale);
    }

    [Fact]
    public void The_mixers_own_pause_passes()
    {
        var mixer = new Mixer();
        var loop = new float[Rate];
        for (int i = 0; i < loop.Length; i++) loop[i] = Music(i);
        mixer.LoadMusic(0, new SoundClip(loop, loops: true));
        mixer.PlayMusic(0, 1f, false);
        mixer.Update();
        var output = new List<float>();
        void Run(float seconds)
        {
            var b = new float[2 * (int)(seconds * Rate)];
            for (int done = 0; done < b.Length; done += 882) mixer.Render(b.AsSpan(done, Math.Min(882, b.Length - done)));
            output.AddRange(b);
        }
        Run(2f);
        // The 2 s already rendered place this pause at the first key press given to Analyse; the
        // 0.5 s that follow place the resume at the second.
        mixer.PauseMusic(true);
        mixer.Update();
        Run(0.5f);
        mixer.PauseMusic(false);
        mixer.Update();
        Run(1f);
        var l = output.Where((_, i) => i % 2 == 0).ToArray();
        var r = output.Where((_, i) => i % 2 == 1).ToArray();
        var report = SoundCheck.Analyse(l, r, Rate, [], [("Escape", 2.0), ("Escape", 2.5)]);
        Assert.Empty(report.Holes);
        Assert.All(report.Fades, f => Assert.True(f.Ok, $"{f.Key} at {f.At}: {f.Edge}"));
        Assert.Equal(0, report.FullScale);
    }

    [Fact]
    public void A_cue_of_the_trace_that_never_sounds_is_named()
    {
        int n = 6 * Rate;
        var l = new float[n];
        // Two beeps, heard 0.4 s later than the trace says (the sound server's delay) and drifting a little.
        foreach (double at in new[] { 1.4, 2.45 })
            for (int i = 0; i < Rate / 10; i++) l[(int)(at * Rate) + i] = 0.3f * MathF.Sin(2f * MathF.PI * 660f * i / Rate);
        // The beeps start 0.4 s and 0.45 s after their cues, a lag the check must allow for.
        // Nothing sounds from 2.55 s to the end at 6 s, so the cue at 4 s is the one left unheard.
        var trace = new List<SoundCheck.Cue> { new(10, 1.0, "countdown", null), new(70, 2.0, "countdown", null), new(200, 4.0, "win", null) };
        var report = SoundCheck.Analyse(l, (float[])l.Clone(), Rate, trace, []);
        Assert.Equal(3, report.CuesChecked);
        Assert.Equal("win", Assert.Single(report.Unheard).Item2);
    }
}
