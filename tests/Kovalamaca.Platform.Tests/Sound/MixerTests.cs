using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Sound;

/// <summary>
/// The game's mixer as a card plays it: cues of one frame on one sample, a fade at every start and
/// stop of the music and every silencing, mute reaching the cues already sounding, the sum of a
/// burst under full scale, and the volume slider's curve.
/// </summary>
public class MixerTests
{
    private const int Rate = Synth.SampleRate;
    private const int Ms = Rate / 1000;

    private static SoundClip Tone(float seconds, float hz, float level, bool loops = false)
    {
        var b = Synth.Buffer(seconds);
        for (int i = 0; i < b.Length; i++) b[i] = level * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        return new SoundClip(b, loops);
    }

    private static SoundClip Steady(int samples, float level)
    {
        var b = new float[samples];
        Array.Fill(b, level);
        return new SoundClip(b);
    }

    // The loudest sample of the left channel in each millisecond.
    private static float[] PeaksPerMs(float[] stereo)
    {
        var p = new float[stereo.Length / 2 / Ms];
        for (int i = 0; i < p.Length * Ms; i++) p[i / Ms] = MathF.Max(p[i / Ms], MathF.Abs(stereo[2 * i]));
        return p;
    }

    private static float[] Render(Mixer mixer, float seconds)
    {
        var output = new float[2 * (int)(seconds * Rate)];
        for (int done = 0; done < output.Length; done += 2 * 256) mixer.Render(output.AsSpan(done, Math.Min(512, output.Length - done)));
        return output;
    }

    [Fact]
    public void Cues_asked_for_in_one_frame_start_on_one_sample_however_the_card_slices_its_reads()
    {
        var mixer = new Mixer();
        mixer.LoadEffect(0, Steady(4000, 0.3f), 2);
        mixer.LoadEffect(1, Steady(4000, 0.3f), 2);
        mixer.PlayEffect(0, 1f, -1f, 1f); // left ear only
        // The card reads between the two starts: neither may sound before the frame ends.
        var before = new float[2 * 300];
        mixer.Render(before);
        Assert.All(before, s => Assert.Equal(0f, s));
        mixer.PlayEffect(1, 1f, 1f, 1f); // right ear only
        mixer.Update();
        var after = new float[2 * 2000];
        mixer.Render(after.AsSpan(0, 2 * 37)); // an odd slice first
        mixer.Render(after.AsSpan(2 * 37));
        int firstLeft = Enumerable.Range(0, 2000).First(i => after[2 * i] != 0f);
        int firstRight = Enumerable.Range(0, 2000).First(i => after[2 * i + 1] != 0f);
        Assert.Equal(firstLeft, firstRight);
        Assert.Equal(Mixer.LookAhead, firstLeft); // the limiter's look-ahead is the only delay
    }

    public static TheoryData<string> Silencings() => ["pause", "stop", "volume to 0"];

    [Theory]
    [MemberData(nameof(Silencings))]
    public void The_music_fades_out_when_paused_stopped_or_turned_down_and_fades_in_when_it_comes_back(string how)
    {
        var mixer = new Mixer();
        mixer.LoadMusic(0, Tone(1f, 500f, 0.5f, loops: true));
        mixer.PlayMusic(0, 1f, false);
        mixer.Update();
        var start = PeaksPerMs(Render(mixer, 0.1f));
        // Coming in: no step out of silence; full within 30 ms.
        Assert.InRange(start[2], 0f, 0.2f);
        Assert.InRange(start[40], 0.49f, 0.51f);

        switch (how)
        {
            case "pause": mixer.PauseMusic(true); break;
            case "stop": mixer.StopMusic(); break;
            default: mixer.SetMusicVolume(0f); break;
        }
        mixer.Update();
        var fall = PeaksPerMs(Render(mixer, 0.1f));
        Assert.InRange(fall[3], 0.3f, 0.51f);      // still near full after the first milliseconds
        Assert.True(fall[12] > 0f && fall[12] < 0.45f, $"{how}: half way down after 10 ms, not cut ({fall[12]})");
        Assert.All(fall[32..], p => Assert.Equal(0f, p)); // silent within 30 ms
        for (int i = 1; i < fall.Length; i++) Assert.True(fall[i] <= fall[i - 1] + 0.03f, $"{how}: the fade goes one way");

        switch (how)
        {
            case "pause": mixer.PauseMusic(false); break;
            case "stop": mixer.PlayMusic(0, 1f, false); break;
            default: mixer.SetMusicVolume(1f); break;
        }
        mixer.Update();
        var back = PeaksPerMs(Render(mixer, 0.1f));
        Assert.InRange(back[2], 0f, 0.2f);
        Assert.InRange(back[40], 0.49f, 0.51f);
    }

    [Fact]
    public void A_held_loop_goes_on_from_where_it_was_and_a_lift_takes_over_in_time()
    {
        var mixer = new Mixer();
        var ramp = new float[Rate];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / (float)ramp.Length * 0.5f; // the position is the level
        mixer.LoadMusic(0, new SoundClip(ramp, loops: true));
        var lifted = (float[])ramp.Clone();
        for (int i = 0; i < lifted.Length; i++) lifted[i] = -lifted[i];
        mixer.LoadMusic(1, new SoundClip(lifted, loops: true));
        mixer.PlayMusic(0, 1f, false);
        mixer.Update();
        Render(mixer, 0.3f);
        mixer.PauseMusic(true);
        mixer.Update();
        Render(mixer, 0.5f);
        mixer.PauseMusic(false);
        mixer.Update();
        var on = Render(mixer, 0.1f);
        // 0.3 s in, plus the fade out and in: not the top of the loop.
        Assert.InRange(on[2 * 80 * Ms], 0.5f * 0.33f, 0.5f * 0.42f);
        mixer.PlayMusic(1, 1f, fromSamePlace: true);
        mixer.Update();
        var joined = Render(mixer, 0.05f);
        float at = joined[2 * 45 * Ms];
        Assert.InRange(-at, 0.5f * 0.4f, 0.5f * 0.48f); // the lifted loop, at the same place
    }

