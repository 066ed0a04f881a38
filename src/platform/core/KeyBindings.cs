namespace Kovalamaca.Platform;

/// <summary>What a key the player chooses does.</summary>
public enum KeyAction
{
    MoveUp,
    MoveDown,
    MoveLeft,
    MoveRight,
    Pause,
}

/// <summary>
/// The keys the player has chosen for moving and pausing, kept in the saved settings as key names
/// under "KeyMoveUp", "KeyMoveDown", "KeyMoveLeft", "KeyMoveRight" and "KeyPause" (builds that do
/// not know them leave them alone). The arrow keys always move as well, and Escape always pauses
/// and goes back. A name the game does not know, a key kept for something else, or a key already
/// bound to another action is refused with a message; such a value read from the file gives way to
/// the action's default (said once in the log), so a hand-edited file never leaves a key dead or doubled.
/// </summary>
public sealed class KeyBindings
{
    public static readonly KeyAction[] Actions = [KeyAction.MoveUp, KeyAction.MoveDown, KeyAction.MoveLeft, KeyAction.MoveRight, KeyAction.Pause];

    private static readonly string[] Defaults = ["W", "S", "A", "D", "P"];

    private readonly string[] keys = (string[])Defaults.Clone();

    /// <summary>The key bound to <paramref name="action"/> ("" when none could be).</summary>
    public string this[KeyAction action] => keys[(int)action];

    public static string Default(KeyAction action) => Defaults[(int)action];

    /// <summary>The settings key under which <paramref name="action"/>'s key is kept.</summary>
    public static string SettingsKey(KeyAction action) => SettingsKeys[(int)action];

    private static readonly string[] SettingsKeys = ["KeyMoveUp", "KeyMoveDown", "KeyMoveLeft", "KeyMoveRight", "KeyPause"];

    /// <summary>How an action is said to the player: "move up", "pause".</summary>
    public static string Describe(KeyAction action) => action switch
    {
        KeyAction.MoveUp => "move up",
        KeyAction.MoveDown => "move down",
        KeyAction.MoveLeft => "move left",
        KeyAction.MoveRight => "move right",
        _ => "pause",
    };

    /// <summary>Keys that always do something else, with what they do.</summary>
    private static readonly Dictionary<string, string> Reserved = new(StringComparer.Ordinal)
    {
        ["Escape"] = "Escape always pauses and goes back",
        ["Enter"] = "Enter presses the chosen button",
        ["Space"] = "Space presses the chosen button",
        ["Tab"] = "Tab moves between the buttons",
        ["Backspace"] = "Backspace rubs out letters",
        ["F11"] = "F11 fills the screen",
        ["M"] = "M mutes the sound",
        ["Up"] = "the arrow keys always move",
        ["Down"] = "the arrow keys always move",
        ["Left"] = "the arrow keys always move",
        ["Right"] = "the arrow keys always move",
    };

    /// <summary>
    /// The keys that can be bound, by the names the host's keyboard gives them: letters, digits
    /// (as "Zero" to "Nine"), the function keys but F11, the keypad's digits and a few others.
    /// </summary>
    public static readonly IReadOnlySet<string> KnownKeys = MakeKnown();

    private static HashSet<string> MakeKnown()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        for (char c = 'A'; c <= 'Z'; c++) set.Add(c.ToString());
        foreach (var d in (string[])["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"]) set.Add(d);
        for (int i = 1; i <= 12; i++) set.Add("F" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int i = 0; i <= 9; i++) set.Add("Kp" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var k in (string[])["Semicolon", "Comma", "Period", "Slash", "Minus", "Equal", "LeftBracket", "RightBracket",
                     "Apostrophe", "Backslash", "Grave", "LeftShift", "RightShift", "LeftControl", "RightControl", "LeftAlt", "RightAlt",
                     "Insert", "Delete", "Home", "End", "PageUp", "PageDown"])
            set.Add(k);
        foreach (var k in Reserved.Keys) set.Add(k);
        return set;
    }


    /// <summary>Why <paramref name="key"/> cannot be bound to <paramref name="action"/>, or null when it can.</summary>
    public string? Problem(KeyAction action, string key)
    {
        if (string.IsNullOrEmpty(key) || !KnownKeys.Contains(key)) return $"\"{Shorten(key)}\" is not a key the game knows";
        if (Reserved.TryGetValue(key, out var why)) return $"{key} cannot be chosen: {why}";
        foreach (var other in Actions)
            if (other != action && keys[(int)other] == key) return $"{key} already is the key to {Describe(other)}";
        return null;
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/>; returns the refusal and changes nothing when it cannot.</summary>
    public string? TryBind(KeyAction action, string key)
    {
        var problem = Problem(action, key);
        if (problem is null) keys[(int)action] = key;
        return problem;
    }

    /// <summary>The action bound to <paramref name="key"/>, if any.</summary>
    public KeyAction? ActionOf(string key)
    {
        foreach (var a in Actions)
            if (keys[(int)a] == key) return a;
        return null;
    }

    /// <summary>Every action back to its default key.</summary>
    public void Reset() => Array.Copy(Defaults, keys, keys.Length);

    /// <summary>
    /// The bindings kept in <paramref name="settings"/>: each action takes its saved key when that
    /// can be bound, else its default, else (its default taken by a saved key of another action) none.
    /// </summary>
    public static KeyBindings Read(SettingsStore settings)
    {
        var b = new KeyBindings();
        foreach (var a in Actions) b.keys[(int)a] = "";
        foreach (var a in Actions)
        {
            string key = SettingsKey(a);
            if (!settings.HasKey(key))
            {
                // A default another action's saved key has taken stays unbound (the arrows still move).
                b.keys[(int)a] = b.Problem(a, Default(a)) is null ? Default(a) : "";
                continue;
            }
            string saved = settings.GetString(key, "");
            var problem = b.Problem(a, saved);
            if (problem is null) { b.keys[(int)a] = saved; continue; }
            Log.Once("keys-" + key, $"Saved key to {Describe(a)} is refused ({problem}); using {Default(a)}");
            b.keys[(int)a] = b.Problem(a, Default(a)) is null ? Default(a) : "";
        }
        return b;
    }

    /// <summary>Writes every binding into <paramref name="settings"/>.</summary>
    public void Save(SettingsStore settings)
    {
        foreach (var a in Actions) settings.SetString(SettingsKey(a), keys[(int)a]);
    }

    private static string Shorten(string? s) => s is null ? "" : s.Length <= 20 ? s : s[..20] + "...";
}
