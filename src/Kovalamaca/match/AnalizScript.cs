using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>The two analytics events of a match.</summary>
public static class AnalizScript
{
    public static void LevelStarted(int level)
    {
        var client = AnalyticsClient.Instance;
        var parametreler = new AnalyticsParameters { { "level", level } };
        client.ReportEvent("level_start", parametreler);
        // Flushed at once, so the start does not wait for the finish event's flush.
        client.Flush();
    }

    /// <summary>
    /// The level's finish. Its "result" is "win" or "lose": a draw reports "lose", as the dashboards
    /// that read these events have always counted it (the trace and the recordings keep "draw").
    /// </summary>
    public static void LevelFinished(int level, MatchOutcome result, int time, int progress)
    {
        var client = AnalyticsClient.Instance;
        var parametreler = new AnalyticsParameters
        {
            { "level", level },
            { "result", (result == MatchOutcome.Win ? MatchOutcome.Win : MatchOutcome.Loss).Name() },
            { "time", time },
            { "progress", progress },
        };
        client.ReportEvent("level_finish", parametreler);
        client.Flush();
    }
}
