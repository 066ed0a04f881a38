/*
 * Writes a faulty settings file into a temporary directory, starts the real game on it and lets
 * the autopilot play one match. While the world is alive the tests read its log and its first
 * level_start event; after it is disposed they read back the files it left. Two kinds of fault are
 * kept apart: a file that cannot be read as a settings object is set aside whole, while a readable
 * one with odd values stays in use and only those values are replaced or shortened.
 * AssertSaneSettings holds what must be true of the saved file in both cases.
 */
using System.Globalization;
using System.Text;
using Kovalamaca.Platform;

namespace Kovalamaca.Robustness.Tests.Faults;

/// <summary>The game starts and plays from a settings file that is damaged, odd or hostile.</summary>
public class BadSettingsTests
{
    /// <summary>
    /// GetBytes puts no byte order mark in front, so these cases differ from the test that writes
    /// one on purpose.
    /// </summary>
    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// The fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    private static byte[] Junk(int size)
    {
        var bytes = new byte[size];
        new Random(77).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Files the game cannot read at all: kept aside byte for byte, play starts from level 1.</summary>
    private static readonly Dictionary<string, Func<byte[]>> Damaged = new()
    {
        ["truncated"] = () => Utf8("{\n  \"Level\": 7,\n  \"Nick\": \"Ada\",\n  \"temp"),
        ["empty"] = () => [],
        ["zero bytes"] = () => new byte[4096],
        ["four megabytes of junk"] = () => Junk(4 << 20),
        ["nested too deep"] = () => Utf8(new string('[', 2 << 20)),
        ["not an object"] = () => Utf8("[7, \"Ada\", 2]"),
    };

    /// <summary>
    /// Only the names go to the test runner. The contents, some of them megabytes long, are built
    /// inside the test that needs them.
    /// </summary>
    public static TheoryData<string> DamagedFiles => [.. Damaged.Keys];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_a_match_plays_from_level_one(string what)
    {
        var content = Damaged[what]();
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, SettingsStore.FileName);
        File.WriteAllBytes(path, content);

        using (var w = new TestWorld(11, dir.Path))
        {
            FaultPlay.Start(w);
            Assert.True(FaultPlay.PlayOut(w), what);
            Assert.True(FaultPlay.Logged(w.Engine, "Settings file was damaged"), string.Join("\n", w.Engine.DevLog.Recent));
            Assert.Equal(1, LevelStarted(w.Engine));
        }

        // The copy set aside must equal what was written, so nothing the player had is lost even
        // though play went on with new settings.
        Assert.Equal(content, File.ReadAllBytes(path + ".damaged-1"));
        AssertSaneSettings(dir.Path, minLevel: 1);
    }

    /// <summary>
    /// Each row gives a name, the file's text, the level the match must start at, the nickname
    /// saved afterwards and fragments the log must contain. An empty list of fragments asks for no
    /// line; it does not check that none was written. In the second row level -4 becomes 1 and
    /// palette 99 is refused, yet "Ada" survives, because each value is judged by itself.
    /// </summary>
    public static TheoryData<string, string, int, string?, string[]> OddValues => new()
    {
        {
            "wrong kinds", "{\"Level\":\"x\",\"Nick\":5,\"tempPalet\":-3}",
            1, UIKontrol.VarsayilanNick, ["is not a level", "Saved palette -3 does not exist"]
        },
        {
            "level below one, palette past the end", "{\"Level\":-4,\"Nick\":\"Ada\",\"tempPalet\":99}",
            1, "Ada", ["Saved level -4 is not a level", "Saved palette 99 does not exist"]
        },
        {
            "level zero, palette far below", "{\"Level\":0,\"Nick\":\"Ada\",\"tempPalet\":-2147483648}",
            1, "Ada", ["Saved level 0 is not a level", "does not exist"]
        },
        {
            "values of no kind at all", "{\"Level\":[3],\"Nick\":{\"a\":1},\"tempPalet\":null,\"Other\":true}",
            1, UIKontrol.VarsayilanNick, ["wrong kind"]
        },
        {
            "a level too big for a whole number", "{\"Level\":1e40,\"Nick\":\"Ada\",\"tempPalet\":1}",
            1, "Ada", ["wrong kind"]
        },
        {
            "a nickname of three megabytes", "{\"Level\":2,\"Nick\":\"" + HugeNick + "\",\"tempPalet\":1}",
            2, "nnnnnnnnnnnnnnnnnnnn", []
        },
        {
            // What some tools write for half of an emoji: the rest of the file still counts.
            "an escaped lone surrogate in the nickname", "{\"Level\":7,\"Nick\":\"\\uD83D\",\"tempPalet\":1}",
            7, UIKontrol.VarsayilanNick, ["wrong kind"]
        },
        {
            "an unknown key nested 65 deep", "{\"Level\":7,\"Nick\":\"Ada\",\"tempPalet\":1,\"x\":" + new string('[', 65) + new string(']', 65) + "}",
            7, "Ada", ["wrong kind"]
        },
        {
            "markup and escapes in the nickname", "{\"Level\":3,\"Nick\":\"<b>A\\u0000\\u0007da</b>\",\"tempPalet\":1}",
            3, "<b>Ada</b>", []
        },
    };

