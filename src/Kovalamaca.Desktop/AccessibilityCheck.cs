using System.Globalization;
using System.Numerics;
using Kovalamaca.Desktop.Drawing;
using Kovalamaca.Platform;

namespace Kovalamaca.Desktop;

/// <summary>The three common kinds of colour blindness, each as the eye lacking one kind of cone.</summary>
internal enum ColourVision
{
    Protanopia,
    Deuteranopia,
    Tritanopia,
}

/// <summary>
/// What the screenshot tour checks a picture for: that the HUD's texts stand out from what is drawn
/// behind them, and that the colour marks tell every pair of colours apart to eyes that cannot.
/// Pictures are RGBA bytes, rows from the top.
/// </summary>
internal static class AccessibilityCheck
{
    /// <summary>Least contrast of body text against what is behind it, and of large text (24 px, or 18.66 px bold).</summary>
    public const double BodyContrast = 4.5, LargeContrast = 3.0;

    /// <summary>Least contrast of a mark's shape against its disc, and the most two different marks may overlap (share of their shapes).</summary>
    public const double MarkContrast = 3.0, MostOverlap = 0.72;

    // Simulation matrices of full dichromacy on linear RGB (Machado, Oliveira and Fernandes 2009, severity 1.0).
    private static readonly float[][] Matrices =
    [
        [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f],
        [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f],
        [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f],
    ];

    private static readonly float[] ToLinear = MakeToLinear();

