using System.Globalization;
using System.Text.Json;
using Kovalamaca.Platform;

namespace Kovalamaca.Desktop;

/// <summary>
/// Reads and writes recordings: one JSON object, small because the input is kept as changes only.
/// A file from elsewhere is input like any other: everything in it is checked (kinds, ranges,
/// order, sizes) and a bad one is refused with one line naming what is wrong.
/// <code>
/// {"kovalamaca_replay":1,"game":"1.0.0+...","seed":7,
///  "options":{"characters":0,"autopilot":false,"side":null,"matches":0},"screen":[540,960],
///  "settings":{"Level":3,"Nick":"Ada"},"frames":5400,"matches":[[0,2460,"win"]],
///  "reason":null,"log":[],"texts":["Ada"],
///  "input":[[0,"t",100000],[0,"h",0],[0,"p",270,480],[0,"f",1],[12,"c",1,270,300],[40,"x",0],[41,"k",2]]}
/// </code>
/// Input kinds: t frame time (ticks, 6 000 000 a second), s screen size, h button held, p pointer
/// position, c queued press (1) or release (0) at a point, x typed text (index into "texts"),
/// k key presses (1 Backspace, 2 Enter, 4 Escape), f window focus.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".kovareplay";

    /// <summary>Largest file read, in bytes: well over the largest recording the game writes (<see cref="InputRecording.MaxEvents"/> changes).</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    /// <summary>Most frames a recording may say it has: a day at 60 frames a second.</summary>
    public const long MaxFrames = 60L * 60 * 60 * 24;

    /// <summary>
    /// Upper bound of "options.characters", inclusive; 0 is accepted too.
    /// </summary>
    public const int MaxCharacters = 512;
    /// <summary>
    /// Counted in UTF-16 chars. A setting or typed text over this is refused, because cutting it
    /// would change what is replayed; a log line is only clipped to it.
    /// </summary>
    public const int MaxTextLength = 4096;
    /// <summary>
    /// A log with more lines than this makes Parse refuse the whole recording, so whoever fills
    /// Replay.Log has to stay within it.
    /// </summary>
    public const int MaxLogLines = 1000;
    /// <summary>
    /// Bounds each side of the starting screen and of later "s" events; the smallest side accepted
    /// is 1.
    /// </summary>
    public const int MaxScreenSide = 16384;
    /// <summary>
    /// Compared with the absolute value, so points left of or below the origin pass as long as they
    /// are within this distance on each axis.
    /// </summary>
    public const float MaxCoordinate = 1_000_000f;

    /// <summary>
    /// Deepest nesting read: the file, its lists and their entries need three levels; a file nested
    /// deeper than eight is refused as damaged before any of it is looked at.
    /// </summary>
    public const int MaxDepth = 8;

    // Names and typed text stay readable in the file ("+", accents): it is never put inside HTML.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static readonly string[] KindNames = ["t", "s", "h", "p", "c", "x", "k", "f", "n"];

    // ---- writing ----

    /// <summary>
    /// Room a recording always leaves free on its disk, in bytes: the saved game, the analytics and
    /// the log need it more than a recording does.
    /// </summary>
    public const long RoomKept = 256 * 1024;

    /// <summary>
    /// Writes <paramref name="replay"/> to <paramref name="path"/> atomically: a temporary file beside
    /// it, created new, flushed, then renamed over it. See <see cref="WriteFile"/> for what is refused.
    /// </summary>
    public static void Write(Replay replay, string path, DataFiles? files = null) => WriteFile(path, ToBytes(replay), files);

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> through a temporary file
    /// (PATH.tmp) created new, so never written through a name or link planted there; a leftover of
    /// an earlier write at that name is removed first. Only a regular file (or a link to one, whose
    /// target is replaced) or a new name is written; anything else, or a disk that would be left with
    /// less than <see cref="RoomKept"/>, is an <see cref="IOException"/> and nothing is written. On a
    /// failure part-way nothing is left behind: the old file stays as it was.
    /// </summary>
    public static void WriteFile(string path, ReadOnlySpan<byte> bytes, DataFiles? files = null)
    {
        files ??= DataFiles.Disk;
        if (TargetProblem(path) is { } problem) throw new IOException(problem);
        var target = DataFiles.WriteTarget(path);
        var dir = Path.GetDirectoryName(Path.GetFullPath(target))!;
        Directory.CreateDirectory(dir);
        if (files.FreeSpace(dir) is long free && free - bytes.Length < RoomKept)
            throw new IOException($"the disk has {free} bytes free, and {bytes.Length} more would leave less than the {RoomKept} kept for the saved game");
        var tmp = target + ".tmp";
        RemoveLeftover(tmp);
        files.WriteNew(tmp, bytes);
        try
        {
            File.Move(tmp, target, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RemoveLeftover(tmp);
            throw;
        }
    }

    /// <summary>
    /// Why a recording cannot be written to <paramref name="path"/>, in a few words, or null when it
    /// can: a recording goes only to a regular file (or a link to one) or to a new name.
    /// </summary>
    public static string? TargetProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "an empty path names no file";
        var kind = PathKind.Of(path);
        return kind switch
        {
            PathKindOf.Missing or PathKindOf.RegularFile or PathKindOf.Unknown => null,
            PathKindOf.Directory => "it is a directory; a recording wants a file name",
            _ => $"it is {PathKind.Describe(kind)}, not a file; a recording goes only to a file or a new name",
        };
    }

    /// <summary>Removes what an earlier write left at a temporary name (a file, or a link planted there: the link, never its target).</summary>
    internal static void RemoveLeftover(string tmp)
    {
        try
        {
            if (File.Exists(tmp) || PathKind.IsLink(tmp)) File.Delete(tmp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Gives the bytes Write would put in a file, in a form Parse accepts directly. The writer is
    /// disposed before ToArray so that its buffer has reached the stream.
    /// </summary>
    public static byte[] ToBytes(Replay replay)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, WriterOptions)) WriteTo(w, replay);
        return ms.ToArray();
    }

    private static void WriteTo(Utf8JsonWriter w, Replay r)
    {
        w.WriteStartObject();
        w.WriteNumber("kovalamaca_replay", Replay.FormatVersion);
        w.WriteString("game", r.GameVersion);
        w.WriteNumber("seed", r.Seed);
        w.WriteStartObject("options");
        w.WriteNumber("characters", r.Characters);
        w.WriteBoolean("autopilot", r.Autopilot);
        if (r.Side is Side side) w.WriteString("side", side.Name()); else w.WriteNull("side");
        w.WriteNumber("matches", r.MatchLimit);
        w.WriteEndObject();
        w.WriteStartArray("screen");
        w.WriteNumberValue(r.ScreenWidth);
        w.WriteNumberValue(r.ScreenHeight);
        w.WriteEndArray();
        w.WriteStartObject("settings");
        foreach (var (k, v) in r.IntSettings) w.WriteNumber(k, v);
        foreach (var (k, v) in r.StringSettings) w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteNumber("frames", r.Input.Frames);
        w.WriteStartArray("matches");
        foreach (var m in r.Matches)
        {
            w.WriteStartArray();
            w.WriteNumberValue(m.StartFrame);
            w.WriteNumberValue(m.EndFrame);
            w.WriteStringValue(m.Result.Name());
            w.WriteEndArray();
        }
        w.WriteEndArray();
        if (r.Reason is null) w.WriteNull("reason"); else w.WriteString("reason", r.Reason);
        w.WriteStartArray("log");
        foreach (var line in r.Log) w.WriteStringValue(line);
        w.WriteEndArray();
        w.WriteStartArray("texts");
        foreach (var t in r.Input.Texts) w.WriteStringValue(t);
        w.WriteEndArray();
        w.WriteStartArray("input");
        foreach (var e in r.Input.Events)
        {
            w.WriteStartArray();
            w.WriteNumberValue(e.Frame);
            w.WriteStringValue(KindNames[(int)e.Kind]);
            switch (e.Kind)
            {
                case InputEventKind.Screen: w.WriteNumberValue(e.A); w.WriteNumberValue(e.B); break;
                case InputEventKind.Position: w.WriteNumberValue(e.X); w.WriteNumberValue(e.Y); break;
                case InputEventKind.Change: w.WriteNumberValue(e.A); w.WriteNumberValue(e.X); w.WriteNumberValue(e.Y); break;
                default: w.WriteNumberValue(e.A); break;
            }
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // ---- reading ----

    /// <summary>
    /// Reads the recording at <paramref name="path"/>; throws <see cref="ReplayFileException"/> saying
    /// what is wrong. Only a regular file (or a link to one) is read, and at most
    /// <see cref="MaxFileBytes"/> of it: a pipe or a device is refused before it is opened.
    /// </summary>
    public static Replay Read(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ReplayFileException("an empty path names no recording");
        byte[] bytes;
        try
        {
            var kind = PathKind.Of(path);
            if (kind == PathKindOf.Missing) throw new ReplayFileException($"{path}: no such file");
            if (kind is not (PathKindOf.RegularFile or PathKindOf.Unknown))
                throw new ReplayFileException($"{path}: is {PathKind.Describe(kind)}, not a file; a recording is read only from a file");
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long length = fs.CanSeek ? fs.Length : 0;
            if (length > MaxFileBytes)
                throw new ReplayFileException($"{path}: {length} bytes is far larger than any recording (at most {MaxFileBytes})");
            bytes = ReadAtMost(fs, (int)Math.Max(length, 4096), MaxFileBytes + 1);
            if (bytes.Length > MaxFileBytes)
                throw new ReplayFileException($"{path}: far larger than any recording (more than {MaxFileBytes} bytes)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new ReplayFileException($"{path}: cannot be read ({Shown(e.Message, 200)})");
        }
        try
        {
            return Parse(bytes);
        }
        catch (ReplayFileException e)
        {
            throw new ReplayFileException($"{path}: {e.Message}");
        }
    }

    /// <summary>Reads up to <paramref name="most"/> bytes, whatever the stream says its length is (a file that grows while it is read).</summary>
    private static byte[] ReadAtMost(Stream s, int expected, long most)
    {
        var buffer = new byte[(int)Math.Min(most, expected + 1L)];
        int n = 0;
        while (n < most)
        {
            if (n == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(most, buffer.Length * 2L));
            int got = s.Read(buffer, n, buffer.Length - n);
            if (got <= 0) break;
            n += got;
        }
        return n == buffer.Length ? buffer : buffer[..n];
    }

    /// <summary>Reads a recording from its bytes; throws <see cref="ReplayFileException"/> saying what is wrong.</summary>
    public static Replay Parse(ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Length == 0) throw new ReplayFileException("the file is empty, not a recording");
        if (bytes.Length > MaxFileBytes) throw new ReplayFileException($"{bytes.Length} bytes is far larger than any recording");
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        var first = bytes.Span.TrimStart(" \t\r\n"u8);
        if (first.Length == 0 || first[0] != (byte)'{') throw new ReplayFileException("not a recording (it does not start like one)");
        if (!System.Text.Unicode.Utf8.IsValid(bytes.Span))
            throw new ReplayFileException($"holds bytes that are not UTF-8 text (the first at byte {FirstInvalidByte(bytes.Span)}); a recording is written in UTF-8");
        try
        {
            return ParseChecked(bytes);
        }
        catch (InvalidOperationException)
        {
            // What the checks below did not name: a text of the file that no string can hold.
            throw new ReplayFileException("holds a text that is not valid (half of a character, escaped on its own)");
        }
    }

    private static Replay ParseChecked(ReadOnlyMemory<byte> bytes)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException e)
        {
            throw new ReplayFileException($"damaged or cut short (at byte {e.BytePositionInLine ?? 0} of line {(e.LineNumber ?? 0) + 1}: {Shown(FirstLine(e.Message), 120)})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (!root.TryGetProperty("kovalamaca_replay", out var format))
                throw new ReplayFileException("not a recording (no \"kovalamaca_replay\" field)");
            if (format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int version))
                throw new ReplayFileException("\"kovalamaca_replay\" should be a whole number");
            if (version != Replay.FormatVersion)
                throw new ReplayFileException($"written in recording format {version}; this game reads format {Replay.FormatVersion}");
            string game = Str(root, "game", 200);
            if (game != Replay.CurrentGameVersion)
                throw new ReplayFileException($"recorded by Kovalamaca {Shown(game, 60)}; this is {Replay.CurrentGameVersion}, and a match only replays exactly in the version that played it");

            var options = Obj(root, "options");
            int characters = Int(options, "options.characters", 0, MaxCharacters);
            bool autopilot = Bool(options, "options.autopilot");
            Side? side = null;
            if (options.TryGetProperty("side", out var s) && s.ValueKind != JsonValueKind.Null)
            {
                if (s.ValueKind != JsonValueKind.String || SideNames.Parse(Text(s, "\"options.side\"")) is not Side parsed)
                    throw new ReplayFileException("\"options.side\" should be \"citizen\", \"traitor\" or null");
                side = parsed;
            }
            int matchLimit = Int(options, "options.matches", 0, 1_000_000);

            var screen = Arr(root, "screen", 2, 2);
            int width = IntAt(screen, 0, "screen", 1, MaxScreenSide), height = IntAt(screen, 1, "screen", 1, MaxScreenSide);

            var settingsEl = Obj(root, "settings");
            var ints = new Dictionary<string, int>();
            var strings = new Dictionary<string, string>();
            foreach (var p in settingsEl.EnumerateObject())
            {
                var name = Name(p, "a setting's name");
                if (Array.IndexOf(Replay.IntSettingKeys, name) >= 0)
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                        throw new ReplayFileException($"setting \"{name}\" should be a whole number");
                    ints[name] = v;
                }
                else if (Array.IndexOf(Replay.StringSettingKeys, name) >= 0)
                {
                    if (p.Value.ValueKind != JsonValueKind.String) throw new ReplayFileException($"setting \"{name}\" should be text");
                    var text = Text(p.Value, $"setting \"{name}\"");
                    if (text.Length > MaxTextLength) throw new ReplayFileException($"setting \"{name}\" is {text.Length} characters long");
                    strings[name] = text;
                }
                else throw new ReplayFileException($"setting \"{Shown(name)}\" is not one a recording keeps");
            }

            long frames = Long(root, "frames", 0, MaxFrames);

            var matches = new List<ReplayMatch>();
            var matchesEl = Arr(root, "matches", 0, 100_000);
            foreach (var m in matchesEl.EnumerateArray())
            {
                if (m.ValueKind != JsonValueKind.Array || m.GetArrayLength() != 3) throw new ReplayFileException("a match should be [start frame, end frame, result]");
                long start = LongAt(m, 0, "match start", 0, frames), end = LongAt(m, 1, "match end", start, frames);
                var result = m[2].ValueKind == JsonValueKind.String ? Text(m[2], "a match's result") : throw new ReplayFileException("a match's result should be text");
                if (OutcomeNames.Parse(result) is not MatchOutcome outcome)
                    throw new ReplayFileException($"a match's result should be {OutcomeNames.Win}, {OutcomeNames.Loss} or {OutcomeNames.Draw}, not \"{Shown(result)}\"");
                matches.Add(new ReplayMatch(start, end, outcome));
            }

            string? reason = null;
            if (root.TryGetProperty("reason", out var reasonEl) && reasonEl.ValueKind != JsonValueKind.Null)
                reason = reasonEl.ValueKind == JsonValueKind.String ? Clip(Text(reasonEl, "\"reason\""), 200) : throw new ReplayFileException("\"reason\" should be text or null");
            var log = new List<string>();
            if (root.TryGetProperty("log", out var logEl))
            {
                if (logEl.ValueKind != JsonValueKind.Array) throw new ReplayFileException("\"log\" should be a list of lines");
                if (logEl.GetArrayLength() > MaxLogLines) throw new ReplayFileException($"\"log\" holds {logEl.GetArrayLength()} lines, more than a recording keeps ({MaxLogLines})");
                foreach (var l in logEl.EnumerateArray())
                    log.Add(l.ValueKind == JsonValueKind.String ? Clip(Text(l, "a log line"), MaxTextLength) : throw new ReplayFileException("a log line should be text"));
            }

            var input = new InputRecording { Frames = frames };
            var textsEl = Arr(root, "texts", 0, InputRecording.MaxEvents);
            var texts = new List<string>(Math.Min(textsEl.GetArrayLength(), 1024));
            foreach (var t in textsEl.EnumerateArray())
            {
                if (t.ValueKind != JsonValueKind.String) throw new ReplayFileException("typed text should be text");
                var text = Text(t, "a typed text");
                if (text.Length > MaxTextLength) throw new ReplayFileException($"a typed text is {text.Length} characters long");
                texts.Add(text);
            }
            var inputEl = Arr(root, "input", 0, InputRecording.MaxEvents);
            long lastFrame = 0;
            int changesThisFrame = 0;
            int index = 0;
            foreach (var e in inputEl.EnumerateArray())
            {
                string where = $"input event {index}";
                if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < 3 || e.GetArrayLength() > 5)
                    throw new ReplayFileException($"{where} should be [frame, kind, values...]");
                long f = LongAt(e, 0, where + "'s frame", 0, Math.Max(0, frames - 1));
                if (f >= frames) throw new ReplayFileException($"{where} is for frame {f}, past the recording's {frames} frames");
                if (f < lastFrame) throw new ReplayFileException($"{where} is for frame {f}, before the event ahead of it (frame {lastFrame})");
                if (f != lastFrame) changesThisFrame = 0;
                lastFrame = f;
                int kind = e[1].ValueKind == JsonValueKind.String ? Array.IndexOf(KindNames, Text(e[1], where + "'s kind")) : -1;
                if (kind < 0) throw new ReplayFileException($"{where} has an unknown kind ({Shown(e[1].GetRawText())})");
                var k = (InputEventKind)kind;
                int want = k switch { InputEventKind.Screen or InputEventKind.Position => 4, InputEventKind.Change => 5, _ => 3 };
                if (e.GetArrayLength() != want) throw new ReplayFileException($"{where} ({KindNames[kind]}) should have {want - 2} values");
                InputEvent ev = k switch
                {
                    InputEventKind.FrameTime => new(f, k, IntAt(e, 2, where, 0, (int)InputRecording.MaxFrameTicks)),
                    InputEventKind.Screen => new(f, k, IntAt(e, 2, where, 1, MaxScreenSide), IntAt(e, 3, where, 1, MaxScreenSide)),
                    InputEventKind.Held or InputEventKind.Focus => new(f, k, IntAt(e, 2, where, 0, 1)),
                    InputEventKind.Position => new(f, k, X: FloatAt(e, 2, where), Y: FloatAt(e, 3, where)),
                    InputEventKind.Change => new(f, k, IntAt(e, 2, where, 0, 1), X: FloatAt(e, 3, where), Y: FloatAt(e, 4, where)),
                    InputEventKind.Text or InputEventKind.KeyName => new(f, k, IntAt(e, 2, where, 0, texts.Count - 1)),
                    _ => new(f, k, IntAt(e, 2, where, 1, (int)InputKeys.All)),
                };
                if (k == InputEventKind.Change && ++changesThisFrame > InputState.MaxQueuedPointerChanges)
                    throw new ReplayFileException($"frame {f} has more than {InputState.MaxQueuedPointerChanges} presses and releases");
                if (k == InputEventKind.Text) input.AddText(f, texts[ev.A]);
                else if (k == InputEventKind.KeyName) input.AddKeyName(f, texts[ev.A]);
                else input.Add(ev);
                index++;
            }
            return new Replay
            {
                GameVersion = game,
                Seed = Seed(root),
                Characters = characters,
                Autopilot = autopilot,
                Side = side,
                MatchLimit = matchLimit,
                ScreenWidth = width,
                ScreenHeight = height,
                IntSettings = ints,
                StringSettings = strings,
                Matches = matches,
                Reason = reason,
                Log = log,
                Input = input,
            };
        }
    }

    private static ulong Seed(JsonElement root)
    {
        if (!root.TryGetProperty("seed", out var v)) throw new ReplayFileException("\"seed\" is missing");
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetUInt64(out ulong seed)) throw new ReplayFileException($"\"seed\" should be a whole number from 0 up, not {Shown(v.GetRawText())}");
        return seed;
    }

    /// <summary>
    /// A dotted name serves the messages; only the part after the last dot is looked up.
    /// "options.characters" finds "characters", so the caller must pass the options object and not
    /// the root. A field holding null counts as present and is left to the caller's check of its
    /// kind.
    /// </summary>
    private static JsonElement Get(JsonElement o, string name, string shown)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new ReplayFileException("the recording should be an object of fields");
        int dot = name.LastIndexOf('.');
        string key = dot < 0 ? name : name[(dot + 1)..];
        return o.TryGetProperty(key, out var v) ? v : throw new ReplayFileException($"\"{shown}\" is missing");
    }

    private static JsonElement Obj(JsonElement o, string name)
    {
        var v = Get(o, name, name);
        return v.ValueKind == JsonValueKind.Object ? v : throw new ReplayFileException($"\"{name}\" should be an object, not {Kind(v)}");
    }

    /// <summary>
    /// Both bounds are inclusive. When they are equal the message gives one number, as with
    /// "screen", which must have exactly 2 entries.
    /// </summary>
    private static JsonElement Arr(JsonElement o, string name, int min, int max)
    {
        var v = Get(o, name, name);
        if (v.ValueKind != JsonValueKind.Array) throw new ReplayFileException($"\"{name}\" should be a list, not {Kind(v)}");
        int n = v.GetArrayLength();
        if (n < min || n > max) throw new ReplayFileException($"\"{name}\" holds {n} entries; a recording has {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} to {max}")}");
        return v;
    }

    private static string Str(JsonElement o, string name, int maxLength)
    {
        var v = Get(o, name, name);
        if (v.ValueKind != JsonValueKind.String) throw new ReplayFileException($"\"{name}\" should be text, not {Kind(v)}");
        var s = Text(v, $"\"{name}\"");
        return s.Length <= maxLength ? s : throw new ReplayFileException($"\"{name}\" is {s.Length} characters long");
    }

    /// <summary>
    /// JSON values have separate kinds for true and false, so the kind alone gives the answer; 0, 1
    /// and "true" are refused.
    /// </summary>
    private static bool Bool(JsonElement o, string name)
    {
        var v = Get(o, name, name);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ReplayFileException($"\"{name}\" should be true or false, not {Kind(v)}"),
        };
    }

    /// <summary>
    /// The cast loses nothing, because Ranged has already held the value between two int bounds.
    /// </summary>
    private static int Int(JsonElement o, string name, int min, int max) => (int)Ranged(Get(o, name, name), $"\"{name}\"", min, max);

    private static long Long(JsonElement o, string name, long min, long max) => Ranged(Get(o, name, name), $"\"{name}\"", min, max);

    /// <summary>
    /// The index is not checked here: callers verify the array's length first, or the indexer would
    /// throw something other than ReplayFileException.
    /// </summary>
    private static int IntAt(JsonElement a, int i, string where, int min, int max) => (int)Ranged(a[i], where, min, max);

    private static long LongAt(JsonElement a, int i, string where, long min, long max) => Ranged(a[i], where, min, max);

    private static long Ranged(JsonElement v, string what, long min, long max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long n))
            throw new ReplayFileException($"{what} should be a whole number, not {Kind(v)} {Shown(v.GetRawText())}");
        if (n < min || n > max) throw new ReplayFileException($"{what} is {n}, outside {min} to {max}");
        return n;
    }

    private static float FloatAt(JsonElement a, int i, string where)
    {
        var v = a[i];
        // Read as a float directly: the writer wrote the shortest text that reads back as the same float.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float x))
            throw new ReplayFileException($"{where} should hold numbers, not {Kind(v)} {Shown(v.GetRawText())}");
        if (!float.IsFinite(x) || MathF.Abs(x) > MaxCoordinate) throw new ReplayFileException($"{where} has a point off any screen ({Shown(v.GetRawText())})");
        return x;
    }

    /// <summary>
    /// Words for the messages. The last case stands for JSON null, the one kind a parsed value can
    /// have that is not named above.
    /// </summary>
    private static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        _ => "null",
    };

    /// <summary>
    /// Keeps quoted file content from flooding a message. The dots come on top of the limit, so a
    /// 60-character text becomes 43 characters by default.
    /// </summary>
    private static string Clip(string s, int max = 40) => s.Length <= max ? s : s[..max] + "...";

    /// <summary>The text of a string of the file; one that no string can hold (an escaped half of a character) is refused.</summary>
    private static string Text(JsonElement v, string what)
    {
        try
        {
            return v.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new ReplayFileException($"{what} holds half of a character, escaped on its own; it is no text");
        }
    }

    private static string Name(JsonProperty p, string what)
    {
        try
        {
            return p.Name;
        }
        catch (InvalidOperationException)
        {
            throw new ReplayFileException($"{what} holds half of a character, escaped on its own; it is no text");
        }
    }

    /// <summary>
    /// Text of the file as a message may show it: in one line, cut to <paramref name="max"/>
    /// characters, every control character (a newline, a terminal's escape), format character
    /// (one that turns the direction of the text) and lone half of a character written as \uXXXX,
    /// so no file can write into the terminal that shows it.
    /// </summary>
    internal static string Shown(string s, int max = 40)
    {
        var b = new System.Text.StringBuilder(Math.Min(s.Length, max) + 8);
        for (int i = 0; i < s.Length; i++)
        {
            if (b.Length >= max)
            {
                b.Append("...");
                break;
            }
            char c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                var cat = CharUnicodeInfo.GetUnicodeCategory(s, i);
                if (cat is UnicodeCategory.Format or UnicodeCategory.PrivateUse) b.Append(CultureInfo.InvariantCulture, $"\\U{char.ConvertToUtf32(c, s[i + 1]):X8}");
                else b.Append(c).Append(s[i + 1]);
                i++;
                continue;
            }
            var category = char.GetUnicodeCategory(c);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse)
                b.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else b.Append(c);
        }
        return b.ToString();
    }

    private static int FirstInvalidByte(ReadOnlySpan<byte> bytes)
    {
        int at = 0;
        while (at < bytes.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes[at..], out _, out int used) != System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return at;
    }

    /// <summary>
    /// Parser messages may span lines, while a ReplayFileException promises a single one.
    /// </summary>
    private static string FirstLine(string s)
    {
        int n = s.IndexOfAny(['\r', '\n']);
        return n < 0 ? s : s[..n];
    }
}
