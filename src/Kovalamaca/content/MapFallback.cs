namespace Kovalamaca.Content;

/// <summary>
/// The arena played when a map file cannot be read: a walled square as big as the maps, with a
/// few walls to hide behind, two pools, a ledge with steps and pickup sockets all over it.
/// </summary>
public static class MapFallback
{
    public static MapData Arena(string ad)
    {
        const float yari = 49f, kalinlik = 1f, yukseklik = 2.4f;
        var h = new MapData { Name = ad, Floor = [2 * yari + 2, 2 * yari + 2] };
        float kenar = yari + kalinlik / 2;
        h.Walls.Add(Duvar(0, kenar, 2 * kenar + kalinlik, kalinlik, yukseklik));
        h.Walls.Add(Duvar(0, -kenar, 2 * kenar + kalinlik, kalinlik, yukseklik));
        h.Walls.Add(Duvar(kenar, 0, kalinlik, 2 * yari, yukseklik));
        h.Walls.Add(Duvar(-kenar, 0, kalinlik, 2 * yari, yukseklik));
        h.Walls.Add(Duvar(-16, 14, 16, 0.8f, 2f, kapi: true));
        h.Walls.Add(Duvar(18, -10, 0.8f, 16, 2f));
        h.Walls.Add(Duvar(24, 22, 14, 0.8f, 2f, kapi: true));
        h.Walls.Add(Duvar(-30, -16, 0.8f, 14, 2f));
        h.Water.Add(new MapWater { Position = [30, 38], Size = [12, 8] });
        h.Water.Add(new MapWater { Position = [-34, 32], Size = [10, 10] });
        h.Raised.Add(new MapBlock { Position = [-20, 0.6f, -36], Size = [12, 1.2f, 8] });
        h.Stairs.Add(new MapStairs { Position = [-20, -28], Yaw = 180, Width = 3.5f, Height = 1.2f, Steps = 8, Depth = 0.5f });
        // A 6 x 6 grid of sockets 18 units apart, each nudged off the spot where something stands.
        foreach (float x in new[] { -45f, -27f, -9f, 9f, 27f, 45f })
            foreach (float z in new[] { -45f, -27f, -9f, 9f, 27f, 45f })
                h.Sockets.Add([x, 0.6f, z]);
        h.Sockets.Add([-20, 1.8f, -36]);
        h.Spawn = new MapSpawn { Position = [0, -30], Yaw = 0 };
        return h;
    }

    private static MapWall Duvar(float x, float z, float sx, float sz, float sy, bool kapi = false) =>
        new() { Position = [x, sy / 2, z], Size = [sx, sy, sz], Yaw = 0, Door = kapi };
}
