/*
 * Starts real copies of the program on one data directory and checks who may use it, through exit
 * codes, error lines and the files left behind. The first test overlaps two copies and then starts
 * a third after the first has quit; the second kills a copy and starts another. The theory uses
 * Spoil to make the lock file unopenable before the game starts, and expects a refusal with the
 * same exit code as for a busy directory but a different message.
 */
using System.Diagnostics;
using Kovalamaca.Platform;

namespace Kovalamaca.Robustness.Tests.Faults;

/// <summary>A second copy of the game started on a data directory a running copy holds.</summary>
[Collection("ProcessOnly.TwoCopiesTests")] // starts the program; runs no game in this process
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
        // The second copy may start only after this: a match under way shows that the first is
        // past its startup and holds the directory. Without the wait, either copy could get there
        // first.
        Assert.True(started.Wait(TimeSpan.FromSeconds(60)), "the first copy never started a match");

        using (var second = new GameProcess("--headless", "--seed", "9", "--data-dir", dir.Path, "--side", "traitor", "--autopilot", "--matches", "2"))
        {
            Assert.Equal(Desktop.ExitCodes.DataDirectoryBusy, second.WaitForExit(TimeSpan.FromSeconds(60)));
            // Single also fails on a stack trace or a second message, not just on silence.
            var line = Assert.Single(second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("Another copy of the game is running", line, StringComparison.Ordinal);
            Assert.Contains(dir.Path, line, StringComparison.Ordinal);
        }

        Assert.Equal(0, first.WaitForExit(TimeSpan.FromSeconds(120)));
        // The refused copy must not have disturbed the first, which still has to finish both of
        // its matches.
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
            // More than twenty lines of output show that the game is up and running before it is
            // killed.
            SpinWait.SpinUntil(() => killed.Lines.Length > 20, TimeSpan.FromSeconds(60));
            killed.Kill();
        }
        // The lock file outlives the killed process, so its mere presence must not count as a
        // running copy: the next start has to succeed with the file still there.
        Assert.True(File.Exists(Path.Combine(dir.Path, DataDirectoryLock.FileName)));
        using var next = new GameProcess("--headless", "--data-dir", dir.Path, "--frames", "10");
        Assert.Equal(0, next.WaitForExit(TimeSpan.FromSeconds(60)));
    }

    /// <summary>
    /// Spoil switches on these names and treats any it does not list as the immutable file, so a
    /// new entry needs its own case there.
    /// </summary>
    public static TheoryData<string> UnopenableLocks =>
        ["a directory", "a link to itself", "a link into a missing directory", "a read-only file", "an immutable file"];

    /// <summary>Makes the lock file unopenable; false where this machine cannot (root opens a read-only file; chattr missing).</summary>
    private static bool Spoil(string dir, string how)
    {
        var lockPath = Path.Combine(dir, DataDirectoryLock.FileName);
        switch (how)
        {
            case "a directory":
                Directory.CreateDirectory(lockPath);
                return true;
            case "a link to itself":
                // A relative target is resolved from the link's own directory, so this link leads
                // back to itself and opening it fails.
                File.CreateSymbolicLink(lockPath, DataDirectoryLock.FileName);
                return true;
            case "a link into a missing directory":
                // The directory "gone" is never made, so opening the link can neither find the
                // file nor create it.
                File.CreateSymbolicLink(lockPath, Path.Combine("gone", "kovalamaca.lock"));
                return true;
            case "a read-only file":
                if (Environment.UserName == "root" || OperatingSystem.IsWindows()) return false;
                File.WriteAllText(lockPath, "");
                File.SetUnixFileMode(lockPath, UnixFileMode.UserRead);
                return true;
            default:
                File.WriteAllText(lockPath, "");
                // The file has to be written before the flag is set, since an immutable file
                // refuses writes. Where chattr fails, for instance for lack of privilege, the
                // result is false and the test returns early.
                return Chattr("+i", lockPath);
        }
    }

    /// <summary>
    /// False covers both a chattr that ran and failed and one that could not be started. Its error
    /// text is redirected to keep it out of the test output.
    /// </summary>
    private static bool Chattr(string flags, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flags, path]) { RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; } // no chattr here
    }

    [Theory]
    [MemberData(nameof(UnopenableLocks))]
    public void A_lock_file_that_cannot_be_opened_in_a_writable_directory_refuses_the_start_in_one_line(string how)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        if (!Spoil(dir.Path, how)) return;
        try
        {
            using var game = new GameProcess("--headless", "--data-dir", dir.Path, "--frames", "10");
            Assert.Equal(Desktop.ExitCodes.DataDirectoryBusy, game.WaitForExit(TimeSpan.FromSeconds(60)));
            var line = Assert.Single(game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("cannot be locked", line, StringComparison.Ordinal);
            Assert.Contains(dir.Path, line, StringComparison.Ordinal);
            Assert.Contains(DataDirectoryLock.FileName, line, StringComparison.Ordinal);
            // Nothing of the game's was written there.
            Assert.False(File.Exists(Path.Combine(dir.Path, SettingsStore.FileName)));
        }
        finally
        {
            // An immutable file cannot be deleted, so the flag must go before the temporary
            // directory is disposed. This order holds because dir is declared outside the try.
            if (how == "an immutable file") Chattr("-i", Path.Combine(dir.Path, DataDirectoryLock.FileName));
        }
    }
}
