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

    public override string ToString() => Name;
}
