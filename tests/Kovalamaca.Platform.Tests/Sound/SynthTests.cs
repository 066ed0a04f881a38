using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Sound;

/// <summary>The synthesiser's building blocks and where a sound from the world is heard.</summary>
public class SynthTests
{
    [Theory]
    [InlineData(0.01f, 0.05f, 0.5f, 0.1f, 1f)]
    [InlineData(0.002f, 0f, 1f, 0.02f, 0.07f)]
    [InlineData(0.5f, 0f, 1f, 0.5f, 0.3f)] // attack and release longer than the note
    public void An_envelope_starts_and_ends_silent_and_never_leaves_0_to_1(float a, float d, float s, float r, float length)
    {
        var env = new Envelope(a, d, s, r);
        Assert.Equal(0f, env.At(0f, length));
        Assert.Equal(0f, env.At(length, length));
        Assert.Equal(0f, env.At(-0.1f, length));
        for (float t = 0f; t < length; t += length / 200f)
            Assert.InRange(env.At(t, length), 0f, 1f);
        Assert.True(env.At(length - 1f / Synth.SampleRate, length) < 0.01f, "the last sample is all but silent");
    }

    [Fact]
    public void A_tone_has_the_pitch_asked_for()
    {
        var b = Synth.Buffer(0.5f);
        Synth.Tone(b, 0f, 0.5f, 441f, 441f, Waveform.Sine, new Envelope(0.01f, 0f, 1f, 0.01f), 1f);
        int crossings = 0;
        for (int i = 1; i < b.Length; i++)
            if (b[i - 1] < 0f && b[i] >= 0f) crossings++;
        Assert.InRange(crossings, 218, 222); // 441 Hz for half a second
    }

    [Fact]
    public void A_glide_ends_at_its_last_frequency()
    {
        var b = Synth.Buffer(1f);
        Synth.Tone(b, 0f, 1f, 200f, 800f, Waveform.Sine, new Envelope(0.001f, 0f, 1f, 0.001f), 1f);
        // Upward crossings in the last tenth of a second: about 80 at 800 Hz, where the start ran at 200.
        int late = 0, early = 0;
        for (int i = 1; i < b.Length; i++)
        {
            if (b[i - 1] >= 0f || b[i] < 0f) continue;
            if (i > b.Length * 0.9) late++;
            if (i < b.Length * 0.1) early++;
        }
        Assert.InRange(late, 70, 82);
        Assert.InRange(early, 19, 27);
    }

    [Fact]
    public void Noise_is_the_same_every_time_for_a_seed_and_differs_between_seeds()
    {
        float[] Make(uint seed)
        {
            var b = Synth.Buffer(0.1f);
            Synth.Noise(b, 0f, 0.1f, 4000f, 4000f, new Envelope(0.001f, 0f, 1f, 0.001f), 1f, seed);
            return b;
        }
        Assert.Equal(Make(5), Make(5));
        Assert.NotEqual(Make(5), Make(6));
    }

    [Fact]
    public void A_looped_note_that_runs_past_the_end_carries_on_at_the_start()
    {
        var b = Synth.Buffer(1f);
        Synth.Tone(b, 0.9f, 0.3f, 300f, 300f, Waveform.Sine, new Envelope(0.01f, 0f, 1f, 0.01f), 1f, wrap: true);
        Assert.True(Synth.Peak(b.AsSpan(0, Synth.SampleRate / 10)) > 0.5f);
        var cut = Synth.Buffer(1f);
        Synth.Tone(cut, 0.9f, 0.3f, 300f, 300f, Waveform.Sine, new Envelope(0.01f, 0f, 1f, 0.01f), 1f);
        Assert.Equal(0f, Synth.Peak(cut.AsSpan(0, Synth.SampleRate / 10)));
    }

    [Fact]
    public void Sixteen_bit_samples_are_clamped_not_wrapped_and_normalising_keeps_silence_silent()
    {
        Assert.Equal([short.MaxValue, -short.MaxValue, 0, 16384], Synth.ToPcm16([3f, -7f, 0f, 0.5f]));
        var quiet = new float[10];
        Synth.Normalize(quiet);
        Assert.All(quiet, s => Assert.Equal(0f, s));
        var loud = new[] { 0.1f, -0.4f, 0.2f };
        Synth.Normalize(loud, 0.8f);
        Assert.Equal(0.8f, Synth.Peak(loud), 5);
    }

    public static TheoryData<Vector3, float, float, float, float> Placements => new()
    {
        // source, gain range, pan range; the listener stands at the origin with +x on its right.
        { new Vector3(0f, 0f, 10f), 1f, 1f, 0f, 0f },          // ahead and near: full and centred
        { new Vector3(10f, 0f, 0f), 1f, 1f, 0.79f, 0.81f },    // right
        { new Vector3(-10f, 0f, 0f), 1f, 1f, -0.81f, -0.79f }, // left
        { new Vector3(0f, 0f, 64f), 0.24f, 0.26f, 0f, 0f },    // four times the full-loudness distance: a quarter
        { new Vector3(0f, 0f, 5000f), SoundPlacement.MinGain, SoundPlacement.MinGain, 0f, 0f }, // never inaudible
        { new Vector3(float.NaN, 0f, 0f), 1f, 1f, 0f, 0f },    // a broken position plays centred
        { Vector3.Zero, 1f, 1f, 0f, 0f },                        // at the listener
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_sound_from_the_world_is_panned_to_its_side_and_quieter_far_away(Vector3 source, float gainLo, float gainHi, float panLo, float panHi)
    {
        var p = SoundPlacement.Of(source, Vector3.Zero, Vector3.UnitX);
        Assert.InRange(p.Gain, gainLo, gainHi);
        Assert.InRange(p.Pan, panLo, panHi);
    }

    [Fact]
    public void Panning_follows_the_listener_as_it_turns()
    {
        // Turned to look along -z, its right is -x: a sound at +x is now on the left.
        var p = SoundPlacement.Of(new Vector3(10f, 0f, 0f), Vector3.Zero, -Vector3.UnitX);
        Assert.True(p.Pan < -0.7f);
    }
}
