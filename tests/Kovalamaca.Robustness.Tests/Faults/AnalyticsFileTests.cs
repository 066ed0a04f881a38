using System.Text.Json;
using Kovalamaca.Platform;

namespace Kovalamaca.Robustness.Tests.Faults;

/// <summary>The analytics file after a run that was killed while it wrote to it.</summary>
public class AnalyticsFileTests
{
    [Fact]
    public void An_event_cut_off_by_a_kill_does_not_swallow_the_next_runs_events()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, AnalyticsClient.FileName);
        const string whole = "{\"event\":\"level_start\",\"parameters\":{\"level\":1},\"time\":\"2026-12-22T10:00:00.0000000Z\"}\n";
        const string cut = "{\"event\":\"level_finish\",\"parameters\":{\"level\":1,\"res";
        File.WriteAllText(path, whole + cut);

        using (var w = new TestWorld(51, dir.Path))
        {
            FaultPlay.Start(w);
            Assert.True(FaultPlay.PlayOut(w));
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(whole.TrimEnd('\n'), lines[0]);
        Assert.Equal(cut, lines[1]); // the damaged line is left as it was, on its own
        var events = lines.Skip(2).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        Assert.Equal(["level_start", "level_finish"], events);
    }
}
