using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Match;

public class LobbyFlagTests
{
    [Theory]
    [InlineData(1UL, 64)]
    [InlineData(4UL, 40)]
    public void Every_bot_shows_a_real_flag_and_the_flags_are_shared_out_evenly(ulong seed, int k)
    {
        using var g = new MatchScene(seed, characters: k);
        g.Frames(2);
        g.Ui.UI_Basla(false);
        Assert.True(g.Bekle(() => g.Ok.dusmanListesi.Count == k - 1, 30), "the lobby fills the ring");
        g.Frames(5);

        var bayraklar = g.Ok.dusmanListesi.Select(b => b.GetComponent<DusmanKodu>()!.dusmanBayrak!.Sprite).ToList();
        Assert.All(bayraklar, b => Assert.True(b is not null && FlagSprites.All.Contains(b), $"a bot shows '{b}' instead of a flag"));

        // Nobody shares a flag while some flag is still unused, and no flag is shown twice more often than another.
        var kullanim = FlagSprites.All.Select(f => bayraklar.Count(b => b == f)).ToList();
        Assert.True(kullanim.Max() - kullanim.Min() <= 1, "flags used " + string.Join(",", kullanim));
    }
}
