using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Kovalamaca.Platform;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int rayMask;

    /// <summary>
    /// The nearest hit along a ray. Rules: the direction is normalised and a zero direction hits nothing;
    /// <paramref name="maxDistance"/> is unlimited when infinite; only colliders whose object's layer is in
    /// <paramref name="layerMask"/> count, and the ignore-ray-cast layer (2) never does; trigger colliders are
    /// never hit; a ray that starts inside a shape does not hit that shape (the physics reports such a hit at
    /// distance 0 with no normal; it is skipped and the cast goes on to what lies behind). A miss leaves
    /// <paramref name="hit"/> all zero. Rays see colliders as the last step placed them, plus any added or
    /// changed since.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (world is null && !structureDirty) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !IsFinite(origin) || !(maxDistance > 0)) return false;
        Sync();
        var dir = direction / len;
        rayMask = layerMask & ~(1 << Physics.IgnoreRaycastLayer);
        var tree = world!.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, dir, rayPre, rayPost, out var proxy, out var normal, out float lambda)
            : tree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not TaggedShape shape) return false;
        var n = (Vector3)normal;
        float nl = n.Length();
        hit.Point = origin + dir * lambda;
        hit.Normal = nl > 0 ? n / nl : Vector3.Zero;
        hit.Distance = lambda;
        hit.Collider = shape.Entry.C;
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not TaggedShape s) return false;
        var e = s.Entry;
        return !e.BuiltTrigger && (rayMask & (1 << (e.Layer & 31))) != 0;
    }

    // Jitter reports a ray that starts inside a shape as a hit at 0 with a zero normal: not a hit for us.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) =>
        result.Normal.X != 0 || result.Normal.Y != 0 || result.Normal.Z != 0;
}
