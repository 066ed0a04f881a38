namespace Kovalamaca.Robustness.Tests.Faults;

/// <summary>An event trace that cannot be written once the game runs: dropped with one warning, and the game plays on.</summary>
public class TraceFaultTests
{
    [Fact]
    public void A_trace_to_a_full_device_is_dropped_with_one_warning()
    {
        if (!File.Exists("/dev/full")) return; // a device only some systems have
        using var dir = new TempDir();
        using var game = new GameProcess("--headless", "--seed", "5", "--data-dir", dir.Path, "--side", "traitor", "--autopilot",
            "--matches", "1", "--frames", "20000", "--events", "/dev/full");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(120)));
        AssertDroppedOnce(game.Errors);
        // The match was played to its end all the same.
        Assert.Contains("\"level_finish\"", File.ReadAllText(Path.Combine(dir.Path, "analytics.jsonl")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_trace_into_a_pipe_whose_reader_left_is_dropped_with_one_warning()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        var fifo = Path.Combine(dir.Path, "trace.fifo");
        using (var mk = System.Diagnostics.Process.Start("mkfifo", fifo)) mk.WaitForExit();
        var data = Path.Combine(dir.Path, "data");
        using var game = new GameProcess("--headless", "--seed", "5", "--data-dir", data, "--side", "traitor", "--autopilot",
            "--matches", "1", "--frames", "20000", "--events", fifo);
        // Read the first lines, then leave, as a `head` would.
        using (var reader = new StreamReader(fifo))
            for (int i = 0; i < 3; i++) Assert.NotNull(reader.ReadLine());
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(120)));
        AssertDroppedOnce(game.Errors);
        Assert.Contains("\"level_finish\"", File.ReadAllText(Path.Combine(data, "analytics.jsonl")), StringComparison.Ordinal);
    }

    /// <summary>A trace writer that takes a few lines and then fails as a full disk does.</summary>
    private sealed class FailingWriter(int lines) : StringWriter
    {
        public override void WriteLine(string? value)
        {
            if (lines-- <= 0) throw new IOException("No space left on device");
            base.WriteLine(value);
        }
    }

    [Theory]
    [InlineData(0)]  // at the first line: a component's creation
    [InlineData(40)] // in the middle of the first scene's start
    public void A_trace_that_fails_while_the_scene_starts_breaks_no_component(int lines)
    {
        // The test world throws on any error in a component, so a trace failure inside a start would fail it.
        using var w = new TestWorld(3, events: new FailingWriter(lines));
        FaultPlay.Start(w, Side.Traitor);
        Assert.True(FaultPlay.PlayOut(w), "the match did not end");
        Assert.True(w.Engine.Trace.Dropped);
        Assert.Equal(1, FaultPlay.LoggedCount(w.Engine, "event trace could not be written"));
        Assert.Contains(w.Engine.Analytics.Reported, e => e.Name == "level_finish");
    }

    private static void AssertDroppedOnce(string errors)
    {
        Assert.DoesNotContain("Unhandled", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", errors, StringComparison.Ordinal);
        int warnings = errors.Split('\n').Count(l => l.Contains("event trace could not be written", StringComparison.Ordinal));
        Assert.True(warnings == 1, errors);
    }
}
