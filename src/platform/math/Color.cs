/*
 * Holds a colour value with exact equality, component-wise arithmetic, conversion to and from hue,
 * saturation and value, and text output. Nothing limits a channel when a colour is built or
 * combined, so sums and products can leave 0..1; only the hex path clamps, as it writes each digit
 * pair. The fields are mutable, but every operator and conversion returns new values and leaves
 * its operands alone.
 */
using System.Globalization;

namespace Kovalamaca.Platform;

/// <summary>A colour of four floats, red, green, blue and alpha, each 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);
    public static Color Yellow => new(1, 0.92156863f, 0.015686275f, 1);
    public static Color Gray => new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// Alpha takes part in the arithmetic too: White - Black has alpha 0, and Red + Blue has alpha
    /// 2.
    /// </summary>
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator *(Color x, float k) => new(x.r * k, x.g * k, x.b * k, x.a * k);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>
    /// The invariant culture keeps the decimal point a point, whatever the user's locale.
    /// </summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");

    /// <summary>From hue (fraction of the circle), saturation and value; alpha 1.</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        if (s <= 0f) return new Color(v, v, v, 1f);
        // The second remainder brings negative hues into [0, 1): -0.25 becomes 0.75.
        h = (h % 1f + 1f) % 1f;
        float h6 = h * 6f;
        int sector = (int)MathF.Floor(h6);
        float f = h6 - sector;
        // Within a sector p is the lowest channel, q falls from v and t rises to it. Hue 0.25 at
        // full s and v gives h6 = 1.5, sector 1, f = 0.5, so (0.5, 1, 0).
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return (sector % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>Hue (fraction of the circle), saturation and value of a colour.</summary>
    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b));
        float min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float d = max - min;
        v = max;
        s = max <= 0f ? 0f : d / max;
        // A grey has no hue, and d would be a zero divisor below.
        if (d <= 0f) { h = 0f; return; }
        if (max == c.r) h = (c.g - c.b) / d / 6f;
        else if (max == c.g) h = (2f + (c.b - c.r) / d) / 6f;
        else h = (4f + (c.r - c.g) / d) / 6f;
        // Only the red branch can go negative: (1, 0, 0.5) gives -0.083, which wraps to 0.917.
        if (h < 0f) h += 1f;
    }

    /// <summary>Six uppercase hex digits RRGGBB: each channel × 255, halves rounded to even, clamped.</summary>
    public readonly string ToHexRGB() => string.Create(6, this, static (span, c) =>
    {
        WriteHex(span[..2], c.r);
        WriteHex(span.Slice(2, 2), c.g);
        WriteHex(span.Slice(4, 2), c.b);
    });

    private static void WriteHex(Span<char> dst, float channel)
    {
        // Single precision, as the colour was stored.
        int v = (int)Math.Clamp(MathF.Round(channel * 255f, MidpointRounding.ToEven), 0f, 255f);
        const string digits = "0123456789ABCDEF";
        // The clamp to 0..255 keeps both indices within the 16 digits; 0.5 gives 127.5, rounded to
        // 128, written as 80.
        dst[0] = digits[v >> 4];
        dst[1] = digits[v & 15];
    }
}
