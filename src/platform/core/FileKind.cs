using System.Runtime.InteropServices;

namespace Kovalamaca.Platform;

/// <summary>What a path names, after following symbolic links.</summary>
public enum FileKind
{
    /// <summary>Nothing (or a link whose target is not there).</summary>
    Missing,
    File,
    Directory,
    NamedPipe,
    CharacterDevice,
    BlockDevice,
    Socket,
    Other,
}

/// <summary>
/// Tells the kinds of file apart without opening them: opening a named pipe blocks until the
/// other end is opened, and reading a device may never end, so a data file is looked at first.
/// </summary>
public static class FileKinds
{
    /// <summary>What <paramref name="path"/> names; a link is followed to its final target.</summary>
    public static FileKind Of(string path)
    {
        if (!OperatingSystem.IsWindows() && UnixMode(path, followLinks: true) is { } mode)
        {
            return (mode & TypeMask) switch
            {
                0x8000 => FileKind.File,
                0x4000 => FileKind.Directory,
                0x1000 => FileKind.NamedPipe,
                0x2000 => FileKind.CharacterDevice,
                0x6000 => FileKind.BlockDevice,
                0xC000 => FileKind.Socket,
                _ => FileKind.Other,
            };
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.File : FileKind.Missing;
    }

    /// <summary>
    /// The Unix mode of what <paramref name="path"/> names (its link followed, or the link itself),
    /// or null when nothing is there or the system cannot be asked (Windows).
    /// </summary>
    public static int? UnixMode(string path, bool followLinks)
    {
        if (!statWorks || string.IsNullOrEmpty(path)) return null;
        var status = new byte[256];
        try
        {
            int r = followLinks ? Stat(path, status) : LinkStat(path, status);
            return r == 0 ? BitConverter.ToInt32(status, 4) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            statWorks = false;
            return null;
        }
    }

    /// <summary>Whether <see cref="UnixMode"/> can ask the system here.</summary>
    public static bool CanTellKinds => statWorks && !OperatingSystem.IsWindows();

    /// <summary>Whether something is there that is neither a file nor a directory: a pipe, a device, a socket.</summary>
    public static bool IsSpecial(FileKind kind) => kind is not (FileKind.Missing or FileKind.File or FileKind.Directory);

    /// <summary>The kind in a few words, for messages ("a named pipe").</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.File => "a file",
        FileKind.Directory => "a directory",
        FileKind.NamedPipe => "a named pipe",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "not a file",
    };

    private static bool statWorks = true;
    private const int TypeMask = 0xF000;

    // The runtime's own portable file status (the one its file classes use on every Unix, macOS
    // included): the file's mode is its second 32-bit field. The buffer is larger than the
    // structure has ever been.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", SetLastError = true)]
    private static extern int LinkStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
