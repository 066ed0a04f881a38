using Kovalamaca.Desktop;

namespace Kovalamaca.Tests.Program;

/// <summary>A person's sessions in the window each deal differently; a seed asked for, or a headless run, stays fixed.</summary>
public class SeedChoiceTests
{
    [Theory]
    [InlineData(7UL, true, false, 7UL)]  // the window with --seed 7
    [InlineData(7UL, true, true, 7UL)]   // headless with --seed 7
    [InlineData(1UL, false, true, 1UL)]  // headless without --seed: the default, so runs compare
    public void A_seed_asked_for_or_a_headless_run_keeps_its_seed(ulong given, bool explicitlyGiven, bool headless, ulong expected) =>
        Assert.Equal(expected, CommandLine.ChooseSeed(given, explicitlyGiven, headless));

    [Fact]
    public void Window_sessions_without_a_seed_do_not_all_start_alike()
    {
        var seeds = new HashSet<ulong>();
        for (int i = 0; i < 8; i++) seeds.Add(CommandLine.ChooseSeed(1, explicitlyGiven: false, headless: false));
        Assert.True(seeds.Count > 1, "eight window sessions drew one seed");
        Assert.DoesNotContain(0UL, seeds);
    }
}
