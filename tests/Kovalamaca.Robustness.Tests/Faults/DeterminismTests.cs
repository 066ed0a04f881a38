namespace Kovalamaca.Robustness.Tests.Faults;

/// <summary>The program run twice with the same seed and options plays the very same match.</summary>
// Only child processes of the program: no game static of this process is touched.
[Collection("ProcessOnly.DeterminismTests")]
public class DeterminismTests
{
    // Two processes, not two engines in one: what differs between processes (object hash codes, where
    // memory lands, start-up work on other threads) must not reach the match.
    [Theory]
    [InlineData("traitor", 7)]
    [InlineData("citizen", 8)]
    public void The_same_seed_and_options_give_a_byte_identical_event_trace(string side, int seed)
    {
        byte[] Run()
        {
            using var dir = new TempDir();
            var trace = Path.Combine(dir.Path, "events.jsonl");
            using var game = new GameProcess("--headless", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--data-dir", Path.Combine(dir.Path, "data"), "--side", side, "--autopilot", "--matches", "1", "--events", trace);
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(120)));
            Assert.DoesNotContain("[error]", game.Errors, StringComparison.Ordinal);
            return File.ReadAllBytes(trace);
        }

        var first = Run();
        var second = Run();
        var text = System.Text.Encoding.UTF8.GetString(first);
        Assert.Contains("\"match_end\"", text, StringComparison.Ordinal);
        if (!first.AsSpan().SequenceEqual(second))
        {
            var a = text.Split('\n');
            var b = System.Text.Encoding.UTF8.GetString(second).Split('\n');
            int i = 0;
            while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
            Assert.Fail($"the traces part at line {i + 1}:\n{(i < a.Length ? a[i] : "(end)")}\n{(i < b.Length ? b[i] : "(end)")}");
        }
    }
}
