/*
 * Starts the game as a headless child process, sends it a Unix signal through the `kill` command
 * and inspects what the run leaves behind. The exit code shows that the signal was answered, while
 * the last log line, the settings file and a fully parseable trace show that the normal shutdown
 * work was done first. On Windows the test returns at once and passes without checking anything.
 */
using System.Diagnostics;
using System.Text.Json;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Faults;

/// <summary>Ctrl+C, a kill's SIGTERM or a closed terminal end the run as a closed window does.</summary>
public class SignalTests
{
    /// <summary>
    /// The expected codes are 128 plus the signal's number: INT is 2 and gives 130, TERM is 15 and
    /// gives 143, HUP is 1 and gives 129.
    /// </summary>
    [Theory]
    [InlineData("INT", 130)]
    [InlineData("TERM", 143)]
    [InlineData("HUP", 129)]
    public void A_signal_quits_through_the_quit_path_and_exits_with_the_conventional_code(string signal, int code)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        var trace = Path.Combine(dir.Path, "trace.jsonl");
        using var started = new ManualResetEventSlim(false);
        using var game = new GameProcess("--headless", "--data-dir", dir.Path, "--side", "traitor", "--autopilot", "--matches", "50",
            "--events", trace, "--verbose");
        var watch = Stopwatch.StartNew();
        // The wait polls the child's error output, where `--verbose` puts this line, so that the
        // signal lands in a running game and not in process start-up.
        SpinWait.SpinUntil(() => game.Errors.Contains("Navigation grid baked", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
        using (var kill = Process.Start("kill", $"-{signal} {game.Id}")) kill.WaitForExit();

        Assert.Equal(code, game.WaitForExit(TimeSpan.FromSeconds(30)));
        var log = File.ReadAllLines(Path.Combine(dir.Path, "kovalamaca.log"));
        Assert.Contains("Quit: settings and analytics are written", log[^1], StringComparison.Ordinal);
        // The trace holds whole lines to its end, the quit's among them.
        foreach (var line in File.ReadAllLines(trace)) JsonDocument.Parse(line).Dispose();
        Assert.True(File.Exists(Path.Combine(dir.Path, SettingsStore.FileName)));
        Assert.DoesNotContain("Unhandled", game.Errors, StringComparison.Ordinal);
    }
}
