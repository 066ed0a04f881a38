/*
 * Blocks the data directory in several ways and checks that play goes on, with one warning for
 * each kind of data that cannot be written. Block prepares the obstacle and returns the path to
 * use, so it must run before the world or the program starts. The theory plays two matches inside
 * the test process and counts log lines; the last test runs the real program on the path that
 * cannot be created and looks at its exit code and output.
 */
using Kovalamaca.Platform;

namespace Kovalamaca.Robustness.Tests.Faults;

/// <summary>A data directory the game cannot write to costs the saved data, never the match.</summary>
public class UnwritableDataTests
{
    /// <summary>
    /// These texts serve both as the expected warnings in Blocks and as the search strings for the
    /// log, so they must match the wording the game logs.
    /// </summary>
    private const string SettingsLine = "Settings could not be saved";
    private const string AnalyticsLine = "Analytics could not be written";

    /// <summary>How each case blocks the directory, and which warnings it must give (once each).</summary>
    public static TheoryData<string, string[]> Blocks => new()
    {
        { "the data directory lies under a regular file", [SettingsLine, AnalyticsLine] },
        { "the analytics file is a directory", [AnalyticsLine] },
        { "the settings file is a directory", [SettingsLine] },
        { "the log file is a directory", [] },
    };

    /// <summary>
    /// Putting a directory where a file belongs makes opening that file fail, even for root. In the
    /// first case the returned path runs through a regular file (root/a-file/data), so it cannot be
    /// created at all.
    /// </summary>
    private static string Block(string root, string how)
    {
        switch (how)
        {
            case "the data directory lies under a regular file":
                var file = Path.Combine(root, "a-file");
                File.WriteAllText(file, "not a directory");
                return Path.Combine(file, "data");
            case "the analytics file is a directory":
                Directory.CreateDirectory(Path.Combine(root, AnalyticsClient.FileName));
                return root;
            case "the settings file is a directory":
                Directory.CreateDirectory(Path.Combine(root, SettingsStore.FileName));
                return root;
            default:
                Directory.CreateDirectory(Path.Combine(root, "kovalamaca.log"));
                return root;
        }
    }

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Two_matches_play_and_each_failure_is_logged_once(string how, string[] warnings)
    {
        using var root = new TempDir();
        var dataDir = Block(root.Path, how);
        using var w = new TestWorld(31, dataDir);
        // A second match gives a failed write the chance to happen again; with a single match,
        // "logged once" would prove little.
        var pilot = FaultPlay.Start(w, Side.Traitor, matches: 2);
        Assert.True(FaultPlay.PlayOut(w), how);
        Assert.Equal(2, pilot.MatchesPlayed);

        foreach (var line in new[] { SettingsLine, AnalyticsLine })
        {
            // Zero is checked as well: a blocked settings file must not cause an analytics
            // warning, nor the other way round.
            int expected = warnings.Contains(line) ? 1 : 0;
            Assert.True(expected == FaultPlay.LoggedCount(w.Engine, line),
                $"{how}: '{line}' logged {FaultPlay.LoggedCount(w.Engine, line)} times\n{string.Join("\n", w.Engine.DevLog.Recent)}");
        }
        // Whatever could not be written is still kept for this run.
        Assert.True(w.Engine.Settings.GetInt("Level") >= 1);
        // Two matches leave at least four events, which must stay buffered when they cannot be
        // written.
        if (warnings.Contains(AnalyticsLine)) Assert.True(w.Engine.Analytics.BufferedCount >= 4, "unsent events were dropped");
        // Only the cases with a blocked analytics or log file get here, as the other two expect
        // the settings warning and have no file to read back.
        if (!warnings.Contains(SettingsLine) && Directory.Exists(dataDir))
            Assert.True(FaultPlay.IntOf(FaultPlay.ReadSettings(dataDir), "Level") >= 1);
    }

    [Fact]
    public void The_program_runs_with_a_data_directory_it_cannot_create()
    {
        using var root = new TempDir();
        var dataDir = Block(root.Path, "the data directory lies under a regular file");
        // With no match count given, the 400 frames end the run. The trace goes to standard
        // output, where the level_start line is looked for.
        using var game = new GameProcess("--headless", "--seed", "3", "--data-dir", dataDir, "--side", "citizen", "--autopilot", "--frames", "400", "--events", "-");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains(game.Lines, l => l.Contains("\"level_start\"", StringComparison.Ordinal));
        // Warnings about the unwritable directory are allowed here; only error lines and unhandled
        // exceptions fail the test.
        Assert.DoesNotContain("[error]", game.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", game.Errors, StringComparison.Ordinal);
    }
}
