using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.PhysicsTests;

/// <summary>Small scenes for the physics tests, built in code.</summary>
internal static class PhysicsScene
{
    /// <summary>A static floor whose top is at y = 0.</summary>
    public static GameObject Floor(float size = 40)
    {
        var go = new GameObject("Floor");
        go.Transform.Position = new Vector3(0, -0.5f, 0);
        go.AddComponent<BoxCollider>(c => c.Size = new Vector3(size, 1, size));
        return go;
    }

    public static GameObject StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });
        return go;
    }

    public static GameObject Body(string name, Vector3 position, float size = 1, bool kinematic = false, float mass = 1)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<Rigidbody>(r => { r.IsKinematic = kinematic; r.Mass = mass; });
        go.AddComponent<BoxCollider>(c => c.Size = new Vector3(size));
        return go;
    }

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each.</summary>
    public static void Steps(this TestWorld world, int steps) => world.Frames(steps, Time.StepSeconds);
}
