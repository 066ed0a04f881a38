using System.Numerics;

namespace Kovalamaca.Platform;

public enum TextureKind { None, Water, Checker, Stripes, Noise }

/// <summary>
/// Surface look shared by the renderers that use it: colour, transparency and a main texture
/// with an offset. Changing a shared material changes every renderer that uses it.
/// </summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    /// <summary>A copy, as a renderer makes when it needs a material of its own.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        Transparent = source.Transparent;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        Glossiness = source.Glossiness;
        Emission = source.Emission;
        Unlit = source.Unlit;
        EdgeColor = source.EdgeColor;
        EdgeWidth = source.EdgeWidth;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    /// <summary>Blended and drawn after the opaque surfaces.</summary>
    public bool Transparent { get; set; }

    public TextureKind MainTexture { get; set; }

    public Vector2 MainTextureOffset { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public float Glossiness { get; set; } = 0.2f;

    public float Emission { get; set; }

    public bool Unlit { get; set; }

    /// <summary>
    /// When not fully transparent (alpha above 0), every box drawn with this material also
    /// shows its twelve edges as bars of this colour, so a see-through box still shows where it
    /// stands. Default none.
    /// </summary>
    public Color EdgeColor { get; set; } = new(0f, 0f, 0f, 0f);

    /// <summary>Thickness of the edge bars, world units. Default 0.06.</summary>
    public float EdgeWidth { get; set; } = 0.06f;

    public override string ToString() => Name;
}
