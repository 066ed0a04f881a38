namespace Kovalamaca.Platform;

/// <summary>
/// Holds a data directory for one running game: a lock file in it, open with no sharing for the
/// game's life. The system releases it however the process ends (a quit, a crash, a kill), so a
/// lock left behind never blocks the next start. A directory that cannot be made or written is
/// not held (nothing can be saved there anyway) and blocks nothing; but a lock file that cannot be
/// opened in a directory that can be written (it is a directory, a link going nowhere, a file the
/// system will not let us open) means the directory is in use or broken, and it is not shared
/// blindly: <see cref="Broken"/> says why.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "kovalamaca.lock";

    private readonly List<FileStream> held = [];

    private DataDirectoryLock() { }

    /// <summary>The first directory that another running copy holds, or null when every one given is held by this one.</summary>
    public string? HeldElsewhere { get; private set; }

    /// <summary>
    /// A writable directory whose lock could not be taken, and why ("DIR: reason"); null when
    /// there is none. The game must not play on it then, as if another copy held it.
    /// </summary>
    public string? Broken { get; private set; }

    /// <summary>Takes the lock of every directory given (null entries and repeats are skipped).</summary>
    public static DataDirectoryLock Acquire(IEnumerable<string?> directories)
    {
        var l = new DataDirectoryLock();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var dir in directories)
        {
            if (string.IsNullOrWhiteSpace(dir) || !seen.Add(Path.GetFullPath(dir))) continue;
            FileStream? stream;
            try
            {
                Directory.CreateDirectory(dir);
                stream = new FileStream(Path.Combine(dir, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (IsSharingViolation(e))
            {
                l.HeldElsewhere = Path.GetFullPath(dir);
                l.Dispose();
                return l;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                if (!Writable(dir)) continue; // nothing is saved there: nothing to guard
                var kind = FileKinds.Of(Path.Combine(dir, FileName));
                l.Broken = $"{Path.GetFullPath(dir)}: {FileName} " +
                    (kind is FileKind.File or FileKind.Missing ? $"cannot be opened: {e.Message.TrimEnd('.')}" : $"is {FileKinds.Describe(kind)}");
                l.Dispose();
                return l;
            }
            l.held.Add(stream);
        }
        return l;
    }

    /// <summary>Whether a new file can be made in <paramref name="dir"/> (it is made and removed at once).</summary>
    private static bool Writable(string dir)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(dir, $".{FileName}.probe-{Environment.ProcessId}"), FileMode.CreateNew,
                FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }

    // Windows: ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION. Unix: the lock call's EWOULDBLOCK
    // (11 on Linux, 35 on macOS), which .NET passes on as the exception's HResult.
    private static bool IsSharingViolation(IOException e) =>
        e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021)
        || (OperatingSystem.IsLinux() && e.HResult == 11) || (OperatingSystem.IsMacOS() && e.HResult == 35);

    public void Dispose()
    {
        foreach (var s in held) s.Dispose();
        held.Clear();
    }
}
