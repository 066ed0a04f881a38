using Kovalamaca.Platform;

namespace Kovalamaca.Desktop;

/// <summary>
/// Connects the command line to a run: installs the game with the run's options (the character
/// count), hooks the autopilot (side button, steering, Continue and Restart, the match limit) into
/// the frame runner, and writes the "match_end" line of the event trace from the result the match
/// controller records.
/// </summary>
public static class MatchDriver
{
    public static GameSession Install(Engine engine, FrameRunner runner, RunOptions options)
    {
        int characters = Math.Max(0, options.Characters);
        if (options.Characters == 1)
        {
            Console.Error.WriteLine("--characters wants at least 2 (the player and one bot); using 2");
            characters = 2;
        }
        var session = GameSetup.Install(engine, new GameOptions { Characters = characters });

        bool drive = options.Autopilot || options.Side is not null || options.Matches > 0;
        if (drive)
        {
            var pilot = new Autopilot(options.Side, options.Autopilot, options.Matches);
            runner.BeforeFrame += pilot.BeforeFrame;
        }

        session.MatchEnded += result => engine.Trace.Emit("match_end",
        [
            new("result", result.Outcome.Name()),
            new("level", result.Level),
            new("side", result.Side.Name()),
            new("duration", result.Seconds),
        ]);
        return session;
    }
}
