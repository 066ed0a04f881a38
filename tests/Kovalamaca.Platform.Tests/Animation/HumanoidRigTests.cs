/*
 * Checks the humanoid figure that HumanoidRig.Build makes under a model: its bone tree, its
 * proportions, its one-material body and the ragdoll that AddRagdoll adds on request. Most tests
 * take a fresh world and rig from Model, then read the result through the rig's bones, body parts
 * and bounds. AddRagdoll has to run before RagdollBones is used, and its bodies start kinematic,
 * so the falling test releases them itself before it runs any frames. The last tests cover finding
 * a rig again from its transforms alone and refusing a bad height.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Animation;

public class HumanoidRigTests
{
    /// <summary>
    /// Hands the world back with the rig because the caller has to dispose it, and only after its
    /// last look at the rig. The model gets a parent of its own so that a test can also search from
    /// above it.
    /// </summary>
    private static (TestWorld w, GameObject model, HumanoidRig rig) Model(float height = 1.8f)
    {
        var w = new TestWorld();
        var root = new GameObject("Karakter");
        var model = new GameObject("Model", root.Transform);
        var rig = HumanoidRig.Build(model.Transform, "vucut", height);
        return (w, model, rig);
    }

    [Fact]
    public void The_skeleton_has_every_bone_under_its_parent_bone_with_the_body_first_and_the_hips_second()
    {
        var (w, model, rig) = Model();
        using var _ = w;

        Assert.Equal(HumanoidRig.BoneCount, rig.Bones.Count);
        Assert.Equal("vucut", rig.Hips.Name);
        Assert.Same(model.Transform, rig.Hips.Parent);
        // Starts at 1 because the hips, checked just above, hang under the model and have no
        // parent bone. For each later index Parent must give a value, and the index has to match
        // both HumanBone and BoneNames.
        for (int i = 1; i < HumanoidRig.BoneCount; i++)
        {
            var bone = (HumanBone)i;
            Assert.Equal(HumanoidRig.BoneNames[i], rig[bone].Name);
            Assert.Same(rig[HumanoidRig.Parent(bone)!.Value], rig[bone].Parent);
        }
        // The game reads the body as the model's first child and the ragdoll as its second.
        Assert.Same(rig.BodyObject.Transform, model.Transform.GetChild(0));
        Assert.Same(rig.Hips, model.Transform.GetChild(1));
        Assert.Same(rig.Body, model.Transform.Parent!.GameObject.GetComponentInChildren<SkinnedMeshRenderer>());
    }

    [Fact]
    public void The_character_stands_on_the_ground_facing_forward_with_its_right_hand_on_plus_x()
    {
        var (w, _, rig) = Model();
        using var _w = w;

        var b = rig.Body.Bounds;
        Assert.Equal(0f, b.Min.Y, 2);
        // The last argument is the number of decimals compared: the feet must be at zero to two
        // decimals, while one decimal lets the top of the head lie roughly between 1.75 and 1.85.
        Assert.Equal(1.8f, b.Max.Y, 1);
        Assert.True(rig.HandR.Position.X > 0.2f && rig.HandL.Position.X < -0.2f);
        var eyes = rig.Face!.Bounds.Center;
        Assert.True(eyes.Z > rig.Head.Position.Z + 0.15f, "the eyes look along +z");
        Assert.True(eyes.Y > rig.Head.Position.Y, "the eyes sit on the head");
        // A big head: the head is more than a quarter of the height.
        var head = rig.Body.Parts.Single(p => p.Bone == rig.Head);
        // M22 is the y scale in the part's offset matrix, so the product is the head's height as
        // placed on the bone. It has to exceed 0.25 * 1.8 = 0.45.
        Assert.True(head.Mesh.LocalBounds.Size.Y * head.Offset.M22 > 0.25f * 1.8f);
    }

    [Theory]
    [InlineData(0.9f)]
    [InlineData(3.6f)]
    public void A_rig_built_at_another_height_is_the_same_figure_scaled(float height)
    {
        var (w, _, rig) = Model(height);
        using var _w = w;

        var b = rig.Body.Bounds;
        Assert.Equal(0f, b.Min.Y, 2);
        Assert.Equal(height, b.Max.Y, 1);
        // The hips rest at 0.8 in a figure of 1.8 and scale with it: a height of 0.9 gives 0.4 and
        // 3.6 gives 1.6.
        Assert.Equal(0.8f * height / 1.8f, rig.HipsRestPosition.Y, 4);
    }

    [Fact]
    public void The_body_is_one_material_so_setting_its_colour_colours_every_part()
    {
        var (w, _, rig) = Model();
        using var _w = w;

        rig.Body.Material.Color = new Color(1, 0, 0);
        // Written through Material and read back through SharedMaterial, so both must lead to the
        // same colour. The face has a separate material, which keeps the eyes out of a change of
        // body colour.
        Assert.Equal(new Color(1, 0, 0), rig.Body.SharedMaterial.Color);
        Assert.NotSame(rig.Body.SharedMaterial, rig.Face!.SharedMaterial);
        // Head, torso, arms, hands, legs and feet all belong to the one renderer.
        var followed = rig.Body.Parts.Select(p => p.Bone).ToHashSet();
        // The neck is left out of the check; each other bone must have at least one body part
        // following it.
        foreach (var bone in rig.Bones.Where(b => b != rig.Neck)) Assert.Contains(bone, followed);
    }

    [Fact]
    public void The_body_follows_its_bones_while_the_skeleton_is_switched_off()
    {
        var (w, _, rig) = Model();
        using var _w = w;

        rig.Hips.GameObject.SetActive(false);
        rig.UpperArmR.LocalRotation = QuaternionX.Euler(0, 0, 90); // the right arm straight out
        Assert.True(rig.Body.IsVisible);
        // No frame runs after the arm is turned, so the bounds have to come from the bones as they
        // stand now. A hanging arm would not reach this far along +x.
        Assert.True(rig.Body.Bounds.Max.X > 0.7f);
    }

    [Fact]
    public void The_ragdoll_puts_a_kinematic_body_a_collider_and_a_joint_to_the_parent_on_twelve_bones()
    {
        var (w, _, rig) = Model();
        using var _w = w;

        rig.AddRagdoll(20f);

        // The order the player finds them in (every rigid body under the hips) is the pose order.
        var found = rig.Hips.GameObject.GetComponentsInChildren<Rigidbody>(true).Select(r => r.Transform).ToList();
        Assert.Equal(HumanoidRig.RagdollBoneOrder.Select(b => rig[b]), found);
        Assert.Equal(found, rig.RagdollBones);
        // The mass given to AddRagdoll is the total for the whole figure, shared out over the
        // bones.
        Assert.Equal(20f, found.Sum(t => t.GameObject.GetComponent<Rigidbody>()!.Mass), 3);
        foreach (var t in found)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>()!;
            Assert.True(rb.IsKinematic);
            Assert.NotNull(t.GameObject.GetComponent<Collider>());
            var joint = t.GameObject.GetComponent<CharacterJoint>();
            // The hips are the root of the ragdoll and have no body above them to be joined to.
            if (t == rig.Hips) { Assert.Null(joint); continue; }
            Assert.NotNull(joint);
            // Connected to the nearest ancestor bone with a body (the head skips the neck).
            var parent = t.Parent!;
            while (parent.GameObject.GetComponent<Rigidbody>() is null) parent = parent.Parent!;
            Assert.Same(parent.GameObject.GetComponent<Rigidbody>(), joint!.ConnectedBody);
            Assert.InRange(joint.SwingLimit, 10f, 90f);
            // The twist limits lie on either side of zero, so an untwisted joint is within its
            // range.
            Assert.True(joint.LowTwistLimit < 0 && joint.HighTwistLimit > 0);
        }

        rig.AddRagdoll(); // a second call adds nothing
        // Still one body for each of the twelve bones; adding them all again would give 24.
        Assert.Equal(12, rig.Hips.GameObject.GetComponentsInChildren<Rigidbody>(true).Length);
    }

    [Fact]
    public void The_colliders_wrap_their_body_parts()
    {
        var (w, _, rig) = Model();
        using var _w = w;
        rig.AddRagdoll();

        foreach (var t in rig.RagdollBones)
        {
            var c = t.GameObject.GetComponent<Collider>()!.Bounds;
            var part = rig.Body.Parts.First(p => p.Bone == t);
            var lb = part.Mesh.LocalBounds;
            // The part's offset is applied first and the bone's world matrix second, which brings
            // the mesh box into world space, where the collider's bounds already are.
            var pb = Bounds.FromTransformedBox(part.Offset * t.LocalToWorldMatrix, lb.Center, lb.Size);
            Assert.True(Vector3.Distance(c.Center, pb.Center) < 0.12f, $"{t.Name} collider sits on its part");
            Assert.True(c.Size.Y > pb.Size.Y * 0.6f, $"{t.Name} collider is about as long as its part");
        }
    }

    [Fact]
    public void A_physical_ragdoll_dropped_on_the_floor_collapses_in_one_piece_and_comes_to_rest_lying()
    {
        using var w = new TestWorld();
        var floor = new GameObject("Zemin");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        // One unit thick and centred at -0.5, the floor has its top face at y = 0, so the heights
        // checked below are heights above the floor.
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(20, 1, 20));
        var model = new GameObject("Model");
        model.Transform.Position = new Vector3(0, 1f, 0);
        var rig = HumanoidRig.Build(model.Transform);
        rig.AddRagdoll(40f);
        // Each bone's distance from its parent, taken before anything moves; the joint check below
        // compares against it.
        var rest = rig.RagdollBones.Select(b => b.LocalPosition.Length()).ToArray();
        foreach (var b in rig.RagdollBones) b.GameObject.GetComponent<Rigidbody>()!.IsKinematic = false;
        rig.Hips.GameObject.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 4); // thrown forward

        w.Frames(240);

        // The lower bound allows a slight sinking into the floor; a bone above 0.5 would mean that
        // the figure has not collapsed.
        foreach (var b in rig.RagdollBones) Assert.InRange(b.Position.Y, -0.02f, 0.5f);
        Assert.True(rig.Head.Position.Z > 0.5f, "thrown forward, it falls forward");
        // The joints hold every limb at its place on its parent.
        for (int i = 1; i < rig.RagdollBones.Count; i++)
        {
            var b = rig.RagdollBones[i];
            // Keeps the bone's present direction from its parent but sets the distance back to the
            // rest length, so the gap is only how far the joint has stretched or shrunk. In an
            // unscaled rig, 0.30 at rest and 0.34 now give 0.04, which passes.
            float gap = Vector3.Distance(b.Position, b.Parent!.TransformPoint(b.LocalPosition / b.LocalPosition.Length() * rest[i]));
            Assert.True(gap < 0.05f, $"{b.Name} came loose by {gap:F3}");
        }
        var hips = rig.Hips.Position;
        w.Frames(30);
        Assert.True(Vector3.Distance(hips, rig.Hips.Position) < 0.02f, "at rest");
    }

    [Fact]
    public void A_rig_is_found_again_by_its_bone_names()
    {
        var (w, model, rig) = Model();
        using var _w = w;
        rig.AddRagdoll();

        // Find gets nothing but the model's transform, so bones, body and ragdoll must all be
        // recovered from the objects below it. Where there is no skeleton it returns null.
        var found = HumanoidRig.Find(model.Transform)!;
        Assert.Equal(rig.Bones, found.Bones);
        Assert.Same(rig.Body, found.Body);
        Assert.Equal(rig.RagdollBones, found.RagdollBones);
        Assert.Null(HumanoidRig.Find(new GameObject("bos").Transform));
    }

    [Fact]
    public void A_height_that_is_not_positive_is_refused()
    {
        using var w = new TestWorld();
        var model = new GameObject("Model");
        Assert.Throws<ArgumentOutOfRangeException>(() => HumanoidRig.Build(model.Transform, height: 0));
        // NaN needs its own case: each ordered comparison with it is false, so a plain test for
        // height <= 0 would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => HumanoidRig.Build(model.Transform, height: float.NaN));
    }
}
