using Kovalamaca.Platform;
using Microsoft.Win32.SafeHandles;

namespace Kovalamaca.Testing;

/// <summary>
/// The disk as the saved data sees it, with a room that runs out: a write bigger than the room
/// left writes what fits and then fails as a full disk does. <see cref="Free"/> makes room again.
/// </summary>
public sealed class FullDisk : DataFiles
{
    private long room = long.MaxValue;

    /// <summary>Bytes that can still be written.</summary>
    public long Room
    {
        get => room;
        set => room = value;
    }

    /// <summary>How many writes failed for want of room.</summary>
    public int Failures { get; private set; }

    public void Fill() => room = 0;

    /// <summary>Whether the disk tells how much room is left (some file systems never say).</summary>
    public bool SaysRoom { get; set; } = true;

    public override long? FreeSpace(string directory) => !SaysRoom ? null : room == long.MaxValue ? base.FreeSpace(directory) : room;

    public void Free() => room = long.MaxValue;

    protected override void WriteBytes(SafeFileHandle handle, ReadOnlySpan<byte> bytes, long offset)
    {
        if (bytes.Length <= room)
        {
            base.WriteBytes(handle, bytes, offset);
            if (room != long.MaxValue) room -= bytes.Length;
            return;
        }
        // What fits goes to the disk, the rest does not: half a line, half a file.
        base.WriteBytes(handle, bytes[..(int)room], offset);
        room = 0;
        Failures++;
        throw new IOException("No space left on device");
    }
}
