using Kovalamaca.Desktop;
using Kovalamaca.Robustness.Tests.Faults;

namespace Kovalamaca.Robustness.Tests.Replay;

/// <summary>
/// A session's recorder in a test world (so beside the game's other tests, one at a time): what it
/// clears when a session starts, and the order it writes in on a disk that is nearly full.
/// </summary>
public class RecordingSessionTests
{
    [Fact]
    public void A_new_session_clears_the_temporaries_killed_sessions_left_and_nothing_else()
    {
        using var dir = new TempDir();
        var folder = Path.Combine(dir.Path, SessionRecorder.Folder);
        var bugs = Directory.CreateDirectory(Path.Combine(folder, SessionRecorder.BugFolder)).FullName;
        var left = new List<string>();
        for (int i = 1; i <= 5; i++) left.Add(Path.Combine(folder, $"00000{i}-seed{i}{ReplayFile.Extension}.tmp"));
        left.Add(Path.Combine(bugs, "000003-seed3-error" + ReplayFile.Extension + ".tmp"));
        left.Add(Path.Combine(bugs, "000003-seed3-error.log.tmp"));
        foreach (var f in left) File.WriteAllText(f, "{\"kovalamaca_re");
        var mine = Path.Combine(folder, "notes.tmp");
        File.WriteAllText(mine, "the player's own");

        using (var w = new TestWorld(3, dir.Path))
            _ = new SessionRecorder(w.Runner, new RunOptions { Seed = 3 }, dir.Path);

        Assert.All(left, f => Assert.False(File.Exists(f), $"{Path.GetFileName(f)} was left"));
        Assert.True(File.Exists(mine), "a file the game did not write was removed");
    }

    [Fact]
    public void The_settings_are_saved_before_the_recording_and_a_failed_recording_leaves_their_room()
    {
        using var dir = new TempDir();
        var disk = new FullDisk();
        using var w = new TestWorld(3, dir.Path, files: disk);
        var recorder = new SessionRecorder(w.Runner, new RunOptions { Seed = 3 }, dir.Path);
        w.Engine.Settings.SetInt("Level", 3);
        w.Frames(30);
        recorder.Replay.Input.AddText(29, new string('a', 3000)); // a recording far larger than the settings
        disk.Fill();
        w.Engine.Settings.SetInt("Level", 4); // a save that could not be written: it waits
        Assert.Equal(3, FaultPlay.IntOf(FaultPlay.ReadSettings(dir.Path), "Level"));
        // Room for the settings, not for the recording, on a disk that does not say how much is left.
        disk.SaysRoom = false;
        disk.Room = 1024;
        recorder.Save();
        Assert.Equal(4, FaultPlay.IntOf(FaultPlay.ReadSettings(dir.Path), "Level"));
        var replays = Path.Combine(dir.Path, SessionRecorder.Folder);
        Assert.Empty(Directory.GetFiles(replays));
        Assert.True(disk.Failures >= 1, "the recording did not run out of room");
        // The next save of the game still finds room: the failed recording gave its room back.
        disk.Room = 4096;
        w.Engine.Settings.SetInt("Level", 5);
        Assert.Equal(5, FaultPlay.IntOf(FaultPlay.ReadSettings(dir.Path), "Level"));
    }
}
