using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// Keeps its object on a bone, like a child of it, while living outside the skeleton: a weapon
/// in a hand or a hat on a head stays visible when the ragdoll's bones are switched off. It moves
/// once per frame, after the animation controllers have posed the bones.
/// </summary>
public sealed class BoneFollower : Behaviour
{
    /// <summary>The bone to follow.</summary>
    public Transform? Bone { get; set; }

    /// <summary>Position in the bone's space.</summary>
    public Vector3 LocalOffset { get; set; }

    /// <summary>Rotation relative to the bone.</summary>
    public Quaternion LocalRotationOffset { get; set; } = Quaternion.Identity;

    internal override void OnAttachedInternal() => Engine.Current.Animation.Add(this);

    internal override void OnDetachedInternal() => Engine.Current.Animation.Remove(this);

    /// <summary>Puts the object on its bone now.</summary>
    public void Follow()
    {
        var bone = Bone;
        if (bone is null || bone.IsDestroyed) return;
        Transform.SetPositionAndRotation(bone.TransformPoint(LocalOffset), bone.Rotation * LocalRotationOffset);
    }
}
