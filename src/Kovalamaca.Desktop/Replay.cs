using Kovalamaca.Platform;

namespace Kovalamaca.Desktop;

/// <summary>
/// A recorded session: everything that makes it play again exactly (the game's version, the seed,
/// the options, the settings it started from, the screen and the input of every frame), the
/// matches in it and, for a bug report, why it was kept and the log lines around the fault.
/// </summary>
public sealed class Replay
{
    /// <summary>The version of the file's layout; a reader refuses others.</summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// The settings a session starts from that change play or what the screens say (the ad key is
    /// never kept): the sound switches are among them because their labels are in the trace.
    /// </summary>
    public static readonly string[] IntSettingKeys =
        ["Level", "tempPalet", SesAyarlari.SesAnahtari, SesAyarlari.SessizAnahtari, SesAyarlari.MuzikAnahtari, SesAyarlari.EfektAnahtari,
            Kovalamaca.Content.RenkIsaretTablosu.AyarAnahtari];

    public static readonly string[] StringSettingKeys =
        ["Nick", Kontrol.YaricapAnahtari, .. KeyBindings.Actions.Select(KeyBindings.SettingsKey)];

    /// <summary>The version of the game that is running, as recordings name it.</summary>
    public static string CurrentGameVersion { get; } =
        (System.Reflection.CustomAttributeExtensions.GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(typeof(GameSetup).Assembly)?.InformationalVersion) ?? "unknown";

    public string GameVersion { get; init; } = CurrentGameVersion;
    public ulong Seed { get; init; } = 1;
    public int Characters { get; init; }
    public bool Autopilot { get; init; }
    public Side? Side { get; init; }
    public int MatchLimit { get; init; }
    public int ScreenWidth { get; init; } = 1080;
    public int ScreenHeight { get; init; } = 1920;
    public Dictionary<string, int> IntSettings { get; init; } = [];
    public Dictionary<string, string> StringSettings { get; init; } = [];
    public List<ReplayMatch> Matches { get; init; } = [];

    /// <summary>Why the recording was kept as a bug report ("error", "overdue"), or null.</summary>
    public string? Reason { get; set; }

    /// <summary>The log lines kept with a bug report.</summary>
    public List<string> Log { get; init; } = [];

    public InputRecording Input { get; init; } = new();

    /// <summary>The settings as a session starts from them: the keys that change play, as <paramref name="settings"/> holds them.</summary>
    public static (Dictionary<string, int> Ints, Dictionary<string, string> Strings) SnapshotSettings(SettingsStore settings)
    {
        var ints = new Dictionary<string, int>();
        var strings = new Dictionary<string, string>();
        foreach (var k in IntSettingKeys) if (settings.HasKey(k)) ints[k] = settings.GetInt(k);
        foreach (var k in StringSettingKeys) if (settings.HasKey(k)) strings[k] = settings.GetString(k);
        return (ints, strings);
    }

    /// <summary>Puts the recorded settings into <paramref name="settings"/> (an empty store).</summary>
    public void ApplySettings(SettingsStore settings)
    {
        foreach (var (k, v) in IntSettings) settings.SetInt(k, v);
        foreach (var (k, v) in StringSettings) settings.SetString(k, v);
    }
}

/// <summary>A match of a recorded session: the frames it began (its scene's load) and ended, and how.</summary>
public readonly record struct ReplayMatch(long StartFrame, long EndFrame, MatchOutcome Result);

/// <summary>A recording that cannot be played: <see cref="Exception.Message"/> says what is wrong in one line.</summary>
public sealed class ReplayFileException(string message) : Exception(message);
