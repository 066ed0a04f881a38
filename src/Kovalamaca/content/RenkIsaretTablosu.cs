using Kovalamaca.Platform;

namespace Kovalamaca.Content;

/// <summary>
/// The mark each pickup colour carries, so that the colours can be told apart without seeing
/// colour: a shape of its own per colour name, drawn on the pickups, beside the colour's name in
/// the announcement, on the pointer and on the trail. On unless the player turns it off (the
/// "Colour marks" switch of the settings, saved as "ColourMarks", 1 on and 0 off).
/// </summary>
public static class RenkIsaretTablosu
{
    public const string AyarAnahtari = "ColourMarks";

    private static readonly (string Ad, MarkShape Sekil)[] Tablo =
    [
        ("Red", MarkShape.Triangle),
        ("Blue", MarkShape.Circle),
        ("Green", MarkShape.Frame),
        ("Yellow", MarkShape.Star),
        ("Purple", MarkShape.Diamond),
        ("Orange", MarkShape.Plus),
        ("Pink", MarkShape.Heart),
        ("Cyan", MarkShape.Hourglass),
        ("Black", MarkShape.Cross),
        ("Brown", MarkShape.Bars),
    ];

    /// <summary>The mark of the colour named <paramref name="renkAdi"/>, or null for a colour without one.</summary>
    public static MarkShape? Sekil(string? renkAdi)
    {
        if (renkAdi is null) return null;
        foreach (var (ad, sekil) in Tablo)
            if (string.Equals(ad, renkAdi, StringComparison.Ordinal)) return sekil;
        return null;
    }

    /// <summary>Every colour name with a mark, in the table's order.</summary>
    public static IEnumerable<(string Ad, MarkShape Sekil)> Hepsi => Tablo;

    /// <summary>Whether the marks are shown (the saved switch; on when never set, or set to anything but 0).</summary>
    public static bool Acik => Settings.GetInt(AyarAnahtari, 1) != 0;
}
