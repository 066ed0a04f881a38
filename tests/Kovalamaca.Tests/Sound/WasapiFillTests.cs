using System.Runtime.InteropServices;
using Kovalamaca.Desktop.Sound;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Sound;

/// <summary>
/// The Windows card's fill path without a card: NAudio's player reads the mixer through
/// <see cref="MixerWaveProvider"/> in whatever slices the card has room for, and must get the same
/// samples as the mixer renders, in the format it was told, without allocating.
/// </summary>
public class WasapiFillTests
{
    private const int Rate = Synth.SampleRate;

    private static Mixer Playing()
    {
        var m = new Mixer();
        var tone = Synth.Buffer(0.5f);
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / Rate);
        m.LoadEffect(0, new SoundClip(tone), 2);
        var loop = Synth.Buffer(1f);
        for (int i = 0; i < loop.Length; i++) loop[i] = 0.2f * MathF.Sin(2f * MathF.PI * 110f * i / Rate);
        m.LoadMusic(1, new SoundClip(loop, loops: true));
        m.PlayMusic(1, 0.8f, false);
        m.PlayEffect(0, 0.9f, -0.4f, 1.2f);
        m.Update();
        return m;
    }

    [Fact]
    public void The_card_is_told_stereo_floats_at_the_mixers_rate()
    {
        var f = new MixerWaveProvider(new Mixer()).WaveFormat;
        Assert.Equal(NAudio.Wave.WaveFormatEncoding.IeeeFloat, f.Encoding);
        Assert.Equal(Rate, f.SampleRate);
        Assert.Equal(2, f.Channels);
        Assert.Equal(32, f.BitsPerSample);
    }

    [Fact]
    public void Whatever_the_slices_the_card_plays_exactly_the_mix_and_only_whole_frames()
    {
        var direct = new float[2 * Rate / 2];
        Playing().Render(direct);

        var provider = new MixerWaveProvider(Playing());
        var card = new byte[direct.Length * sizeof(float) + 64];
        int at = 0;
        // The first fill is the whole buffer (80 ms), then top-ups of what was played, an odd byte count, nothing.
        int[] asks = [3528 * 8, 441 * 8, 480 * 8 + 5, 0, 7, 1 * 8, 3528 * 8];
        for (int k = 0; at < direct.Length * sizeof(float); k++)
        {
            int ask = Math.Min(asks[k % asks.Length], direct.Length * sizeof(float) - at);
            int got = provider.Read(card.AsSpan(at, ask));
            Assert.Equal(ask - ask % 8, got);
            at += got;
        }
        var played = MemoryMarshal.Cast<byte, float>(card.AsSpan(0, at)).ToArray();
        Assert.Equal(direct, played);
        Assert.Contains(played, s => MathF.Abs(s) > 0.2f);
    }

    [Fact]
    public void The_first_fill_tells_the_buffer_and_a_later_fill_of_all_of_it_once_the_game_plays_counts_as_running_dry()
    {
        var provider = new MixerWaveProvider(Playing());
        var buffer = new byte[3528 * 8];
        Assert.Equal(0, provider.BufferFrames);
        provider.Read(buffer);
        Assert.Equal(3528, provider.BufferFrames);
        provider.Read(buffer); // while the game starts up: silence, not heard
        Assert.Equal(0, provider.DryReads);
        provider.Arm();
        for (int i = 0; i < 20; i++) provider.Read(buffer.AsSpan(0, 441 * 8)); // topped up in time
        Assert.Equal(0, provider.DryReads);
        provider.Read(buffer);
        provider.Read(buffer.AsSpan(0, 441 * 8));
        provider.Read(buffer);
        Assert.Equal(2, provider.DryReads);
    }

    [Fact]
    public void Filling_the_card_allocates_nothing()
    {
        var provider = new MixerWaveProvider(Playing());
        var buffer = new byte[3528 * 8];
        provider.Read(buffer);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) provider.Read(buffer.AsSpan(0, 441 * 8));
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
