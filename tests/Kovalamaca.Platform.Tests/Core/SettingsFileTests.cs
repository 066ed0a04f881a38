/*
 * Puts awkward settings files on disk, opens a SettingsStore on them, changes a value and opens a
 * second store to see what was really written. The TestWorld comes first because the store's
 * messages are read from its DevLog. A file that cannot be loaded is moved to a .damaged copy,
 * while one with a single unreadable value stays in use and is copied to .unread before that value
 * is lost.
 */
using System.Text;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Core;

/// <summary>The settings file as a hostile user or a full disk leaves it: numbers in odd forms, links, huge files, no room.</summary>
public class SettingsFileTests
{
    /// <summary>A saved level written as JSON in some form: what it reads as, and whether the file must be kept before it is overwritten.</summary>
    public static TheoryData<string, int, bool> Levels => new()
    {
        { "\"5\"", 5, false },
        { "7.0", 7, false },
        { "1e1", 10, false },
        { "0.3e1", 3, false },
        { "-2", -2, false },
        { "2147483648", 0, true },
        { "7.5", 0, true },
        { "1e40", 0, true },
        { "\"x\"", 0, true },
        { "\"5.0\"", 0, true },
        { "[5]", 0, true },
    };

    /// <summary>
    /// Whole numbers count in any JSON notation, so 0.3e1 reads as 3. 2147483648 is one more than
    /// an int holds, and a quoted number must be plain digits: "5" passes, "5.0" does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void A_number_in_another_form_reads_as_that_number_and_anything_else_is_kept_before_it_is_overwritten(string json, int level, bool kept)
    {
        using var dir = new TempDir();
        using var w = new TestWorld();
        var path = Path.Combine(dir.Path, SettingsStore.FileName);
        // The value is spliced in as raw text, because a JSON writer would normalise the very
        // forms under test.
        var original = Encoding.UTF8.GetBytes("{\"Level\": " + json + ", \"Nick\": \"Ada\"}");
        File.WriteAllBytes(path, original);

        var store = new SettingsStore(dir.Path);
        Assert.Equal(level, store.GetInt("Level"));
        Assert.Equal("Ada", store.GetString("Nick"));
        if (kept)
            Assert.True(w.Engine.DevLog.Recent.Any(l => l.Contains("'Level'", StringComparison.Ordinal) && l.Contains(json.Trim('"'), StringComparison.Ordinal)),
                $"the log does not say what was read:\n{string.Join("\n", w.Engine.DevLog.Recent)}");

        store.SetInt("Level", 9);
        Assert.Equal(9, new SettingsStore(dir.Path).GetInt("Level"));
        var copy = path + ".unread-1";
        // Checks both directions: a value that was understood must not leave a copy behind.
        Assert.Equal(kept, File.Exists(copy));
        if (kept) Assert.Equal(original, File.ReadAllBytes(copy));
        Assert.Null(store.LoadProblem);
    }

    /// <summary>
    /// The first size is the smallest one refused. The second is 2,147,483,649, which also
    /// overflows an int, so the length has to be handled as a long.
    /// </summary>
    [Theory]
    [InlineData(SettingsStore.MaxFileBytes + 1)]
    [InlineData((2L << 30) + 1)] // past what a single read can take
    public void A_file_too_big_to_be_settings_is_moved_aside_and_saving_goes_on(long size)
    {
        using var dir = new TempDir();
        using var w = new TestWorld();
        var path = Path.Combine(dir.Path, SettingsStore.FileName);
        // Closed before the store opens, as an open handle could block the move.
        using (var fs = File.Create(path)) fs.SetLength(size); // sparse: no real disk taken

        var store = new SettingsStore(dir.Path);
        Assert.Contains("too big", store.LoadProblem, StringComparison.Ordinal);
        Assert.Equal(size, new FileInfo(path + ".damaged-1").Length);
        store.SetInt("Level", 4);
        Assert.Equal(4, new SettingsStore(dir.Path).GetInt("Level"));
        // Problem concerns saving and is clear again, although LoadProblem still tells of the file
        // moved aside.
        Assert.Null(store.Problem);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_settings_file_that_is_a_symbolic_link_is_written_through_in_every_run(bool dangling)
    {
        using var dir = new TempDir();
        using var w = new TestWorld();
        var target = Path.Combine(dir.Path, "kept", "mine.json");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        if (!dangling) File.WriteAllText(target, "{\"Level\": 3}");
        var path = Path.Combine(dir.Path, SettingsStore.FileName);
        File.CreateSymbolicLink(path, target);

        // The second run must read through the link what the first one wrote: 3 becomes 5, and a
        // missing target counts from 0 to 2.
        for (int run = 1; run <= 2; run++)
        {
            var store = new SettingsStore(dir.Path);
            store.SetInt("Level", store.GetInt("Level") + 1);
            Assert.Null(store.Problem);
        }
        // Replacing the file by a rename would have turned the link into a plain file.
        Assert.NotNull(new FileInfo(path).LinkTarget);
        Assert.Equal(dangling ? 2 : 5, new SettingsStore(dir.Path).GetInt("Level"));
        Assert.Contains("\"Level\"", File.ReadAllText(target), StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_disk_keeps_the_change_for_the_run_says_why_and_writes_it_once_there_is_room()
    {
        using var dir = new TempDir();
        using var w = new TestWorld();
        var disk = new FullDisk();
        var store = new SettingsStore(dir.Path, disk);
        // Saved while there is room, so that the failed writes have an older file to spare.
        store.SetInt("Level", 5);
        disk.Fill();
        store.SetInt("Level", 6);
        store.SetString("Nick", "Ada");
        Assert.Equal(6, store.GetInt("Level"));
        Assert.Contains("could not be saved", store.Problem, StringComparison.Ordinal);
        Assert.Equal(5, new SettingsStore(dir.Path).GetInt("Level")); // the old file is whole
        // The failed writes leave no temporary file beside the settings.
        Assert.Single(Directory.GetFiles(dir.Path));

        disk.Free();
        // Retries the save without a new change, and both pending values must go out with it.
        store.Flush(); // as at quit
        Assert.Null(store.Problem);
        var again = new SettingsStore(dir.Path);
        Assert.Equal(6, again.GetInt("Level"));
        Assert.Equal("Ada", again.GetString("Nick"));
    }
}
