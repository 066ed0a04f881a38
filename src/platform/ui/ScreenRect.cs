using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>An upright rectangle in screen pixels (origin bottom left, y up).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Whether the two share more than a touching edge.</summary>
    public bool Overlaps(in ScreenRect o) => X < o.Right && o.X < Right && Y < o.Top && o.Y < Top;

    public ScreenRect Moved(Vector2 by) => new(X + by.X, Y + by.Y, Width, Height);

    /// <summary>The rectangle grown by <paramref name="m"/> pixels on every side.</summary>
    public ScreenRect Grown(float m) => new(X - m, Y - m, Width + 2 * m, Height + 2 * m);

    /// <summary>The smallest rectangle holding both.</summary>
    public ScreenRect Union(in ScreenRect o)
    {
        float x0 = MathF.Min(X, o.X), y0 = MathF.Min(Y, o.Y);
        return new ScreenRect(x0, y0, MathF.Max(Right, o.Right) - x0, MathF.Max(Top, o.Top) - y0);
    }

    /// <summary>How far the rectangle reaches past the borders of a screen, summed over the four sides.</summary>
    public float Overhang(float screenWidth, float screenHeight) =>
        MathF.Max(0f, -X) + MathF.Max(0f, -Y) + MathF.Max(0f, Right - screenWidth) + MathF.Max(0f, Top - screenHeight);
}
