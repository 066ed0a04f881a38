using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>Connects this object's rigid body to another (or to the world when none).</summary>
public abstract class Joint : Component
{
    public Rigidbody? ConnectedBody { get; set; }

    /// <summary>Anchor in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    internal override void OnAttachedInternal() => Engine.Current.Physics.OnJointAdded(this);

    internal override void OnDetachedInternal() => Engine.Current.Physics.OnJointRemoved(this);
}

/// <summary>A ball-and-socket joint with swing and twist limits, for ragdoll limbs.</summary>
public sealed class CharacterJoint : Joint
{
    /// <summary>Largest swing away from the rest direction, degrees.</summary>
    public float SwingLimit { get; set; } = 45f;

    public float LowTwistLimit { get; set; } = -30f;
    public float HighTwistLimit { get; set; } = 30f;

    /// <summary>The twist axis in local space.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;
}

/// <summary>A joint whose angular motion a spring drives towards a target rotation (doors).</summary>
public sealed class ConfigurableJoint : Joint
{
    public JointDrive AngularYZDrive { get; set; } = new() { PositionSpring = 0, PositionDamper = 0, MaximumForce = float.MaxValue };
    public JointDrive AngularXDrive { get; set; } = new() { PositionSpring = 0, PositionDamper = 0, MaximumForce = float.MaxValue };

    /// <summary>The rotation the drive pulls towards, relative to the rest pose.</summary>
    public Quaternion TargetRotation { get; set; } = Quaternion.Identity;

    /// <summary>The hinge axis in local space; the joint turns only about it.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    /// <summary>True when only rotation about <see cref="Axis"/> is free (a hinge).</summary>
    public bool Hinge { get; set; } = true;
}
