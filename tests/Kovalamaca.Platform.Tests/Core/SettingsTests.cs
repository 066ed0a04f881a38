/*
 * Covers the everyday contract of SettingsStore: defaults for missing keys, values that last, and
 * recovery from a bad or half-written file. Setters save at once, so the tests open a second store
 * on the same folder to read from disk instead of from the first store's memory. Each test has its
 * own temporary folder and shares nothing with the others.
 */
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Core;

public class SettingsTests
{
    [Fact]
    public void Missing_keys_read_as_defaults_and_values_survive_a_new_store()
    {
        using var dir = new TempDir();
        using var w = new TestWorld(dataDir: dir.Path);
        var store = new SettingsStore(dir.Path);
        Assert.False(store.HasKey("Level"));
        Assert.Equal(0, store.GetInt("Level"));
        store.SetInt("Level", 3);
        // Non-ASCII letters and angle brackets have to survive JSON escaping and the file
        // encoding.
        store.SetString("Nick", "Ayşe <b>");
        var again = new SettingsStore(dir.Path);
        Assert.Equal(3, again.GetInt("Level"));
        Assert.Equal("Ayşe <b>", again.GetString("Nick"));
        Assert.True(again.HasKey("Nick"));
    }

    /// <summary>
    /// None of these parses to a JSON object, which is what makes the whole file damaged rather
    /// than one value.
    /// </summary>
    [Theory]
    [InlineData("{\"Level\": 4")]          // truncated
    [InlineData("")]                        // empty
    [InlineData("\0\0\0\0")]                // zero bytes
    [InlineData("[1, 2, 3]")]               // not an object
    public void A_damaged_file_is_kept_aside_and_the_game_starts_from_defaults(string content)
    {
        using var dir = new TempDir();
        using var w = new TestWorld();
        var path = Path.Combine(dir.Path, SettingsStore.FileName);
        File.WriteAllText(path, content);
        var store = new SettingsStore(dir.Path);
        Assert.Equal(0, store.GetInt("Level"));
        Assert.NotNull(store.LoadProblem);
        Assert.True(File.Exists(path + ".damaged-1"));
        // With the bad file out of the way, saving must work again under the normal name.
        store.SetInt("Level", 2);
        Assert.Equal(2, new SettingsStore(dir.Path).GetInt("Level"));
    }

    [Fact]
    public void Values_of_the_wrong_kind_read_as_defaults_and_the_rest_is_kept()
    {
        using var dir = new TempDir();
        using var w = new TestWorld();
        File.WriteAllText(Path.Combine(dir.Path, SettingsStore.FileName), "{\"Level\": \"three\", \"Nick\": 5, \"tempPalet\": 2, \"x\": [1]}");
        var store = new SettingsStore(dir.Path);
        Assert.Equal(0, store.GetInt("Level"));      // a string where a number belongs reads as missing
        Assert.Equal("", store.GetString("Nick"));   // and the other way round
        // An array is neither a number nor a string, so the key counts as absent.
        Assert.False(store.HasKey("x"));
        Assert.Equal(2, store.GetInt("tempPalet"));
        // The file itself is valid JSON, so wrong kinds inside it are no load failure.
        Assert.Null(store.LoadProblem);
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_old_file_whole()
    {
        using var dir = new TempDir();
        using var w = new TestWorld();
        var store = new SettingsStore(dir.Path);
        store.SetInt("Level", 5);
        // A write that died half way leaves only a partial temporary file behind.
        File.WriteAllText(Path.Combine(dir.Path, SettingsStore.FileName + ".tmp"), "{\"Level\": 6, \"Ni");
        // Reading 5 shows that a leftover temporary file is neither loaded nor mistaken for the
        // newer save.
        Assert.Equal(5, new SettingsStore(dir.Path).GetInt("Level"));
    }
}
