namespace Kovalamaca.Desktop;

/// <summary>
/// The window size asked for on the command line, fitted between the smallest window the HUD is
/// laid out in and the screen the window opens on.
/// </summary>
internal static class WindowSize
{
    /// <summary>The smallest window the game lays out its HUD in (also the window's minimum when resized).</summary>
    public const int MinWidth = 240, MinHeight = 320;

    /// <summary>Without a screen to ask (not X11): no window larger than this.</summary>
    public const int FallbackMaxSide = 8192;

    /// <summary>
    /// The size to open: <paramref name="width"/> x <paramref name="height"/> clamped to the smallest
    /// the game lays out and to the <paramref name="screen"/> (when known), with the one line that
    /// says so when anything changed.
    /// </summary>
    public static (int Width, int Height, string? Note) Fit(int width, int height, (int Width, int Height)? screen)
    {
        int maxW = screen is { Width: >= MinWidth } s ? s.Width : FallbackMaxSide;
        int maxH = screen is { Height: >= MinHeight } t ? t.Height : FallbackMaxSide;
        int w = Math.Clamp(width, MinWidth, maxW), h = Math.Clamp(height, MinHeight, maxH);
        if (w == width && h == height) return (w, h, null);
        string why = width < MinWidth || height < MinHeight
            ? $"the smallest the game lays out is {MinWidth}x{MinHeight}"
            : screen is not null ? $"the screen is {maxW}x{maxH}" : $"the largest window is {maxW}x{maxH}";
        return (w, h, $"--window {width}x{height} does not fit ({why}); opening {w}x{h}");
    }
}
