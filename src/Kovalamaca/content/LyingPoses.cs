using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Content;

/// <summary>
/// How our characters lie after a knock-down, for the get-up: the rotation of each bone and where
/// the hips rest, face up and face down. The ragdoll is eased into one of these before the get-up
/// clip, which starts from the same pose, plays.
/// </summary>
public static class LyingPoses
{
    /// <summary>
    /// Lying on the back: the hips tipped back so the face looks up and the head lies toward -z of
    /// the parent (the character gets up facing away from its head). One local rotation per
    /// ragdoll bone, in <see cref="HumanoidRig.RagdollBoneOrder"/>.
    /// </summary>
    public static IReadOnlyList<Quaternion> FaceUpPose { get; } = RagdollOrder(ForEveryBone(faceUp: true));

    /// <summary>Lying on the front, the head toward +z of the parent; in <see cref="HumanoidRig.RagdollBoneOrder"/>.</summary>
    public static IReadOnlyList<Quaternion> FaceDownPose { get; } = RagdollOrder(ForEveryBone(faceUp: false));

    /// <summary>Hips position (in the hips' parent, at the reference height) of the face-up lying pose.</summary>
    public static Vector3 FaceUpHipsPosition { get; } = new(-0.02f, 0.2f, 0.0453f);

    /// <summary>Hips position (in the hips' parent, at the reference height) of the face-down lying pose.</summary>
    public static Vector3 FaceDownHipsPosition { get; } = new(0, 0.1426f, -0.044f);

    /// <summary>The lying pose for every bone, indexed by <see cref="HumanBone"/>.</summary>
    public static Quaternion[] ForEveryBone(bool faceUp)
    {
        var q = new Quaternion[HumanoidRig.BoneCount];
        for (int i = 0; i < HumanoidRig.BoneCount; i++) q[i] = Quaternion.Identity;
        if (faceUp)
        {
            q[(int)HumanBone.Hips] = QuaternionX.Euler(-90, 0, 0);
            q[(int)HumanBone.Spine] = QuaternionX.Euler(4, 0, 0);
            q[(int)HumanBone.Head] = QuaternionX.Euler(12, 10, 0); // chin in, the big head resting on the ground
            q[(int)HumanBone.UpperArmL] = QuaternionX.Euler(-5, 0, -35);
            q[(int)HumanBone.LowerArmL] = QuaternionX.Euler(-15, 0, 0);
            q[(int)HumanBone.UpperArmR] = QuaternionX.Euler(-5, 0, 30);
            q[(int)HumanBone.LowerArmR] = QuaternionX.Euler(-20, 0, 0);
            q[(int)HumanBone.UpperLegL] = QuaternionX.Euler(-6, 0, -8);
            q[(int)HumanBone.LowerLegL] = QuaternionX.Euler(8, 0, 0);
            q[(int)HumanBone.UpperLegR] = QuaternionX.Euler(-12, 0, 6);
            q[(int)HumanBone.LowerLegR] = QuaternionX.Euler(14, 0, 0);
        }
        else
        {
            q[(int)HumanBone.Hips] = QuaternionX.Euler(90, 0, 0);
            q[(int)HumanBone.Spine] = QuaternionX.Euler(-4, 0, 0);
            q[(int)HumanBone.Head] = QuaternionX.Euler(-30, 15, 0); // face turned aside, off the ground
            q[(int)HumanBone.UpperArmL] = QuaternionX.Euler(8, 0, -40);
            q[(int)HumanBone.LowerArmL] = QuaternionX.Euler(5, 0, 20);
            q[(int)HumanBone.UpperArmR] = QuaternionX.Euler(8, 0, 35);
            q[(int)HumanBone.LowerArmR] = QuaternionX.Euler(5, 0, -25);
            q[(int)HumanBone.UpperLegL] = QuaternionX.Euler(4, 0, -8);
            q[(int)HumanBone.LowerLegL] = QuaternionX.Euler(10, 0, 0);
            q[(int)HumanBone.UpperLegR] = QuaternionX.Euler(2, 0, 6);
            q[(int)HumanBone.LowerLegR] = QuaternionX.Euler(18, 0, 0);
        }
        return q;
    }

    private static Quaternion[] RagdollOrder(Quaternion[] all)
    {
        var r = new Quaternion[HumanoidRig.RagdollBoneOrder.Count];
        for (int i = 0; i < r.Length; i++) r[i] = all[(int)HumanoidRig.RagdollBoneOrder[i]];
        return r;
    }
}
