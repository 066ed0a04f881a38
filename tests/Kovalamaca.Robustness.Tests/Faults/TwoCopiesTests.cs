using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Faults;

/// <summary>A second copy of the game started on a data directory a running copy holds.</summary>
public class TwoCopiesTests
{
    [Fact]
    public void A_second_copy_says_so_in_one_line_and_exits_while_the_first_plays_on()
    {
        using var dir = new TempDir();
        using var started = new ManualResetEventSlim(false);
        using var first = new GameProcess("--headless", "--seed", "8", "--data-dir", dir.Path, "--side", "traitor", "--autopilot",
            "--matches", "2", "--frames", "40000", "--events", "-");
        first.OnLine = l => { if (l.Contains("\"level_start\"", StringComparison.Ordinal)) started.Set(); };
        Assert.True(started.Wait(TimeSpan.FromSeconds(60)), "the first copy never started a match");

        using (var second = new GameProcess("--headless", "--seed", "9", "--data-dir", dir.Path, "--side", "traitor", "--autopilot", "--matches", "2"))
        {
            Assert.Equal(Desktop.ExitCodes.DataDirectoryBusy, second.WaitForExit(TimeSpan.FromSeconds(60)));
            var line = Assert.Single(second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("Another copy of the game is running", line, StringComparison.Ordinal);
            Assert.Contains(dir.Path, line, StringComparison.Ordinal);
        }

        Assert.Equal(0, first.WaitForExit(TimeSpan.FromSeconds(120)));
        Assert.Equal(2, first.Lines.Count(l => l.Contains("\"match_end\"", StringComparison.Ordinal)));
        // The first copy's log and analytics are its own alone.
        Assert.Equal(4, File.ReadAllLines(Path.Combine(dir.Path, AnalyticsClient.FileName)).Length);
        Assert.DoesNotContain("another process", File.ReadAllText(Path.Combine(dir.Path, "kovalamaca.log")), StringComparison.Ordinal);

        // Once the first has quit, the directory is free again.
        using var third = new GameProcess("--headless", "--data-dir", dir.Path, "--frames", "10");
        Assert.Equal(0, third.WaitForExit(TimeSpan.FromSeconds(60)));
    }

    [Fact]
    public void A_killed_copy_leaves_no_lock_behind()
    {
        using var dir = new TempDir();
        using (var killed = new GameProcess("--headless", "--data-dir", dir.Path, "--side", "traitor", "--autopilot", "--matches", "5", "--events", "-"))
        {
            SpinWait.SpinUntil(() => killed.Lines.Length > 20, TimeSpan.FromSeconds(60));
            killed.Kill();
        }
        Assert.True(File.Exists(Path.Combine(dir.Path, DataDirectoryLock.FileName)));
        using var next = new GameProcess("--headless", "--data-dir", dir.Path, "--frames", "10");
        Assert.Equal(0, next.WaitForExit(TimeSpan.FromSeconds(60)));
    }
}
