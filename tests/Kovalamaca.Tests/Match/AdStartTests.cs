/*
 * Checks that loading a match scene starts the ad SDK with the configured key, that a restart
 * starts it exactly once more, and that the key does not appear in the log.
 */
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Match;

public class AdStartTests
{
    [Fact]
    public void The_ad_sdk_starts_with_the_configured_key_on_every_scene_load()
    {
        string anahtar = new string('k', 40) + "-" + new string('Z', 44) + "_";
        using var g = new MatchScene(ayarlar: s => s.SetString(AdSdk.SettingKey, anahtar));
        g.Frames(2);
        var reklam = GameObject.FindObjectOfType<ReklamKod>()!;
        Assert.Equal(AdSdk.ConfiguredKey(), reklam.reklamAnahtari);
        Assert.True(g.Engine.Ads.IsInitialized);
        // The key from the settings is compared only while the environment variable is blank,
        // since a set variable may supply another one.
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(AdSdk.EnvironmentVariable)))
            Assert.True(g.Engine.Ads.KeyEquals(anahtar));
        Assert.DoesNotContain(g.Engine.DevLog.Recent, l => l.Contains(anahtar));

        int once = g.Engine.Ads.InitializeCount;
        g.Ui.UI_Restart();
        g.Frames(3);
        Assert.Equal(once + 1, g.Engine.Ads.InitializeCount);
        // The old scene's component has let go of the SDK: one notice per start-up, not two.
        int bildirim = g.Engine.DevLog.Recent.Count(l => l.Contains("Ad SDK initialised"));
        Assert.Equal(2, bildirim);
    }
}
