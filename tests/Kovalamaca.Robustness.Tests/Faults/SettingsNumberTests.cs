using Kovalamaca.Platform;

namespace Kovalamaca.Robustness.Tests.Faults;

/// <summary>A saved level written by hand in another form of number: the match starts where the file says, or the file is kept.</summary>
public class SettingsNumberTests
{
    public static TheoryData<string, int, string?> Levels => new()
    {
        { "\"5\"", 5, null },
        { "7.0", 7, null },
        { "1e1", 10, null },
        { "2147483648", 1, "2147483648" },
        { "4.5", 1, "4.5" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_match_starts_at_the_level_the_file_holds_or_the_file_is_kept_before_it_is_overwritten(string json, int level, string? logged)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, SettingsStore.FileName);
        var text = "{\"Level\":" + json + ",\"Nick\":\"Ada\",\"tempPalet\":1}";
        File.WriteAllText(path, text);

        using (var w = new TestWorld(14, dir.Path))
        {
            FaultPlay.Start(w);
            Assert.True(FaultPlay.PlayOut(w));
            var start = w.Engine.Analytics.Reported.First(e => e.Name == "level_start");
            Assert.Equal(level, start.Parameters.First(p => p.Key == "level").Value);
            Assert.False(FaultPlay.Logged(w.Engine, "Saved level 0"), string.Join("\n", w.Engine.DevLog.Recent));
            if (logged is not null) Assert.True(FaultPlay.Logged(w.Engine, logged), string.Join("\n", w.Engine.DevLog.Recent));
        }

        Assert.Equal(logged is not null, File.Exists(path + ".unread-1"));
        if (logged is not null) Assert.Equal(text, File.ReadAllText(path + ".unread-1"));
        // The next run reads the same level (or the one after it, when the match was won).
        Assert.InRange(new SettingsStore(dir.Path).GetInt("Level"), level, level + 1);
    }
}