    [Fact]
    public void The_effects_volume_reaches_cues_already_sounding_with_a_fade()
    {
        var mixer = new Mixer();
        mixer.LoadEffect(0, Tone(1.5f, 400f, 0.6f), 1);
        mixer.PlayEffect(0, 1f, 0f, 1f);
        mixer.Update();
        Render(mixer, 0.2f);
        mixer.SetEffectsVolume(0f); // mute, or the Effects switch, in the middle of a long cue
        mixer.Update();
        var fall = PeaksPerMs(Render(mixer, 0.1f));
        Assert.InRange(fall[3], 0.4f, 0.61f);
        Assert.All(fall[32..], p => Assert.Equal(0f, p));
        mixer.SetEffectsVolume(1f);
        mixer.Update();
        var back = PeaksPerMs(Render(mixer, 0.1f));
        Assert.InRange(back[2], 0f, 0.2f);
        Assert.InRange(back[40], 0.55f, 0.61f);
    }

    [Fact]
    public void A_burst_of_loud_cues_stays_under_full_scale_and_a_quiet_one_passes_untouched()
    {
        var mixer = new Mixer();
        mixer.LoadEffect(0, Tone(0.3f, 220f, 0.89f), 8);
        mixer.LoadEffect(1, Tone(0.3f, 330f, 0.3f), 1);
        for (int i = 0; i < 8; i++) mixer.PlayEffect(0, 1f, i % 3 - 1f, 1f);
        mixer.Update();
        var burst = Render(mixer, 0.4f);
        Assert.True(Synth.Peak(burst) <= Mixer.Ceiling, $"the burst peaks at {Synth.Peak(burst)}");
        Assert.True(Synth.Peak(burst) > 0.8f, "and is turned down no more than it needs");

        var quiet = new Mixer();
        quiet.LoadEffect(1, Tone(0.3f, 330f, 0.3f), 1);
        quiet.PlayEffect(1, 1f, 0f, 1f);
        quiet.Update();
        var heard = Render(quiet, 0.2f);
        var made = Tone(0.3f, 330f, 0.3f).Samples;
        for (int i = 0; i < 5000; i++) Assert.Equal(made[i], heard[2 * (i + Mixer.LookAhead)], 5);
    }

    [Fact]
    public void A_cue_on_all_its_voices_lets_the_oldest_go_without_a_click()
    {
        var mixer = new Mixer();
        mixer.LoadEffect(0, Steady(Rate, 0.2f), 1);
        mixer.PlayEffect(0, 1f, 0f, 1f);
        mixer.Update();
        Render(mixer, 0.1f);
        mixer.PlayEffect(0, 1f, 0f, 1f);
        mixer.Update();
        var out1 = Render(mixer, 0.05f);
        // The old copy fades out over 5 ms while the new one starts: never a jump to twice the level, nor a gap.
        for (int i = Mixer.LookAhead + 1; i < out1.Length / 2; i++)
            Assert.InRange(out1[2 * i], 0.19f, 0.41f);
        Assert.InRange(out1[2 * (Mixer.LookAhead + 10 * Ms)], 0.199f, 0.201f);
    }

    [Fact]
    public void Rendering_allocates_nothing()
    {
        var mixer = new Mixer();
        mixer.LoadEffect(0, Tone(0.2f, 300f, 0.9f), 8);
        mixer.LoadMusic(1, Tone(1f, 200f, 0.5f, loops: true));
        var output = new float[2 * 512];
        mixer.PlayMusic(1, 0.5f, false);
        mixer.Update();
        mixer.Render(output);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            mixer.PlayEffect(0, 1f, 0.3f, 1.2f);
            if (i % 50 == 0) mixer.PauseMusic(i % 100 == 0);
            mixer.Update();
            mixer.Render(output);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(0f, float.NegativeInfinity)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -20f)]
    [InlineData(0.8f, -8f)]
    [InlineData(0.1f, -36f)]
    [InlineData(0.05f, -42.02f)] // below a tenth, a straight line to silence
    public void The_volume_slider_follows_a_curve_in_decibels_with_zero_still_silence(float setting, float db)
    {
        float g = AudioService.Gain(setting);
        if (float.IsNegativeInfinity(db)) Assert.Equal(0f, g);
        else Assert.Equal(db, 20f * MathF.Log10(g), 1);
        Assert.Equal(setting, AudioService.SettingFor(g), 4);
    }

    [Fact]
    public void Every_step_of_the_slider_sounds_alike_over_its_travel()
    {
        // On a straight line half the travel was only -6 dB and the audible range sat in the bottom
        // fifth; on the curve each tenth above the taper is the same 4 dB.
        for (int i = 2; i <= 10; i++)
        {
            float step = 20f * MathF.Log10(AudioService.Gain(i / 10f) / AudioService.Gain((i - 1) / 10f));
            Assert.Equal(4f, step, 2);
        }
        for (int i = 1; i <= 100; i++) Assert.True(AudioService.Gain(i / 100f) > AudioService.Gain((i - 1) / 100f));
    }
}
