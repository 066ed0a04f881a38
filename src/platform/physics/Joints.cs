using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// Connects this object's rigid body to another (or to the world when none). The joint holds the
/// pose the two bodies have when it is built (when both bodies are in the world) as its rest pose.
/// The two connected bodies do not collide with each other. Removing the component frees them.
/// </summary>
public abstract class Joint : Component
{
    internal PhysicsWorld.JointEntry? entry;
    private Rigidbody? connectedBody;
    private Vector3 anchor;

    /// <summary>The other body; none attaches this body to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set { if (connectedBody != value) { connectedBody = value; Changed(); } }
    }

    /// <summary>Anchor in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set { if (anchor != value) { anchor = value; Changed(); } }
    }

    /// <summary>Rebuilds the joint from its current settings and the bodies' current poses.</summary>
    protected void Changed()
    {
        if (IsAttached) GameObject.engine.Physics.OnJointChanged(this);
    }

    internal override void OnAttachedInternal() => GameObject.engine.Physics.OnJointAdded(this);

    internal override void OnDetachedInternal() => GameObject.engine.Physics.OnJointRemoved(this);

    internal override void OnActiveChangedInternal(bool active) => Changed();
}

/// <summary>A ball-and-socket joint with swing and twist limits, for ragdoll limbs.</summary>
public sealed class CharacterJoint : Joint
{
    private float swingLimit = 45f;
    private float lowTwistLimit = -30f;
    private float highTwistLimit = 30f;
    private Vector3 axis = Vector3.UnitY;

    /// <summary>Largest swing of the twist axis away from its rest direction, degrees.</summary>
    public float SwingLimit { get => swingLimit; set { swingLimit = value; Changed(); } }

    public float LowTwistLimit { get => lowTwistLimit; set { lowTwistLimit = value; Changed(); } }

    public float HighTwistLimit { get => highTwistLimit; set { highTwistLimit = value; Changed(); } }

    /// <summary>The twist axis in local space (along the limb).</summary>
    public Vector3 Axis { get => axis; set { axis = value; Changed(); } }
}

/// <summary>
/// A joint whose angular motion a spring drives towards a target rotation (doors). As a hinge it turns
/// only about <see cref="Axis"/>; the drive acts about that axis with
/// torque = clamp(-spring x angle - damper x angular speed, +-maximum force), the angle measured from the
/// rest pose towards <see cref="TargetRotation"/>. <see cref="AngularYZDrive"/> drives it; when that drive
/// has neither spring nor damper, <see cref="AngularXDrive"/> does. Drive changes take effect at the next step.
/// A driven body falls asleep only at rest at its target (a new target or drive wakes it).
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    private Vector3 axis = Vector3.UnitY;
    private bool hinge = true;

    public JointDrive AngularYZDrive { get; set; } = new() { PositionSpring = 0, PositionDamper = 0, MaximumForce = float.MaxValue };
    public JointDrive AngularXDrive { get; set; } = new() { PositionSpring = 0, PositionDamper = 0, MaximumForce = float.MaxValue };

    /// <summary>The rotation the drive pulls towards, relative to the rest pose (its turn about the axis counts).</summary>
    public Quaternion TargetRotation { get; set; } = Quaternion.Identity;

    /// <summary>The hinge axis in local space; the joint turns only about it.</summary>
    public Vector3 Axis { get => axis; set { axis = value; Changed(); } }

    /// <summary>True when only rotation about <see cref="Axis"/> is free (a hinge); false: a ball joint.</summary>
    public bool Hinge { get => hinge; set { hinge = value; Changed(); } }

    /// <summary>The drive in use: the Y-Z drive, or the X drive when the Y-Z drive is slack.</summary>
    internal JointDrive ActiveDrive
    {
        get
        {
            var yz = AngularYZDrive;
            if (yz.PositionSpring != 0 || yz.PositionDamper != 0) return yz;
            return AngularXDrive;
        }
    }
}
