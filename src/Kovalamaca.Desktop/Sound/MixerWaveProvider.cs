using System.Runtime.InteropServices;
using Kovalamaca.Platform;
using NAudio.Wave;

namespace Kovalamaca.Desktop.Sound;

/// <summary>
/// The mixer as a source for NAudio's players: stereo 32-bit floats at <see cref="Synth.SampleRate"/>,
/// rendered straight into the card's buffer. It never ends (a short read would stop the player), and
/// a fault on the card's thread plays as silence rather than leaving it.
/// <para>
/// A player fills the whole buffer before it starts and then tops up what the card has played, so
/// the first read tells how big the card's buffer is (<see cref="BufferFrames"/>), and a later read
/// of the whole buffer means the card had played it all: it ran dry (<see cref="DryReads"/>), and
/// a hole may have been heard. Only once the game plays (<see cref="Arm"/>): while it starts up
/// the card plays silence, and a late fill there is not heard.
/// </para>
/// </summary>
internal sealed class MixerWaveProvider(Mixer mixer) : IWaveProvider
{
    private const int FrameBytes = 2 * sizeof(float);

    private int bufferFrames;
    private int dryReads;
    private bool armed;

    public WaveFormat WaveFormat { get; } = WaveFormat.CreateIeeeFloatWaveFormat(Synth.SampleRate, 2);

    /// <summary>Frames of the card's buffer, as its first fill asked for (0 before it).</summary>
    public int BufferFrames => Volatile.Read(ref bufferFrames);

    /// <summary>Reads after <see cref="Arm"/> that found the card's buffer empty.</summary>
    public int DryReads => Volatile.Read(ref dryReads);

    /// <summary>From now on a read of the whole buffer counts as running dry (the game's first frame).</summary>
    public void Arm() => Volatile.Write(ref armed, true);

    /// <summary>Fills whole frames of <paramref name="buffer"/>; returns the bytes written.</summary>
    public int Read(Span<byte> buffer)
    {
        int bytes = buffer.Length - buffer.Length % FrameBytes;
        int frames = bytes / FrameBytes;
        if (bufferFrames == 0) Volatile.Write(ref bufferFrames, frames);
        else if (frames >= bufferFrames && Volatile.Read(ref armed)) Volatile.Write(ref dryReads, dryReads + 1);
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
