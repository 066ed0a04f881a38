using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Faults;

/// <summary>Ctrl+C, a kill's SIGTERM or a closed terminal end the run as a closed window does.</summary>
public class SignalTests
{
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
