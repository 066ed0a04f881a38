/*
 * Checks how ReplayFile and SessionRecorder treat the file system around a recording. Make puts a
 * pipe, device link, directory, socket or dangling link at a path, and the tests then read from it
 * or write to it, both through ReplayFile and through the real program. Others plant links at
 * temporary names, prune folders of dated files, and run out of disk, first with FullDisk and then
 * on a mounted tmpfs. Small and Full supply the recordings: Small where only its seed or frame
 * count has to be recognised, Full where its contents matter.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Kovalamaca.Desktop;
using Kovalamaca.Platform;
using Kovalamaca.Robustness.Tests.Faults;

namespace Kovalamaca.Robustness.Tests.Replay;

/// <summary>
/// Where recordings are read from and written to: pipes, devices, links, directories and sockets
/// where a file should be, a full disk, names planted in the replays folder, and a recording that
/// must come back exactly as it was written.
/// </summary>
[Collection("ProcessOnly.RecordingFileTests")] // files and child processes only; no game in this process
public class RecordingFileTests
{
    // ---- things that are not files ----

    /// <summary>Makes a named pipe (and fails the test when the system cannot).</summary>
    private static void MakePipe(string path)
    {
        // The mkfifo program does the work, and its exit code can be read only once it has ended,
        // hence the wait. Callers skip Windows before they get here.
        using var mk = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
    }

    /// <summary>Puts one kind of thing at <paramref name="path"/>; returns what the message should call it.</summary>
    private static string Make(string kind, string path, List<IDisposable> keep)
    {
        // The returned name describes what the path leads to in the end, not the link itself: a
        // link to a pipe is "a named pipe", and two links in a row to /dev/zero are "a device".
        // Helper entries are placed beside the path as .fifo and .1, while .gone is never made,
        // which is what leaves that link dangling.
        switch (kind)
        {
            case "a named pipe": MakePipe(path); return "a named pipe";
            case "a link to a named pipe": MakePipe(path + ".fifo"); File.CreateSymbolicLink(path, path + ".fifo"); return "a named pipe";
            case "/dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); return "a device";
            case "a link to a link to /dev/zero":
                File.CreateSymbolicLink(path + ".1", "/dev/zero");
                File.CreateSymbolicLink(path, path + ".1");
                return "a device";
            case "/dev/null": File.CreateSymbolicLink(path, "/dev/null"); return "a device";
            case "/dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); return "a device";
            case "a directory": Directory.CreateDirectory(path); return "a directory";
            case "a link to nothing": File.CreateSymbolicLink(path, path + ".gone"); return "a link to nothing";
            case "a socket":
                // Binding is enough to put the socket at the path; nothing has to listen. It goes
                // into keep so that it stays open during the test and the caller can dispose it
                // afterwards.
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                keep.Add(socket);
                return "a socket";
            // A row misspelled in one of the tables fails here instead of testing an empty path.
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Each name must be one of the cases in Make, which also decides what the message should call
    /// it.
    /// </summary>
    public static TheoryData<string> NotFiles => new()
    {
        "a named pipe", "a link to a named pipe", "/dev/zero", "a link to a link to /dev/zero", "/dev/null", "/dev/urandom",
        "a directory", "a link to nothing", "a socket",
    };

    /// <summary>
    /// Three things could go wrong with such a path: the read could wait forever, as opening a pipe
    /// with no writer does; it could never come to an end, as with /dev/zero; or it could fail with
    /// some other exception. The time limit, the memory check and the exact exception type each
    /// rule out one of them.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(NotFiles))]
    public void Reading_what_is_not_a_file_is_refused_in_one_line_without_waiting_or_filling_memory(string kind)
    {
        Skip.If(OperatingSystem.IsWindows(), "pipes, devices and sockets at a path are a Unix matter");
        using var dir = new TempDir();
        // Declared outside the try so that the finally block can dispose a socket even when an
        // assertion fails.
        var keep = new List<IDisposable>();
        var path = Path.Combine(dir.Path, "x" + ReplayFile.Extension);
        try
        {
            var called = Make(kind, path, keep);
            // A full collection first gives a steady starting point, so that garbage from earlier
            // tests does not hide growth caused by this read.
            long heap = GC.GetTotalMemory(true);
            // The read runs on another thread because a blocked open cannot be called off from
            // here; the test gives up on it and reports instead of hanging with it.
            var read = Task.Run(() => ReplayFile.Read(path));
            // Waiting on the handle only tells whether the task ended. Task.Wait would throw the
            // read's own exception at this point, before it could be examined.
            Assert.True(((IAsyncResult)read).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(20)), $"reading {kind} did not end");
            // The task wraps what Read threw in an AggregateException, so the inner one is wanted.
            // If Read returned normally Exception is null, and IsType fails on that too.
            var refused = Assert.IsType<ReplayFileException>(read.Exception?.InnerException);
            Assert.StartsWith(path + ": is " + called, refused.Message, StringComparison.Ordinal);
            BadReplayFileTests.AssertOneLine(kind, refused.Message);
            Assert.True(GC.GetTotalMemory(false) - heap < ReplayFile.MaxFileBytes / 4, $"reading {kind} filled the memory");
        }
        finally
        {
            foreach (var k in keep) k.Dispose();
        }
    }

    [SkippableFact]
    public void A_read_that_fails_part_way_is_refused_in_one_line()
    {
        // The kernel's view of this process's own memory: a regular file whose read fails (EIO) at its start.
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/proc/self/mem"), "needs Linux's /proc");
        // The path passes as a regular file, so the check of its kind does not stop it, and the
        // expected words are those for a failed read. This covers errors that come up only after
        // the file was opened.
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read("/proc/self/mem"));
        Assert.Contains("cannot be read", e.Message, StringComparison.Ordinal);
        BadReplayFileTests.AssertOneLine("an IO error", e.Message);
    }

    /// <summary>
    /// The same refusal seen from outside: exit code 2 and a single line of error output, within a
    /// minute. A program stuck on the pipe or on the endless device would run into that limit.
    /// </summary>
    [SkippableTheory]
    [InlineData("a named pipe")]
    [InlineData("/dev/zero")]
    [InlineData("a directory")]
    public void The_program_refuses_to_replay_what_is_not_a_file_with_exit_code_2(string kind)
    {
        Skip.If(OperatingSystem.IsWindows(), "pipes and devices at a path are a Unix matter");
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "x" + ReplayFile.Extension);
        // None of the kinds in this test makes a socket, so nothing is put in the list and a
        // throwaway one will do.
        Make(kind, path, []);
        using var game = new GameProcess("--headless", "--replay", path);
        Assert.Equal(2, game.WaitForExit(TimeSpan.FromSeconds(60)));
        var line = Assert.Single(game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Cannot replay " + path + ": is ", line, StringComparison.Ordinal);
    }

    // ---- where a recording may go ----

    public static TheoryData<string> NoPlaceForARecording => new()
    {
        "a named pipe", "a link to a named pipe", "a directory", "/dev/null", "/dev/zero", "a link to a link to /dev/zero", "a socket", "a link to nothing",
    };

    /// <summary>
    /// Seed 3 and two frames are what the tests look for to recognise this recording after it is
    /// read back. The braces after Input set Frames on the InputRecording that a new Replay already
    /// holds; they do not assign another.
    /// </summary>
    private static Desktop.Replay Small() => new() { Seed = 3, Input = { Frames = 2 } };

    /// <summary>
    /// TargetProblem gives its verdict without writing, and Write must come to the same one by
    /// itself, since a caller may not have asked first. Afterwards the path has to be what it was:
    /// as much a link as before, still no regular file, and with no temporary beside it.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(NoPlaceForARecording))]
    public void A_recording_is_never_written_over_what_is_not_a_file(string kind)
    {
        Skip.If(OperatingSystem.IsWindows(), "pipes, devices and sockets at a path are a Unix matter");
        using var dir = new TempDir();
        var keep = new List<IDisposable>();
        var path = Path.Combine(dir.Path, "x" + ReplayFile.Extension);
        try
        {
            var called = Make(kind, path, keep);
            // Noted before the write, because a write that moved a new file over the path would
            // turn a link into a plain file, and only the comparison afterwards shows it.
            bool wasLink = PathKind.IsLink(path);
            var problem = ReplayFile.TargetProblem(path);
            Assert.NotNull(problem);
            Assert.Contains(called, problem, StringComparison.Ordinal);
            // The write itself is tried only where one that went through would harm nothing but this test's
            // folder: a write through a link to a device would replace the system's device.
            if (called != "a device") Assert.Throws<IOException>(() => ReplayFile.Write(Small(), path));
            Assert.Equal(wasLink, PathKind.IsLink(path));
            Assert.NotEqual(PathKindOf.RegularFile, PathKind.Of(path));
            Assert.False(File.Exists(path + ".tmp"), "a temporary was left beside it");
        }
        finally
        {
            foreach (var k in keep) k.Dispose();
        }
    }

    /// <summary>
    /// The refusal has to come before any play: a session that found out only at its end that the
    /// path cannot be used would lose the whole recording.
    /// </summary>
    [SkippableTheory]
    [InlineData("a named pipe")]
    [InlineData("a link to a named pipe")]
    [InlineData("a directory")]
    public void The_program_refuses_to_record_to_what_is_not_a_file_before_the_session_starts(string kind)
    {
        Skip.If(OperatingSystem.IsWindows(), "pipes at a path are a Unix matter");
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "x" + ReplayFile.Extension);
        Make(kind, path, []);
        // The events go to "-" and not to a file, so frames played before the refusal would show
        // up in game.Lines.
        using var game = new GameProcess("--headless", "--data-dir", Path.Combine(dir.Path, "data"), "--side", "traitor", "--autopilot", "--matches", "1",
            "--record", path, "--events", "-");
        Assert.Equal(2, game.WaitForExit(TimeSpan.FromSeconds(60)));
        var line = Assert.Single(game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Cannot record to " + path + ": it is ", line, StringComparison.Ordinal);
        Assert.Empty(game.Lines); // no frame was played
        Assert.NotEqual(PathKindOf.RegularFile, PathKind.Of(path));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    /// <summary>
    /// The counterpart of the refusals above: these are the targets that must work. For a link the
    /// recording has to land in the file it points to, so the result is read from the target while
    /// the path itself must still be a link.
    /// </summary>
    [SkippableTheory]
    [InlineData("a new name")]
    [InlineData("a new name in a new folder")]
    [InlineData("a file")]
    [InlineData("a link to a file")]
    public void A_recording_goes_to_a_file_or_a_new_name_and_a_link_to_a_file_stays_a_link(string kind)
    {
        Skip.If(OperatingSystem.IsWindows() && kind.Contains("link", StringComparison.Ordinal), "links need rights of their own on Windows");
        using var dir = new TempDir();
        // The folder "new" is not made here, so in that case Write has to create it.
        var path = Path.Combine(dir.Path, kind == "a new name in a new folder" ? "new/x" : "x") + ReplayFile.Extension;
        var target = path;
        if (kind == "a file") File.WriteAllText(path, "old");
        if (kind == "a link to a file")
        {
            target = Path.Combine(dir.Path, "target" + ReplayFile.Extension);
            File.WriteAllText(target, "old");
            File.CreateSymbolicLink(path, target);
        }
        Assert.Null(ReplayFile.TargetProblem(path));
        ReplayFile.Write(Small(), path);
        Assert.Equal(3UL, ReplayFile.Read(target).Seed);
        // True is expected only for the link case; in the other three the path must be a plain
        // file.
        Assert.Equal(kind == "a link to a file", PathKind.IsLink(path));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
    }

    // ---- temporaries ----

    [SkippableFact]
    public void A_link_planted_at_the_temporary_name_is_never_written_through()
    {
        Skip.If(OperatingSystem.IsWindows(), "links need rights of their own on Windows");
        using var dir = new TempDir();
        var outside = Path.Combine(dir.Path, "outside.txt");
        File.WriteAllText(outside, "someone else's file");
        var folder = Directory.CreateDirectory(Path.Combine(dir.Path, "replays")).FullName;
        var path = Path.Combine(folder, "000001-seed3" + ReplayFile.Extension);
        // The link sits at the name the temporary would have, path + ".tmp". Opening that name in
        // the ordinary way would follow the link and overwrite outside.txt, and moving it into
        // place afterwards would make the recording itself a link. The assertions below look for
        // both.
        File.CreateSymbolicLink(path + ".tmp", outside);

        ReplayFile.Write(Small(), path);

        Assert.Equal("someone else's file", File.ReadAllText(outside));
        Assert.Equal(3UL, ReplayFile.Read(path).Seed);
        Assert.False(PathKind.IsLink(path), "the recording became a link");
        Assert.False(File.Exists(path + ".tmp") || PathKind.IsLink(path + ".tmp"), "the planted link is still there");
    }

    // ---- pruning ----

    /// <summary>
    /// The replays folder as a session finds it: each entry is NAME@AGE (seconds since it was last
    /// written); the session writes CURRENT; the names that stay are listed.
    /// </summary>
    public static TheoryData<string, string[], string, string[]> Folders => new()
    {
        {
            "recordings saved under names of the player's own",
            ["best.kovareplay@500", "a.kovareplay@400", "zz.kovareplay@300", "000001-mine.kovareplay@200", "000009-seed1-copy.kovareplay@100", "shared.kovareplay@50"],
            "000002-seed5.kovareplay",
            ["best.kovareplay", "a.kovareplay", "zz.kovareplay", "000001-mine.kovareplay", "000009-seed1-copy.kovareplay", "shared.kovareplay", "000002-seed5.kovareplay"]
        },
        {
            "session numbers past 999999",
            ["999996-seed1.kovareplay@60", "999997-seed1.kovareplay@50", "999998-seed1.kovareplay@40", "999999-seed1.kovareplay@30", "1000000-seed1.kovareplay@20", "1000001-seed1.kovareplay@10"],
            "1000002-seed1.kovareplay",
            ["999998-seed1.kovareplay", "999999-seed1.kovareplay", "1000000-seed1.kovareplay", "1000001-seed1.kovareplay", "1000002-seed1.kovareplay"]
        },
        {
            "names that sort against when they were written",
            ["000001-seed1.kovareplay@10", "000002-seed1.kovareplay@20", "000003-seed1.kovareplay@30", "000004-seed1.kovareplay@40", "000005-seed1.kovareplay@50", "000006-seed1.kovareplay@60"],
            "000007-seed1.kovareplay",
            ["000001-seed1.kovareplay", "000002-seed1.kovareplay", "000003-seed1.kovareplay", "000004-seed1.kovareplay", "000007-seed1.kovareplay"]
        },
        {
            "sessions written at the same moment",
            ["000001-seed1.kovareplay@5", "000002-seed1.kovareplay@5", "000003-seed1.kovareplay@5", "000004-seed1.kovareplay@5", "000005-seed1.kovareplay@5", "000006-seed1.kovareplay@5"],
            "000007-seed1.kovareplay",
            ["000003-seed1.kovareplay", "000004-seed1.kovareplay", "000005-seed1.kovareplay", "000006-seed1.kovareplay", "000007-seed1.kovareplay"]
        },
        {
            "the session written is the oldest by its clock",
            ["000001-seed1.kovareplay@1", "000002-seed1.kovareplay@2", "000003-seed1.kovareplay@3", "000004-seed1.kovareplay@4", "000005-seed1.kovareplay@5", "000006-seed1.kovareplay@6"],
            "000007-seed1.kovareplay@1000",
            ["000001-seed1.kovareplay", "000002-seed1.kovareplay", "000003-seed1.kovareplay", "000004-seed1.kovareplay", "000007-seed1.kovareplay"]
        },
    };

    /// <summary>
    /// The rows that prune leave five sessions, the current one counted among them. Age decides,
    /// not the name: 1000000 sorts before 999996 as text but is newer and stays. At equal ages the
    /// higher numbers stay, so 3 to 6 remain beside 7. The current session stays even when its
    /// clock says it is 1000 seconds old, and takes one of the five places. Names outside the
    /// session pattern, such as 000009-seed1-copy, are neither deleted nor counted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Folders))]
    public void Pruning_keeps_the_newest_sessions_the_game_wrote_and_nothing_of_anyone_elses_goes(string what, string[] entries, string current, string[] stay)
    {
        using var dir = new TempDir();
        // Taken once, so entries with the same age get exactly the same time; a fresh reading for
        // each file would break the row about sessions written at one moment.
        var now = DateTime.UtcNow;
        void Put(string entry)
        {
            // An entry without "@" counts as written now. "best.kovareplay@500" becomes
            // best.kovareplay, last written 500 seconds before now.
            var parts = entry.Split('@');
            var f = Path.Combine(dir.Path, parts[0]);
            File.WriteAllText(f, "{}");
            File.SetLastWriteTimeUtc(f, now.AddSeconds(-int.Parse(parts.Length > 1 ? parts[1] : "0", System.Globalization.CultureInfo.InvariantCulture)));
        }
        foreach (var e in entries) Put(e);
        Put(current);
        // Prune is given the bare name of the current session, so an age after "@" is cut off
        // first.
        SessionRecorder.Prune(dir.Path, SessionRecorder.KeptSessions, Path.Combine(dir.Path, current.Split('@')[0]), SessionRecorder.SessionName);
        // Both lists are put in the same ordinal order, so only which files are left matters, not
        // how the folder lists them.
        var left = Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.True(stay.Order(StringComparer.Ordinal).SequenceEqual(left), $"{what}: left {string.Join(", ", left)}");
    }

    [Fact]
    public void A_pruned_bug_report_takes_its_log_along_and_the_players_own_stay()
    {
        using var dir = new TempDir();
        var now = DateTime.UtcNow;
        // One report more than is kept, so exactly one has to go. The times rise with the number:
        // report 1 is 99 seconds old, report 2 is 98, and so on, which makes 000001 the oldest and
        // the one expected to disappear.
        for (int i = 1; i <= SessionRecorder.KeptBugReports + 1; i++)
        {
            var f = Path.Combine(dir.Path, $"{i:D6}-seed1-error{ReplayFile.Extension}");
            File.WriteAllText(f, "{}");
            // The log shares the report's name up to the extension, and that is the only tie
            // between the two files.
            File.WriteAllText(Path.ChangeExtension(f, ".log"), "log");
            File.SetLastWriteTimeUtc(f, now.AddSeconds(i - 100));
        }
        File.WriteAllText(Path.Combine(dir.Path, "my-bug.kovareplay"), "{}");
        File.WriteAllText(Path.Combine(dir.Path, "my-bug.log"), "mine");
        // The last report of the loop, which is also the newest, stands for the one just written.
        var current = Path.Combine(dir.Path, $"{SessionRecorder.KeptBugReports + 1:D6}-seed1-error{ReplayFile.Extension}");
        SessionRecorder.Prune(dir.Path, SessionRecorder.KeptBugReports, current, SessionRecorder.BugReportName);
        Assert.False(File.Exists(Path.Combine(dir.Path, "000001-seed1-error" + ReplayFile.Extension)));
        Assert.False(File.Exists(Path.Combine(dir.Path, "000001-seed1-error.log")));
        // The oldest report is gone and my-bug.kovareplay remains, so the total is again one more
        // than the number kept.
        Assert.Equal(SessionRecorder.KeptBugReports + 1, Directory.GetFiles(dir.Path, "*" + ReplayFile.Extension).Length); // 20 and the player's own
        Assert.True(File.Exists(Path.Combine(dir.Path, "my-bug.log")));
    }

    // ---- a full disk ----

    [Fact]
    public void A_recording_that_runs_out_of_disk_part_way_leaves_nothing_and_the_old_one_stands()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "x" + ReplayFile.Extension);
        ReplayFile.Write(Small(), path);
        // A disk that never says how much room is left, with less than the recording needs.
        var disk = new FullDisk { SaysRoom = false, Room = 40 };
        // Nine frames against the two already on disk, so that reading the frame count tells which
        // recording survived.
        var bigger = Small();
        bigger.Input.Frames = 9;
        Assert.Throws<IOException>(() => ReplayFile.Write(bigger, path, disk));
        // The write ran into the full disk once and was not tried again.
        Assert.Equal(1, disk.Failures);
        Assert.Equal(2, ReplayFile.Read(path).Input.Frames);
        // The recording is the only entry in the folder, so the half-written temporary has been
        // removed.
        Assert.Equal(new[] { path }, Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void A_recording_never_takes_the_room_kept_for_the_saved_game()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "x" + ReplayFile.Extension);
        var bytes = ReplayFile.ToBytes(Small());
        // One byte short of what is needed: the recording itself would fit easily, but it would
        // cut into the room set aside by RoomKept. The same disk with one byte more must accept
        // it, which pins the limit exactly.
        var disk = new FullDisk { Room = ReplayFile.RoomKept + bytes.Length - 1 };
        var e = Assert.Throws<IOException>(() => ReplayFile.Write(Small(), path, disk));
        // The wording tells this refusal, made before writing, from a write that failed part way.
        Assert.Contains("kept for the saved game", e.Message, StringComparison.Ordinal);
        Assert.Equal(ReplayFile.RoomKept + bytes.Length - 1, disk.Room); // not a byte written
        Assert.Empty(Directory.GetFiles(dir.Path));
        disk.Room = ReplayFile.RoomKept + bytes.Length;
        ReplayFile.Write(Small(), path, disk);
        Assert.Equal(3UL, ReplayFile.Read(path).Seed);
    }

    /// <summary>
    /// The same on a real small disk: a tmpfs holding the data directory and the recording, filled
    /// but for a few pages. Without a recording, the smallest room at which two matches keep the
    /// level they reached is found; with a recording, the game must keep it at that room too (the
    /// recording takes none of it), and nothing temporary is left at any room. Needs the right to
    /// mount (root on Linux); skipped with the reason otherwise.
    /// </summary>
    [SkippableFact]
    public void On_a_small_real_disk_a_recording_takes_none_of_the_room_the_saved_level_needs()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "mounts a tmpfs");
        using var dir = new TempDir();
        var disk = Path.Combine(dir.Path, "disk");
        Directory.CreateDirectory(disk);
        // Of the 400k the test later leaves only a few pages free. Run reports a refused mount, or
        // a missing mount program, as a code other than zero, and the test is then skipped.
        var mounted = Run("mount", "-t", "tmpfs", "-o", "size=400k", "kovalamaca-test", disk);
        Skip.If(mounted.Code != 0, $"no small disk to test on: mounting a tmpfs was refused ({mounted.Errors.Trim()})");
        try
        {
            // Plays two fixed matches and returns the level saved, or null if there is no settings
            // file. The exit code must be 0 at any room: a full disk may cost the player the save,
            // but must not end the game in failure.
            int? Play(string data, string? record)
            {
                using var game = new GameProcess(["--headless", "--seed", "5", "--side", "traitor", "--autopilot", "--matches", "2", "--data-dir", data,
                    .. record is null ? Array.Empty<string>() : ["--record", record]]);
                Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(240)));
                var settings = Path.Combine(data, "settings.json");
                return File.Exists(settings) ? FaultPlay.IntOf(FaultPlay.ReadSettings(data), "Level") : null;
            }
            // Starts from an emptied disk each time, so one attempt leaves nothing that would take
            // room from the next. It then fills the disk to the wanted room, plays, and checks
            // that no temporary is left, whether or not the level was kept.
            int? OnTheSmallDisk(int pagesFree, bool record)
            {
                foreach (var e in Directory.GetFileSystemEntries(disk))
                {
                    if (Directory.Exists(e)) Directory.Delete(e, true);
                    else File.Delete(e);
                }
                // With pages of 4096 bytes, three pages free means 12288 bytes left out of 409600.
                long leave = (long)pagesFree * Environment.SystemPageSize;
                using (var filler = File.Create(Path.Combine(disk, "filler")))
                    filler.SetLength(0);
                // Written a page at a time because a tmpfs gives out its room in pages, and the
                // free space is asked again before each write.
                var block = new byte[Environment.SystemPageSize];
                using (var filler = new FileStream(Path.Combine(disk, "filler"), FileMode.Open))
                    while (new DriveInfo(disk).AvailableFreeSpace > leave) filler.Write(block);
                var level = Play(Path.Combine(disk, "data"), record ? Path.Combine(disk, "x" + ReplayFile.Extension) : null);
                Assert.Empty(Directory.GetFiles(disk, "*.tmp", SearchOption.AllDirectories));
                return level;
            }

            // The level the same two matches reach with plenty of room. Without a saved level
            // there is nothing to compare with, and Value throws.
            int control = Play(Path.Combine(dir.Path, "big"), Path.Combine(dir.Path, "big" + ReplayFile.Extension))!.Value;
            // Searches upwards for the smallest room at which the game alone keeps its level. A
            // run that saved nothing gives null, which differs from control, so the search goes
            // on. Reaching 12 means no room tried was enough.
            int pages = 1;
            while (pages < 12 && OnTheSmallDisk(pages, record: false) != control) pages++;
            Assert.True(pages < 12, "the game kept its level on no small disk");
            // The same room as the game needed alone. If the recording took even a page that the
            // save depends on, the level would differ.
            Assert.Equal(control, OnTheSmallDisk(pages, record: true));
            // The level is ignored here; what counts are the checks inside the helpers, for exit
            // code 0 and for leftover temporaries. If pages is 1 the disk is completely full.
            OnTheSmallDisk(pages - 1, record: true); // too small for the game: still nothing left half-written
        }
        finally
        {
            // Runs even after a failed assertion, and before dir is disposed at the end of the
            // method, so the folder is no longer a mount point by then. The -l option detaches the
            // disk even if something still holds it open.
            Run("umount", "-l", disk);
        }
    }

    private static (int Code, string Errors) Run(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
            // Read to the end before waiting: a child that filled the pipe while nobody read from
            // it would never exit.
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, errors);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // The program could not be started at all, for instance because it is not installed. A
            // code of -1 lets the caller treat that like any other failure.
            return (-1, e.Message);
        }
    }

    // ---- what a recording holds ----

    /// <summary>A recording with something in every field, and a frame holding the most input the game writes.</summary>
    private static Desktop.Replay Full(Side? side)
    {
        // Values sit at the edges of what the format takes: the largest seed, character count,
        // setting and frame time, and a position left of the screen. The frames run upwards from 0
        // to 19, the last of the 20. In frame 7 the presses have coordinates such as 1/3 + i that
        // no short decimal matches, so they come back equal only if enough digits are written.
        var input = new InputRecording { Frames = 20 };
        input.Add(new InputEvent(0, InputEventKind.FrameTime, 100_000));
        input.Add(new InputEvent(0, InputEventKind.Screen, 540, 960));
        input.Add(new InputEvent(0, InputEventKind.Focus, 0));
        input.Add(new InputEvent(3, InputEventKind.Held, 1));
        input.Add(new InputEvent(3, InputEventKind.Position, X: -0.5f, Y: 959.75f));
        // The busiest frame: every queued press and release the input keeps, typed text, and two keys at once.
        for (int i = 0; i < InputState.MaxQueuedPointerChanges; i++)
            input.Add(new InputEvent(7, InputEventKind.Change, i % 2 == 0 ? 1 : 0, X: 1f / 3f + i, Y: 1e-7f * i));
        // Holds letters outside ASCII, an emoji made of two UTF-16 units, and a backslash and a
        // quote, which JSON has to escape.
        input.AddText(7, "Ada ç 😀 +\\\"");
        input.Add(new InputEvent(7, InputEventKind.Keys, (int)(InputKeys.Backspace | InputKeys.Enter)));
        input.Add(new InputEvent(8, InputEventKind.Keys, (int)(InputKeys.Backspace | InputKeys.Enter | InputKeys.Escape)));
        // An empty text is still an entry of its own and must not be dropped, or Texts would come
        // back one short.
        input.AddText(19, "");
        input.Add(new InputEvent(19, InputEventKind.FrameTime, (int)InputRecording.MaxFrameTicks));
        return new Desktop.Replay
        {
            Seed = ulong.MaxValue,
            Characters = ReplayFile.MaxCharacters,
            Autopilot = true,
            Side = side,
            MatchLimit = 3,
            ScreenWidth = 1080,
            ScreenHeight = 1920,
            IntSettings = { ["Level"] = int.MaxValue, ["tempPalet"] = 2, [SesAyarlari.SessizAnahtari] = 1 },
            StringSettings = { ["Nick"] = "Ada Lovelace ğüşİ 😀", [Kontrol.YaricapAnahtari] = "0.35" },
            Matches = { new ReplayMatch(0, 5, MatchOutcome.Win), new ReplayMatch(5, 12, MatchOutcome.Loss), new ReplayMatch(12, 20, MatchOutcome.Draw) },
            Reason = "overdue",
            Log = { "[warn] the match ran long", "" },
            Input = input,
        };
    }

    /// <summary>
    /// The null row matters as much as the two sides: a recording without a side must come back
    /// without one, not with a default.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(Side.Citizen)]
    [InlineData(Side.Traitor)]
    public void Everything_a_recording_holds_comes_back_as_it_was_written(Side? side)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "full" + ReplayFile.Extension);
        var written = Full(side);
        ReplayFile.Write(written, path);
        var read = ReplayFile.Read(path);

        // GameVersion is not set in Full, so this compares whatever a new Replay starts with.
        Assert.Equal((written.GameVersion, written.Seed, written.Characters, written.Autopilot, written.Side, written.MatchLimit, written.ScreenWidth, written.ScreenHeight),
            (read.GameVersion, read.Seed, read.Characters, read.Autopilot, read.Side, read.MatchLimit, read.ScreenWidth, read.ScreenHeight));
        Assert.Equal(written.IntSettings, read.IntSettings);
        Assert.Equal(written.StringSettings, read.StringSettings);
        Assert.Equal(written.Matches, read.Matches);
        Assert.Equal(written.Reason, read.Reason);
        Assert.Equal(written.Log, read.Log);
        Assert.Equal(written.Input.Frames, read.Input.Frames);
        Assert.Equal(written.Input.Texts, read.Input.Texts);
        Assert.Equal(written.Input.Events.ToArray(), read.Input.Events.ToArray());
        // The file holds exactly the bytes of ToBytes, with nothing added before or after them.
        Assert.Equal(ReplayFile.ToBytes(written), File.ReadAllBytes(path));
        // The outcomes keep the words every recording so far was written with.
        Assert.Contains("[[0,5,\"win\"],[5,12,\"lose\"],[12,20,\"draw\"]]", File.ReadAllText(path));
    }

    [Fact]
    public void Writing_over_a_recording_replaces_it_whole_or_not_at_all()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "session" + ReplayFile.Extension);
        ReplayFile.Write(Small(), path);
        // The session file is written again after each match: the second write replaces the first.
        var second = Full(Side.Traitor);
        ReplayFile.Write(second, path);
        Assert.Equal(ReplayFile.ToBytes(second), File.ReadAllBytes(path));

        // A write that fails half-way through leaves the last whole recording, and nothing beside it.
        var half = new FullDisk { SaysRoom = false, Room = ReplayFile.ToBytes(second).Length / 2 };
        // This recording differs from the one on disk by its side, so a write that got through
        // despite the full disk would show in the bytes.
        Assert.Throws<IOException>(() => ReplayFile.Write(Full(Side.Citizen), path, half));
        Assert.Equal(ReplayFile.ToBytes(second), File.ReadAllBytes(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(dir.Path));
    }
}
