namespace Kovalamaca.Platform;

/// <summary>
/// The game's own pictures, drawn by the window from their shapes: an arrow pointing up at
/// rotation 0, a disc, a ring, a rounded panel, an exclamation mark, and made-up striped flags.
/// </summary>
public static class Sprites
{
    public static readonly Sprite Arrow = new("Arrow");
    public static readonly Sprite Circle = new("Circle");
    public static readonly Sprite Ring = new("Ring");
    public static readonly Sprite Panel = new("Panel");
    public static readonly Sprite Exclamation = new("Exclamation");

    /// <summary>Striped flags of imaginary places, each one different.</summary>
    public static IReadOnlyList<Sprite> Flags { get; } = MakeFlags();

    private static Color Hex(string rgb)
    {
        RichText.TryParseHexColor(rgb, out var c);
        return c;
    }

    private static Sprite[] MakeFlags()
    {
        (string name, bool horizontal, string[] stripes)[] table =
        [
            ("Flag Meadow", true, ["#4CAF50", "#FFFFFF", "#4CAF50"]),
            ("Flag Coral", false, ["#FF7F6E", "#FFF1D6", "#FF7F6E"]),
            ("Flag Lagoon", true, ["#1E88E5", "#FFEB3B"]),
            ("Flag Ember", false, ["#D32F2F", "#FFC107", "#212121"]),
            ("Flag Lilac", true, ["#9575CD", "#FFFFFF", "#9575CD", "#FFFFFF"]),
            ("Flag Dune", false, ["#F4A261", "#E9C46A", "#2A9D8F"]),
            ("Flag Glacier", true, ["#E3F2FD", "#64B5F6", "#0D47A1"]),
            ("Flag Orchard", false, ["#8BC34A", "#FF5722"]),
            ("Flag Harbor", true, ["#263238", "#FFFFFF", "#F44336"]),
            ("Flag Sunrise", true, ["#FF9800", "#FFEB3B", "#FF9800"]),
            ("Flag Fjord", false, ["#00897B", "#FFFFFF", "#3949AB"]),
            ("Flag Berry", true, ["#AD1457", "#F8BBD0"]),
            ("Flag Pine", false, ["#1B5E20", "#FFFFFF", "#1B5E20", "#FFFFFF", "#1B5E20"]),
            ("Flag Canyon", true, ["#6D4C41", "#FFB74D", "#6D4C41"]),
            ("Flag Iris", false, ["#5C6BC0", "#FFD54F", "#EC407A"]),
            ("Flag Mint", true, ["#A5D6A7", "#00695C", "#A5D6A7"]),
        ];
        var flags = new Sprite[table.Length];
        for (int i = 0; i < table.Length; i++)
        {
            var (name, horizontal, stripes) = table[i];
            var colors = new Color[stripes.Length];
            for (int k = 0; k < stripes.Length; k++) colors[k] = Hex(stripes[k]);
            flags[i] = new Sprite(name) { Stripes = colors, HorizontalStripes = horizontal };
        }
        return flags;
    }
}
