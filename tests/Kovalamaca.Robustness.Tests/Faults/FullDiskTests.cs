using System.Text.Json;
using Kovalamaca.Platform;

namespace Kovalamaca.Robustness.Tests.Faults;

/// <summary>
/// The data disk fills up after the first match starts, and play goes on for three matches: the
/// player is told once that progress cannot be saved, nothing on disk is ever cut in half, and
/// whatever waited is written at quit once there is room again.
/// </summary>
public class FullDiskTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_goes_on_on_a_full_disk_and_quit_writes_what_waited(bool roomAtQuit)
    {
        using var dir = new TempDir();
        var disk = new FullDisk();
        using var w = new TestWorld(23, dir.Path, files: disk);
        var engine = w.Engine;
        var pilot = FaultPlay.Start(w, Side.Traitor, matches: 3);

        int savedLevel = -1;
        var shown = new List<int>();
        for (int f = 0; f < 3 * FaultPlay.MatchFrames && !engine.QuitRequested; f++)
        {
            if (savedLevel < 0 && engine.Analytics.ReportedCount >= 1)
            {
                savedLevel = FaultPlay.IntOf(FaultPlay.ReadSettings(dir.Path), "Level")!.Value;
                disk.Fill();
            }
            FaultPlay.Frame(w);
            var notice = UIKontrol.ui?.kayitUyarisi;
            if (notice.Alive() && notice!.GameObject.ActiveInHierarchy)
            {
                shown.Add(f);
                Assert.Equal(UIKontrol.KayitUyarisiMetni, notice.Content);
            }
        }
        Assert.True(engine.QuitRequested, "the three matches did not end");
        Assert.True(disk.Failures > 0, "the disk never ran out");
        // Once: for a few seconds in one stretch (a scene load in between hides it for a frame at most).
        Assert.True(shown.Count >= 60, $"the notice was on screen for {shown.Count} frames");
        Assert.InRange(shown[^1] - shown[0], 0, (int)(UIKontrol.KayitUyarisiSuresi * 60) + 2);
        int reached = engine.Settings.GetInt("Level");
        Assert.True(reached > savedLevel, "the autopilot won no match, so no level was left to save");

        // The log holds no file open while its lines cannot be written.
        var logPath = Path.Combine(dir.Path, DevLog.FileName);
        Assert.True(engine.DevLog.LostLines > 0, "no line of the log was lost on the full disk");
        Assert.DoesNotContain(Directory.GetFiles("/proc/self/fd"), fd => new FileInfo(fd).LinkTarget == logPath);

        if (roomAtQuit) disk.Free();
        engine.Quit();

        // Once there is room, logging takes up again, first saying what is missing.
        var log = File.ReadAllLines(logPath);
        Assert.Equal(roomAtQuit ? 1 : 0, log.Count(l => l.Contains("lines of the log could not be written", StringComparison.Ordinal)));
        Assert.Equal(roomAtQuit, log[^1].Contains("Quit: ", StringComparison.Ordinal));

        var lines = File.ReadAllLines(Path.Combine(dir.Path, AnalyticsClient.FileName));
        foreach (var line in lines) JsonDocument.Parse(line).Dispose(); // every line whole
        Assert.Equal(roomAtQuit ? engine.Analytics.ReportedCount : 1, lines.Length);
        Assert.Equal(roomAtQuit ? reached : savedLevel, FaultPlay.IntOf(FaultPlay.ReadSettings(dir.Path), "Level"));
        Assert.Equal(roomAtQuit ? 0 : engine.Analytics.ReportedCount - 1, engine.Analytics.BufferedCount);
        Assert.Equal(1, FaultPlay.LoggedCount(engine, "Settings could not be saved"));
        Assert.Equal(1, FaultPlay.LoggedCount(engine, "Analytics could not be written"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }
}
