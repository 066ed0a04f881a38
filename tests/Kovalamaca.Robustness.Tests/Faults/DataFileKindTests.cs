using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Kovalamaca.Platform;

namespace Kovalamaca.Robustness.Tests.Faults;

/// <summary>
/// A pipe, a device or a socket where a data file belongs: the game never opens it (a pipe would
/// hold it until something read or wrote the other end), moves it aside in one line of the log,
/// keeps its data in a file of its own, and a signal still ends it.
/// </summary>
public class DataFileKindTests
{
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in new[] { SettingsStore.FileName, AnalyticsClient.FileName, DevLog.FileName })
            foreach (var kind in new[] { "a named pipe", "a link to a character device", "a socket" })
                cases.Add(file, kind);
        return cases;
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    /// <summary>Makes the thing; a socket stays bound (its file goes with it) until <paramref name="keep"/> is disposed.</summary>
    private static FileKind Make(string path, string kind, out IDisposable? keep)
    {
        keep = null;
        switch (kind)
        {
            case "a named pipe":
                Assert.Equal(0, MakeFifo(path, 0x1B6));
                return FileKind.NamedPipe;
            case "a link to a character device":
                File.CreateSymbolicLink(path, "/dev/zero");
                return FileKind.CharacterDevice;
            default:
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                keep = socket;
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return FileKind.Socket;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void It_is_moved_aside_in_one_line_the_game_plays_and_a_signal_ends_it(string file, string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, file);
        var made = Make(path, kind, out var keep);
        using var _ = keep;
        using var flushed = new ManualResetEventSlim(false);
        using var game = new GameProcess("--headless", "--seed", "5", "--data-dir", dir.Path, "--side", "traitor", "--autopilot",
            "--matches", "50", "--events", "-");
        // The match's first analytics event is written at once: any line after it comes after that write.
        bool started = false;
        game.OnLine = l =>
        {
            if (started) flushed.Set();
            else started = l.Contains("\"level_start\"", StringComparison.Ordinal);
        };

        Assert.True(flushed.Wait(TimeSpan.FromSeconds(120)), $"{file} as {kind}: the match never got past its first analytics event\n{game.Errors}");
        using (var kill = Process.Start("kill", $"-TERM {game.Id}")!) kill.WaitForExit();
        Assert.Equal(143, game.WaitForExit(TimeSpan.FromSeconds(30)));

        // Set aside as it was, and a file of the game's own in its place, holding what the run wrote.
        Assert.Equal(made, FileKinds.Of(path + ".damaged-1"));
        if (file == SettingsStore.FileName)
        {
            // Written at the first change: nothing may have changed yet.
            if (FileKinds.Of(path) != FileKind.Missing) FaultPlay.ReadSettings(dir.Path);
        }
        else
        {
            Assert.Equal(FileKind.File, FileKinds.Of(path));
            Assert.NotEmpty(File.ReadAllLines(path));
        }
        var said = File.ReadAllLines(Path.Combine(dir.Path, DevLog.FileName))
            .Where(l => l.Contains("not a file", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(said);
        Assert.Contains(file, line, StringComparison.Ordinal);
        Assert.Contains(FileKinds.Describe(made), line, StringComparison.Ordinal);
        Assert.Contains($"{file}.damaged-1", line, StringComparison.Ordinal);
    }
}
