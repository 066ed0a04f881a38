/*
 * Starts the program as a child process with command-line options and judges it by its exit code
 * and by what it prints. Refused options must end it with code 2 and one line of explanation,
 * while the ends of the allowed range and the version option must end with 0. One test instead
 * calls the option check and reads the limits in this process, which ties the numbers in the
 * expected messages to the game's own constants.
 */
using Kovalamaca.Content;

namespace Kovalamaca.Robustness.Tests.Faults;

/// <summary>Options a match cannot be played with, and paths that name nothing: one line that says why, and a non-zero exit.</summary>
[Collection("ProcessOnly.CommandLineFaultTests")] // starts the program; runs no game in this process
public class CommandLineFaultTests
{
    /// <summary>
    /// Each row holds the options to pass and a fragment of the line that must explain the refusal.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--characters", "0"], "from 2 to 512" },
        { ["--characters", "-5"], "from 2 to 512" },
        { ["--characters", "1"], "from 2 to 512" },
        { ["--characters", "513"], "from 2 to 512" },
        { ["--characters", "1000"], "from 2 to 512" },
        { ["--characters", "2147483647"], "from 2 to 512" },
        { ["--matches", "0"], "--matches wants 1 or more" },
        { ["--matches", "-1"], "--matches wants 1 or more" },
        { ["--frames", "0"], "--frames wants 1 or more" },
        { ["--frames", "-3"], "--frames wants 1 or more" },
        { ["--data-dir", ""], "--data-dir wants a directory" },
        { ["--events", ""], "--events wants a file" },
        { ["--events", "/nonexistent-dir/trace.jsonl"], "Cannot write the event trace" },
        { ["--replay", ""], "--replay wants a recording's file; got an empty path" },
        { ["--replay", " "], "--replay wants a recording's file; got an empty path" },
        { ["--record", ""], "--record wants a file; got an empty path" },
        { ["--record", "  "], "--record wants a file; got an empty path" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_value_outside_what_a_match_can_take_is_one_line_and_exit_code_2(string[] args, string says)
    {
        using var dir = new TempDir();
        // Keeps the run's data in the temporary directory, unless the row tests --data-dir itself;
        // then its empty value must be the only one given.
        string[] data = args.Contains("--data-dir") ? [] : ["--data-dir", dir.Path];
        using var game = new GameProcess(["--headless", .. data, .. args]);
        Assert.Equal(2, game.WaitForExit(TimeSpan.FromSeconds(60)));
        // Dropping empty pieces keeps the line break at the end from counting as a second line.
        var lines = game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(says, lines[0], StringComparison.Ordinal);
        // The .NET runtime begins its crash report with this word, so a refusal must not come from
        // an exception that escaped.
        Assert.DoesNotContain("Unhandled", game.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void The_range_of_characters_is_the_games_own()
    {
        Assert.Equal(2, MapMatchSettings.MinCharacters);
        Assert.Equal(512, MapMatchSettings.MaxCharacters);
        // A null result means there is nothing to complain about; both limits belong to the range.
        Assert.Null(Desktop.CommandLine.Problem(MapMatchSettings.MinCharacters, 1, 1, null, null, null));
        Assert.Null(Desktop.CommandLine.Problem(MapMatchSettings.MaxCharacters, null, null, null, null, null));
    }

    [Theory]
    [InlineData("2")]
    [InlineData("512")]
    public void The_ends_of_the_range_start_a_match(string characters)
    {
        using var dir = new TempDir();
        // Thirty frames are enough for the match to begin, and with "-" as the events file the
        // trace arrives among the lines the process prints.
        using var game = new GameProcess("--headless", "--data-dir", dir.Path, "--characters", characters, "--side", "traitor", "--frames", "30", "--events", "-");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(120)));
        Assert.Contains(game.Lines, l => l.Contains("\"level_start\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Version_prints_the_games_version()
    {
        using var game = new GameProcess("--version");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        var version = typeof(Desktop.GameHost).Assembly.GetName().Version!;
        var line = Assert.Single(game.Lines);
        Assert.StartsWith($"{version.Major}.{version.Minor}.{version.Build}", line, StringComparison.Ordinal);
    }
}
