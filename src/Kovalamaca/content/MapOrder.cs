using Kovalamaca.Platform;

namespace Kovalamaca.Content;

/// <summary>
/// The level order: which map each level plays. Made once from a fixed seed by the level
/// controller's generator (<see cref="LevelKontrol.SiraEkle"/>), so the same level always plays the same map and no map
/// follows itself. The first level plays map 1, the scene at build index 0.
/// </summary>
public static class MapOrder
{
    public const ulong Seed = 20240917;
    public const int Length = 996;

    /// <summary>The order for <paramref name="mapCount"/> maps.</summary>
    public static List<int> Make(int mapCount)
    {
        var order = new List<int>(Length);
        if (mapCount < 1) return order;
        if (mapCount == 1)
        {
            for (int i = 0; i < Length; i++) order.Add(1);
            return order;
        }
        var rng = new Rng(Seed);
        int last = 0;
        LevelKontrol.SiraEkle(order, mapCount, ref last, rng.NextInt);
        // Rename the maps so that the order starts with map 1; neighbours stay different.
        int first = order[0];
        if (first != 1)
            for (int i = 0; i < order.Count; i++)
                order[i] = order[i] == first ? 1 : order[i] == 1 ? first : order[i];
        return order;
    }
}
