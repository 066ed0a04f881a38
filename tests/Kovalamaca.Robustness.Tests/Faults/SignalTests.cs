using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Kovalamaca.Platform;

namespace Kovalamaca.Robustness.Tests.Faults;

/// <summary>Ctrl+C, a kill's SIGTERM or a closed terminal end the run as a closed window does.</summary>
[Collection("ProcessOnly.SignalTests")]
public class SignalTests
{
    [SkippableTheory]
    [InlineData("INT", 2, 130)]
    [InlineData("TERM", 15, 143)]
    [InlineData("HUP", 1, 129)]
    public void A_signal_quits_through_the_quit_path_and_exits_with_the_conventional_code(string signal, int number, int code)
    {
        Skip.If(OperatingSystem.IsWindows(), "no POSIX signals on Windows");
        // A child starts with the signals its parent ignores still ignored (nohup ignores HUP, a
        // background job of a script INT), and then a game never hears them. That is the shell's
        // choice, not a fault of the game.
        Skip.If(IgnoredHere(number),
            $"SIG{signal} is ignored by whatever started the tests (nohup or a background job), and the game inherits that");
        using var dir = new TempDir();
        var trace = Path.Combine(dir.Path, "trace.jsonl");
        using var game = new GameProcess("--headless", "--data-dir", dir.Path, "--side", "traitor", "--autopilot", "--matches", "50",
            "--events", trace, "--verbose");
        SpinWait.SpinUntil(() => game.Errors.Contains("Navigation grid baked", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
        using (var kill = Process.Start("kill", $"-{signal} {game.Id}")) kill.WaitForExit();

        // A game that missed the signal would go on with its fifty matches: seconds are enough.
        var exit = game.WaitForExit(TimeSpan.FromSeconds(10));
        Assert.True(exit is not null, $"the game was still running 10 s after SIG{signal}");
        Assert.Equal(code, exit);
        var log = File.ReadAllLines(Path.Combine(dir.Path, "kovalamaca.log"));
        Assert.Contains("Quit: settings and analytics are written", log[^1], StringComparison.Ordinal);
        // The trace holds whole lines to its end, the quit's among them.
        foreach (var line in File.ReadAllLines(trace)) JsonDocument.Parse(line).Dispose();
        Assert.True(File.Exists(Path.Combine(dir.Path, SettingsStore.FileName)));
        Assert.DoesNotContain("Unhandled", game.Errors, StringComparison.Ordinal);
    }

    /// <summary>Whether this process ignores the signal (the SigIgn mask of /proc), which its children inherit.</summary>
    private static bool IgnoredHere(int number)
    {
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return false;
        foreach (var line in File.ReadLines(status))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (ulong.Parse(line.AsSpan(7).Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture) >> (number - 1) & 1) == 1;
        return false;
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    [DllImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    private static extern int Ioctl(int fd, nuint request, out int value);

    /// <summary>Linux's default pipe size.</summary>
    private const int PipeBytes = 65536;

    /// <summary>Bytes written to the pipe and not yet read.</summary>
    private static int Waiting(int fd) => Ioctl(fd, 0x541B, out int n) == 0 ? n : 0; // FIONREAD

    [Fact]
    public void A_signal_ends_a_run_held_by_a_trace_pipe_that_nobody_reads()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var pipe = Path.Combine(dir.Path, "trace");
        Assert.Equal(0, MakeFifo(pipe, 0x1B6));
        using var game = new GameProcess("--headless", "--data-dir", dir.Path, "--side", "traitor", "--autopilot", "--matches", "50",
            "--events", pipe);
        // The reader opens its end and never reads: the game's writes stop once the pipe is full.
        using var reader = new FileStream(pipe, FileMode.Open, FileAccess.Read);
        int fd = (int)reader.SafeFileHandle.DangerousGetHandle();
        // Full: the bytes waiting stop growing (a full pipe holds a little under its size).
        int last = -1, still = 0;
        var waited = Stopwatch.StartNew();
        while (still < 4 && waited.Elapsed < TimeSpan.FromSeconds(120))
        {
            Thread.Sleep(500);
            int now = Waiting(fd);
            still = now > PipeBytes / 2 && now == last ? still + 1 : 0;
            last = now;
        }
        Assert.True(still >= 4, $"the trace never filled the pipe ({last} bytes waiting)");
        Assert.False(game.HasExited);

        using (var kill = Process.Start("kill", $"-TERM {game.Id}")) kill.WaitForExit();

        Assert.Equal(143, game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("did not finish quitting", game.Errors, StringComparison.Ordinal);
    }
}
