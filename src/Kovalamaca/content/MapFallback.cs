namespace Kovalamaca.Content;

/// <summary>The arena played when a map file cannot be read: a plain walled square with a pool and a ledge.</summary>
public static class MapFallback
{
    public static MapData Arena(string ad)
    {
        const float yari = 24f, kalinlik = 1f, yukseklik = 2.4f;
        var h = new MapData { Name = ad, Floor = [2 * yari + 2, 2 * yari + 2] };
        h.Walls.Add(Duvar(0, yari, 2 * yari + kalinlik, kalinlik, yukseklik));
        h.Walls.Add(Duvar(0, -yari, 2 * yari + kalinlik, kalinlik, yukseklik));
        h.Walls.Add(Duvar(yari, 0, kalinlik, 2 * yari - kalinlik, yukseklik));
        h.Walls.Add(Duvar(-yari, 0, kalinlik, 2 * yari - kalinlik, yukseklik));
        h.Walls.Add(Duvar(-10, 8, 8, 0.8f, 2f, kapi: true));
        h.Walls.Add(Duvar(10, -8, 0.8f, 8, 2f));
        h.Water.Add(new MapWater { Position = [12, 12], Size = [8, 6] });
        h.Raised.Add(new MapBlock { Position = [-14, 0.45f, -14], Size = [8, 0.9f, 8] });
        h.Stairs.Add(new MapStairs { Position = [-14, -7.5f], Yaw = 180, Width = 3, Height = 0.9f, Steps = 6, Depth = 0.5f });
        foreach (float x in new[] { -18f, -6f, 6f, 18f })
            foreach (float z in new[] { -18f, -4f, 4f, 18f })
                h.Sockets.Add([x, 0.5f, z]);
        h.Sockets.Add([-14, 1.4f, -14]);
        h.Spawn = new MapSpawn { Position = [0, -2], Yaw = 0 };
        return h;
    }

    private static MapWall Duvar(float x, float z, float sx, float sz, float sy, bool kapi = false) =>
        new() { Position = [x, sy / 2, z], Size = [sx, sy, sz], Yaw = 0, Door = kapi };
}
