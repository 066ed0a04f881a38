using System.Globalization;

namespace Kovalamaca.Platform;

/// <summary>
/// The development log: a file in the state directory and, when verbose, standard error.
/// It never affects play. Each line is appended on its own through the data file layer, so no
/// file is held open between lines: a line that cannot be written (a full disk) is counted and
/// dropped, and the next one tries again; once one is written, the log says how many were lost.
/// A pipe, device or socket where the log belongs is moved aside, never opened.
/// </summary>
public sealed class DevLog : IDisposable
{
    public const string FileName = "kovalamaca.log";

    private string? path;
    private readonly DataFiles files;
    private readonly bool verbose;
    private readonly HashSet<string> once = [];
    private int lost;
    private string lostBecause = "";

    public int WarningCount { get; private set; }

    /// <summary>The last lines written, for tests and the soak.</summary>
    public List<string> Recent { get; } = [];

    /// <summary>The log's file, or null when there is none (no directory given, or the log has ended).</summary>
    public string? FilePath => path;

    /// <summary>Lines that could not be written to the file since the last one that was.</summary>
    public int LostLines => lost;

    internal DevLog(string? directory, bool verbose, DataFiles? files = null)
    {
        this.verbose = verbose;
        this.files = files ?? DataFiles.Disk;
        if (directory is null) return;
        var notes = new List<string>();
        try
        {
            Directory.CreateDirectory(directory);
            path = Path.Combine(directory, FileName);
            var previous = path + ".1";
            foreach (var p in new[] { path, previous })
            {
                var kind = FileKinds.Of(p);
                if (FileKinds.IsSpecial(kind))
                    notes.Add($"{Path.GetFileName(p)} was {FileKinds.Describe(kind)}, not a file; it was moved to {Path.GetFileName(DataFiles.SetAside(p))}");
            }
            // Keep the previous run's log beside the new one.
            if (FileKinds.Of(path) == FileKind.File && FileKinds.Of(previous) is FileKind.File or FileKind.Missing)
                File.Move(path, previous, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notes.Add($"the previous log could not be kept ({e.Message})");
        }
        foreach (var note in notes) Write("warn", "Log: " + note);
    }

    public void Write(string level, string message)
    {
        if (level is "warn" or "error") WarningCount++;
        string time = Engine.HasCurrent ? Time.NowAsDouble.ToString("0.000", CultureInfo.InvariantCulture) : "-";
        var line = $"{time} [{level}] {message}";
        if (Recent.Count >= 200) Recent.RemoveAt(0);
        Recent.Add(line);
        if (verbose || level == "error") Console.Error.WriteLine(line);
        if (path is null) return;
        try
        {
            if (lost > 0)
            {
                files.Append(path, System.Text.Encoding.UTF8.GetBytes(
                    $"{time} [warn] {lost} lines of the log could not be written ({lostBecause}) and are missing here\n"));
                lost = 0;
            }
            files.Append(path, System.Text.Encoding.UTF8.GetBytes(line + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (lost == 0 && verbose) Console.Error.WriteLine($"[log] cannot write the log file: {e.Message}");
            lost++;
            lostBecause = e.Message;
        }
    }

    /// <summary>Writes a message only the first time its key is seen.</summary>
    public void Once(string key, string level, string message)
    {
        if (once.Add(key)) Write(level, message);
    }

    /// <summary>Ends the file's part of the log (nothing is held open between lines); later lines go to memory and standard error only.</summary>
    public void Dispose() => path = null;
}

/// <summary>Development log messages, as game code writes them.</summary>
public static class Log
{
    public static void Info(string message)
    {
        if (Engine.HasCurrent) Engine.Current.DevLog.Write("info", message);
    }

    public static void Warn(string message)
    {
        if (Engine.HasCurrent) Engine.Current.DevLog.Write("warn", message);
    }

    /// <summary>A warning written only the first time its key comes up.</summary>
    public static void Once(string key, string message)
    {
        if (Engine.HasCurrent) Engine.Current.DevLog.Once(key, "warn", message);
    }

    public static void Error(string message)
    {
        if (Engine.HasCurrent) Engine.Current.DevLog.Write("error", message);
    }
}
