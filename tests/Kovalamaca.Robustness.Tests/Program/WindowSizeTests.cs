using Kovalamaca.Desktop;
using Kovalamaca.Platform;

namespace Kovalamaca.Robustness.Tests.Program;

/// <summary>The window size asked for, fitted between the smallest the HUD is laid out in and the screen.</summary>
public class WindowSizeTests
{
    public static TheoryData<int, int, int, int, bool> Sizes => new()
    {
        // asked w, h -> opened w, h on a 1280x1024 screen; whether a line says so
        { 540, 960, 540, 960, false },
        { 1, 1, WindowSize.MinWidth, WindowSize.MinHeight, true },
        { 63, 63, WindowSize.MinWidth, WindowSize.MinHeight, true },
        { 100000, 100000, 1280, 1024, true },
        { int.MaxValue, int.MaxValue, 1280, 1024, true },
        { 1280, 1024, 1280, 1024, false },
        { 100, 5000, WindowSize.MinWidth, 1024, true },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_size_is_clamped_to_what_the_game_lays_out_and_the_screen_holds(int w, int h, int ow, int oh, bool said)
    {
        var (fw, fh, note) = WindowSize.Fit(w, h, (1280, 1024));
        Assert.Equal((ow, oh), (fw, fh));
        Assert.Equal(said, note is not null);
        if (note is not null) Assert.Contains($"{ow}x{oh}", note, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_screen_to_ask_the_largest_window_is_still_bounded()
    {
        var (w, h, note) = WindowSize.Fit(int.MaxValue, 2, null);
        Assert.Equal((WindowSize.FallbackMaxSide, WindowSize.MinHeight), (w, h));
        Assert.NotNull(note);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(63, 63)]
    public void An_engine_started_on_a_tiny_screen_says_so_in_its_log(int w, int h)
    {
        // The size check speaks before anything else: the log must already be there.
        using var dir = new TempDir();
        using var world = new TestWorld(1, dir.Path, w, h);
        Assert.Contains(world.Engine.DevLog.Recent, l => l.Contains("too small to lay the game out on", StringComparison.Ordinal));
        Assert.True(w < Engine.MinScreenSide);
        Assert.Equal(1080, world.Engine.ScreenWidth);
    }
}
