using System.Diagnostics;
using Kovalamaca.Platform;
using Raylib_cs;

namespace Kovalamaca.Desktop.Drawing;

/// <summary>
/// The HUD's fonts: a regular and a bold face, each as a small and a large atlas with smooth
/// filtering, holding Latin-1, Latin Extended-A (Turkish letters) and common symbols.
/// Falls back to Raylib's built-in font when no TrueType face is found.
/// <para>
/// A text may hold any other character (a name with Greek letters, a smiley): when the faces
/// have it (fontconfig tells which characters they cover) it joins the atlases, which are made
/// again before the next frame is drawn; a character the faces lack is not shown at all
/// (<see cref="CanShow"/>), rather than as a question mark.
/// </para>
/// </summary>
internal sealed unsafe class FontSet : IDisposable, IGlyphMetrics
{
    private const int SmallSize = 32, LargeSize = 96;

    /// <summary>Most characters added to the atlases beyond the usual set; later ones are not shown.</summary>
    public const int MaxAddedCharacters = 1024;

    private Font regularSmall, regularLarge, boldSmall, boldLarge;
    private readonly bool ownsRegular, ownsBold;
    private readonly string? regularPath, boldPath;
    private readonly Dictionary<(uint, int), int> glyphIndex = [];
    private readonly List<int> codepoints;
    private readonly HashSet<int> inAtlas;
    private readonly HashSet<int> wanted = [];
    private readonly List<(int First, int Last)>? regularCovers, boldCovers;
    private int added;

    /// <summary>Counts the times the atlases were made again: a layout made before measured with the old ones.</summary>
    public int Version { get; private set; }

    /// <summary>True when the bold face is its own font (otherwise bold is drawn twice, shifted).</summary>
    public bool HasBold => ownsBold;

    public FontSet()
    {
        regularPath = FindFont("DejaVu Sans", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        boldPath = FindFont("DejaVu Sans:bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");
        regularCovers = regularPath is null ? null : Coverage(regularPath);
        boldCovers = boldPath is null || boldPath == regularPath ? null : Coverage(boldPath);
        codepoints = [.. Codepoints()];
        var cps = codepoints.ToArray();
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
        inAtlas = [.. codepoints];
    }

    /// <summary>
    /// Whether a character can be drawn: it is in the atlases, or the faces have it and it joins
    /// them at the next <see cref="Refresh"/> (until then it is laid out but not drawn).
    /// </summary>
    public bool CanShow(int codepoint)
    {
        if (inAtlas.Contains(codepoint) || wanted.Contains(codepoint)) return true;
        if (!ownsRegular || codepoint < 32 || regularCovers is null) return false;
        if (!Covers(regularCovers, codepoint) || (ownsBold && boldCovers is not null && !Covers(boldCovers, codepoint))) return false;
        if (added + wanted.Count >= MaxAddedCharacters)
        {
            Log.Once("font-atlas-full", $"More than {MaxAddedCharacters} unusual characters in the texts; further ones are not shown");
            return false;
        }
        wanted.Add(codepoint);
        return true;
    }

    /// <summary>Makes the atlases again with the characters asked for since; call before drawing a frame.</summary>
    public void Refresh()
    {
        if (wanted.Count == 0) return;
        added += wanted.Count;
        codepoints.AddRange(wanted);
        inAtlas.UnionWith(wanted);
        wanted.Clear();
        var cps = codepoints.ToArray();
        var old = (regularSmall, regularLarge, boldSmall, boldLarge);
        regularSmall = Load(regularPath!, SmallSize, cps);
        regularLarge = Load(regularPath!, LargeSize, cps);
        if (ownsBold)
        {
            boldSmall = Load(boldPath!, SmallSize, cps);
            boldLarge = Load(boldPath!, LargeSize, cps);
        }
        else { boldSmall = regularSmall; boldLarge = regularLarge; }
        Raylib.UnloadFont(old.regularSmall);
        Raylib.UnloadFont(old.regularLarge);
        if (ownsBold) { Raylib.UnloadFont(old.boldSmall); Raylib.UnloadFont(old.boldLarge); }
        glyphIndex.Clear(); // texture names may be handed out again
        Version++;
        Log.Info($"Font atlases made again with {cps.Length} characters");
    }

    /// <summary>Whether the atlas really holds the character (a missing one maps to the question mark).</summary>
    public bool Holds(Font font, int index, int codepoint) => font.Glyphs[index].Value == codepoint;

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

    private static bool Covers(List<(int First, int Last)> ranges, int codepoint)
    {
        int lo = 0, hi = ranges.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (codepoint < ranges[mid].First) hi = mid - 1;
            else if (codepoint > ranges[mid].Last) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>
    /// The character ranges fontconfig writes for a face ("20-7e a0-2e9 2f3 ..."), sorted; null
    /// when the text is not of that form.
    /// </summary>
    internal static List<(int First, int Last)>? ParseCharset(string text)
    {
        var ranges = new List<(int, int)>();
        foreach (var part in text.Split([' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            int dash = part.IndexOf('-');
            var a = dash < 0 ? part : part[..dash];
            var b = dash < 0 ? part : part[(dash + 1)..];
            if (!int.TryParse(a, System.Globalization.NumberStyles.AllowHexSpecifier, null, out int first) ||
                !int.TryParse(b, System.Globalization.NumberStyles.AllowHexSpecifier, null, out int last) ||
                first < 0 || last < first || last > 0x10FFFF)
                return null;
            ranges.Add((first, last));
        }
        ranges.Sort();
        return ranges.Count > 0 ? ranges : null;
    }

    /// <summary>The characters a face has, from fontconfig; null when it cannot tell.</summary>
    private static List<(int First, int Last)>? Coverage(string file)
    {
        var text = Run("fc-query", ["-f", "%{charset}", file]);
        var ranges = text is null ? null : ParseCharset(text);
        if (ranges is null) Log.Info($"Cannot tell which characters {Path.GetFileName(file)} has; only the usual ones are shown");
        return ranges;
    }

    private static string? Run(string program, string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program, args)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(3000);
            return output;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig
        }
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
