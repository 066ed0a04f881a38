using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kovalamaca.Platform;

/// <summary>
/// The JSON-lines trace of what happened in a run, observed by the platform: scene loads,
/// components of game classes attached and detached, HUD texts that changed while shown,
/// analytics reports, and whatever the host adds (match ends). One object per line:
/// {"frame":F,"time":T,"event":E,...}. A trace that cannot be written (a full disk, a pipe whose
/// reader has gone) is dropped with one warning; the game plays on.
/// </summary>
public sealed class EventTrace
{
    private readonly Engine engine;
    private TextWriter? writer;
    private readonly StringBuilder line = new();

    internal EventTrace(Engine engine, TextWriter? writer)
    {
        this.engine = engine;
        this.writer = writer;
    }

    public bool Enabled => writer is not null;

    /// <summary>Whether anything hears the trace (a file or a listener): callers may skip building a line's fields when not.</summary>
    public bool Listening => writer is not null || Observed is not null;

    /// <summary>Every line written, for listeners inside the process (tests, the soak).</summary>
    public event Action<string, IReadOnlyList<KeyValuePair<string, object?>>>? Observed;

    public int LineCount { get; private set; }

    internal void Scene(int buildIndex, string name) =>
        Emit("scene", [new("index", buildIndex), new("name", name)]);

    internal void Attach(Component c) => Emit("attach", [new("object", c.Name), new("class", c.GetType().Name)]);

    internal void Detach(Component c) => Emit("detach", [new("object", c.Name), new("class", c.GetType().Name)]);

    /// <summary>A HUD text's content changed while it is shown.</summary>
    public void Text(string objectName, string text)
    {
        if (writer is null && Observed is null) return;
        Emit("text", [new("object", objectName), new("text", text)]);
    }

    public void Emit(string eventName, IReadOnlyList<KeyValuePair<string, object?>> fields)
    {
        if (writer is null && Observed is null) return;
        if (writer is not null) WriteLine(eventName, fields);
        // Listeners hear of a line after it is written, so what they emit in turn follows it.
        Observed?.Invoke(eventName, fields);
    }

    private void WriteLine(string eventName, IReadOnlyList<KeyValuePair<string, object?>> fields)
    {
        var writer = this.writer!;
        line.Clear();
        line.Append("{\"frame\":").Append(engine.FrameCount.ToString(CultureInfo.InvariantCulture));
        line.Append(",\"time\":").Append((engine.TimeTicks / (double)Time.TicksPerSecond).ToString("0.000", CultureInfo.InvariantCulture));
        line.Append(",\"event\":").Append(JsonSerializer.Serialize(eventName));
        foreach (var (key, value) in fields)
        {
            line.Append(',').Append(JsonSerializer.Serialize(key)).Append(':');
            AppendValue(value);
        }
        line.Append('}');
        try
        {
            writer.WriteLine(line.ToString());
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            Drop(e);
            return;
        }
        LineCount++;
    }

    /// <summary>Whether the trace was dropped because it could not be written.</summary>
    public bool Dropped { get; private set; }

    private void Drop(Exception e)
    {
        writer = null;
        Dropped = true;
        var message = $"The event trace could not be written ({e.Message}); it is dropped and the game plays on";
        Log.Warn(message);
        Console.Error.WriteLine(message);
    }

    private void AppendValue(object? value)
    {
        switch (value)
        {
            case null: line.Append("null"); break;
            case string s: line.Append(JsonSerializer.Serialize(s)); break;
            case bool b: line.Append(b ? "true" : "false"); break;
            case int i: line.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case long l: line.Append(l.ToString(CultureInfo.InvariantCulture)); break;
            case float f: line.Append(float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "null"); break;
            case double d: line.Append(double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "null"); break;
            case IEnumerable<KeyValuePair<string, object?>> map:
                line.Append('{');
                bool first = true;
                foreach (var (k, v) in map)
                {
                    if (!first) line.Append(',');
                    first = false;
                    line.Append(JsonSerializer.Serialize(k)).Append(':');
                    AppendValue(v);
                }
                line.Append('}');
                break;
            default: line.Append(JsonSerializer.Serialize(value.ToString())); break;
        }
    }

    internal void EndFrame()
    {
        if (writer is null) return;
        try { writer.Flush(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException) { Drop(e); }
    }
}
