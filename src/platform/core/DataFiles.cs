using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Kovalamaca.Platform;

/// <summary>
/// How the saved data (settings, analytics) reaches the disk. Two kinds of write, each all or
/// nothing: an append that a failure (a full disk) rolls back to the file's old end, and a
/// replacement through a temporary file and a rename. A settings file that is a symbolic link
/// is written through: its target is replaced, the link stays. Tests give the engine a layer
/// whose writes fail part-way, as a full disk does.
/// </summary>
public class DataFiles
{
    /// <summary>The real disk.</summary>
    public static DataFiles Disk { get; } = new();

    /// <summary>
    /// Appends <paramref name="bytes"/> to the end of <paramref name="path"/>, creating it. On a
    /// failure the file is cut back to its length before the call, so it never ends in half a write.
    /// </summary>
    public void Append(string path, ReadOnlySpan<byte> bytes)
    {
        RefuseSpecial(path);
        using var handle = OpenForAppend(path);
        long start = RandomAccess.GetLength(handle);
        try
        {
            WriteBytes(handle, bytes, start);
        }
        catch (IOException)
        {
            try { CutBack(handle, start, bytes); }
            catch (IOException) { } // what cannot be cut back is found by the next run's line check
            throw;
        }
    }

    /// <summary>
    /// After a failed append: removes what of <paramref name="bytes"/> reached the end of the file,
    /// and only that. Another writer may have appended between our open and our write (the append
    /// mode put our bytes after theirs): cutting the file back to its length at our open would cut
    /// their lines too, so what is cut is the longest start of ours that the file now ends with.
    /// </summary>
    private static void CutBack(SafeFileHandle handle, long start, ReadOnlySpan<byte> bytes)
    {
        long end = RandomAccess.GetLength(handle);
        int added = (int)Math.Clamp(end - start, 0, bytes.Length);
        if (added == 0) return;
        var tail = new byte[added];
        int read = RandomAccess.Read(handle, tail, end - added);
        if (read != added) return;
        for (int k = added; k > 0; k--)
        {
            if (tail.AsSpan(added - k).SequenceEqual(bytes[..k]))
            {
                RandomAccess.SetLength(handle, end - k);
                return;
            }
        }
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> (or, for a symbolic link, its target) with
    /// <paramref name="bytes"/>: a temporary file beside it, flushed to the disk, then renamed over
    /// it. On a failure the old file is left as it was and the temporary file is removed.
    /// </summary>
    public void Replace(string path, ReadOnlySpan<byte> bytes)
    {
        RefuseSpecial(path);
        var target = WriteTarget(path);
        var tmp = target + ".tmp";
        try
        {
            // The temporary is made new: whatever an earlier write left at its name goes first (a
            // link is removed, never followed), so a link planted there cannot send the bytes elsewhere.
            File.Delete(tmp);
            using (var handle = File.OpenHandle(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                WriteBytes(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            File.Move(tmp, target, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write's own failure is the one to report.
            try { File.Delete(tmp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// A pipe, a device or a socket where a data file belongs is never written: opening it could
    /// block the game for ever, and replacing it would put a file where the system keeps a device.
    /// </summary>
    private static void RefuseSpecial(string path)
    {
        var kind = FileKinds.Of(path);
        if (FileKinds.IsSpecial(kind)) throw new IOException($"{Path.GetFileName(path)} is {FileKinds.Describe(kind)}, not a file");
    }

    /// <summary>
    /// Moves what is at <paramref name="path"/> (the entry itself: a link is moved, not its
    /// target) to the first free name PATH.damaged-N and returns that name. Throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.
    /// </summary>
    public static string SetAside(string path)
    {
        for (int n = 1; ; n++)
        {
            var aside = $"{path}.damaged-{n}";
            if (FileKinds.Of(aside) != FileKind.Missing || new FileInfo(aside).LinkTarget is not null) continue;
            if (FileKinds.Of(path) == FileKind.Directory && new FileInfo(path).LinkTarget is null) Directory.Move(path, aside);
            else File.Move(path, aside);
            return aside;
        }
    }

    /// <summary>The file a write to <paramref name="path"/> lands in: the final target when it is a symbolic link.</summary>
    public static string WriteTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null) return path;
        var final = info.ResolveLinkTarget(returnFinalTarget: true);
        if (final is not null) return final.FullName;
        // A chain broken part-way: the first link's own target.
        return Path.GetFullPath(info.LinkTarget, Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>Writes every byte at <paramref name="offset"/>; throws on the first failure, which may come after part of them is written.</summary>
    protected virtual void WriteBytes(SafeFileHandle handle, ReadOnlySpan<byte> bytes, long offset) =>
        RandomAccess.Write(handle, bytes, offset);

    /// <summary>
    /// Writes <paramref name="bytes"/> to a file created new at <paramref name="path"/>, flushed to
    /// the disk. Whatever already has that name (a file, a link planted there) makes it fail rather
    /// than be written through; on any failure the file it created is removed again, so a write cut
    /// short by a full disk keeps none of the room it took.
    /// </summary>
    public void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        var handle = File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        try
        {
            using (handle)
            {
                WriteBytes(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(path); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Bytes free for this user on the disk that holds <paramref name="directory"/>; null when the system does not say.</summary>
    public virtual long? FreeSpace(string directory)
    {
        try
        {
            return new DriveInfo(Path.GetFullPath(directory)).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// A handle for appending. Where the system can, the file is opened in append mode, so that each
    /// write lands at the end of the file as it is at that moment, whoever else writes to it.
    /// </summary>
    private static SafeFileHandle OpenForAppend(string path)
    {
        int flags = OperatingSystem.IsLinux() ? LinuxAppendFlags : OperatingSystem.IsMacOS() ? MacAppendFlags : 0;
        if (flags != 0 && appendOpenWorks)
        {
            try
            {
                int fd = Open(path, flags, ReadableByAll);
                if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
                // Otherwise the portable open below fails too, and says in its own words what is wrong.
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                appendOpenWorks = false; // no C library to ask: the portable open, seeking to the end
            }
        }
        return File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
    }

    private const int ReadableByAll = 420; // rw-r--r--

    private static bool appendOpenWorks = true;

    // O_RDWR | O_CREAT | O_APPEND | O_CLOEXEC (read too: a failed append reads back what of it landed)
    private const int LinuxAppendFlags = 0x2 | 0x40 | 0x400 | 0x80000;
    private const int MacAppendFlags = 0x2 | 0x200 | 0x8 | 0x1000000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
}
