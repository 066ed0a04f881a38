using Raylib_cs;

namespace Kovalamaca.Desktop;

/// <summary>What a screenshot holds, to tell a drawn picture from a blank or single-colour one.</summary>
internal readonly record struct ScreenshotStats(int Width, int Height, int DistinctColors, double OffBackground)
{
    /// <summary>A real picture has many colours and plenty of pixels unlike its most common one.</summary>
    public bool LooksDrawn => DistinctColors >= 16 && OffBackground >= 0.02;

    public override string ToString() =>
        $"{Width}x{Height}, {DistinctColors} colours, {OffBackground:P1} unlike the most common colour";
}

internal static class ScreenshotCheck
{
    /// <summary>Counts colours in RGBA bytes (4 per pixel).</summary>
    public static ScreenshotStats Measure(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var counts = new Dictionary<int, int>();
        int n = Math.Min(width * height, rgba.Length / 4);
        for (int i = 0; i < n; i++)
        {
            int key = rgba[i * 4] | rgba[i * 4 + 1] << 8 | rgba[i * 4 + 2] << 16;
            counts[key] = counts.TryGetValue(key, out int c) ? c + 1 : 1;
        }
        int most = 0;
        foreach (var c in counts.Values) most = Math.Max(most, c);
        return new ScreenshotStats(width, height, counts.Count, n == 0 ? 0 : 1.0 - most / (double)n);
    }

    public static unsafe ScreenshotStats Measure(Image image)
    {
        var colors = Raylib.LoadImageColors(image);
        try
        {
            return Measure(new ReadOnlySpan<byte>(colors, image.Width * image.Height * 4), image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImageColors(colors);
        }
    }
}
