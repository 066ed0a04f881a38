using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kovalamaca.Platform;

/// <summary>
/// The saved settings: integers and strings by key, persisted as a small JSON file. Every change
/// is written at once and atomically (temporary file, flush, rename), so a crash leaves either
/// the old or the new file. A damaged file is moved aside and the game starts from defaults,
/// saying so once in the log.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly List<string> order = [];
    private readonly string? path;
    private bool writable = true;

    /// <summary>A store in <paramref name="directory"/>; null keeps it in memory only.</summary>
    public SettingsStore(string? directory)
    {
        if (directory is null) return;
        path = Path.Combine(directory, FileName);
        Load();
    }

    public string? FilePath => path;

    /// <summary>What went wrong when the file was read, if anything; the game started from defaults then.</summary>
    public string? LoadProblem { get; private set; }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    /// <summary>The integer under <paramref name="key"/>; 0 (or the default given) when missing.</summary>
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (ints.TryGetValue(key, out var old) && old == value) return;
        strings.Remove(key);
        if (!ints.ContainsKey(key) && !order.Contains(key)) order.Add(key);
        ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (strings.TryGetValue(key, out var old) && old == value) return;
        ints.Remove(key);
        if (!strings.ContainsKey(key) && !order.Contains(key)) order.Add(key);
        strings[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | strings.Remove(key))
        {
            order.Remove(key);
            Save();
        }
    }

    /// <summary>Nothing is held back: every change is already on disk. Kept for callers that flush at quit.</summary>
    public void Flush() { }

    private void Load()
    {
        if (path is null) return;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LoadProblem = $"Settings could not be read ({e.Message}); starting from defaults and keeping them in memory";
            writable = false;
            Log.Warn(LoadProblem);
            return;
        }
        try
        {
            // Text editors often save a byte order mark at the start; it is no damage.
            ReadOnlySpan<byte> json = bytes;
            if (json.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
            var node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = false });
            if (node is not JsonObject obj) throw new JsonException("the file does not hold an object of settings");
            foreach (var (key, value) in obj)
            {
                if (value is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var i))
                    ints[key] = i;
                else if (value is JsonValue s && s.GetValueKind() == JsonValueKind.String)
                    strings[key] = s.GetValue<string>();
                else
                {
                    Log.Warn($"Setting '{key}' has a value of the wrong kind and was ignored");
                    continue;
                }
                order.Add(key);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            ints.Clear(); strings.Clear(); order.Clear();
            var aside = MoveAside();
            LoadProblem = $"Settings file was damaged ({e.Message}); it was kept as {Path.GetFileName(aside) ?? "(could not move)"} and the game starts from defaults";
            Log.Warn(LoadProblem);
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private string? MoveAside()
    {
        if (path is null) return null;
        try
        {
            for (int n = 1; ; n++)
            {
                var aside = $"{path}.damaged-{n}";
                if (File.Exists(aside)) continue;
                File.Move(path, aside);
                return aside;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            return null;
        }
    }

    private void Save()
    {
        if (path is null || !writable) return;
        var json = new StringBuilder("{\n");
        bool first = true;
        foreach (var key in order)
        {
            string? value = ints.TryGetValue(key, out var i) ? i.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : strings.TryGetValue(key, out var s) ? JsonSerializer.Serialize(s) : null;
            if (value is null) continue;
            if (!first) json.Append(",\n");
            first = false;
            json.Append("  ").Append(JsonSerializer.Serialize(key)).Append(": ").Append(value);
        }
        json.Append("\n}\n");
        try
        {
            var dir = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(dir);
            var tmp = path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(json.ToString());
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Once("settings-write", $"Settings could not be saved ({e.Message}); they are kept for this run only");
        }
    }
}

/// <summary>The running engine's saved settings, as game code reaches them.</summary>
public static class Settings
{
    private static SettingsStore Store => Engine.Current.Settings;

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);
}
