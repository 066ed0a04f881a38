using System.Text.Json;
using System.Text.Json.Nodes;
using Kovalamaca.Platform;
using Xunit.Abstractions;

namespace Kovalamaca.Robustness.Tests.Faults;

/// <summary>
/// The program killed at awkward moments (start-up, the first scene load, mid-match, right after a
/// match ends and Continue saves the next level) keeps its saved settings whole, and starts again
/// from them.
/// </summary>
// Only child processes of the program: no game static of this process is touched.
[Collection("ProcessOnly.KillAndRestartTests")]
public class KillAndRestartTests(ITestOutputHelper output)
{
    private enum After { Start, LevelStart, MatchEnd, SceneAfterMatchEnd }

    /// <summary>When to kill: after a point in the run, then a seeded number of trace lines or milliseconds.</summary>
    private sealed record KillPoint(string What, After After, int Lines, int Millis);

    private static List<KillPoint> Schedule()
    {
        var r = new Random(20261222);
        return
        [
            new("during start-up", After.Start, 0, r.Next(30, 350)),
            new("during the first scene load", After.Start, r.Next(1, 300), 0),
            new("mid-match", After.LevelStart, r.Next(100, 1500), 0),
            new("mid-match", After.LevelStart, r.Next(100, 1500), 0),
            new("right after a match ends", After.MatchEnd, 0, r.Next(0, 150)),
            new("right after a match ends", After.MatchEnd, 0, r.Next(0, 150)),
            new("as the next level loads", After.SceneAfterMatchEnd, 0, r.Next(0, 20)),
        ];
    }

    [Fact]
    public void Settings_survive_kills_whole_and_the_game_starts_again_from_the_saved_level()
    {
        int palettes = FaultPlay.PaletteCount();
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, SettingsStore.FileName);
        int savedLevel = 0;
        bool existed = false;
        var log = new List<string>();

        var schedule = Schedule();
        for (int run = 0; run < schedule.Count; run++)
        {
            var kill = schedule[run];
            int levelBefore = savedLevel;
            var (startedAt, endedWith) = RunAndKill(dir.Path, run, kill);
            log.Add($"run {run} killed {kill.What} (after {kill.Lines} lines, {kill.Millis} ms): started at level {startedAt?.ToString() ?? "-"}, match ended {endedWith ?? "-"}");
            string where = string.Join("\n", log);

            Assert.Empty(Directory.GetFiles(dir.Path, SettingsStore.FileName + ".damaged-*"));
            AssertAnalyticsLinesApart(dir.Path, where);
            if (!File.Exists(path))
            {
                Assert.False(existed, $"settings.json was lost\n{where}");
                continue;
            }
            existed = true;
            var saved = FaultPlay.ReadSettings(dir.Path);
            var level = FaultPlay.IntOf(saved, "Level");
            Assert.True(level is >= 1, $"no level saved\n{where}");
            Assert.True(level >= levelBefore, $"the level went back from {levelBefore} to {level}\n{where}");
            Assert.True(saved["Nick"] is null || FaultPlay.StringOf(saved, "Nick") is not null, $"Nick is not a string\n{where}");
            if (saved["tempPalet"] is not null)
                Assert.InRange(FaultPlay.IntOf(saved, "tempPalet") ?? -1, 0, palettes - 1);
            if (startedAt is not null && levelBefore > 0)
                Assert.True(startedAt == levelBefore, $"the run started at level {startedAt}, not the saved {levelBefore}\n{where}");
            if (kill.After == After.SceneAfterMatchEnd && endedWith == OutcomeNames.Win)
                Assert.True(level > levelBefore, $"Continue was pressed and the next level loading, yet level {level} was kept\n{where}");
            savedLevel = level!.Value;
        }

        foreach (var line in log) output.WriteLine(line);

        // Start once more on the same directory: it plays on from the saved level and ends cleanly.
        using var last = new GameProcess(Args(dir.Path, 99, "--frames", "600"));
        var code = last.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.Equal(0, code);
        var again = StartLevel(last.Lines);
        Assert.True(again == Math.Max(savedLevel, 1), $"started at level {again}, saved was {savedLevel}\n{string.Join("\n", log)}");
        Assert.DoesNotContain("[error]", last.Errors, StringComparison.Ordinal);
        Assert.True(last.Lines.Length > 100, "the restarted game wrote almost no trace");
    }

    /// <summary>A kill may cut the last analytics line short, but never runs one event into another.</summary>
    private static void AssertAnalyticsLinesApart(string dir, string where)
    {
        var file = Path.Combine(dir, AnalyticsClient.FileName);
        if (!File.Exists(file)) return;
        foreach (var line in File.ReadAllLines(file))
            Assert.True(line.Length < 2 || line.IndexOf("{\"event\"", 1, StringComparison.Ordinal) < 0, $"two events on one line: {line}\n{where}");
    }

    private static string[] Args(string dataDir, int seed, params string[] more) =>
        ["--headless", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir,
         "--side", "traitor", "--autopilot", "--events", "-", .. more];

    /// <summary>Runs the program until the kill point, kills it, and returns the level its match started at and how its first match ended.</summary>
    private static (int? started, string? ended) RunAndKill(string dataDir, int run, KillPoint kill)
    {
        using var reached = new ManualResetEventSlim(false);
        int lines = 0, linesAtMark = -1;
        bool marked = kill.After == After.Start, sawEnd = false;
        string? ended = null;
        var gate = new object();

        using var game = new GameProcess(Args(dataDir, run + 1, "--matches", "3"));
        if (marked) linesAtMark = 0;
        game.OnLine = line =>
        {
            lock (gate)
            {
                lines++;
                if (!marked)
                {
                    bool mark = kill.After switch
                    {
                        After.LevelStart => line.Contains("\"level_start\"", StringComparison.Ordinal),
                        After.MatchEnd => line.Contains("\"match_end\"", StringComparison.Ordinal),
                        After.SceneAfterMatchEnd => sawEnd && line.Contains("\"event\":\"scene\"", StringComparison.Ordinal),
                        _ => false,
                    };
                    if (line.Contains("\"match_end\"", StringComparison.Ordinal)) sawEnd = true;
                    if (mark) { marked = true; linesAtMark = lines; }
                }
                if (marked && lines - linesAtMark >= kill.Lines) reached.Set();
            }
        };
        if (kill.After == After.Start && kill.Lines == 0) reached.Set();
        reached.Wait(TimeSpan.FromSeconds(30));
        if (kill.Millis > 0) Thread.Sleep(kill.Millis);
        game.Kill();

        foreach (var line in game.Lines)
        {
            if (!line.Contains("\"match_end\"", StringComparison.Ordinal)) continue;
            ended = JsonNode.Parse(line)?["result"]?.GetValue<string>();
            break;
        }
        return (StartLevel(game.Lines), ended);
    }

    /// <summary>The level the first match of a run was reported to start at.</summary>
    private static int? StartLevel(string[] trace)
    {
        foreach (var line in trace)
        {
            if (!line.Contains("\"level_start\"", StringComparison.Ordinal)) continue;
            try { return JsonNode.Parse(line)?["parameters"]?["level"]?.GetValue<int>(); }
            catch (JsonException) { return null; } // the line was cut by the kill
        }
        return null;
    }
}
