using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kovalamaca.Platform;

/// <summary>
/// The saved settings: integers and strings by key, persisted as a small JSON file. Every change
/// is written at once and atomically (temporary file, flush, rename), so a crash leaves either
/// the old or the new file; a settings file that is a symbolic link is written through. A
/// damaged file, or one too big to be settings, is moved aside and the game starts from
/// defaults, saying so once in the log. A value the game cannot read as what it asks for is
/// kept: the file is copied aside before it is first overwritten. A change that cannot be
/// written (a full disk) is kept for the run and tried again at the next change and at quit;
/// <see cref="Problem"/> then says why, for the HUD to tell the player.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>A file bigger than this is no settings file of ours: it is moved aside like a damaged one.</summary>
    public const long MaxFileBytes = 64L << 20;

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    /// <summary>Values as the file held them when they could not be read, by key: what the log quotes.</summary>
    private readonly Dictionary<string, string> unread = new(StringComparer.Ordinal);
    private readonly HashSet<string> misread = new(StringComparer.Ordinal);
    private readonly List<string> order = [];
    private readonly string? path;
    private readonly DataFiles files;
    private bool writable = true;
    private bool copyBeforeSave;
    private bool unsaved;

    /// <summary>A store in <paramref name="directory"/>; null keeps it in memory only.</summary>
    public SettingsStore(string? directory) : this(directory, null) { }

    /// <summary>A store in <paramref name="directory"/> writing through <paramref name="files"/> (the disk when null).</summary>
    public SettingsStore(string? directory, DataFiles? files)
    {
        this.files = files ?? DataFiles.Disk;
        if (directory is null) return;
        path = Path.Combine(directory, FileName);
        Load();
    }

    public string? FilePath => path;

    /// <summary>What went wrong when the file was read, if anything; the game started from defaults then.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>
    /// Why the settings are not being kept on disk (they could not be read or written, or there is
    /// nowhere to keep them), or null while every change reaches the disk. Set at the first such
    /// problem and kept until a later write succeeds.
    /// </summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// Game time (seconds) until which the HUD shows its notice of <see cref="Problem"/>; null until
    /// the notice is first shown. Kept here, with the run's settings, so that the notice outlives a
    /// scene load and comes once a run.
    /// </summary>
    public float? ProblemNoticeUntil { get; set; }

    /// <summary>The copy of the file kept before values it held were overwritten, if one was made.</summary>
    public string? KeptCopy { get; private set; }

    /// <summary>Settings stay in memory for this run, for the reason given (no place to keep them).</summary>
    public void KeepInMemoryOnly(string reason)
    {
        writable = false;
        Problem = reason;
        Log.Warn(reason);
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    /// <summary>
    /// The integer under <paramref name="key"/>; 0 (or the default given) when missing. A text that
    /// holds a whole number ("5") reads as that number; any other text reads as missing.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (ints.TryGetValue(key, out var v)) return v;
        if (!strings.TryGetValue(key, out var text)) return defaultValue;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v)) return v;
        Misread(key, JsonSerializer.Serialize(text), "a whole number");
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (strings.TryGetValue(key, out var v)) return v;
        if (ints.TryGetValue(key, out var i)) Misread(key, i.ToString(CultureInfo.InvariantCulture), "a text");
        return defaultValue;
    }

    /// <summary>The value under <paramref name="key"/> as the file held it, for messages: a number, a quoted text, or "missing".</summary>
    public string Describe(string key) =>
        ints.TryGetValue(key, out var i) ? i.ToString(CultureInfo.InvariantCulture)
        : strings.TryGetValue(key, out var s) ? JsonSerializer.Serialize(s)
        : unread.TryGetValue(key, out var raw) ? raw
        : "missing";

    /// <summary>A value asked for as what it is not: said once, and the file is copied before it is overwritten.</summary>
    private void Misread(string key, string value, string wanted)
    {
        if (!misread.Add(key)) return;
        copyBeforeSave = path is not null;
        Log.Warn($"Setting '{key}' is {value}, not {wanted}; it reads as missing (the file is copied aside before it is next saved)");
    }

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

    /// <summary>Writes what a failed save left unwritten (called at quit).</summary>
    public void Flush()
    {
        if (unsaved) Save();
    }

    private void Load()
    {
        if (path is null) return;
        byte[] bytes;
        var kind = FileKinds.Of(path);
        if (FileKinds.IsSpecial(kind))
        {
            // A pipe would block the start until something wrote to it; a device may never end.
            var aside = MoveAside();
            LoadProblem = $"Settings file is {FileKinds.Describe(kind)}, not a file; it was kept as {Path.GetFileName(aside) ?? "(could not move)"} and the game starts from defaults";
            Log.Warn(LoadProblem);
            return;
        }
        try
        {
            if (kind != FileKind.File) return;
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            long length = fs.Length;
            if (length > MaxFileBytes)
            {
                fs.Dispose();
                var big = MoveAside();
                LoadProblem = $"Settings file is {length} bytes, far too big to be settings; it was kept as {Path.GetFileName(big) ?? "(could not move)"} and the game starts from defaults";
                Log.Warn(LoadProblem);
                return;
            }
            bytes = new byte[length];
            fs.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // a symbolic link whose target is not there yet: the first save makes it
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LoadProblem = $"Settings could not be read ({e.Message}); starting from defaults and keeping them in memory";
            writable = false;
            Problem = LoadProblem;
            Log.Warn(LoadProblem);
            return;
        }
        try
        {
            // Text editors often save a byte order mark at the start; it is no damage.
            ReadOnlySpan<byte> json = bytes;
            if (json.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
            ReadObject(json);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            ints.Clear(); strings.Clear(); order.Clear(); unread.Clear();
            copyBeforeSave = false;
            var aside = MoveAside();
            LoadProblem = $"Settings file was damaged ({e.Message}); it was kept as {Path.GetFileName(aside) ?? "(could not move)"} and the game starts from defaults";
            Log.Warn(LoadProblem);
        }
    }

    /// <summary>
    /// Reads the file's object of settings value by value, so that one odd value costs only
    /// itself: a text that is no valid Unicode (an escaped half of a surrogate pair), a list or
    /// an object nested however deep, a number the game cannot hold, each is left unread alone
    /// (and the file copied aside before it is next saved). Only a file that is no JSON object at
    /// all throws <see cref="JsonException"/>.
    /// </summary>
    private void ReadObject(ReadOnlySpan<byte> json)
    {
        // Depth is no damage: a nested value is skipped whole, however deep it goes.
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = int.MaxValue });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("the file does not hold an object of settings");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? key = null;
            try { key = reader.GetString(); }
            catch (InvalidOperationException) { } // a name that is no valid Unicode: no setting of the game's
            if (!reader.Read()) break;
            if (key is null)
            {
                reader.Skip();
                copyBeforeSave = true;
                Log.Warn("A setting whose name is no valid Unicode was ignored; the file is copied aside before it is next saved");
                continue;
            }
            long start = reader.TokenStartIndex;
            int? number = null;
            string? text = null;
            if (reader.TokenType == JsonTokenType.Number)
                number = WholeNumber(ref reader);
            else if (reader.TokenType == JsonTokenType.String)
            {
                try { text = reader.GetString(); }
                catch (InvalidOperationException) { } // an escaped lone surrogate: no text the game can hold
            }
            else reader.Skip();
            var end = reader.BytesConsumed;
            // A key given twice: the last value counts, as most readers of JSON take it.
            if (ints.Remove(key) | strings.Remove(key) | unread.Remove(key)) order.Remove(key);
            if (number is int i) ints[key] = i;
            else if (text is not null) strings[key] = text;
            else
            {
                var raw = Encoding.UTF8.GetString(json[(int)start..(int)end]);
                if (raw.Length > 60) raw = raw[..57] + "...";
                unread[key] = raw;
                copyBeforeSave = true;
                Log.Warn($"Setting '{key}' has a value of the wrong kind ({raw}: not a whole number the game can hold, nor a text) and was ignored; " +
                    "the file is copied aside before it is next saved");
                continue;
            }
            order.Add(key);
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw new JsonException("the object of settings is not closed");
        // Anything after the object is no settings file of ours.
        if (reader.Read()) throw new JsonException("the file holds more than one object");
    }

    /// <summary>
    /// The number the reader is on as a 32-bit integer when it is exactly one in whatever form it
    /// is written (7, 7.0, 7e0, 0.7e1); null when it has a fraction or lies outside the range.
    /// </summary>
    private static int? WholeNumber(ref Utf8JsonReader reader)
    {
        if (reader.TryGetInt32(out var i)) return i;
        // Exactly: the text's decimal value, not a rounded double (2147483647.0000001 is no integer).
        if (reader.TryGetDecimal(out var d) && d == decimal.Truncate(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        return null;
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>Moves the file (the link itself, for a link) to the first free name FileName.damaged-N; null when it cannot.</summary>
    private string? MoveAside()
    {
        if (path is null) return null;
        try
        {
            return DataFiles.SetAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            Problem = $"Settings file could not be moved aside ({e.Message})";
            return null;
        }
    }

    /// <summary>Copies the file to the first free name FileName.WHAT-N; null when it cannot.</summary>
    private string? KeepAside(string what)
    {
        if (path is null) return null;
        try
        {
            for (int n = 1; ; n++)
            {
                var aside = $"{path}.{what}-{n}";
                if (File.Exists(aside) || new FileInfo(aside).LinkTarget is not null) continue;
                File.Copy(path, aside);
                return aside;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Settings file could not be copied aside ({e.Message})");
            return null;
        }
    }

    private void Save()
    {
        if (path is null || !writable) return;
        if (copyBeforeSave)
        {
            // Values the game could not read are about to be overwritten: keep the file as it was.
            var copy = FileKinds.Of(path) == FileKind.File ? KeepAside("unread") : null;
            if (copy is null && File.Exists(path))
            {
                unsaved = true;
                return; // rather nothing saved than the old values lost
            }
            copyBeforeSave = false;
            if (copy is not null)
            {
                KeptCopy = copy;
                Log.Info($"Settings file kept as {Path.GetFileName(copy)} before values it held are overwritten");
            }
        }
        var json = new StringBuilder("{\n");
        bool first = true;
        foreach (var key in order)
        {
            string? value = ints.TryGetValue(key, out var i) ? i.ToString(CultureInfo.InvariantCulture)
                : strings.TryGetValue(key, out var s) ? JsonSerializer.Serialize(s) : null;
            if (value is null) continue;
            if (!first) json.Append(",\n");
            first = false;
            json.Append("  ").Append(JsonSerializer.Serialize(key)).Append(": ").Append(value);
        }
        json.Append("\n}\n");
        try
        {
            var dir = Path.GetDirectoryName(DataFiles.WriteTarget(path))!;
            Directory.CreateDirectory(dir);
            files.Replace(path, Encoding.UTF8.GetBytes(json.ToString()));
            if (unsaved) Log.Info("Settings saved again");
            unsaved = false;
            Problem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unsaved = true;
            Problem ??= $"Settings could not be saved ({e.Message})";
            Log.Once("settings-write", $"Settings could not be saved ({e.Message}); they are kept for this run only");
        }
    }
}

/// <summary>The running engine's saved settings, as game code reaches them.</summary>
public static class Settings
{
    /// <summary>The running engine's settings store.</summary>
    public static SettingsStore Store => Engine.Current.Settings;

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>The value under <paramref name="key"/> as read, for messages (a number, a quoted text, "missing").</summary>
    public static string Describe(string key) => Store.Describe(key);

    /// <summary>Why the settings are not reaching the disk, or null while they are.</summary>
    public static string? Problem => Store.Problem;

    /// <summary>Game time until which the HUD shows its notice of <see cref="Problem"/>; null before it first does.</summary>
    public static float? ProblemNoticeUntil
    {
        get => Store.ProblemNoticeUntil;
        set => Store.ProblemNoticeUntil = value;
    }
}
