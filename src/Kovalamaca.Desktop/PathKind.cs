using Kovalamaca.Platform;

namespace Kovalamaca.Desktop;

/// <summary>What a path names, as far as reading or writing a recording there is concerned.</summary>
public enum PathKindOf
{
    /// <summary>Nothing is there (a link to nothing counts as its own kind).</summary>
    Missing,
    RegularFile,
    Directory,
    /// <summary>A named pipe: opening it waits for the other end, reading it may never end.</summary>
    Pipe,
    /// <summary>A character or block device (/dev/null, /dev/zero, a disk, a terminal).</summary>
    Device,
    Socket,
    /// <summary>A symbolic link whose target does not exist.</summary>
    BrokenLink,
    /// <summary>The system did not say (no way to ask it): treated as a file, as before this check.</summary>
    Unknown,
}

/// <summary>
/// Tells a regular file from a pipe, a device, a socket or a directory before anything is opened:
/// opening a pipe waits for a writer, and a device such as /dev/zero never ends. Links are followed
/// to what they finally name.
/// </summary>
public static class PathKind
{
    /// <summary>What <paramref name="path"/> names, its links followed.</summary>
    public static PathKindOf Of(string path)
    {
        if (string.IsNullOrEmpty(path)) return PathKindOf.Missing;
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) return PathKindOf.Directory;
            return File.Exists(path) ? PathKindOf.RegularFile : PathKindOf.Missing;
        }
        var mode = FileKinds.UnixMode(path, followLinks: true);
        if (mode is null)
        {
            if (!FileKinds.CanTellKinds) return Directory.Exists(path) ? PathKindOf.Directory : File.Exists(path) ? PathKindOf.Unknown : PathKindOf.Missing;
            return FileKinds.UnixMode(path, followLinks: false) is not null ? PathKindOf.BrokenLink : PathKindOf.Missing;
        }
        return (mode.Value & FileTypeMask) switch
        {
            RegularType => PathKindOf.RegularFile,
            DirectoryType => PathKindOf.Directory,
            PipeType => PathKindOf.Pipe,
            CharacterDeviceType or BlockDeviceType => PathKindOf.Device,
            SocketType => PathKindOf.Socket,
            _ => PathKindOf.Unknown,
        };
    }

    /// <summary>Whether <paramref name="path"/> itself is a symbolic link (not followed).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The kind in a few words, for a message ("a named pipe").</summary>
    public static string Describe(PathKindOf kind) => kind switch
    {
        PathKindOf.RegularFile => "a file",
        PathKindOf.Directory => "a directory",
        PathKindOf.Pipe => "a named pipe",
        PathKindOf.Device => "a device",
        PathKindOf.Socket => "a socket",
        PathKindOf.BrokenLink => "a link to nothing",
        PathKindOf.Missing => "nothing",
        _ => "something that is not a file",
    };

    private const int FileTypeMask = 0xF000;
    private const int PipeType = 0x1000;
    private const int CharacterDeviceType = 0x2000;
    private const int DirectoryType = 0x4000;
    private const int BlockDeviceType = 0x6000;
    private const int RegularType = 0x8000;
    private const int SocketType = 0xC000;
}
