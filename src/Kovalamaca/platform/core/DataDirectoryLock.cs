namespace Kovalamaca.Platform;

/// <summary>
/// Holds a data directory for one running game: a lock file in it, open with no sharing for the
/// game's life. The system releases it however the process ends (a quit, a crash, a kill), so a
/// lock left behind never blocks the next start. A directory that cannot be made or written is
/// not held (nothing can be saved there anyway) and blocks nothing.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "kovalamaca.lock";

    private readonly List<FileStream> held = [];

    private DataDirectoryLock() { }

    /// <summary>The first directory that another running copy holds, or null when every one given is held by this one.</summary>
    public string? HeldElsewhere { get; private set; }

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
                continue;
            }
            l.held.Add(stream);
        }
        return l;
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
