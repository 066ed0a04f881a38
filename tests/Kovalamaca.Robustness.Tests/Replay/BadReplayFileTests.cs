/*
 * Checks that ReplayFile refuses damaged recordings with a ReplayFileException whose message is a
 * single readable line. Good builds one valid recording, With swaps a piece of its text for a bad
 * one, and Bytes turns the result into the file that is read. AssertOneLine holds the rule for
 * messages and is used by RecordingFileTests too. Further tests cover the limits on entries and
 * file size, and start the real program to see that a recording replays to the same trace and that
 * a bad one ends with exit code 2.
 */
using System.Text;
using Kovalamaca.Desktop;
using Kovalamaca.Platform;
using Kovalamaca.Robustness.Tests.Faults;

namespace Kovalamaca.Robustness.Tests.Replay;

/// <summary>Recordings from elsewhere are input: a bad one is refused in one line naming what is wrong, never a crash, a hang or a heap blown up.</summary>
[Collection("ProcessOnly.BadReplayFileTests")] // reads files and starts the program; runs no game in this process
public class BadReplayFileTests
{
    /// <summary>A good recording to damage: a few frames with one of every kind of input.</summary>
    private static string Good()
    {
        // The order of these events matters to the rows of BadFiles: messages number them from
        // zero, so the position is input event 2, the typed text is 5 and the focus change is 7.
        // The frames must not go down from one event to the next. Adding, removing or moving an
        // event, or changing a value, means going through each row that searches for its text or
        // names its number.
        var input = new InputRecording { Frames = 10 };
        input.Add(new InputEvent(0, InputEventKind.FrameTime, 100_000));
        input.Add(new InputEvent(0, InputEventKind.Held, 0));
        input.Add(new InputEvent(0, InputEventKind.Position, X: 10.5f, Y: 20.25f));
        input.Add(new InputEvent(1, InputEventKind.Screen, 540, 960));
        input.Add(new InputEvent(2, InputEventKind.Change, 1, X: 1f, Y: 2f));
        input.AddText(3, "Ada");
        input.Add(new InputEvent(4, InputEventKind.Keys, (int)InputKeys.Backspace));
        input.Add(new InputEvent(5, InputEventKind.Focus, 1));
        var replay = new Desktop.Replay
        {
            Seed = 4,
            Input = input,
            Autopilot = true,
            Side = Side.Traitor,
            IntSettings = { ["Level"] = 2 },
            StringSettings = { ["Nick"] = "Ada" },
            Matches = { new ReplayMatch(0, 4, MatchOutcome.Win), new ReplayMatch(4, 10, MatchOutcome.Loss) },
            Reason = "error",
            Log = { "[error] boom" },
        };
        return Encoding.UTF8.GetString(ReplayFile.ToBytes(replay));
    }

    /// <summary>
    /// The bytes of a file's text: UTF-8, except that "&lt;0xHH&gt;" stands for the one raw byte HH,
    /// so a row of the table can hold bytes that no text can (and that survive the table's rows).
    /// </summary>
    private static byte[] Bytes(string text)
    {
        // Text up to the next marker is encoded as UTF-8, then the marker's two hex digits become
        // one byte. A marker is six characters long, which is why the scan goes on at raw + 6. For
        // "A<0xFF>da" raw is 1, so 41 is added, then FF, then the scan resumes at 7 with "da": 41
        // FF 64 61.
        var bytes = new List<byte>(text.Length);
        int at = 0;
        while (at < text.Length)
        {
            int raw = text.IndexOf("<0x", at, StringComparison.Ordinal);
            int end = raw < 0 ? text.Length : raw;
            bytes.AddRange(Encoding.UTF8.GetBytes(text[at..end]));
            if (raw < 0) break;
            bytes.Add(Convert.ToByte(text.Substring(raw + 3, 2), 16));
            at = raw + 6;
        }
        return [.. bytes];
    }

    /// <summary>The raw byte <paramref name="b"/> in a row's text.</summary>
    private static string Raw(int b) => FormattableString.Invariant($"<0x{b:X2}>");

