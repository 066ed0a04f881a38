using System.Buffers.Binary;

namespace Kovalamaca.Desktop.Sound;

/// <summary>A WAV file's bytes (mono, 16-bit PCM) for samples the game made, written into memory.</summary>
internal static class WavImage
{
    public const int HeaderBytes = 44;

    /// <summary>Writes the header and <paramref name="pcm"/> into <paramref name="into"/> (HeaderBytes + 2 per sample long).</summary>
    public static void Write(Span<byte> into, ReadOnlySpan<short> pcm, int sampleRate)
    {
        int data = pcm.Length * 2;
        if (into.Length < HeaderBytes + data) throw new ArgumentException("The WAV image needs more room", nameof(into));
        "RIFF"u8.CopyTo(into);
        BinaryPrimitives.WriteInt32LittleEndian(into[4..], 36 + data);
        "WAVE"u8.CopyTo(into[8..]);
        "fmt "u8.CopyTo(into[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(into[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(into[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(into[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(into[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(into[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(into[34..], 16);
        "data"u8.CopyTo(into[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[40..], data);
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(into[(HeaderBytes + 2 * i)..], pcm[i]);
    }

    /// <summary>The WAV file's bytes, for a tool that saves a sound to look at it.</summary>
    public static byte[] Bytes(ReadOnlySpan<short> pcm, int sampleRate)
    {
        var b = new byte[HeaderBytes + pcm.Length * 2];
        Write(b, pcm, sampleRate);
        return b;
    }
}
