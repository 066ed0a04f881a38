namespace Kovalamaca.Platform;

/// <summary>
/// The engine's stock pictures, drawn by the window from their shapes: an arrow pointing up at
/// rotation 0, a disc, a ring, a rounded panel and an exclamation mark. A picture with
/// <see cref="Sprite.Stripes"/> draws as stripes of those colours (a game's flags, for example).
/// </summary>
public static class Sprites
{
    public static readonly Sprite Arrow = new("Arrow");
    public static readonly Sprite Circle = new("Circle");
    public static readonly Sprite Ring = new("Ring");
    public static readonly Sprite Panel = new("Panel");
    public static readonly Sprite Exclamation = new("Exclamation");
}
