/*
 * Checks that an object with a BoneFollower keeps its offset from a hand bone frame after frame,
 * although the hips and the bones under them are switched off. The weapon hangs under the model
 * and not under the hips, so it stays active itself and only the follower can carry it along.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Animation;

public class BoneFollowerTests
{
    [Fact]
    public void A_weapon_outside_the_skeleton_stays_in_the_animated_hand_while_the_bones_are_switched_off()
    {
        using var w = new TestWorld();
        var model = new GameObject("Model");
        var rig = HumanoidRig.Build(model.Transform, "vucut");
        var anim = model.AddComponent<Animator>(a => a.States = TestStates.Table);
        anim.SetBool("swinging", true);
        var weapon = new GameObject("Cekic", model.Transform);
        var follower = weapon.AddComponent<BoneFollower>(f =>
        {
            f.Bone = rig.HandR;
            f.LocalOffset = new Vector3(0, -0.1f, 0.05f);
            f.LocalRotationOffset = QuaternionX.Euler(90, 0, 0);
        });
        rig.Hips.GameObject.SetActive(false); // the ragdoll off, as after a get-up

        for (int i = 0; i < 30; i++)
        {
            w.Frames(1);
            // Compared after every frame, because the swing keeps turning the arm: a follower that
            // used the hand's pose from the frame before would be off here.
            Assert.True(Vector3.Distance(rig.HandR.TransformPoint(follower.LocalOffset), weapon.Transform.Position) < 1e-4f);
            // Float rounding alone reaches 0.05 degrees in the angle of two equal turns.
            Assert.True(QuaternionX.Angle(rig.HandR.Rotation * follower.LocalRotationOffset, weapon.Transform.Rotation) < 0.1f);
        }
        Assert.True(weapon.ActiveInHierarchy);

        follower.Bone = null; // nothing to follow: it stays put
        var at = weapon.Transform.Position;
        w.Frames(5);
        Assert.Equal(at, weapon.Transform.Position);
    }
}
