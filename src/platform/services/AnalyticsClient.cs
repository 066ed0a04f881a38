using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kovalamaca.Platform;

/// <summary>Event parameters in the order they were inserted.</summary>
public sealed class AnalyticsParameters : List<KeyValuePair<string, object?>>
{
    public void Add(string key, object? value) => Add(new KeyValuePair<string, object?>(key, value));
}

/// <summary>One reported event as it sits in the buffer.</summary>
public sealed record AnalyticsEvent(string Name, AnalyticsParameters Parameters, DateTime UtcTime);

/// <summary>
/// The analytics client: buffers reported events and, when asked to send, appends them to
/// analytics.jsonl in the state directory, whole lines only. A failed write (a full disk) is cut
/// back to the last whole line, logged once and never stops play; the events stay buffered, are
/// tried again at every later send and at quit.
/// </summary>
public sealed class AnalyticsClient
{
    public const string FileName = "analytics.jsonl";
    private readonly Engine engine;
    private readonly List<AnalyticsEvent> buffer = [];
    private readonly string? path;
    private readonly DataFiles files;

    internal AnalyticsClient(Engine engine, string? directory, DataFiles? files = null)
    {
        this.engine = engine;
        this.files = files ?? DataFiles.Disk;
        if (directory is not null) path = Path.Combine(directory, FileName);
    }

    /// <summary>The instance game code reports to.</summary>
    public static AnalyticsClient Instance => Engine.Current.Analytics;

    public string? FilePath => path;

    private const int KeepReported = 1000;

    /// <summary>The events reported in this run, sent or not (the last thousand).</summary>
    public List<AnalyticsEvent> Reported { get; } = [];

    /// <summary>How many events were reported in this run.</summary>
    public int ReportedCount { get; private set; }

    public int BufferedCount => buffer.Count;

    public int SendCount { get; private set; }

    public void ReportEvent(string name, AnalyticsParameters parameters)
    {
        var ev = new AnalyticsEvent(name, parameters, DateTime.UtcNow);
        buffer.Add(ev);
        if (Reported.Count >= KeepReported) Reported.RemoveAt(0);
        Reported.Add(ev);
        ReportedCount++;
        engine.Trace.Emit("analytics", [new("name", name), new("parameters", parameters)]);
    }

    /// <summary>Sends the buffered events now.</summary>
    public void Flush()
    {
        SendCount++;
        if (buffer.Count == 0) return;
        if (path is null) { buffer.Clear(); return; }
        var text = new StringBuilder();
        foreach (var ev in buffer)
        {
            text.Append("{\"event\":").Append(JsonSerializer.Serialize(ev.Name)).Append(",\"parameters\":{");
            for (int i = 0; i < ev.Parameters.Count; i++)
            {
                if (i > 0) text.Append(',');
                var (k, v) = ev.Parameters[i];
                text.Append(JsonSerializer.Serialize(k)).Append(':').Append(Json(v));
            }
            text.Append("},\"time\":").Append(JsonSerializer.Serialize(ev.UtcTime.ToString("O", CultureInfo.InvariantCulture))).Append("}\n");
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var kind = FileKinds.Of(path);
            if (FileKinds.IsSpecial(kind))
            {
                // A pipe would hold the game until something read it: it goes aside, the events to a file of their own.
                var aside = DataFiles.SetAside(path);
                Log.Warn($"Analytics file {FileName} was {FileKinds.Describe(kind)}, not a file; it was moved to {Path.GetFileName(aside)}");
                lineChecked = false;
            }
            // A run killed while it appended leaves a cut-off last line: start ours on a line of its own.
            if (!lineChecked && EndsMidLine(path)) text.Insert(0, '\n');
            files.Append(path, Encoding.UTF8.GetBytes(text.ToString()));
            lineChecked = true;
            if (failing) Log.Info($"Analytics written again: {buffer.Count} events that were waiting");
            failing = false;
            buffer.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failing = true;
            Log.Once("analytics-write", $"Analytics could not be written ({e.Message}); events stay buffered");
        }
    }

    private bool lineChecked, failing;

    private static bool EndsMidLine(string file)
    {
        if (FileKinds.Of(file) != FileKind.File) return false;
        using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (fs.Length == 0) return false;
        fs.Seek(-1, SeekOrigin.End);
        return fs.ReadByte() != '\n';
    }

    private static string Json(object? v) => v switch
    {
        null => "null",
        string s => JsonSerializer.Serialize(s),
        int i => i.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => JsonSerializer.Serialize(v.ToString()),
    };
}
