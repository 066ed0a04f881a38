using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.CharacterAnimation;

/// <summary>The poses a knocked-down character lies in before it gets up.</summary>
public class LyingPoseTests
{
    private static (TestWorld w, HumanoidRig rig) Model()
    {
        var w = new TestWorld();
        var model = new GameObject("Model", new GameObject("Karakter").Transform);
        return (w, HumanoidRig.Build(model.Transform, "vucut", 1.8f));
    }

    public static TheoryData<bool> Sides => new() { true, false };

    [Theory]
    [MemberData(nameof(Sides))]
    public void The_lying_poses_put_the_body_on_its_back_or_front_with_the_head_where_the_get_up_expects(bool faceUp)
    {
        var (w, rig) = Model();
        using var _w = w;
        rig.AddRagdoll();

        var pose = faceUp ? LyingPoses.FaceUpPose : LyingPoses.FaceDownPose;
        Assert.Equal(rig.RagdollBones.Count, pose.Count);
        for (int i = 0; i < pose.Count; i++) rig.RagdollBones[i].LocalRotation = pose[i];
        rig.Hips.LocalPosition = faceUp ? LyingPoses.FaceUpHipsPosition : LyingPoses.FaceDownHipsPosition;

        // The face looks up on the back and down on the front; the head lies toward -z face-up
        // (the character rises facing away from it) and +z face-down (it rises toward it).
        Assert.Equal(faceUp ? 1f : -1f, rig.Hips.Forward.Y, 1);
        float headZ = rig.Head.Position.Z - rig.Hips.Position.Z;
        Assert.True(faceUp ? headZ < -0.4f : headZ > 0.4f);
        Assert.InRange(rig.Body.Bounds.Min.Y, -0.12f, 0.08f);
        foreach (var bone in rig.Bones) Assert.InRange(bone.Position.Y, 0f, 0.45f);
    }
}
