using System.Diagnostics;
using Kovalamaca.Platform;
using Raylib_cs;

namespace Kovalamaca.Desktop.Drawing;

/// <summary>
/// The HUD's fonts: a regular and a bold face, each as a small and a large atlas with smooth
/// filtering, holding Latin-1, Latin Extended-A (Turkish letters) and common symbols.
/// Falls back to Raylib's built-in font when no TrueType face is found.
/// </summary>
internal sealed unsafe class FontSet : IDisposable, IGlyphMetrics
{
    private const int SmallSize = 32, LargeSize = 96;

    private readonly Font regularSmall, regularLarge, boldSmall, boldLarge;
    private readonly bool ownsRegular, ownsBold;
    private readonly Dictionary<(uint, int), int> glyphIndex = [];

    /// <summary>True when the bold face is its own font (otherwise bold is drawn twice, shifted).</summary>
    public bool HasBold => ownsBold;

    public FontSet()
    {
        var cps = Codepoints();
        var regularPath = FindFont("DejaVu Sans", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        var boldPath = FindFont("DejaVu Sans:bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
        if (regularPath is not null)
        {
            regularSmall = Load(regularPath, SmallSize, cps);
            regularLarge = Load(regularPath, LargeSize, cps);
            ownsRegular = regularSmall.GlyphCount > 0 && regularLarge.GlyphCount > 0;
        }
        if (!ownsRegular)
        {
            Log.Warn("No TrueType font found (install fonts-dejavu-core); the HUD uses the built-in font");
            regularSmall = regularLarge = Raylib.GetFontDefault();
        }
        if (ownsRegular && boldPath is not null && boldPath != regularPath)
        {
            boldSmall = Load(boldPath, SmallSize, cps);
            boldLarge = Load(boldPath, LargeSize, cps);
            ownsBold = boldSmall.GlyphCount > 0 && boldLarge.GlyphCount > 0;
        }
        if (!ownsBold) { boldSmall = regularSmall; boldLarge = regularLarge; }
    }

    private static Font Load(string path, int size, int[] cps)
    {
        var f = Raylib.LoadFontEx(path, size, cps, cps.Length);
        if (f.GlyphCount > 0)
        {
            Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        }
        return f;
    }

    /// <summary>The atlas to draw a face at a size on screen (in pixels).</summary>
    public Font Pick(bool bold, float pixelSize) =>
        pixelSize <= SmallSize * 1.25f ? (bold ? boldSmall : regularSmall) : (bold ? boldLarge : regularLarge);

    public int GlyphIndex(Font font, int codepoint)
    {
        var key = (font.Texture.Id, codepoint);
        if (!glyphIndex.TryGetValue(key, out int i))
        {
            i = Raylib.GetGlyphIndex(font, codepoint);
            glyphIndex[key] = i;
        }
        return i;
    }

    /// <summary>How far the pen moves for a character at a font size (in the same units).</summary>
    public float Advance(bool bold, int codepoint, float size)
    {
        var font = Pick(bold, LargeSize * 2f);
        int i = GlyphIndex(font, codepoint);
        var g = font.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        return adv * size / font.BaseSize;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) list.Add(c); // Latin-1 and Latin Extended-A: ç ğ ı İ ö ş ü ...
        list.AddRange([0x18F, 0x259, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x20BA,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2716, 0x25B2, 0x25BC, 0x25CF]);
        return [.. list];
    }

    private static string? FindFont(string pattern, string fallback)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is not null)
            {
                string file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
                if (file.Length > 0 && File.Exists(file) && file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)) return file;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // no fontconfig: try the usual place
        }
        return File.Exists(fallback) ? fallback : null;
    }

    public void Dispose()
    {
        if (ownsRegular) { Raylib.UnloadFont(regularSmall); Raylib.UnloadFont(regularLarge); }
        if (ownsBold) { Raylib.UnloadFont(boldSmall); Raylib.UnloadFont(boldLarge); }
    }
}