    private static float[] MakeToLinear()
    {
        var t = new float[256];
        for (int i = 0; i < 256; i++)
        {
            double c = i / 255.0;
            t[i] = (float)(c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4));
        }
        return t;
    }

    private static byte ToSrgb(float linear)
    {
        double c = Math.Clamp(linear, 0f, 1f);
        c = c <= 0.0031308 ? c * 12.92 : 1.055 * Math.Pow(c, 1 / 2.4) - 0.055;
        return (byte)Math.Round(c * 255);
    }

    /// <summary>A colour as an eye with <paramref name="kind"/> sees it.</summary>
    public static (byte R, byte G, byte B) Simulate(ColourVision kind, byte r, byte g, byte b)
    {
        var m = Matrices[(int)kind];
        float lr = ToLinear[r], lg = ToLinear[g], lb = ToLinear[b];
        return (ToSrgb(m[0] * lr + m[1] * lg + m[2] * lb), ToSrgb(m[3] * lr + m[4] * lg + m[5] * lb), ToSrgb(m[6] * lr + m[7] * lg + m[8] * lb));
    }

    /// <summary>The whole picture as an eye with <paramref name="kind"/> sees it.</summary>
    public static byte[] Simulate(ColourVision kind, byte[] rgba)
    {
        var o = new byte[rgba.Length];
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            var (r, g, b) = Simulate(kind, rgba[i], rgba[i + 1], rgba[i + 2]);
            o[i] = r; o[i + 1] = g; o[i + 2] = b; o[i + 3] = rgba[i + 3];
        }
        return o;
    }

    /// <summary>Relative luminance of an sRGB colour (0 black, 1 white).</summary>
    public static double Luminance(byte r, byte g, byte b) => 0.2126 * ToLinear[r] + 0.7152 * ToLinear[g] + 0.0722 * ToLinear[b];

    public static double Luminance(Color c) => Luminance(Byte(c.r), Byte(c.g), Byte(c.b));

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    /// <summary>Contrast ratio of two luminances, 1 to 21.</summary>
    public static double Contrast(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    // ---- text against what is behind it ----

    /// <summary>One text's contrast: the worst tenth of the pixels just round its letters, against the letters' own colour.</summary>
    public readonly record struct TextContrast(string Name, string Content, double Ratio, double Needed, float PixelSize)
    {
        public bool Passes => Ratio >= Needed;

        public override string ToString() =>
            $"{Name} \"{Content}\": {Ratio.ToString("0.0", CultureInfo.InvariantCulture)}:1 (needs {Needed.ToString("0.0", CultureInfo.InvariantCulture)}:1, {PixelSize.ToString("0", CultureInfo.InvariantCulture)} px)";
    }

    /// <summary>
    /// The contrast of every text in <paramref name="glyphs"/>: its letters are the pixels the letters
    /// cover at least half of (the picture moved from <paramref name="behind"/>, the same frame drawn
    /// without the letters but with their outlines, at least half way to the letters' colour); their
    /// backdrop is what <paramref name="behind"/> shows up to two pixels off the letters.
    /// Letters fading in or out (under 90% opaque) are left out.
    /// </summary>
    public static List<TextContrast> Texts(byte[] picture, byte[] behind, int w, int h, IReadOnlyList<HudDrawer.DrawnGlyph> glyphs)
    {
        var byText = new Dictionary<Text, List<double>>();
        var sizes = new Dictionary<Text, (float Size, bool Bold)>();
        var mask = new bool[w * h];
        foreach (var g in glyphs)
        {
            if (g.Color.a < 0.9f) continue;
            int x0 = Math.Max(0, (int)MathF.Floor(g.X0) - 4), y0 = Math.Max(0, (int)MathF.Floor(g.Y0) - 4);
            int x1 = Math.Min(w - 1, (int)MathF.Ceiling(g.X1) + 4), y1 = Math.Min(h - 1, (int)MathF.Ceiling(g.Y1) + 4);
            if (x1 <= x0 || y1 <= y0) continue;
            int letter = 0;
            float gr = g.Color.r * 255f, gg = g.Color.g * 255f, gb = g.Color.b * 255f;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    // How much of the pixel the letter covers: how far it moved from what is behind towards the letter's colour.
                    int i = (y * w + x) * 4;
                    float ur = gr - behind[i], ug = gg - behind[i + 1], ub = gb - behind[i + 2];
                    float uu = ur * ur + ug * ug + ub * ub;
                    float cover = uu < 1f ? 0f : ((picture[i] - behind[i]) * ur + (picture[i + 1] - behind[i + 1]) * ug + (picture[i + 2] - behind[i + 2]) * ub) / uu;
                    bool on = cover >= 0.5f;
                    mask[y * w + x] = on;
                    if (on) letter++;
                }
            double lum = Luminance(g.Color);
            if (!byText.TryGetValue(g.Text, out var list)) byText[g.Text] = list = [];
            sizes[g.Text] = (Math.Max(sizes.GetValueOrDefault(g.Text).Size, g.PixelSize), g.Bold);
            if (letter == 0)
            {
                // Drawn, yet nothing changed: the letter is the colour of what is behind it.
                int cx = Math.Clamp((int)((g.X0 + g.X1) * 0.5f), 0, w - 1), cy = Math.Clamp((int)((g.Y0 + g.Y1) * 0.5f), 0, h - 1);
                int i = (cy * w + cx) * 4;
                list.Add(Contrast(lum, Luminance(behind[i], behind[i + 1], behind[i + 2])));
                continue;
            }
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    if (mask[y * w + x] || !Near(mask, w, h, x, y, x0, y0, x1, y1)) continue;
                    int i = (y * w + x) * 4;
                    list.Add(Contrast(lum, Luminance(behind[i], behind[i + 1], behind[i + 2])));
                }
            for (int y = y0; y <= y1; y++) Array.Clear(mask, y * w + x0, x1 - x0 + 1);
        }
        var result = new List<TextContrast>();
        foreach (var (text, list) in byText)
        {
            if (list.Count == 0) continue;
            list.Sort();
            double worst = list[list.Count / 10];
            var (size, bold) = sizes[text];
            double needed = size >= 24f || (bold && size >= 18.66f) ? LargeContrast : BodyContrast;
            result.Add(new TextContrast(text.GameObject.Name, Short(text.Content), worst, needed, size));
        }
        return result;
    }

    // A letter pixel at most two pixels away: the backdrop right round a letter (its outline, where it has one).
    private static bool Near(bool[] mask, int w, int h, int x, int y, int x0, int y0, int x1, int y1)
    {
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx >= x0 && ny >= y0 && nx <= x1 && ny <= y1 && mask[ny * w + nx]) return true;
            }
        return false;
    }

    private static string Short(string s)
    {
        s = s.Replace("\n", " ", StringComparison.Ordinal);
        return s.Length <= 60 ? s : s[..60] + "...";
    }

    // ---- marks ----

    /// <summary>Cells across a mark's box in which its shape is sampled.</summary>
    public const int MaskSide = 16;

    /// <summary>
    /// A mark's shape as seen in <paramref name="picture"/>: the cells of its box (within the disc it
    /// sits on) that are light, and the contrast between its light and dark cells.
    /// </summary>
    public static (bool[] Cells, double Contrast) ReadMark(byte[] picture, int w, int h, float x0, float y0, float x1, float y1)
    {
        var cells = new bool[MaskSide * MaskSide];
        var lums = new double[MaskSide * MaskSide];
        var inside = new bool[MaskSide * MaskSide];
        for (int cy = 0; cy < MaskSide; cy++)
            for (int cx = 0; cx < MaskSide; cx++)
            {
                float u = (cx + 0.5f) / MaskSide, v = (cy + 0.5f) / MaskSide;
                if ((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f) > 0.25f) continue;
                int px = Math.Clamp((int)(x0 + u * (x1 - x0)), 0, w - 1), py = Math.Clamp((int)(y0 + v * (y1 - y0)), 0, h - 1);
                int i = (py * w + px) * 4;
                lums[cy * MaskSide + cx] = Luminance(picture[i], picture[i + 1], picture[i + 2]);
                inside[cy * MaskSide + cx] = true;
            }
        double lo = double.MaxValue, hi = double.MinValue;
        for (int k = 0; k < lums.Length; k++)
            if (inside[k]) { lo = Math.Min(lo, lums[k]); hi = Math.Max(hi, lums[k]); }
        if (lo > hi) return (cells, 1.0);
        double cut = (lo + hi) * 0.5;
        double on = 0, off = 0;
        int nOn = 0, nOff = 0;
        for (int k = 0; k < lums.Length; k++)
        {
            if (!inside[k]) continue;
            cells[k] = lums[k] > cut;
            if (cells[k]) { on += lums[k]; nOn++; } else { off += lums[k]; nOff++; }
        }
        double contrast = nOn == 0 || nOff == 0 ? 1.0 : Contrast(on / nOn, off / nOff);
        return (cells, contrast);
    }

    /// <summary>Share of the two shapes' light cells that both have (1: the same picture, 0: nothing in common).</summary>
    public static double Overlap(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] && b[i]) both++;
            if (a[i] || b[i]) either++;
        }
        return either == 0 ? 1.0 : both / (double)either;
    }

    /// <summary>Colour difference (CIE 1976 ΔE in L*a*b*) of two sRGB colours.</summary>
    public static double DeltaE((byte R, byte G, byte B) a, (byte R, byte G, byte B) b)
    {
        var la = Lab(a);
        var lb = Lab(b);
        return Vector3.Distance(la, lb);
    }

    private static Vector3 Lab((byte R, byte G, byte B) c)
    {
        float r = ToLinear[c.R], g = ToLinear[c.G], b = ToLinear[c.B];
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float fx = F(x), fy = F(y), fz = F(z);
        return new Vector3(116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }
}
