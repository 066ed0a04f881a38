/*
 * Sends a level's start and finish to the analytics client as two separate named events, keeping
 * no state that links them.
 */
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
    /// Values are passed on unchanged; the caller settles their units and ranges.
    /// </summary>
    public static void LevelFinished(int level, string result, int time, int progress)
    {
        var client = AnalyticsClient.Instance;
        var parametreler = new AnalyticsParameters
        {
            { "level", level },
            { "result", result },
            { "time", time },
            { "progress", progress },
        };
        client.ReportEvent("level_finish", parametreler);
        client.Flush();
    }
}
