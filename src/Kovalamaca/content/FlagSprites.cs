/*
 * Turns a fixed table of names, stripe directions and hex colours into sprites, once, when the
 * class is initialised. MakeFlags walks the table and sends each colour through Hex, and All keeps
 * the result for the life of the program. IsFlag tells these sprites from others by their having
 * stripes, so a row added to the table needs at least one colour.
 */
using Kovalamaca.Platform;

namespace Kovalamaca.Content;

/// <summary>The bots' flags: made-up striped flags of imaginary places, each one different.</summary>
public static class FlagSprites
{
    /// <summary>Striped flags of imaginary places, each one different.</summary>
    public static IReadOnlyList<Sprite> All { get; } = MakeFlags();

    /// <summary>Whether the picture is a flag to show: it has stripes (an empty placeholder has none).</summary>
    public static bool IsFlag(Sprite? sprite) => sprite is not null && sprite.Stripes.Length > 0;

    /// <summary>
    /// Throws on text that does not parse instead of falling back to some colour. As All is built
    /// during static initialisation, one bad entry in the table surfaces as a
    /// TypeInitializationException when the class is used, and no flag is available.
    /// </summary>
    private static Color Hex(string rgb) =>
        RichText.TryParseHexColor(rgb, out var c) ? c : throw new ArgumentException($"'{rgb}' is not a #RRGGBB colour", nameof(rgb));

    /// <summary>
    /// Each row gives the sprite's name, whether its stripes are horizontal, and its colours in
    /// stripe order. The rows may differ in length; repeating a colour makes another stripe of it.
    /// </summary>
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
            ("Flag Tundra", false, ["#ECEFF1", "#607D8B"]),
            ("Flag Volcano", true, ["#3E2723", "#FF3D00", "#3E2723"]),
            ("Flag Reef", false, ["#00BCD4", "#FF8A65", "#00BCD4"]),
            ("Flag Saffron", true, ["#FFB300", "#FFFFFF", "#7B1FA2"]),
            ("Flag Moss", false, ["#558B2F", "#DCEDC8", "#33691E"]),
            ("Flag Cobalt", true, ["#0D47A1", "#FFFFFF"]),
            ("Flag Peach", false, ["#FFCCBC", "#E64A19"]),
            ("Flag Aurora", true, ["#1A237E", "#00E676", "#1A237E"]),
            ("Flag Cherry", false, ["#B71C1C", "#FFFFFF", "#B71C1C", "#FFFFFF"]),
            ("Flag Sage", true, ["#9CCC65", "#F1F8E9", "#827717"]),
            ("Flag Amber", false, ["#FF6F00", "#000000"]),
            ("Flag Tide", true, ["#006064", "#80DEEA", "#006064", "#80DEEA"]),
            ("Flag Plum", false, ["#4A148C", "#CE93D8", "#4A148C"]),
            ("Flag Sand", true, ["#D7CCC8", "#8D6E63"]),
            ("Flag Lime", false, ["#CDDC39", "#1B5E20", "#CDDC39"]),
            ("Flag Rose", true, ["#F06292", "#FFFFFF", "#F06292", "#880E4F"]),
        ];
        // Sized from the table, so a new row needs no other change. Flags keep the order of the
        // rows, and inserting one shifts the index of those after it.
        var flags = new Sprite[table.Length];
        for (int i = 0; i < table.Length; i++)
        {
            var (name, horizontal, stripes) = table[i];
            // A new array for each flag, as the sprite is given this very array. "Flag Lagoon",
            // for example, gets two colours and "Flag Pine" five.
            var colors = new Color[stripes.Length];
            for (int k = 0; k < stripes.Length; k++) colors[k] = Hex(stripes[k]);
            flags[i] = new Sprite(name) { Stripes = colors, HorizontalStripes = horizontal };
        }
        return flags;
    }
}
