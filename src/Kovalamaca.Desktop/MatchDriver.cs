using Kovalamaca.Platform;

namespace Kovalamaca.Desktop;

/// <summary>
/// Connects the command line to a run: the character count, the autopilot (side button, steering,
/// Continue and Restart, the match limit) and the "match_end" line of the event trace, which it
/// writes when it sees a match's finish reported to analytics.
/// </summary>
public static class MatchDriver
{
    public static void Install(Engine engine, RunOptions options)
    {
        OyunKontrol.karakterSayisiOverride = Math.Max(0, options.Characters);
        if (options.Characters == 1)
            Console.Error.WriteLine("--characters wants at least 2 (the player and one bot); using 2");
        if (options.Characters == 1) OyunKontrol.karakterSayisiOverride = 2;

        bool drive = options.Autopilot || options.Side is not null || options.Matches > 0;
        if (drive)
        {
            var pilot = new Autopilot(options.Side, options.Autopilot, options.Matches);
            GameHost.BeforeFrame = pilot.BeforeFrame;
        }

        engine.Trace.Observed += (name, fields) =>
        {
            if (name != "analytics" || fields.Count < 2 || fields[0].Value as string != "level_finish") return;
            if (fields[1].Value is not AnalyticsParameters p) return;
            object? Get(string key) => p.FirstOrDefault(kv => kv.Key == key).Value;
            // A draw is reported to analytics as a loss; the trace tells them apart by the screen shown.
            var ui = UIKontrol.ui;
            bool draw = ui.Alive() && ui.drawObje.Alive() && ui.drawObje.ActiveInHierarchy;
            engine.Trace.Emit("match_end",
            [
                new("result", draw ? "draw" : Get("result")),
                new("level", Get("level")),
                new("side", OyunKontrol.hainMi ? "traitor" : "citizen"),
                new("duration", Get("time")),
            ]);
        };
    }
}
