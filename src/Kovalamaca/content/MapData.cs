using System.Numerics;

namespace Kovalamaca.Content;

/// <summary>
/// A map as its JSON file describes it. Every position is in world units with the floor's top at
/// y = 0; the playable area lies within x, z in [-50, 50].
/// </summary>
public sealed class MapData
{
    /// <summary>The map's name, also the scene's name.</summary>
    public string Name { get; set; } = "";

    /// <summary>Width (x) and depth (z) of the floor, centred on the origin.</summary>
    public float[] Floor { get; set; } = [60f, 60f];

    public List<MapWall> Walls { get; set; } = [];

    public List<MapWater> Water { get; set; } = [];

    /// <summary>Raised blocks to climb and fall from; their top is walkable.</summary>
    public List<MapBlock> Raised { get; set; } = [];

    /// <summary>Flights of low steps from the floor up to a raised block.</summary>
    public List<MapStairs> Stairs { get; set; } = [];

    /// <summary>Trees the player can hide under; their crowns turn see-through.</summary>
    public List<float[]> Trees { get; set; } = [];

    /// <summary>Pickup sockets: [x, y, z].</summary>
    public List<float[]> Sockets { get; set; } = [];

    public MapSpawn Spawn { get; set; } = new();
}

/// <summary>A wall: centre, size and turn about the vertical; a door hangs on it when <see cref="Door"/> is set.</summary>
public sealed class MapWall
{
    public float[] Position { get; set; } = [0f, 1.5f, 0f];
    public float[] Size { get; set; } = [1f, 3f, 1f];
    public float Yaw { get; set; }
    public bool Door { get; set; }

    [System.Text.Json.Serialization.JsonIgnore]
    public Vector3 Konum => MapVec.V3(Position);
    [System.Text.Json.Serialization.JsonIgnore]
    public Vector3 Boyut => MapVec.V3(Size);
}

/// <summary>A water pool: centre [x, z] and size [x, z] on the floor.</summary>
public sealed class MapWater
{
    public float[] Position { get; set; } = [0f, 0f];
    public float[] Size { get; set; } = [4f, 4f];
}

/// <summary>A box: centre and size.</summary>
public sealed class MapBlock
{
    public float[] Position { get; set; } = [0f, 0.5f, 0f];
    public float[] Size { get; set; } = [4f, 1f, 4f];
}

/// <summary>Steps starting at [x, z] on the floor, climbing along <see cref="Yaw"/> (a multiple of 90) to <see cref="Height"/>.</summary>
public sealed class MapStairs
{
    public float[] Position { get; set; } = [0f, 0f];
    public float Yaw { get; set; }
    public float Width { get; set; } = 3f;
    public float Height { get; set; } = 1f;
    public int Steps { get; set; } = 6;
    public float Depth { get; set; } = 0.5f;
}

/// <summary>The spawn point: [x, z] on the floor and the direction the ring opens to.</summary>
public sealed class MapSpawn
{
    public float[] Position { get; set; } = [0f, 0f];
    public float Yaw { get; set; }
}

internal static class MapVec
{
    public static Vector3 V3(float[]? a) => a is { Length: >= 3 } ? new Vector3(a[0], a[1], a[2]) : Vector3.Zero;
    public static Vector2 V2(float[]? a) => a is { Length: >= 2 } ? new Vector2(a[0], a[1]) : Vector2.Zero;
}
