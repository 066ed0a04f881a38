using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>One colour scheme of a map: wall, base and floor, in that order.</summary>
public sealed class RenkPaleti
{
    public Color[] palet = [];
}
