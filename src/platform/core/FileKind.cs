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
        if (OperatingSystem.IsLinux() && statxWorks)
        {
            try
            {
                var buffer = new byte[256];
                if (Statx(AtCurrentDirectory, path, 0, StatxType, buffer) == 0)
                {
                    int mode = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
                    return mode switch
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
                int errno = Marshal.GetLastPInvokeError();
                if (errno is NoEntry or NotADirectory) return FileKind.Missing;
                if (errno == NoSystemCall) statxWorks = false; // an old kernel: what the runtime can tell, below
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                statxWorks = false; // an old C library
            }
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.File : FileKind.Missing;
    }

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

    private static bool statxWorks = true;

    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28; // struct statx: mask, block size, attributes, links, uid, gid, then the mode
    private const int TypeMask = 0xF000;
    private const int NoEntry = 2, NotADirectory = 20, NoSystemCall = 38; // errno values on Linux

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
