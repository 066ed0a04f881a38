using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// The physics of one engine: rigid bodies, colliders and joints over a rigid-body world,
/// stepped every 0.02 s; triggers and contacts reported to the behaviours of both objects.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Engine engine;
    private readonly bool[,] ignored = new bool[32, 32];

    internal PhysicsWorld(Engine engine) => this.engine = engine;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        ignored[a & 31, b & 31] = ignore;
        ignored[b & 31, a & 31] = ignore;
    }

    public bool GetIgnoreLayerCollision(int a, int b) => ignored[a & 31, b & 31];
}
