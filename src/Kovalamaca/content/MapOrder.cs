using Kovalamaca.Platform;

namespace Kovalamaca.Content;

/// <summary>
/// The level order: which map each level plays. Made once from a fixed seed by the level
/// controller's generator (<see cref="LevelKontrol.SiraEkle"/>), so the same level always plays the same map and no map
/// follows itself. The first level plays map 1, the scene at build index 0.
/// </summary>
public static class MapOrder
{
    public const ulong Tohum = 20240917;
    public const int Uzunluk = 996;

    /// <summary>The order for <paramref name="haritaAdet"/> maps.</summary>
    public static List<int> Olustur(int haritaAdet)
    {
        var sira = new List<int>(Uzunluk);
        if (haritaAdet < 1) return sira;
        if (haritaAdet == 1)
        {
            for (int i = 0; i < Uzunluk; i++) sira.Add(1);
            return sira;
        }
        var rng = new Rng(Tohum);
        int son = 0;
        LevelKontrol.SiraEkle(sira, haritaAdet, ref son, rng.NextInt);
        // Rename the maps so that the order starts with map 1; neighbours stay different.
        int ilk = sira[0];
        if (ilk != 1)
            for (int i = 0; i < sira.Count; i++)
                sira[i] = sira[i] == ilk ? 1 : sira[i] == 1 ? ilk : sira[i];
        return sira;
    }
}
