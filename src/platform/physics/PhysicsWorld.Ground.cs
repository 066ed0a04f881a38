using System.Numerics;
using Jitter2.Dynamics;

namespace Kovalamaca.Platform;

// A limp body lying on the ground drags to a stop instead of skidding on for seconds.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Drag (a second) on the bone of a limp ragdoll while it touches floor, on top of its own: the body
    /// flies from a catch as it would, and once it lies on the ground it slows like a heavy, soft thing
    /// rubbing along the floor, and comes to rest within about a second instead of sliding for three.
    /// </summary>
    public const float GroundDrag = 2.5f;

    // How many steps after its last touch of the floor a ragdoll still drags.
    private const int GroundSteps = 12;

    /// <summary>Turning drag (a second) of a limp bone on the ground; see <see cref="GroundDrag"/>.</summary>
    public const float GroundTurnDrag = 2f;

    /// <summary>
    /// Turning drag (a second) of every bone of a ragdoll whose hips have lain still on the ground for a
    /// tenth of a second: a limb left swinging on its joint settles with the body instead of holding the
    /// whole ragdoll awake.
    /// </summary>
    public const float SettledTurnDrag = 15f;

    // How long the hips must lie still before the limbs settle with them (steps).
    private const int SettleSteps = 5;

    // A ragdoll lies on the ground while any of its bones touched floor (a floor-like contact with anything
    // but its own bones) in the last quarter of a second: a body tumbling along the ground touches down only
    // now and then, and drags as one, not only the limb that happens to touch. Read from the contacts of the
    // last step; a bone's drag changes with it.
    private void UpdateGroundDrag(BodyEntry e)
    {
        var j = e.J!;
        var top = e.RagdollTop ??= e.Ragdoll!.GameObject.GetComponent<Rigidbody>()?.entry ?? e;
        if (!j.IsActive) return;
        foreach (var arbiter in j.Contacts)
        {
            var other = arbiter.Body1 == j ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is BodyEntry oe && oe.Ragdoll == e.Ragdoll) continue;
            if (OnFloor(ref arbiter.Handle.Data)) { top.FloorStep = stepCount; break; }
        }
        if (e == top)
        {
            bool still = ((Vector3)j.Velocity).LengthSquared() < RagdollRestSpeed * RagdollRestSpeed
                && ((Vector3)j.AngularVelocity).LengthSquared() < RagdollRestTurn * RagdollRestTurn;
            if (!still) top.StillStep = long.MaxValue;
            else if (top.StillStep == long.MaxValue) top.StillStep = stepCount;
        }
        bool grounded = top.FloorStep >= stepCount - GroundSteps;
        int drag = !grounded ? 0 : top.StillStep <= stepCount - SettleSteps ? 2 : 1;
        if (drag == e.GroundDragLevel) return;
        e.GroundDragLevel = drag;
        SetDamping(e);
    }

    // The body's own drag, and the ground's on top while it lies there (the physics takes a share a step).
    private static void SetDamping(BodyEntry e)
    {
        var rb = e.Rb;
        float dt = Time.StepSeconds;
        int level = e.GroundDragLevel;
        float drag = rb.Drag + (level > 0 ? GroundDrag : 0f);
        float turnDrag = rb.AngularDrag + (level == 2 ? SettledTurnDrag : level == 1 ? GroundTurnDrag : 0f);
        e.J!.Damping = (Math.Clamp(drag * dt, 0f, 1f), Math.Clamp(turnDrag * dt, 0f, 1f));
    }

    // The floor-like normal of the contact's first point: the contact lasts while the bone is near the surface
    // (the physics keeps it between touches), so a bone hopping along the ground keeps it.
    private static bool OnFloor(ref ContactData data) => !Steep(data.Contact0);
}
