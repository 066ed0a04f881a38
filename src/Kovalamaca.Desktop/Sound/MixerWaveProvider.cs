using System.Runtime.InteropServices;
using Kovalamaca.Platform;
using NAudio.Wave;

namespace Kovalamaca.Desktop.Sound;

/// <summary>
/// The mixer as a source for NAudio's players: stereo 32-bit floats at <see cref="Synth.SampleRate"/>,
/// rendered straight into the card's buffer. It never ends (a short read would stop the player), and
/// a fault on the card's thread plays as silence rather than leaving it.
/// </summary>
internal sealed class MixerWaveProvider(Mixer mixer) : IWaveProvider
{
    private const int FrameBytes = 2 * sizeof(float);

    public WaveFormat WaveFormat { get; } = WaveFormat.CreateIeeeFloatWaveFormat(Synth.SampleRate, 2);

    /// <summary>Fills whole frames of <paramref name="buffer"/>; returns the bytes written.</summary>
    public int Read(Span<byte> buffer)
    {
        int bytes = buffer.Length - buffer.Length % FrameBytes;
        var samples = MemoryMarshal.Cast<byte, float>(buffer[..bytes]);
        try
        {
            mixer.Render(samples);
        }
        catch (Exception)
        {
            // Nothing may leave the card's thread: the fault is silence, and the game goes on.
            samples.Clear();
        }
        return bytes;
    }
}
