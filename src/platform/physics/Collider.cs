using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>A shape for contacts and ray casts. Without a rigid body on itself or a parent it is static.</summary>
public abstract class Collider : Component
{
    private bool enabled = true;
    private bool isTrigger;
    internal PhysicsWorld.ColliderEntry? entry;

    public bool Enabled
    {
        get => enabled;
        set { if (enabled != value) { enabled = value; Changed(); } }
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; Changed(); } }
    }

    /// <summary>The rigid body on this object or the nearest parent, if any.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>(true);

    /// <summary>World-space bounds of the shape.</summary>
    public abstract Bounds Bounds { get; }

    protected void Changed()
    {
        if (IsAttached) Engine.Current.Physics.OnColliderChanged(this);
    }

    internal override void OnAttachedInternal() => Engine.Current.Physics.OnColliderAdded(this);

    internal override void OnDetachedInternal() => Engine.Current.Physics.OnColliderRemoved(this);

    internal override void OnActiveChangedInternal(bool active) => Changed();

    internal override void OnHierarchyChangedInternal() => Changed();
}

public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public Vector3 Size { get => size; set { size = value; Changed(); } }

    public override Bounds Bounds => Bounds.FromTransformedBox(Transform.LocalToWorldMatrix, center, size);
}

public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; Changed(); } }

    /// <summary>Radius in the collider's local units; the object's scale scales it.</summary>
    public float Radius { get => radius; set { radius = value; Changed(); } }

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override Bounds Bounds
    {
        get
        {
            float r = WorldRadius;
            return new Bounds(Transform.TransformPoint(center), new Vector3(2 * r));
        }
    }
}

public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = value; Changed(); } }

    /// <summary>Full height, caps included, along the local y axis.</summary>
    public float Height { get => height; set { height = value; Changed(); } }

    public override Bounds Bounds =>
        Bounds.FromTransformedBox(Transform.LocalToWorldMatrix, center, new Vector3(2 * radius, MathF.Max(height, 2 * radius), 2 * radius));
}

/// <summary>
/// A convex hull of the object's mesh (or of the points given), scaled by the object's scale. The physics
/// always uses the hull, also when <see cref="Convex"/> is false; a flat hull becomes a thin box.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[]? points;

    public bool Convex { get; set; } = true;

    /// <summary>Hull points in local space; by default the corners of the mesh on this object.</summary>
    public Vector3[] Points
    {
        get => points ??= DefaultPoints();
        set { points = value; Changed(); }
    }

    private Vector3[] DefaultPoints()
    {
        var mesh = GameObject.GetComponent<MeshRenderer>()?.Mesh;
        var b = mesh?.LocalBounds ?? new Bounds(Vector3.Zero, new Vector3(0.5f));
        var min = b.Min; var max = b.Max;
        return
        [
            new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(min.X, max.Y, min.Z), new(max.X, max.Y, min.Z),
            new(min.X, min.Y, max.Z), new(max.X, min.Y, max.Z), new(min.X, max.Y, max.Z), new(max.X, max.Y, max.Z),
        ];
    }

    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var pts = Points;
            var b = new Bounds(Vector3.Transform(pts[0], m), Vector3.Zero);
            for (int i = 1; i < pts.Length; i++) b.Encapsulate(Vector3.Transform(pts[i], m));
            return b;
        }
    }
}
