using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Core;

/// <summary>The player's keys for moving and pausing: what may be bound, and how they are kept in the settings file.</summary>
public class KeyBindingsTests
{
    public static TheoryData<KeyAction, string, string?> Choices => new()
    {
        // action, key, refusal (null: bound)
        { KeyAction.MoveUp, "I", null },
        { KeyAction.Pause, "F5", null },
        { KeyAction.MoveLeft, "Kp4", null },
        { KeyAction.MoveUp, "W", null },                                  // its own key again
        { KeyAction.MoveUp, "S", "S already is the key to move down" },
        { KeyAction.Pause, "A", "A already is the key to move left" },
        { KeyAction.MoveUp, "Escape", "Escape cannot be chosen: Escape always pauses and goes back" },
        { KeyAction.MoveDown, "Up", "Up cannot be chosen: the arrow keys always move" },
        { KeyAction.MoveRight, "M", "M cannot be chosen: M mutes the sound" },
        { KeyAction.Pause, "F11", "F11 cannot be chosen: F11 fills the screen" },
        { KeyAction.MoveUp, "Space", "Space cannot be chosen: Space presses the chosen button" },
        { KeyAction.MoveUp, "", "\"\" is not a key the game knows" },
        { KeyAction.MoveUp, "w", "\"w\" is not a key the game knows" },
        { KeyAction.MoveUp, "NoSuchKeyAnywhereAtAll", "\"NoSuchKeyAnywhereAtA...\" is not a key the game knows" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_key_is_bound_unless_unknown_kept_for_something_else_or_taken(KeyAction action, string key, string? refusal)
    {
        var b = new KeyBindings();
        string before = b[action];
        Assert.Equal(refusal, b.TryBind(action, key));
        Assert.Equal(refusal is null ? key : before, b[action]);
        // Nothing else moved.
        foreach (var other in KeyBindings.Actions)
            if (other != action) Assert.Equal(KeyBindings.Default(other), b[other]);
    }

    [Fact]
    public void Chosen_keys_are_kept_in_the_settings_file_beside_what_older_builds_keep_there()
    {
        using var dir = new TempDir();
        using var w = new TestWorld(dataDir: dir.Path);
        var store = new SettingsStore(dir.Path);
        store.SetInt("Level", 7);
        var b = KeyBindings.Read(store);
        Assert.Null(b.TryBind(KeyAction.MoveUp, "I"));
        Assert.Null(b.TryBind(KeyAction.Pause, "Semicolon"));
        b.Save(store);

        var again = new SettingsStore(dir.Path);
        var read = KeyBindings.Read(again);
        Assert.Equal("I", read[KeyAction.MoveUp]);
        Assert.Equal("Semicolon", read[KeyAction.Pause]);
        Assert.Equal("S", read[KeyAction.MoveDown]);
        Assert.Equal(7, again.GetInt("Level"));
        // Plain strings under keys of their own: a build that knows nothing of them reads the file as before.
        string json = File.ReadAllText(Path.Combine(dir.Path, SettingsStore.FileName));
        Assert.Contains("\"KeyMoveUp\"", json);
        Assert.Contains("\"Level\"", json);
    }

    [Fact]
    public void A_saved_key_that_cannot_be_bound_gives_way_to_the_default_and_no_key_ends_up_doubled()
    {
        using var w = new TestWorld();
        var store = new SettingsStore(null);
        store.SetString("KeyMoveUp", "Escape");     // kept for something else
        store.SetString("KeyMoveDown", "bogus");    // no key at all
        store.SetString("KeyMoveLeft", "D");        // the right's default
        store.SetInt("KeyPause", 5);                // not even text
        var b = KeyBindings.Read(store);
        Assert.Equal("W", b[KeyAction.MoveUp]);
        Assert.Equal("S", b[KeyAction.MoveDown]);
        Assert.Equal("D", b[KeyAction.MoveLeft]);
        // The right's default is taken by the saved left: the right has no key of its own then, the arrows still move.
        Assert.Equal("", b[KeyAction.MoveRight]);
        Assert.Equal("P", b[KeyAction.Pause]);
        var bound = KeyBindings.Actions.Select(a => b[a]).Where(k => k.Length > 0).ToList();
        Assert.Equal(bound.Count, bound.Distinct().Count());
    }
}
