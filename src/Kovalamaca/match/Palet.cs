using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>The map palettes and the three shared materials every map uses for walls, base and floor.</summary>
public sealed class Palet
{
    public List<RenkPaleti> paletler = [];
    public Material duvarMaterial = new("Duvar", Color.White);
    public Material baseMaterial = new("Base", Color.White);
    public Material zeminMaterial = new("Zemin", Color.White);
}
