/*
 * Checks the flag list for variety: at least 12 flags, each with two or more stripes, and no
 * repeated name or look.
 */
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Rendering;

public sealed class SpritesTests
{
    [Fact]
    public void There_are_enough_flags_for_every_bot_and_no_two_look_alike()
    {
        var flags = FlagSprites.All;
        Assert.True(flags.Count >= 12, $"only {flags.Count} flags");
        var looks = new HashSet<string>();
        foreach (var f in flags)
        {
            Assert.True(f.Stripes.Length >= 2, $"{f.Name} needs at least two stripes");
            // The look is the stripe direction plus the colours in order as hex digits, so shades
            // that round to the same digits count as alike.
            string look = (f.HorizontalStripes ? "h:" : "v:") + string.Join(",", f.Stripes.Select(c => c.ToHexRGB()));
            // Add returns false when the look is already in the set.
            Assert.True(looks.Add(look), $"{f.Name} looks like another flag");
        }
        Assert.Equal(flags.Count, flags.Select(f => f.Name).Distinct().Count());
    }
}
