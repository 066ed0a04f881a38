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

    /// <summary>The marks that tell colours apart without colour, one picture per shape, drawn filled.</summary>
    public static readonly IReadOnlyList<Sprite> Marks = MakeMarks();

    /// <summary>The picture of <paramref name="shape"/>.</summary>
    public static Sprite Mark(MarkShape shape) => Marks[(int)shape];

    /// <summary>The shape a picture of <see cref="Marks"/> shows, or null for another picture.</summary>
    public static MarkShape? ShapeOf(Sprite? sprite)
    {
        if (sprite is null) return null;
        for (int i = 0; i < Marks.Count; i++)
            if (ReferenceEquals(Marks[i], sprite)) return (MarkShape)i;
        return null;
    }

    private static Sprite[] MakeMarks()
    {
        var shapes = Enum.GetValues<MarkShape>();
        var marks = new Sprite[shapes.Length];
        for (int i = 0; i < shapes.Length; i++) marks[i] = new Sprite("Mark" + shapes[i]);
        return marks;
    }
}

/// <summary>Shapes of the colour marks, each told from every other by its outline alone.</summary>
public enum MarkShape
{
    Circle,
    Frame,
    Triangle,
    Diamond,
    Star,
    Plus,
    Cross,
    Hourglass,
    Bars,
    Heart,
}
