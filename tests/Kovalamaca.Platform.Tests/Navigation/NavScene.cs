using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Navigation;

/// <summary>Tiny maps built from boxes: a floor, walls, platforms, and agents walking on them.</summary>
internal static class NavScene
{
    public const float Dt = 1f / 60f;

    /// <summary>A static box collider with its centre and full size in world units.</summary>
    public static GameObject Box(string name, Vector3 center, Vector3 size, string tag = "Untagged", int layer = 0)
    {
        var go = new GameObject(name) { Tag = tag, Layer = layer };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>A box from its lower and upper corners.</summary>
    public static GameObject Block(string name, Vector3 min, Vector3 max, string tag = "Untagged", int layer = 0) =>
        Box(name, (min + max) * 0.5f, max - min, tag, layer);

    /// <summary>A square floor with its top at <paramref name="top"/>, x and z in [-half, half].</summary>
    public static GameObject Floor(float half = 10f, float top = 0f) =>
        Block("Floor", new Vector3(-half, top - 1f, -half), new Vector3(half, top, half));

    /// <summary>A wall standing on the floor (top 0) between two corners, 3 units high.</summary>
    public static GameObject Wall(string name, float x0, float z0, float x1, float z1, float height = 3f) =>
        Block(name, new Vector3(x0, 0f, z0), new Vector3(x1, height, z1), "Duvar", 4);

    public static NavMeshAgent Agent(Vector3 position, bool updatePosition = true, string name = "Bot")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go.AddComponent<NavMeshAgent>(a => a.UpdatePosition = updatePosition);
    }

    public static float Horizontal(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Whether a point lies inside a box's horizontal footprint grown by <paramref name="margin"/>.</summary>
    public static bool InFootprint(Vector3 p, Bounds box, float margin) =>
        p.X > box.Min.X - margin && p.X < box.Max.X + margin && p.Z > box.Min.Z - margin && p.Z < box.Max.Z + margin;
}

/// <summary>Moves its object a fraction of the way to the agent's simulated position each physics step, as bot steering does.</summary>
public sealed class FollowAgent : Behaviour
{
    public NavMeshAgent? Agent;

    protected override void FixedUpdate()
    {
        if (Agent is null) return;
        var t = Transform;
        t.Position = MathX.Lerp(t.Position, Agent.NextPosition, MathF.Min(1f, Time.DeltaTime * 10f));
    }
}
