/*
 * Runs small physics scenes in a TestWorld and checks how rigid bodies move, stop, and enter and
 * leave the simulation. A test builds objects, advances the world with Steps and then reads
 * transforms, velocities or a downward ray. A step lasts 0.02 s, so 50 steps make one second, and
 * the floor's top lies at y = 0, so a unit box at rest has its centre at 0.5. Many tests run a
 * step or more between a change and the check, because the simulation picks up added, removed and
 * switched components while stepping.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.PhysicsTests;

public sealed class BodyTests
{
    [Fact]
    public void A_dynamic_body_falls_writes_its_transform_and_comes_to_rest_on_the_floor()
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        var box = PhysicsScene.Body("Box", new Vector3(1, 5, 2));
        // 25 steps of 0.02 s give a speed of 9.81 * 0.5 = 4.9 and a height near 5 - 1.23 = 3.77;
        // the ranges leave room for the error of stepwise integration.
        world.Steps(25);
        // Free fall for half a second: about g t^2 / 2 = 1.23 down.
        Assert.InRange(box.Transform.Position.Y, 3.6f, 3.9f);
        Assert.InRange(box.GetComponent<Rigidbody>()!.Velocity.Y, -5.1f, -4.7f);

        // Three more seconds cover the rest of the fall and the settling. X must still be near 1,
        // so the landing did not push the box sideways.
        world.Steps(150);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(box.Transform.Position.X, 0.95f, 1.05f);
    }

    // Speeds against a wall of 0.8, with the world told how thin its walls are (as a level does) and not told.
    [Theory]
    [InlineData(6f, 0.8f)]
    [InlineData(14f, 0.8f)]    // just under the speed where sweeping starts
    [InlineData(16f, 0.8f)]
    [InlineData(30f, 0.8f)]    // a kicked ragdoll's hand
    [InlineData(80f, 0.8f)]
    [InlineData(14f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(80f, 0f)]
    public void A_small_fast_body_thrown_at_a_wall_stays_on_its_side(float speed, float thinnestWall)
    {
        using var world = new TestWorld();
        // Zero stands for a world that was not told its thinnest wall; the body has to be stopped
        // in that case too.
        Physics.ThinnestWall = thinnestWall;
        PhysicsScene.StaticBox("Wall", new Vector3(3, 1, 0), new Vector3(0.8f, 4, 6));   // the levels' thinnest wall
        var hand = new GameObject("Hand");
        hand.Transform.Position = new Vector3(0, 1, 0);
        var rb = hand.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Mass = 0.5f; });
        hand.AddComponent<SphereCollider>(c => c.Radius = 0.07f);
        world.Steps(1);
        // At 80 units a second the body covers 1.6 units a step, twice the wall's thickness, so
        // contacts looked for only at the end of a step could miss the wall altogether. At 6 it
        // covers 0.12 and still reaches the wall within the 50 steps.
        rb.Velocity = new Vector3(speed, 0, 0);
        world.Steps(50);
        // The wall's near face is at 3 - 0.4 = 2.6. The centre of a ball of radius 0.07 touching
        // it is at 2.53, which leaves a little room for overlap.
        Assert.True(hand.Transform.Position.X < 3 - 0.4f, $"at {speed} units a second the body ended at x = {hand.Transform.Position.X}");
    }

    [Fact]
    public void A_body_that_falls_out_of_the_level_stops_below_it_and_falls_again_when_put_back()
    {
        using var world = new TestWorld();
        PhysicsScene.Floor(4);
        var lost = PhysicsScene.Body("Lost", new Vector3(10, 2, 0));   // beside the floor: nothing below
        var rb = lost.GetComponent<Rigidbody>()!;
        world.Steps(250);                                                // 5 s: it would be 120 m down by now
        float y = lost.Transform.Position.Y;
        // The body is stopped in the step that finds it below the limit, so it may overshoot by
        // what it falls in that step; 5 units allow for that.
        Assert.InRange(y, PhysicsWorld.FallLimit - 5, PhysicsWorld.FallLimit);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        world.Steps(50);
        // Exact equality: a stopped body must not creep while it waits below the level.
        Assert.Equal(y, lost.Transform.Position.Y);

        // Writing the transform has to set the stopped body going again. The fall of 2.5 units
        // takes about 0.7 s of the 2 s given.
        lost.Transform.Position = new Vector3(0, 3, 0);                   // code brings it back over the floor
        world.Steps(100);
        Assert.InRange(lost.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_dynamic_ones()
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        var pusher = PhysicsScene.Body("Pusher", new Vector3(-3, 0.5f, 0), kinematic: true);
        var crate = PhysicsScene.Body("Crate", new Vector3(0, 0.5f, 0));
        world.Steps(5);

        for (int i = 0; i < 50; i++)
        {
            // The pusher travels 50 * 0.06 = 3 units, from -3 to 0. It meets the crate, also a
            // unit box, when its centre is at -1, about two thirds of the way.
            pusher.Transform.Position += new Vector3(0.06f, 0, 0); // 3 units per second
            world.Steps(1);
        }
        Assert.Equal(0, pusher.Transform.Position.Y - 0.5f, 4);
        // No velocity was set on the pusher: the 3 units a second come from its transform's
        // movement, 0.06 / 0.02.
        Assert.InRange(pusher.GetComponent<Rigidbody>()!.Velocity.X, 2.9f, 3.1f);
        // The ray comes down at the pusher's new place, so it shows that the collider moved along
        // with the transform.
        Assert.True(Physics.Raycast(new Vector3(pusher.Transform.Position.X, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(pusher, hit.GameObject);
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X + 0.9f, "the crate is pushed ahead");
    }

    /// <summary>
    /// Force is scaled by the step and divided by mass: 1000 * 0.02 / 4 = 5. Acceleration leaves
    /// the mass out, 1000 * 0.02 = 20. Impulse divides by mass but ignores the step, 10 / 2 = 5,
    /// and VelocityChange is added as it is.
    /// </summary>
    public static TheoryData<ForceMode, float, float, float> ForceCases => new()
    {
        // mode, amount, mass, expected speed change
        { ForceMode.Force, 1000, 1, 20 },
        { ForceMode.Force, 1000, 4, 5 },
        { ForceMode.Acceleration, 1000, 4, 20 },
        { ForceMode.Impulse, 10, 2, 5 },
        { ForceMode.VelocityChange, 7, 3, 7 },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void Added_forces_change_the_velocity_by_the_expected_amount_in_one_step(ForceMode mode, float amount, float mass, float expected)
    {
        using var world = new TestWorld();
        var go = PhysicsScene.Body("Ball", new Vector3(0, 10, 0), mass: mass);
        var rb = go.GetComponent<Rigidbody>()!;
        // Without gravity the added force is the one thing that changes the speed.
        rb.UseGravity = false;
        world.Steps(1);

        rb.AddForce(new Vector3(amount, 0, 0), mode);
        world.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 2);
        world.Steps(3);
        Assert.Equal(expected, rb.Velocity.X, 1); // a force acts in one step only
    }

    [Fact]
    public void Setting_the_velocity_takes_effect_at_once_and_kinematic_bodies_ignore_forces()
    {
        using var world = new TestWorld();
        var go = PhysicsScene.Body("Ball", new Vector3(0, 10, 0));
        var rb = go.GetComponent<Rigidbody>()!;
        world.Steps(1);
        rb.Velocity = new Vector3(3, 0, 0);
        // Read back before any step has run, so the setter's value must be visible at once.
        Assert.Equal(new Vector3(3, 0, 0), rb.Velocity);
        world.Steps(10);
        // 3 units a second over 10 steps of 0.02 s is 0.6. Gravity is on, but it acts along y and
        // leaves x alone.
        Assert.Equal(0.6f, go.Transform.Position.X, 2);

        // The body is moving when it turns kinematic. That speed must be dropped, or x would go on
        // past 0.6 and the velocity would not be zero.
        rb.IsKinematic = true;
        rb.AddForce(new Vector3(0, 5000, 0));
        world.Steps(5);
        Assert.Equal(0.6f, go.Transform.Position.X, 2);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void A_bone_follows_its_moving_parent_while_kinematic_then_falls_on_its_own_when_made_dynamic()
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        var root = new GameObject("Character");
        root.Transform.Position = new Vector3(0, 2, 0);
        var bone = new GameObject("Bone", root.Transform);
        bone.Transform.LocalPosition = new Vector3(0, 1, 0);
        var rb = bone.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        bone.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f));

        for (int i = 0; i < 20; i++)
        {
            // Only the parent moves, 20 * 0.1 = 2 units in all, so the ray at x = 2 finds the
            // bone's collider only if it followed.
            root.Transform.Position += new Vector3(0.1f, 0, 0);
            world.Steps(1);
        }
        Assert.True(Physics.Raycast(new Vector3(2, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(bone, hit.GameObject);
        // The local position is exactly what was set: a kinematic body takes its pose from the
        // transform and must not disturb it.
        Assert.Equal(new Vector3(0, 1, 0), bone.Transform.LocalPosition);

        // From here the simulation owns the bone's world pose, although the bone is still a child
        // of the moving root.
        rb.IsKinematic = false;
        for (int i = 0; i < 200; i++)
        {
            root.Transform.Position += new Vector3(0.1f, 0, 0); // the animation goes on moving the parent
            world.Steps(1);
        }
        var p = bone.Transform.Position;
        // The box is 0.5 high, so its centre rests at 0.25.
        Assert.InRange(p.Y, 0.2f, 0.3f);                              // lying on the floor
        // The root goes on for another 20 units. A bone still carried along would share its x,
        // since its local x is zero.
        Assert.True(p.X < root.Transform.Position.X - 2, $"the bone at {p} is still carried by its parent"); // slid to a stop
        Assert.True(rb.Velocity.Length() < 0.1f, $"still moving at {rb.Velocity}");
        Assert.Same(root.Transform, bone.Transform.Parent);
        Assert.True(Physics.Raycast(new Vector3(p.X, 10, p.Z), -Vector3.UnitY, out hit));
        Assert.Same(bone, hit.GameObject);
    }

    [Fact]
    public void A_weapon_dropped_at_run_time_gets_a_body_and_lies_on_the_floor()
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        var hand = new GameObject("Hand");
        hand.Transform.Position = new Vector3(0, 1.5f, 0);
        var weapon = new GameObject("Hammer", hand.Transform);
        // The weapon spends a few steps as a plain child without body or collider, so both are
        // added to an object the world has already run with.
        world.Steps(3);

        weapon.Transform.SetParent(null);
        weapon.AddComponent<Rigidbody>();
        weapon.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f, 0.2f, 0.6f));
        world.Steps(100);
        // The centre is at 0.1 when the box lies on a long side and at 0.3 when it stands on end;
        // the range takes either.
        Assert.InRange(weapon.Transform.Position.Y, 0.05f, 0.35f);
        // The former parent stays put: the weapon's fall must not reach back to it.
        Assert.Equal(new Vector3(0, 1.5f, 0), hand.Transform.Position);
    }

    [Fact]
    public void Inactive_and_destroyed_bodies_leave_the_world()
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        var box = PhysicsScene.Body("Box", new Vector3(0, 3, 0));
        world.Steps(50);
        // The baseline includes whatever else the world counts, such as the floor, so later checks
        // compare with it and not with a fixed number.
        int withBox = world.Engine.Physics.BodyCount;
        float y = box.Transform.Position.Y;

        box.SetActive(false);
        world.Steps(20);
        Assert.Equal(withBox - 1, world.Engine.Physics.BodyCount);
        Assert.Equal(y, box.Transform.Position.Y);
        // The ray may well hit the floor, so the test fails only when the hit is the inactive box.
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit) && hit.GameObject == box);

        box.SetActive(true);
        // One step is enough for the world to take the box back, both in the count and for rays.
        world.Steps(1);
        Assert.Equal(withBox, world.Engine.Physics.BodyCount);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit));
        Assert.Same(box, hit.GameObject);

        GameObject.Destroy(box);
        world.Steps(2);
        Assert.Equal(withBox - 1, world.Engine.Physics.BodyCount);
    }

    [Fact]
    public void Moving_a_dynamic_body_by_code_teleports_it()
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        var box = PhysicsScene.Body("Box", new Vector3(0, 0.5f, 0));
        world.Steps(20);
        // A jump of 10 units in one step would be 500 units a second if it were read as movement.
        // The box must instead stay where it was put, with no speed gained.
        box.Transform.Position = new Vector3(10, 0.5f, 0);
        world.Steps(20);
        Assert.InRange(box.Transform.Position.X, 9.95f, 10.05f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright()
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        var box = PhysicsScene.Body("Box", new Vector3(0, 3, 0));
        var rb = box.GetComponent<Rigidbody>()!;
        rb.FreezeRotation = true;
        world.Steps(1);
        // Spin is given on purpose after the freeze. The box also slides on landing, where
        // friction would tip it over; the rotation must still be exactly the identity.
        rb.AngularVelocity = new Vector3(5, 2, 0);
        rb.Velocity = new Vector3(2, 0, 0);
        world.Steps(60);
        Assert.Equal(Quaternion.Identity, box.Transform.Rotation);
        // Freezing the rotation leaves movement free: at 2 units a second the box passes 0.5
        // before it lands.
        Assert.True(box.Transform.Position.X > 0.5f);
    }

    [Fact]
    public void A_static_collider_given_a_rigid_body_at_run_time_becomes_part_of_it()
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        var crate = PhysicsScene.StaticBox("Crate", new Vector3(0, 3, 0), Vector3.One);
        var lid = new GameObject("Lid", crate.Transform);
        lid.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        lid.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 0.2f, 1));
        world.Steps(20);
        // Without a rigid body the crate is static, so 20 steps leave it exactly at 3 in mid-air.
        Assert.Equal(3, crate.Transform.Position.Y);

        // The body has to take over the crate's own collider and also the lid's, which sits on a
        // child object.
        crate.AddComponent<Rigidbody>();
        world.Steps(100);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(lid, hit.GameObject);
        // With the crate's centre at 0.5, the lid's centre is 0.6 higher and its top another 0.1,
        // which makes 1.2. A lid left behind at its old height would give a much shorter distance.
        Assert.Equal(10 - 1.2f, hit.Distance, 1);
    }

    /// <summary>
    /// Name, hull points and the height at which the object's origin rests. Both shapes have their
    /// base at local y = 0, so the origin ends on the floor itself.
    /// </summary>
    public static TheoryData<string, Vector3[], float> Hulls => new()
    {
        // a hat-like pyramid resting on its base, and a flat card that has no volume at all
        { "pyramid", [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0, 0.6f, 0)], 0f },
        { "card", [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f)], 0f },
    };

    [Theory]
    [MemberData(nameof(Hulls))]
    public void A_convex_mesh_collider_added_at_run_time_falls_and_lands(string name, Vector3[] points, float restingY)
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        var hat = new GameObject(name);
        hat.Transform.Position = new Vector3(0, 2, 0);
        world.Steps(2);
        // The body comes first and has no shape until the next line, so the hull must be accepted
        // by a body that already exists.
        hat.AddComponent<Rigidbody>();
        hat.AddComponent<MeshCollider>(m => m.Points = points);
        world.Steps(100);
        Assert.InRange(hat.Transform.Position.Y, restingY - 0.05f, restingY + 0.05f);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(hat, hit.GameObject);
    }

    [Fact]
    public void Removing_the_rigid_body_leaves_its_collider_behind_as_static_geometry()
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        var box = PhysicsScene.Body("Box", new Vector3(0, 5, 0));
        world.Steps(20);
        // The box is in mid-air, 0.4 s into its fall and near y = 4.2. One step lets the removal
        // take effect before the height is noted.
        GameObject.Destroy(box.GetComponent<Rigidbody>());
        world.Steps(1);
        float y = box.Transform.Position.Y;
        world.Steps(30);

        // The height must match exactly: with the body gone, neither gravity nor the old falling
        // speed may move the collider.
        Assert.Equal(y, box.Transform.Position.Y);
        Assert.True(y > 3);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.GameObject);
        // The collider can still be hit, but the hit no longer names a body.
        Assert.Null(hit.Rigidbody);
    }
    // Shape, its size (box edge, sphere or capsule radius) and its speed: thick bodies below their sweep
    // speed (thickness per step) rely on the discrete contacts, thin fast ones on the sweep.
    public static TheoryData<string, float, float> WallRunners => new()
    {
        { "capsule", 0.4f, 10f },   // a character running
        { "capsule", 0.4f, 19f },   // just below its sweep speed
        { "sphere", 0.4f, 19f },
        { "box", 0.8f, 19f },
        { "sphere", 0.1f, 30f },    // a bone flying: swept
        { "box", 0.15f, 60f },
    };

    [Theory]
    [MemberData(nameof(WallRunners))]
    public void A_body_driven_at_a_thin_wall_stops_at_it_whatever_its_size_and_speed(string shape, float size, float speed)
    {
        using var world = new TestWorld();
        // Without gravity or a floor the runner moves straight along x, and nothing but the wall
        // can stop it.
        world.Engine.Physics.Gravity = Vector3.Zero;
        PhysicsScene.StaticBox("Wall", new Vector3(6, 0, 0), new Vector3(0.1f, 6, 6));
        var go = new GameObject("Runner");
        go.AddComponent<Rigidbody>(r => r.FreezeRotation = true);
        switch (shape)
        {
            case "capsule": go.AddComponent<CapsuleCollider>(c => { c.Radius = size; c.Height = 1.8f; }); break;
            case "sphere": go.AddComponent<SphereCollider>(c => c.Radius = size); break;
            default: go.AddComponent<BoxCollider>(c => c.Size = new Vector3(size)); break;
        }
        var rb = go.GetComponent<Rigidbody>()!;
        world.Steps(1);
        for (int i = 0; i < 50; i++)
        {
            // The speed is set again before each step, so the wall must withstand a steady push
            // and not just one impact. At 10 units a second the 50 steps would cover 10 units,
            // well past the wall at 6.
            rb.Velocity = new Vector3(speed, 0, 0); // driven like a running character, every step
            world.Steps(1);
            // The limit is the wall's middle plane, not its near face at 5.95, so slight overlap
            // passes. Checking after each step also names the step at which a body got through.
            Assert.True(go.Transform.Position.X < 6f, $"{shape} {size} at {speed} went through the wall to {go.Transform.Position} at step {i}");
        }
    }
}
