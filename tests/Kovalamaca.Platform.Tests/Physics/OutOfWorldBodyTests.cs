using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.PhysicsTests;

/// <summary>
/// Bodies kept out of the physics world while kinematic (the bones of an animated character): a plain
/// transform until they turn dynamic, when they join where they are, moving as they moved.
/// </summary>
public sealed class OutOfWorldBodyTests
{
    private static GameObject Limb(Vector3 at)
    {
        var go = new GameObject("Limb");
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.OutOfWorldWhileKinematic = true; });
        go.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f));
        return go;
    }

    [Fact]
    public void While_kinematic_it_pushes_nothing_no_trigger_sees_it_and_no_ray_hits_it()
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        var limb = Limb(new Vector3(-3, 0.5f, 0));
        var ball = PhysicsScene.Body("Ball", new Vector3(0, 0.5f, 0));
        var zone = PhysicsScene.StaticBox("Zone", new Vector3(-3, 0.5f, 3), new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        world.Steps(5);
        int bodies = world.Engine.Physics.BodyCount;

        // Swept through the ball and through the zone.
        for (int i = 0; i <= 30; i++)
        {
            limb.Transform.Position = new Vector3(-3 + 0.2f * i, 0.5f, 0);
            world.Steps(1);
        }
        for (int i = 0; i <= 30; i++)
        {
            limb.Transform.Position = new Vector3(-3, 0.5f, 0.2f * i);
            world.Steps(1);
        }

        Assert.True(Vector3.Distance(ball.Transform.Position, new Vector3(0, 0.5f, 0)) < 0.05f, $"the ball was pushed to {ball.Transform.Position}");
        Assert.Empty(zoneLog.Events);
        limb.Transform.Position = new Vector3(5, 0.5f, 5);
        Assert.False(Physics.Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, out var hit) && hit.Collider == limb.GetComponent<BoxCollider>());
        Assert.Equal(bodies, world.Engine.Physics.BodyCount);
    }

    [Fact]
    public void Turned_dynamic_it_joins_where_it_is_at_the_speed_it_was_moved_and_leaves_again_when_kinematic()
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        var limb = Limb(new Vector3(0, 2, 0));
        var rb = limb.GetComponent<Rigidbody>()!;
        world.Steps(1);
        int bodies = world.Engine.Physics.BodyCount;
        // Moved by code at 3 units a second along x, turning at 2 radians a second about y.
        for (int i = 0; i < 10; i++)
        {
            limb.Transform.Position = new Vector3(3 * Time.StepSeconds * i, 2, 0);
            limb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2 * Time.StepSeconds * i);
            world.Steps(1);
        }
        var at = limb.Transform.Position;

        rb.IsKinematic = false;
        world.Steps(1);

        Assert.Equal(bodies + 1, world.Engine.Physics.BodyCount);
        Assert.InRange(rb.Velocity.X, 2.9f, 3.1f);
        Assert.InRange(rb.AngularVelocity.Y, 1.9f, 2.1f);
        Assert.True(Vector3.Distance(limb.Transform.Position, at) < 0.1f, $"it joined at {limb.Transform.Position}, not at {at}");

        // It falls and lands on the floor like any body.
        world.Steps(150);
        Assert.InRange(limb.Transform.Position.Y, 0.2f, 0.3f);

        rb.IsKinematic = true;
        world.Steps(1);
        Assert.Equal(bodies, world.Engine.Physics.BodyCount);
    }

    [Fact]
    public void A_bone_of_a_moving_character_joins_at_the_speed_the_character_carried_it()
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        var character = new GameObject("Character");
        character.Transform.Position = new Vector3(0, 0, 0);
        var limb = Limb(new Vector3(1, 2, 0));
        limb.Transform.SetParent(character.Transform, true);
        var rb = limb.GetComponent<Rigidbody>()!;
        world.Steps(1);
        // The character runs at 3 units a second along z and turns at 2 radians a second about y.
        for (int i = 0; i < 10; i++)
        {
            character.Transform.Position = new Vector3(0, 0, 3 * Time.StepSeconds * i);
            character.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2 * Time.StepSeconds * i);
            world.Steps(1);
        }
        var arm = limb.Transform.Position - character.Transform.Position;
        var expected = new Vector3(0, 0, 3) + Vector3.Cross(new Vector3(0, 2, 0), arm);

        rb.IsKinematic = false;
        world.Steps(1);

        Assert.True(Vector3.Distance(rb.Velocity, expected) < 0.3f, $"it joined at {rb.Velocity}, not at {expected}");
        Assert.InRange(rb.AngularVelocity.Y, 1.9f, 2.1f);
    }

    [Theory]
    [InlineData(true, false)]  // a limp bone: the walker passes through it and it stays put
    [InlineData(false, true)]  // a plain body: the walker shoves it
    public void A_walking_kinematic_body_passes_through_a_limp_bone_but_shoves_a_plain_body(bool limp, bool shoved)
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        var body = limp ? Limb(new Vector3(0, 0.25f, 0)) : PhysicsScene.Body("Crate", new Vector3(0, 0.25f, 0), size: 0.5f);
        if (limp) body.GetComponent<Rigidbody>()!.IsKinematic = false;
        var walker = PhysicsScene.Body("Walker", new Vector3(-3, 0.5f, 0), kinematic: true);
        world.Steps(60);
        var before = body.Transform.Position;
        for (int i = 0; i <= 60; i++)
        {
            walker.Transform.Position = new Vector3(-3 + 0.1f * i, 0.5f, 0);
            world.Steps(1);
        }
        float moved = Vector3.Distance(body.Transform.Position, before);
        Assert.True(shoved ? moved > 0.5f : moved < 0.05f, $"it moved {moved}");
    }

    [Theory]
    [InlineData(true, false)]  // bones of one ragdoll do not push each other apart by default
    [InlineData(false, true)]  // where the layer asks for it, they do
    public void Bones_of_one_ragdoll_collide_with_each_other_only_where_their_layer_asks(bool ignored, bool pushedApart)
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        world.Engine.Physics.IgnoreOwnRagdollCollision(0, ignored);
        var hips = Limb(new Vector3(0, 0.25f, 0));
        var thigh = Limb(new Vector3(0.1f, 0.25f, 0)); // overlapping the hips by most of its size
        thigh.Transform.SetParent(hips.Transform, true);
        foreach (var rb in new[] { hips, thigh }) rb.GetComponent<Rigidbody>()!.IsKinematic = false;
        world.Steps(30);
        float apart = Vector3.Distance(hips.Transform.Position, thigh.Transform.Position);
        Assert.True(pushedApart ? apart > 0.3f : apart < 0.2f, $"they are {apart} apart");
    }

    [Fact]
    public void A_ragdoll_of_kept_out_bones_is_jointed_once_it_goes_limp()
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        var root = new GameObject("Character");
        root.Transform.Position = new Vector3(0, 0, 0);
        var rig = HumanoidRig.Build(root.Transform, "hips");
        rig.AddRagdoll();
        world.Steps(3);
        int bodies = world.Engine.Physics.BodyCount;
        Assert.Equal(1, bodies); // the floor alone

        foreach (var bone in rig.RagdollBones) bone.GameObject.GetComponent<Rigidbody>()!.IsKinematic = false;
        world.Steps(200);

        Assert.Equal(bodies + rig.RagdollBones.Count, world.Engine.Physics.BodyCount);
        // Lying on the floor in one piece: no limb fell away from the hips.
        var hips = rig.RagdollBones[0].Position;
        Assert.InRange(hips.Y, 0f, 0.6f);
        foreach (var bone in rig.RagdollBones)
            Assert.True(Vector3.Distance(bone.Position, hips) < 1.2f * rig.Scale, $"{bone.Name} lies {Vector3.Distance(bone.Position, hips)} from the hips");
    }

    // Thrown off a catch at these speeds (units a second), a ragdoll that skidded on until every limb was
    // still took 5-8 s to sleep; dragging along the ground it sleeps within 4.
    public static TheoryData<float> Throws => new() { 20f, 30f, 40f };

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_thrown_ragdoll_flies_at_its_speed_then_drags_along_the_ground_to_rest_in_one_piece(float speed)
    {
        const float restWithin = 4f;
        using var world = new TestWorld();
        PhysicsScene.Floor(400);
        var root = new GameObject("Character");
        root.Transform.Position = new Vector3(0, 1.5f, 0);
        var rig = HumanoidRig.Build(root.Transform, "hips");
        rig.AddRagdoll(12f);
        world.Steps(2);
        var bodies = rig.RagdollBones.Select(b => b.GameObject.GetComponent<Rigidbody>()!).ToList();
        foreach (var rb in bodies) rb.IsKinematic = false;
        world.Steps(1);
        var throwing = new Vector3(speed, 3f, 0);
        foreach (var rb in bodies) rb.Velocity = throwing;

        // In the air nothing holds it back beyond its own light drag.
        world.Steps(5);
        Assert.InRange(bodies[0].Velocity.X, 0.97f * speed, 1.01f * speed);

        int steps = 5;
        while (steps * Time.StepSeconds < restWithin && !bodies.TrueForAll(rb => rb.IsSleeping)) { world.Steps(1); steps++; }
        float rested = steps * Time.StepSeconds;
        Assert.True(bodies.TrueForAll(rb => rb.IsSleeping) && rested <= restWithin, $"awake {rested} s after the throw (at most {restWithin} s)");
        var hips = rig.RagdollBones[0].Position;
        Assert.InRange(hips.Y, 0f, 0.6f);
        Assert.True(hips.X > 1f, $"it lies {hips.X} from where it was thrown");
        foreach (var bone in rig.RagdollBones)
            Assert.True(Vector3.Distance(bone.Position, hips) < 1.2f * rig.Scale, $"{bone.Name} lies {Vector3.Distance(bone.Position, hips)} from the hips");
    }
}

/// <summary>Trigger overlaps are searched only where someone listens; who listens can change at any time.</summary>
public sealed class ListenerTests
{
    [Fact]
    public void A_listener_added_to_an_object_already_in_a_trigger_hears_it_enter_and_the_other_side_joining_later_hears_the_rest()
    {
        using var world = new TestWorld();
        var zone = PhysicsScene.StaticBox("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var mover = PhysicsScene.Body("Mover", Vector3.Zero, kinematic: true);
        world.Steps(3);

        var log = mover.AddComponent<ContactLog>();
        world.Steps(2);
        Assert.Equal(["enter Zone", "stay Zone", "stay Zone"], log.Events);

        // The zone starts listening in the middle of the overlap: it hears it go on, and end.
        var zoneLog = zone.AddComponent<ContactLog>();
        world.Steps(1);
        mover.Transform.Position = new Vector3(5, 0, 0);
        world.Steps(1);
        Assert.Equal(["enter Zone", "stay Zone", "stay Zone", "stay Zone", "exit Zone"], log.Events);
        Assert.Equal(["stay Mover", "exit Mover"], zoneLog.Events);
    }
}
