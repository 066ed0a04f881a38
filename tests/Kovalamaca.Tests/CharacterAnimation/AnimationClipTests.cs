/*
 * Checks the character clips against the body they move, and AnimationClip's own rules for time
 * and keys. For the ground test, Apply samples a clip into a pose array and writes it to a
 * HumanoidRig, and Lowest then measures how far down the posed body reaches, with the ground at
 * height 0. The remaining tests compare sampled poses directly, without a rig: looping against
 * holding, the start and end of the get-up clips, and the constructor's refusal of bad input.
 */
using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.CharacterAnimation;

public class AnimationClipTests
{
    /// <summary>
    /// float.MaxValue as the upper limit switches the floating check off for the two clips that
    /// leave the ground; how far they may sink is still checked.
    /// </summary>
    public static TheoryData<string, float, float> Clips => new()
    {
        // clip, lowest allowed point of the body, highest allowed "lowest point" (above it the character floats)
        { CharacterClips.Idle, -0.04f, 0.04f },
        { CharacterClips.Run, -0.04f, 0.09f },
        { CharacterClips.Draw, -0.04f, 0.04f },
        { CharacterClips.Dance, -0.06f, 0.10f },
        { CharacterClips.Water, -0.08f, 0.08f },
        { CharacterClips.Kick, -0.05f, 0.06f },
        { CharacterClips.Jump, -0.08f, float.MaxValue },
        { CharacterClips.FlyingKick, -0.08f, float.MaxValue },
        { CharacterClips.GetUpFaceUp, -0.12f, 0.08f },
        { CharacterClips.GetUpFaceDown, -0.12f, 0.08f },
    };

    /// <summary>The lowest point of the body's parts, each taken as the ellipsoid inside its box.</summary>
    private static float Lowest(HumanoidRig rig)
    {
        float low = float.MaxValue;
        foreach (var p in rig.Body.Parts)
        {
            // System.Numerics multiplies row vectors, so the transform applied first stands on the
            // left: mesh part, then offset, then bone to world.
            var m = p.Offset * p.Bone.LocalToWorldMatrix;
            foreach (var mp in p.Mesh.Parts)
            {
                var mm = mp.LocalMatrix * m;
                var h = Mesh.UnitSize(mp.Type) * 0.5f;
                // Vertical reach of a rotated ellipsoid: the root of the summed squares of each
                // half-axis times its share of Y. Half-sizes 0.1, 0.3, 0.1 reach 0.3 upright and
                // 0.1 lying down; tilted by 45 degrees they reach about 0.22, where the box's
                // corner would reach 0.28 and report a foot as sunk too early.
                float ext = MathF.Sqrt(MathF.Pow(h.X * mm.M12, 2) + MathF.Pow(h.Y * mm.M22, 2) + MathF.Pow(h.Z * mm.M32, 2));
                low = MathF.Min(low, mm.M42 - ext);
            }
        }
        return low;
    }

