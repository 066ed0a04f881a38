/*
 * Checks how GameHost.ReplayOptions merges a recording with the command line: what shapes the
 * played session comes from the recording, and how it is shown and reported comes from the
 * options.
 */
using Kovalamaca.Desktop;

namespace Kovalamaca.Tests.Replay;

public sealed class ReplayOptionsTests
{
    [Fact]
    public void A_replay_plays_with_what_was_recorded_is_shown_as_the_command_line_asks_and_keeps_and_records_nothing()
    {
        var recorded = new Desktop.Replay
        {
            Seed = 42,
            Side = Side.Traitor,
            Autopilot = true,
            MatchLimit = 3,
            Characters = 17,
            ScreenWidth = 1000,
            ScreenHeight = 600,
        };
        // Seed, side, matches, characters and window size differ from the recorded ones, so a
        // value taken from the wrong source fails the comparison: Matches must come out as 3, not
        // 9.
        var shown = new RunOptions
        {
            Headless = true,
            Seed = 7,
            Side = Side.Citizen,
            Matches = 9,
            Characters = 64,
            WindowWidth = 540,
            WindowHeight = 960,
            Frames = 300,
            Screenshot = "shot.png",
            CheckScreenshot = true,
            Events = "-",
            Verbose = true,
            Msaa = MsaaMode.Off,
            Replay = "session.kovareplay",
            NoSound = true,
            DataDir = "data",
            Demo = true,
            Record = "again.kovareplay",
        };

        var played = GameHost.ReplayOptions(recorded, shown);

        // DataDir, Demo and Record are not set here although the command line gave them, so the
        // comparison fails if one passes through.
        Assert.Equal(new RunOptions
        {
            Seed = 42,
            Side = Side.Traitor,
            Autopilot = true,
            Matches = 3,
            Characters = 17,
            WindowWidth = 1000,
            WindowHeight = 600,
            Headless = true,
            Frames = 300,
            Screenshot = "shot.png",
            CheckScreenshot = true,
            Events = "-",
            Verbose = true,
            Msaa = MsaaMode.Off,
            Replay = "session.kovareplay",
            NoSound = true,
        }, played);
    }
}
