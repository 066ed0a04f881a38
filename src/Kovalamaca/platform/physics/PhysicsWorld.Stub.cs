/*
 * Calls return at once and leave no trace: notifications about bodies, colliders and joints are
 * dropped, and Raycast sets its hit to the default value because an out parameter must be assigned
 * even on a miss.
 */
using System.Numerics;

namespace Kovalamaca.Platform;

// Placeholder until the rigid-body world is wired in: nothing moves and rays hit nothing.
public sealed partial class PhysicsWorld
{
    internal void Step(float dt) { }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        return false;
    }

    internal void OnRigidbodyAdded(Rigidbody body) { }
    internal void OnRigidbodyRemoved(Rigidbody body) { }
    internal void OnColliderAdded(Collider collider) { }
    internal void OnColliderRemoved(Collider collider) { }
    internal void OnColliderChanged(Collider collider) { }
    internal void OnJointAdded(Joint joint) { }
    internal void OnJointRemoved(Joint joint) { }
}