    private static void Apply(HumanoidRig rig, AnimationClip clip, float t, Quaternion[] pose)
    {
        clip.Sample(t, pose, out var hips);
        for (int i = 0; i < pose.Length; i++) rig.Bones[i].LocalRotation = pose[i];
        // The clip's hip movement is an offset from the rest position in unscaled units, so it is
        // scaled to the rig before being added.
        rig.Hips.LocalPosition = rig.HipsRestPosition + hips * rig.Scale;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_keeps_the_body_on_the_ground_neither_sunk_into_it_nor_floating(string name, float lowest, float floating)
    {
        using var w = new TestWorld();
        var rig = HumanoidRig.Build(new GameObject("Model").Transform);
        var clip = CharacterClips.Get(name)!;
        var pose = new Quaternion[HumanoidRig.BoneCount];
        // 49 samples, with both the first and the last moment of the clip included.
        for (int k = 0; k <= 48; k++)
        {
            Apply(rig, clip, clip.Length * k / 48f, pose);
            float low = Lowest(rig);
            Assert.True(low >= lowest, $"{name} at {clip.Length * k / 48f:F2} s sinks to {low:F3}");
            if (floating < float.MaxValue)
                Assert.True(low <= floating, $"{name} at {clip.Length * k / 48f:F2} s floats at {low:F3}");
        }
    }

    [Fact]
    public void Looping_clips_wrap_and_the_others_hold_their_last_pose()
    {
        var a = new Quaternion[HumanoidRig.BoneCount];
        var b = new Quaternion[HumanoidRig.BoneCount];
        var run = CharacterClips.Get(CharacterClips.Run)!;
        run.Sample(0.2f, a, out var ha);
        run.Sample(0.2f + 3 * run.Length, b, out var hb);
        // A tolerance is needed because adding three lengths to 0.2 and wrapping back loses some
        // float precision. The held pose below is the same key both times and has to match
        // exactly.
        Assert.True(a.Zip(b).All(p => QuaternionX.Angle(p.First, p.Second) < 0.5f));
        Assert.True(Vector3.Distance(ha, hb) < 1e-4f);

        var kick = CharacterClips.Get(CharacterClips.Kick)!;
        kick.Sample(kick.Length, a, out ha);
        kick.Sample(kick.Length + 5f, b, out hb);
        Assert.Equal(a, b);
        Assert.Equal(ha, hb);
        kick.Sample(float.NaN, b, out _); // a broken time reads as the start, not as garbage
        Assert.All(b, q => Assert.True(float.IsFinite(q.W)));
    }

    [Theory]
    [InlineData(CharacterClips.GetUpFaceUp, true)]
    [InlineData(CharacterClips.GetUpFaceDown, false)]
    public void A_get_up_starts_in_the_recorded_lying_pose_and_ends_standing(string name, bool faceUp)
    {
        var clip = CharacterClips.Get(name)!;
        var pose = new Quaternion[HumanoidRig.BoneCount];
        clip.Sample(0, pose, out var hips);
        var lying = faceUp ? LyingPoses.FaceUpPose : LyingPoses.FaceDownPose;
        // The recorded pose covers the ragdoll bones alone and in their own order, so each entry
        // is looked up through RagdollBoneOrder to find its place in the full pose.
        for (int i = 0; i < lying.Count; i++) Assert.Equal(lying[i], pose[(int)HumanoidRig.RagdollBoneOrder[i]]);
        var g = faceUp ? LyingPoses.FaceUpHipsPosition : LyingPoses.FaceDownHipsPosition;
        // The clip stores the hips as an offset, the recording as a position; raising the offset
        // by 0.8 makes the two comparable.
        Assert.True(Vector3.Distance(g, hips + new Vector3(0, 0.8f, 0)) < 1e-4f);

        clip.Sample(clip.Length, pose, out hips);
        // No offset and identity rotations mean the rest pose, so the clip ends with the character
        // upright.
        Assert.Equal(Vector3.Zero, hips);
        Assert.True(QuaternionX.Angle(pose[(int)HumanBone.Hips], Quaternion.Identity) < 0.01f);
        Assert.True(QuaternionX.Angle(pose[(int)HumanBone.UpperLegL], Quaternion.Identity) < 0.01f);
    }

    /// <summary>
    /// In turn: two times for one pose, times that run backwards, a pose with three bones instead
    /// of the full count, and a sampled clip of zero length. Assert.Throws demands the exact
    /// exception type, so the first three must not throw the derived ArgumentOutOfRangeException.
    /// </summary>
    [Fact]
    public void Key_clips_refuse_keys_that_do_not_line_up()
    {
        var pose = Enumerable.Repeat(Quaternion.Identity, HumanoidRig.BoneCount).ToArray();
        Assert.Throws<ArgumentException>(() => new AnimationClip("x", false, [0f, 1f], [pose], [Vector3.Zero]));
        Assert.Throws<ArgumentException>(() => new AnimationClip("x", false, [1f, 0.5f], [pose, pose], [Vector3.Zero, Vector3.Zero]));
        Assert.Throws<ArgumentException>(() => new AnimationClip("x", false, [0f], [new Quaternion[3]], [Vector3.Zero]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("x", 0f, true, (float t, Quaternion[] p, ref Vector3 h) => { }));
    }
}
