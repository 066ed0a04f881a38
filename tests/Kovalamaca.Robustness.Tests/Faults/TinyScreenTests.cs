/*
 * Squeezes the screen to one pixel in one or both directions and checks that the match still ends
 * once the size is back. One test shrinks it during play and keeps checking that the HUD's corners
 * and scales are finite numbers; the other starts the match on the tiny screen and checks the
 * layout ratio after the return. Resize only sets the engine's two size properties, so frames must
 * run afterwards for the game to react.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Robustness.Tests.Faults;

/// <summary>The window squeezed to almost nothing and back: play goes on and nothing on screen breaks.</summary>
public class TinyScreenTests
{
    public static TheoryData<string, int, int> Sizes => new()
    {
        { "one pixel, mid-match", 1, 1 },
        { "one pixel wide", 1, 1920 },
        { "one pixel high", 1080, 1 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_match_plays_on_through_a_tiny_screen_and_back(string what, int width, int height)
    {
        using var dir = new TempDir();
        using var w = new TestWorld(41, dir.Path);
        var engine = w.Engine;
        FaultPlay.Start(w, Side.Traitor);

        // Frames 0 to 299 run at the starting size, 300 to 599 at the tiny one and 600 to 899 at
        // 1080x1920. As 300 and 600 are multiples of 20, the HUD is also checked straight after
        // each change.
        for (int f = 0; f < 900; f++)
        {
            if (f == 300) Resize(engine, width, height);
            if (f == 600) Resize(engine, 1080, 1920);
            FaultPlay.Frame(w);
            if (f % 20 == 0) AssertHudFinite(engine, $"{what}, frame {f}");
        }
        Assert.True(FaultPlay.PlayOut(w), $"{what}: the match did not end");
        AssertHudFinite(engine, what + ", at the end");
        Assert.True(FaultPlay.Logged(engine, "too small to lay the game out on"), $"{what}: no log line says why the size was not taken");
    }

    [Fact]
    public void A_level_built_on_a_one_pixel_screen_fits_the_screen_once_it_is_back()
    {
        // A window minimised while the next level loads comes back to a level it cannot be played in.
        using var dir = new TempDir();
        using var w = new TestWorld(41, dir.Path);
        Resize(w.Engine, 1, 1);
        FaultPlay.Start(w, Side.Traitor);
        for (int f = 0; f < 60; f++) FaultPlay.Frame(w);
        Resize(w.Engine, 1080, 1920);
        for (int f = 0; f < 60; f++) FaultPlay.Frame(w);
        // A ratio still computed from the one-pixel height would be far from 1920 / yuk, so this
        // fails if the layout is not redone after the return.
        Assert.Equal(1920f / UIKontrol.ui!.yuk, UIKontrol.ekranOrani, 3);
        Assert.True(FaultPlay.PlayOut(w), "the match did not end");
    }

    private static void Resize(Engine engine, int width, int height)
    {
        engine.ScreenWidth = width;
        engine.ScreenHeight = height;
    }

    private static void AssertHudFinite(Engine engine, string when)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var go in engine.Objects)
        {
            // Objects without a RectTransform are not HUD elements and have no corners to check.
            if (go.RectTransform is not { } rt) continue;
            rt.GetWorldCorners(corners);
            foreach (var c in corners)
                Assert.True(MathX.IsFinite(c), $"{when}: HUD element {go.Name} has a broken corner {c}");
            Assert.True(MathX.IsFinite(rt.LocalScale), $"{when}: HUD element {go.Name} has a broken scale");
        }
    }
}
