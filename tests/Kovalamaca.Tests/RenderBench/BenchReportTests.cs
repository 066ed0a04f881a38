/*
 * Checks frame-time statistics and the benchmark report built on them, using made-up timings
 * instead of a real renderer. Run fills a FrameSamples with identical frames, and
 * RenderBenchmark.Report compares one such set for the match with another for the bare loop. The
 * expected texts depend on the exact sums of the parts, including the 0.2 ms that Run adds to each
 * frame by default.
 */
using System.Diagnostics;
using Kovalamaca.Bench;
using Xunit;

namespace Kovalamaca.Tests.RenderBench;

public class BenchReportTests
{
    /// <summary>
    /// Samples are stored in Stopwatch ticks, whose length depends on the machine, so times are
    /// rounded to the nearest tick and the tests compare with a tolerance.
    /// </summary>
    private static long Ticks(double ms) => (long)Math.Round(ms * Stopwatch.Frequency / 1000.0);

    /// <summary>Back-to-back frames of the given length, split into game, scene, HUD and swap time.</summary>
    private static FrameSamples Run(int frames, double game, double scene, double hud, double swap, double other = 0.2)
    {
        var s = new FrameSamples(frames);
        double frame = game + scene + hud + swap + other;
        for (int i = 0; i < frames; i++)
        {
            long start = Ticks(i * frame);
            // Collecting is given as a tenth of the scene time but is not added to the frame's
            // length, which counts the scene once.
            s.Add(start, start + Ticks(frame), Ticks(game), Ticks(scene), collect: Ticks(scene * 0.1), Ticks(hud), Ticks(swap),
                drawCalls: 40, primitives: 90, glyphs: 400, shapes: 12);
        }
        return s;
    }

    [Fact]
    public void Frame_rate_and_percentiles_come_from_the_frames_as_measured()
    {
        var s = new FrameSamples(100);
        long t = 0;
        // Frames of 1, 2, ... 100 ms, in a shuffled order.
        for (int i = 0; i < 100; i++)
        {
            // 37 shares no factor with 100, so i * 37 % 100 takes each value from 0 to 99 once:
            // the lengths run 1, 38, 75, 12 and so on.
            long d = Ticks((i * 37 % 100) + 1);
            s.Add(t, t + d, 0, 0, 0, 0, 0, 0, 0, 0, 0);
            t += d;
        }
        // The percentile is a frame that was measured, not a value between two: the 50th of 100 is
        // 50 ms, while the mean is 50.5 ms.
        Assert.Equal(50.0, s.Percentile(50), 2);
        Assert.Equal(99.0, s.Percentile(99), 2);
        Assert.Equal(100.0, s.Percentile(100), 2);
        Assert.Equal(50.5, s.MeanMs, 2);
        Assert.Equal(100 / 5.050, s.Fps, 2); // 5050 ms in all
        // With no frames there is no time to divide by, and the rate must still be 0.
        Assert.Equal(0.0, new FrameSamples(10).Fps);
    }

    /// <summary>
    /// A frame is the sum of its parts plus 0.2 ms. In the second case the match takes 12 + 1.7 +
    /// 0.5 + 7.8 + 0.2 = 22.2 ms, or 45.0 fps, against 10.3 ms for the bare loop, a ratio of about
    /// 2.16. In the last, 20.7 against 20.2 ms gives 1.02, so the ratio is met though both loops
    /// are under 60 fps.
    /// </summary>
    public static TheoryData<string, double[], double[], string[], string[]> Cases => new()
    {
        // name, match (game, scene, HUD, swap), bare (scene, HUD, swap), expected lines, lines that must not appear
        { "fast and close to the bare loop", [0.5, 1.7, 0.5, 7.8], [1.6, 0.6, 7.9], ["Both targets are met."], ["Missed"] },
        { "a slow game update misses both", [12, 1.7, 0.5, 7.8], [1.6, 0.6, 7.9],
            ["**Missed: 45.0 fps is below 60.", "The largest cost in the match's 22.20 ms frame is the game update (12.00 ms", "**Missed: the match's frame takes 2.1", "the most of it is the game update (+12.00 ms"],
            ["Both targets"] },
        { "a slower swap than the bare loop's misses only the ratio", [0.5, 1.7, 0.5, 12], [1.6, 0.6, 7.9],
            ["**Missed: the match's frame takes 1.4", "the most of it is finishing the picture and the buffer swap (+4.10 ms", "| Match at least 60 fps | 67.1 fps | yes |"],
            ["is below 60"] },
        { "a machine too slow even for the bare loop is named", [0.5, 5, 1, 14], [5, 1, 14],
            ["is below 60", "so this machine's graphics alone cannot reach the target", "| Match frame within 1.25× the bare loop's | 1.02× | yes |"],
            ["frame takes"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_report_judges_the_targets_and_names_what_costs_the_time(string name, double[] match, double[] bare, string[] expected, string[] absent)
    {
        var report = RenderBenchmark.Report(Run(300, match[0], match[1], match[2], match[3]), Run(300, 0, bare[0], bare[1], bare[2]),
            framesOutOfPlay: 0, 540, 960, "test renderer", msaa: false);
        foreach (var line in expected) Assert.True(report.Contains(line, StringComparison.Ordinal), $"{name}: expected \"{line}\" in\n{report}");
        foreach (var line in absent) Assert.False(report.Contains(line, StringComparison.Ordinal), $"{name}: did not expect \"{line}\" in\n{report}");
        Assert.Contains("| Match (autopilot, unpaced) | 300 |", report);
        Assert.Contains("| 40.0 | 90.0 | 400.0 | 12.0 |", report);
    }
}
