using System.Globalization;

namespace Kovalamaca.Platform;

/// <summary>
/// The development log: a file in the state directory and, when verbose, standard error.
/// It never affects play: a log that cannot be written is dropped quietly.
/// </summary>
public sealed class DevLog : IDisposable
{
    private StreamWriter? file;
    private readonly bool verbose;
    private readonly HashSet<string> once = [];

    public int WarningCount { get; private set; }

    /// <summary>The last lines written, for tests and the soak.</summary>
    public List<string> Recent { get; } = [];

    internal DevLog(string? directory, bool verbose)
    {
        this.verbose = verbose;
        if (directory is null) return;
        try
        {
            Directory.CreateDirectory(directory);
            var path = Path.Combine(directory, "kovalamaca.log");
            // Keep the previous run's log beside the new one.
            if (File.Exists(path)) File.Copy(path, path + ".1", true);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            if (verbose) Console.Error.WriteLine($"[log] cannot write the log in the data directory: {e.Message}");
        }
    }

    public void Write(string level, string message)
    {
        if (level is "warn" or "error") WarningCount++;
        string time = Engine.HasCurrent ? Time.NowAsDouble.ToString("0.000", CultureInfo.InvariantCulture) : "-";
        var line = $"{time} [{level}] {message}";
        if (Recent.Count >= 200) Recent.RemoveAt(0);
        Recent.Add(line);
        if (verbose || level == "error") Console.Error.WriteLine(line);
        try { file?.WriteLine(line); }
        catch (IOException) { file = null; }
    }

    /// <summary>Writes a message only the first time its key is seen.</summary>
    public void Once(string key, string level, string message)
    {
        if (once.Add(key)) Write(level, message);
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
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