    [Theory]
    [MemberData(nameof(OddValues))]
    public void Odd_values_are_replaced_or_clamped_with_a_log_line_and_a_match_plays(
        string what, string json, int level, string? nick, string[] logged)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, SettingsStore.FileName);
        // Puts 3 << 20 = 3,145,728 letters in place of the short marker. Rows without the marker
        // are written unchanged.
        File.WriteAllText(path, json.Replace(HugeNick, new string('n', 3 << 20), StringComparison.Ordinal));

        using (var w = new TestWorld(12, dir.Path))
        {
            FaultPlay.Start(w);
            Assert.True(FaultPlay.PlayOut(w), what);
            foreach (var line in logged)
                Assert.True(FaultPlay.Logged(w.Engine, line), $"{what}: no log line with '{line}' in\n{string.Join("\n", w.Engine.DevLog.Recent)}");
            Assert.Equal(level, LevelStarted(w.Engine));
        }

        // The file as a whole was readable, so it must not have been set aside like a damaged one.
        Assert.False(File.Exists(path + ".damaged-1"), what);
        // Starts from the row's level, so a file that held level 7 may not fall back to 1 when it
        // is saved.
        var saved = AssertSaneSettings(dir.Path, minLevel: level);
        Assert.Equal(nick, FaultPlay.StringOf(saved, "Nick"));
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_keeps_its_values()
    {
        // Text editors often put one at the start of a file they save.
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, SettingsStore.FileName);
        // This encoding makes WriteAllText put the three bytes of the mark before the opening
        // brace.
        File.WriteAllText(path, "{\"Level\":4,\"Nick\":\"Ada\",\"tempPalet\":2}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        using (var w = new TestWorld(13, dir.Path))
        {
            FaultPlay.Start(w);
            Assert.True(FaultPlay.PlayOut(w));
            // Level 4 shows that the values were read: a file given up as damaged would start at
            // level 1.
            Assert.Equal(4, LevelStarted(w.Engine));
        }
        Assert.Equal("Ada", FaultPlay.StringOf(AssertSaneSettings(dir.Path, minLevel: 4), "Nick"));
    }

    /// <summary>
    /// The level of the first match, taken from the first level_start event, since that one shows
    /// what was loaded. Returns null when the value is not an int, which then fails the caller's
    /// comparison.
    /// </summary>
    private static int? LevelStarted(Engine engine)
    {
        var start = engine.Analytics.Reported.FirstOrDefault(e => e.Name == "level_start");
        Assert.NotNull(start);
        return start.Parameters.First(p => p.Key == "level").Value as int?;
    }

    /// <summary>After play the file parses and holds a level, a clean nickname and an existing palette.</summary>
    private static System.Text.Json.Nodes.JsonObject AssertSaneSettings(string dir, int minLevel)
    {
        var saved = FaultPlay.ReadSettings(dir);
        var level = FaultPlay.IntOf(saved, "Level");
        Assert.NotNull(level);
        // One match is played, and finishing it may raise the level by one: with minLevel 4 the
        // file may hold 4 or 5.
        Assert.InRange(level.Value, minLevel, minLevel + 1);
        var nick = FaultPlay.StringOf(saved, "Nick");
        Assert.False(string.IsNullOrWhiteSpace(nick), "the nickname is missing");
        // Counts characters as a reader sees them, not UTF-16 units: an emoji made of two units
        // counts as one.
        Assert.InRange(new StringInfo(nick).LengthInTextElements, 1, UIKontrol.NickUzunlugu);
        var palette = FaultPlay.IntOf(saved, "tempPalet");
        Assert.NotNull(palette);
        // Palettes are numbered from zero, so the count itself is already out of range.
        Assert.InRange(palette.Value, 0, PaletteCount - 1);
        return saved;
    }

    // Stands for three megabytes of letters, written out only when the test runs.
    private const string HugeNick = "(three megabytes of n)";

    /// <summary>
    /// Counted on first use and then shared by the tests of this class.
    /// </summary>
    private static readonly Lazy<int> Palettes = new(FaultPlay.PaletteCount);

    private static int PaletteCount => Palettes.Value;
}
