namespace Kovalamaca.Robustness.Tests.Faults;

/// <summary>No usable home directory: the settings stay in memory, the player is told, and nothing lands where the game was started.</summary>
[Collection("ProcessOnly.HomeDirectoryTests")] // starts the program; runs no game in this process
public class HomeDirectoryTests
{
    public static TheoryData<string?> Homes => ["/nonexistent-home-of-kovalamaca", "relative/home", "", null];

    [Theory]
    [MemberData(nameof(Homes))]
    public void Without_a_home_nothing_is_written_to_the_starting_directory(string? home)
    {
        using var cwd = new TempDir();
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = null, ["XDG_STATE_HOME"] = null };
        using var game = new GameProcess(env, ["--headless", "--frames", "120"], cwd.Path);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Empty(Directory.GetFileSystemEntries(cwd.Path));
        var line = Assert.Single(game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("No home directory", line, StringComparison.Ordinal);
        Assert.Contains("--data-dir", line, StringComparison.Ordinal);
    }
}
