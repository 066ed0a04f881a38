using Kovalamaca.Platform;

namespace Kovalamaca.Content;

/// <summary>
/// The map palettes and the three materials every map shares. One instance serves every scene,
/// so a palette set on the level controller colours whichever map is showing.
/// </summary>
public static class MapPalettes
{
    public static Palet Palet { get; } = Make();

    /// <summary>The see-through wall: light and glassy, whatever the palette.</summary>
    /// <summary>
    /// Its edges stay drawn, dark and nearly solid, so a player sees where a faded wall (or block)
    /// still stands and stops them.
    /// </summary>
    public static Material SeffafDuvar { get; } = new("DuvarSeffaf", new Color(0.92f, 0.95f, 1f, 0.32f))
    {
        Transparent = true,
        EdgeColor = new Color(0.17f, 0.18f, 0.26f, 0.8f),
        EdgeWidth = 0.07f,
    };

    /// <summary>The see-through tree crown.</summary>
    public static Material SeffafYaprak { get; } = new("YaprakSeffaf", new Color(0.55f, 0.85f, 0.5f, 0.3f)) { Transparent = true };

    public static Material Su { get; } = new("Su", Hex("#4FB8E8", 0.92f)) { MainTexture = TextureKind.Water, Glossiness = 0.85f, Transparent = true };

    public static Material Kapi { get; } = new("Kapi", Hex("#9A6B45")) { Glossiness = 0.3f };

    public static Material Govde { get; } = new("AgacGovde", Hex("#8B5E3C"));

    public static Material Yaprak { get; } = new("Yaprak", Hex("#6DBE5A")) { Glossiness = 0.1f };

    private static Palet Make()
    {
        var p = new Palet
        {
            duvarMaterial = new Material("Duvar", Color.White) { Glossiness = 0.15f },
            baseMaterial = new Material("Base", Color.White) { Glossiness = 0.1f },
            zeminMaterial = new Material("Zemin", Color.White) { Glossiness = 0.05f, MainTexture = TextureKind.Checker, MainTextureScale = new System.Numerics.Vector2(12f, 12f) },
        };
        // wall, base, floor
        p.paletler.Add(Renkler("#F2A65A", "#6C5B7B", "#FCE8C8")); // apricot
        p.paletler.Add(Renkler("#5DADE2", "#2E4057", "#E8F4FA")); // sky
        p.paletler.Add(Renkler("#F67280", "#355C7D", "#FBE3E8")); // coral
        p.paletler.Add(Renkler("#7DCE82", "#3B5249", "#EEF7E4")); // mint
        p.paletler.Add(Renkler("#B39DDB", "#4A3F6B", "#F1ECFA")); // lavender
        p.paletler.Add(Renkler("#FFD166", "#8D6A9F", "#FFF6DA")); // sunflower
        p.paletler.Add(Renkler("#4ECDC4", "#1A535C", "#E6F8F6")); // lagoon
        p.paletler.Add(Renkler("#EF8354", "#4F5D75", "#F3EDE6")); // terracotta
        var ilk = p.paletler[0].palet;
        p.duvarMaterial.Color = ilk[0];
        p.baseMaterial.Color = ilk[1];
        p.zeminMaterial.Color = ilk[2];
        return p;
    }

    private static RenkPaleti Renkler(string duvar, string taban, string zemin) => new() { palet = [Hex(duvar), Hex(taban), Hex(zemin)] };

    /// <summary>A colour from "#RRGGBB".</summary>
    public static Color Hex(string hex, float alpha = 1f)
    {
        var s = hex.AsSpan().TrimStart('#');
        int v = int.Parse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        return new Color(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, alpha);
    }
}