    /// <summary>
    /// Damages the good recording by replacing each occurrence of a piece of its text. The piece
    /// must be there: Replace would otherwise hand back the good recording unchanged, and the row
    /// would fail later for want of an exception, with no hint that the writer's output had changed
    /// its spelling.
    /// </summary>
    private static string With(string find, string replace)
    {
        var good = Good();
        Assert.Contains(find, good, StringComparison.Ordinal);
        return good.Replace(find, replace, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row damages one thing and expects words that belong to that damage, so a file refused
    /// for another reason does not pass. Replacements keep the rest of the JSON well formed where
    /// the fault is meant to lie in a value: for "options of the wrong type" the old object is
    /// moved under the name "x" so that its closing brace still has a partner. The depth rows count
    /// the outer object as one level, so MaxDepth - 1 brackets reach exactly MaxDepth.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles
    {
        get
        {
            var good = Good();
            return new()
            {
                // what, the file's text, what the one line says
                { "empty", "", "empty" },
                { "not a recording: text", "hello, world", "not a recording" },
                { "not a recording: other JSON", "{\"name\":\"Ada\",\"level\":3}", "not a recording (no \"kovalamaca_replay\"" },
                { "truncated", good[..(good.Length / 2)], "damaged or cut short" },
                { "truncated to its first byte", "{", "damaged or cut short" },
                { "another game version", With("\"game\":\"" + Desktop.Replay.CurrentGameVersion + "\"", "\"game\":\"0.9.1+abc\""), "recorded by Kovalamaca 0.9.1+abc; this is " + Desktop.Replay.CurrentGameVersion },
                { "a later format", With("\"kovalamaca_replay\":1", "\"kovalamaca_replay\":7"), "format 7" },
                { "format of the wrong type", With("\"kovalamaca_replay\":1", "\"kovalamaca_replay\":\"1\""), "should be a whole number" },
                { "huge frame count", With("\"frames\":10", "\"frames\":99999999999999"), "\"frames\" is 99999999999999, outside" },
                { "negative frame count", With("\"frames\":10", "\"frames\":-1"), "\"frames\" is -1" },
                { "huge character count", With("\"characters\":0", "\"characters\":1000000"), "\"options.characters\" is 1000000, outside 0 to 512" },
                { "frame past the end", With("[5,\"f\",1]", "[4000000000,\"f\",1]"), "input event 7's frame is 4000000000" },
                { "frames out of order", With("[5,\"f\",1]", "[1,\"f\",1]"), "before the event ahead of it" },
                { "seed of the wrong type", With("\"seed\":4", "\"seed\":\"four\""), "\"seed\" should be a whole number" },
                { "options of the wrong type", With("\"options\":{", "\"options\":[],\"x\":{"), "\"options\" should be an object" },
                { "side of the wrong kind", With("\"side\":\"traitor\"", "\"side\":\"bot\""), "\"options.side\" should be" },
                { "screen too large", With("\"screen\":[1080,1920]", "\"screen\":[1080,99999]"), "screen is 99999" },
                { "position of the wrong type", With("[0,\"p\",10.5,20.25]", "[0,\"p\",\"left\",20.25]"), "input event 2 should hold numbers" },
                { "position off any screen", With("[0,\"p\",10.5,20.25]", "[0,\"p\",1e39,20.25]"), "off any screen" },
                { "unknown kind of input", With("[5,\"f\",1]", "[5,\"z\",1]"), "unknown kind" },
                { "input with too few values", With("[2,\"c\",1,1,2]", "[2,\"c\",1]"), "should have 3 values" },
                { "typed text that is not there", With("[3,\"x\",0]", "[3,\"x\",5]"), "input event 5 is 5, outside 0 to 0" },
                { "frame time over a second", With("[0,\"t\",100000]", "[0,\"t\",600000000]"), "is 600000000, outside" },
                { "setting of the wrong type", With("\"Level\":2", "\"Level\":\"two\""), "setting \"Level\" should be a whole number" },
                { "a setting no recording keeps", With("\"Level\":2", "\"AdSdkKey\":\"secret\""), "setting \"AdSdkKey\" is not one" },
                { "too many presses in one frame", With("[2,\"c\",1,1,2]", string.Join(",", Enumerable.Repeat("[2,\"c\",1,1,2]", 65))), "more than 64 presses" },
                { "nested too deep", "{\"kovalamaca_replay\":1,\"log\":" + new string('[', 5000) + new string(']', 5000) + "}", "damaged or cut short" },
                { "typed text of the wrong type", With("\"texts\":[\"Ada\"]", "\"texts\":[\"Ada\"" + string.Concat(Enumerable.Repeat(",1", 10)) + "]"), "typed text should be text" },
                // Entries of the wrong kind
                { "a match that is not a list", With("[0,4,\"win\"]", "5"), "a match should be [start frame, end frame, result]" },
                { "a match's result that is not text", With("[0,4,\"win\"]", "[0,4,1]"), "a match's result should be text" },
                { "a match's result that is none of the three", With("[0,4,\"win\"]", "[0,4,\"won\"]"), "win, lose or draw, not \"won\"" },
                { "a reason that is not text", With("\"reason\":\"error\"", "\"reason\":[1]"), "\"reason\" should be text or null" },
                { "a log line that is not text", With("\"log\":[\"[error] boom\"]", "\"log\":[{}]"), "a log line should be text" },
                { "an event's kind that is not text", With("[5,\"f\",1]", "[5,7,1]"), "input event 7 has an unknown kind (7)" },
                { "an input event that is not a list", With("[5,\"f\",1]", "{\"f\":1}"), "input event 7 should be [frame, kind, values...]" },
                // Nesting: ReplayFile.MaxDepth (eight) levels are read (and found to be no log line), a ninth is refused as damage
                { "nested as deep as is read", With("\"log\":[\"[error] boom\"]", "\"log\":" + new string('[', ReplayFile.MaxDepth - 1) + new string(']', ReplayFile.MaxDepth - 1)), "a log line should be text" },
                { "nested a level deeper", With("\"log\":[\"[error] boom\"]", "\"log\":" + new string('[', ReplayFile.MaxDepth) + new string(']', ReplayFile.MaxDepth)), "damaged or cut short" },
                // Bytes that are no UTF-8, in each text of the file
                { "a byte that is no UTF-8 in the name", With("\"Nick\":\"Ada\"", "\"Nick\":\"A" + Raw(0xFF) + "da\""), "not UTF-8 text" },
                { "a byte that is no UTF-8 in the version", With("\"game\":\"", "\"game\":\"" + Raw(0xC0)), "not UTF-8 text" },
                { "a byte that is no UTF-8 in a setting's name", With("\"Level\":2", "\"Le" + Raw(0x80) + "vel\":2"), "not UTF-8 text" },
                { "a character cut short in a typed text", With("\"texts\":[\"Ada\"]", "\"texts\":[\"Ad" + Raw(0xC3) + "\"]"), "not UTF-8 text" },
                { "an overlong slash in a log line", With("\"log\":[\"[error] boom\"]", "\"log\":[\"" + Raw(0xC0) + Raw(0xAF) + "\"]"), "not UTF-8 text" },
                { "a surrogate written as UTF-8 in a result", With("[0,4,\"win\"]", "[0,4,\"" + Raw(0xED) + Raw(0xA0) + Raw(0x80) + "\"]"), "not UTF-8 text" },
                { "a byte that is no UTF-8 in the reason", With("\"reason\":\"error\"", "\"reason\":\"e" + Raw(0xFE) + "\""), "not UTF-8 text" },
                // Half of a character escaped on its own, in each text of the file
                { "an escaped half character in the name", With("\"Nick\":\"Ada\"", "\"Nick\":\"Ada\\uD83D\""), "half of a character" },
                { "an escaped half character in the version", With("\"game\":\"", "\"game\":\"\\uDE00"), "half of a character" },
                { "an escaped half character in a setting's name", With("\"Level\":2", "\"Level\\uD800\":2"), "half of a character" },
                { "an escaped half character in a result", With("[0,4,\"win\"]", "[0,4,\"w\\uDFFFin\"]"), "half of a character" },
                { "an escaped half character in the reason", With("\"reason\":\"error\"", "\"reason\":\"\\uD800\""), "half of a character" },
                { "an escaped half character in a log line", With("\"log\":[\"[error] boom\"]", "\"log\":[\"\\uDBFF\"]"), "half of a character" },
                { "an escaped half character in a typed text", With("\"texts\":[\"Ada\"]", "\"texts\":[\"\\uD83D\"]"), "half of a character" },
                { "an escaped half character in the side", With("\"side\":\"traitor\"", "\"side\":\"\\uD800\""), "half of a character" },
                { "an escaped half character in an event's kind", With("[5,\"f\",1]", "[5,\"\\uD800\",1]"), "half of a character" },
                // Texts of the file shown in the message: escaped and cut
                { "a version with a newline and a terminal's escapes", With("\"game\":\"" + Desktop.Replay.CurrentGameVersion + "\"", "\"game\":\"0.9\\n\\u001b[2J\\u001b]0;owned\\u0007" + new string('x', 150) + "\""), "recorded by Kovalamaca 0.9\\u000A\\u001B[2J\\u001B]0;owned\\u0007xxx" },
                { "a setting's name with a terminal's escape", With("\"Level\":2", "\"\\u001b[31mLevel\":2"), "setting \"\\u001B[31mLevel\" is not one" },
                { "a result ten thousand characters long with newlines", With("[0,4,\"win\"]", "[0,4,\"lo\\r\\nse" + new string('e', 10000) + "\"]"), "not \"lo\\u000D\\u000Ase" },
                { "an event's kind that turns the text round", With("[5,\"f\",1]", "[5,\"\u202Ez\",1]"), "unknown kind (\"\\u202Ez\")" },
            };
        }
    }

    /// <summary>
    /// The damaged text goes to disk as raw bytes, because writing it as text would leave the
    /// markers of Raw spelled out in the file. The message must begin with the path, so that a user
    /// with several recordings knows which one was refused, and must then pass AssertOneLine
    /// whatever the file had in it.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_recording_is_refused_in_one_line_saying_what_is_wrong(string what, string text, string says)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "bad" + ReplayFile.Extension);
        File.WriteAllBytes(path, Bytes(text));
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path));
        Assert.Contains(says, e.Message, StringComparison.Ordinal);
        Assert.StartsWith(path + ": ", e.Message, StringComparison.Ordinal);
        AssertOneLine(what, e.Message);
    }

    /// <summary>One line a terminal shows as it is: no newline, no control or format character, no half character, not too long.</summary>
    internal static void AssertOneLine(string what, string message)
    {
        // The length includes the path the message starts with, so a very long temporary folder
        // uses up part of the 300 characters.
        Assert.True(message.Length < 300, $"{what}: {message.Length} characters is no one-line message");
        for (int i = 0; i < message.Length; i++)
        {
            // The check goes by single UTF-16 units. Both halves of an emoji count as surrogates,
            // so even a whole one fails here: messages have to escape such characters, not only
            // the broken ones.
            var category = char.GetUnicodeCategory(message[i]);
            Assert.False(category is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.Surrogate or System.Globalization.UnicodeCategory.LineSeparator
                or System.Globalization.UnicodeCategory.ParagraphSeparator,
                $"{what}: the message holds U+{(int)message[i]:X4} at {i}: {message}");
        }
    }

    [Fact]
    public void The_good_recording_reads_back_as_written()
    {
        // Guards the other tests' starting point: if Good were itself refused, the rows of
        // BadFiles would prove little. Event 5 is the typed text, and its A is an index into
        // Texts, not the text. Writing the parsed recording again must give the same text, so
        // nothing is lost or reordered.
        var replay = ReplayFile.Parse(Encoding.UTF8.GetBytes(Good()));
        Assert.Equal(10, replay.Input.Frames);
        Assert.Equal(8, replay.Input.Count);
        Assert.Equal(new InputEvent(0, InputEventKind.Position, X: 10.5f, Y: 20.25f), replay.Input.Events[2]);
        Assert.Equal("Ada", replay.Input.Texts[replay.Input.Events[5].A]);
        Assert.Equal(Encoding.UTF8.GetString(ReplayFile.ToBytes(replay)), Good());
    }

    [Fact]
    public void More_changes_of_input_than_any_recording_holds_are_refused()
    {
        // One event of the good recording is replaced by MaxEvents + 1 new ones, and the other
        // seven stay, which gives the MaxEvents + 8 in the message. The new events of frame 1
        // stand ahead of old ones of frame 0, so the file is out of order as well. Expecting the
        // message about the count shows that the size of the list is judged before its entries.
        var many = new StringBuilder("[0,\"h\",0]");
        for (int i = 0; i < InputRecording.MaxEvents; i++) many.Append(",[1,\"h\",0]");
        var text = With("[0,\"t\",100000]", many.ToString());
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(Encoding.UTF8.GetBytes(text)));
        Assert.Contains($"\"input\" holds {InputRecording.MaxEvents + 8} entries", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_far_larger_than_any_recording_is_refused_before_it_is_read()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "huge" + ReplayFile.Extension);
        using (var fs = File.Create(path)) fs.SetLength(ReplayFile.MaxFileBytes + 1); // sparse: nothing is written
        // Reading the file whole would take more than MaxFileBytes, so growth below a quarter of
        // that shows it was refused by its length. No collection is forced, which leaves room for
        // small garbage from other code.
        long heap = GC.GetTotalMemory(false);
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path));
        Assert.Contains("far larger than any recording", e.Message, StringComparison.Ordinal);
        Assert.True(GC.GetTotalMemory(false) - heap < ReplayFile.MaxFileBytes / 4, "the file was read into memory");
    }

    [Fact]
    public void The_program_replays_a_recording_it_wrote_to_the_same_trace_and_says_how_far_it_got()
    {
        using var dir = new TempDir();
        string Trace(string name) => Path.Combine(dir.Path, name + ".jsonl");
        var file = Path.Combine(dir.Path, "match" + ReplayFile.Extension);
        // The first process is disposed before the second starts, so the recording and the
        // original trace are finished files by then. The fixed seed, side and autopilot are given
        // only here; the replay gets nothing but the file, and must take them from it.
        using (var game = new GameProcess("--headless", "--seed", "17", "--side", "citizen", "--autopilot", "--matches", "1",
            "--data-dir", Path.Combine(dir.Path, "data"), "--record", file, "--events", Trace("original")))
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(120)));
        Assert.True(File.Exists(file), "no recording was written");

        using var replay = new GameProcess("--headless", "--replay", file, "--events", Trace("replayed"));
        Assert.Equal(0, replay.WaitForExit(TimeSpan.FromSeconds(120)));
        // The count comes from the recording itself, as the number of frames a match takes is not
        // fixed here. The same number twice in the message means the replay ran to the end.
        // Comparing the traces byte for byte then catches a replay that ran its full length but
        // played differently.
        var frames = ReplayFile.Read(file).Input.Frames;
        Assert.Contains($"Replayed {frames} of {frames} frames; no errors", replay.Errors, StringComparison.Ordinal);
        Assert.Equal(File.ReadAllBytes(Trace("original")), File.ReadAllBytes(Trace("replayed")));
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "data", SessionRecorder.Folder)), "a headless run kept a recording of its own");
    }

    [Theory]
    [InlineData("hello", "not a recording")]
    [InlineData("", "empty")]
    public void The_program_refuses_a_bad_recording_with_one_line_and_exit_code_2(string text, string says)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "bad" + ReplayFile.Extension);
        File.WriteAllText(path, text);
        using var game = new GameProcess("--headless", "--replay", path);
        Assert.Equal(2, game.WaitForExit(TimeSpan.FromSeconds(60)));
        // Single fails on a second line as well as on none, so a stack trace printed after the
        // message would be caught.
        var line = Assert.Single(game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(says, line, StringComparison.Ordinal);
        Assert.StartsWith("Cannot replay " + path, line, StringComparison.Ordinal);
    }
}
