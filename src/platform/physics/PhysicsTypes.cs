using System.Numerics;

namespace Kovalamaca.Platform;

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>A ray: origin and unit direction.</summary>
public struct Ray
{
    private Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        this.direction = MathX.NormalizedOrZero(direction);
    }

    public Vector3 Origin { get; set; }

    public Vector3 Direction
    {
        readonly get => direction;
        set => direction = MathX.NormalizedOrZero(value);
    }

    public readonly Vector3 GetPoint(float distance) => Origin + direction * distance;
}

/// <summary>What a ray cast hit. A miss leaves every field zero or empty.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    public readonly Transform? Transform => Collider?.Transform;
    public readonly GameObject? GameObject => Collider?.GameObject;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}

/// <summary>
/// A solid contact that has just begun, as seen by one side: <see cref="Collider"/> is the other side's
/// collider, <see cref="Normal"/> points from the other side towards the receiver and
/// <see cref="RelativeVelocity"/> is the receiver's velocity minus the other's. The physics world reuses
/// these records from step to step: read them inside the call, do not keep them.
/// </summary>
public sealed class Collision
{
    private Collider collider = null!;
    private Vector3 point;
    private Vector3 normal;
    private Vector3 relativeVelocity;

    public Collision() { }

    [System.Diagnostics.CodeAnalysis.SetsRequiredMembers]
    internal Collision(Collider collider) => Collider = collider;

    public required Collider Collider { get => collider; init => collider = value; }
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Vector3 Point { get => point; init => point = value; }
    public Vector3 Normal { get => normal; init => normal = value; }
    public Vector3 RelativeVelocity { get => relativeVelocity; init => relativeVelocity = value; }

    internal void Set(Collider other, Vector3 contactPoint, Vector3 contactNormal, Vector3 velocity)
    {
        collider = other;
        point = contactPoint;
        normal = contactNormal;
        relativeVelocity = velocity;
    }
}

/// <summary>The spring that drives a joint towards its target rotation.</summary>
public struct JointDrive
{
    public float PositionSpring;
    public float PositionDamper;
    public float MaximumForce;
}

/// <summary>Physics queries and layer rules of the running engine.</summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = ~0;

    /// <summary>Every layer but the ignore-ray-cast layer (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>
    /// Casts a ray and reports the nearest hit. The direction is normalised (a zero direction hits nothing);
    /// the length is unlimited by default. Rules: only colliders on layers in <paramref name="layerMask"/> are
    /// hit, and colliders on the ignore-ray-cast layer (2) never are, whatever the mask; trigger colliders are
    /// never hit; a ray that starts inside a shape does not hit that shape (it may hit others behind).
    /// On a miss <paramref name="hit"/> is all zero (zero normal, zero distance, no collider).
    /// Rays see colliders where the last physics step left them, and colliders added or changed since then.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Engine.Current.Physics.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        Engine.Current.Physics.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <inheritdoc cref="PhysicsWorld.ThinnestWall"/>
    public static float ThinnestWall
    {
        get => Engine.Current.Physics.ThinnestWall;
        set => Engine.Current.Physics.ThinnestWall = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        Engine.Current.Physics.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <inheritdoc cref="PhysicsWorld.IgnoreOwnRagdollCollision"/>
    public static void IgnoreOwnRagdollCollision(int layer, bool ignore = true) =>
        Engine.Current.Physics.IgnoreOwnRagdollCollision(layer, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        Engine.Current.Physics.GetIgnoreLayerCollision(layer1, layer2);

    public static Vector3 Gravity => Engine.Current.Physics.Gravity;
}
