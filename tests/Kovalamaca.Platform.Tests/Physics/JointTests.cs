/*
 * Checks hinged doors and jointed limbs: that joints hold, that drives and limits act, and that
 * removing a joint frees the body. Door and Ragdoll build the shared set-ups, and the tests then
 * set velocities directly and step the world by 0.02 s at a time. Several checks run after each
 * step, because a joint that gives way for a moment could look sound again at the end.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.PhysicsTests;

public sealed class JointTests
{
    /// <summary>A door 1 wide and 2 high, 2 above the ground, hinged to the world along its left edge (x = 0), gravity off.</summary>
    private static (GameObject door, ConfigurableJoint joint, Rigidbody body) Door(JointDrive drive)
    {
        var door = new GameObject("Door");
        door.Transform.Position = new Vector3(0.5f, 3, 0);
        var body = door.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Mass = 5; });
        door.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 2, 0.1f));
        var joint = door.AddComponent<ConfigurableJoint>(j =>
        {
            // The anchor is in the door's own space: with the centre at x = 0.5 it lies at world x
            // = 0, on the left edge. The y axis through it is the hinge line.
            j.Anchor = new Vector3(-0.5f, 0, 0);
            j.Axis = Vector3.UnitY;
            j.AngularYZDrive = drive;
        });
        return (door, joint, body);
    }

    private static float OpeningDegrees(GameObject door)
    {
        var f = door.Transform.Right;
        // The right axis turned by an angle a about y is (cos a, 0, -sin a), so negating z gives a
        // with its sign; a closed door reads 0.
        return MathF.Atan2(-f.Z, f.X) * MathX.Rad2Deg;
    }

    /// <summary>
    /// The force cap is far above what the spring needs here, so stiffness and damping alone shape
    /// the motion.
    /// </summary>
    private static readonly JointDrive Spring = new() { PositionSpring = 50, PositionDamper = 5, MaximumForce = 1_000_000 };

    [Fact]
    public void A_pushed_door_swings_on_its_hinge_and_the_drive_brings_it_back_to_rest()
    {
        using var world = new TestWorld();
        var (door, _, body) = Door(Spring);
        world.Steps(2);
        // Pushed at its free edge: turning at 4 rad/s about the hinge.
        body.AngularVelocity = new Vector3(0, 4, 0);
        // The centre is 0.5 from the hinge, so a turn of 4 rad/s moves it at 4 * 0.5 = 2 along -z.
        // The two speeds must agree, or the hinge would have to correct the difference with a
        // jolt.
        body.Velocity = new Vector3(0, 0, -2);
        float widest = 0;
        for (int i = 0; i < 250; i++)
        {
            world.Steps(1);
            // The widest angle is kept because the door is closed again by the end, and the final
            // angle alone would not show that it had swung.
            widest = MathF.Max(widest, MathF.Abs(OpeningDegrees(door)));
            // The hinge holds the edge in place.
            var edge = door.Transform.TransformPoint(new Vector3(-0.5f, 0, 0));
            Assert.True(Vector3.Distance(edge, new Vector3(0, 3, 0)) < 0.05f, $"hinge edge drifted to {edge}");
        }
        Assert.True(widest > 20, $"the door only opened {widest} degrees");
        Assert.InRange(OpeningDegrees(door), -3f, 3f);
    }

    [Fact]
    public void A_drive_set_at_run_time_takes_effect()
    {
        using var world = new TestWorld();
        // Neither spring nor damper is set here, so nothing should pull the door back.
        var (door, joint, body) = Door(new JointDrive { MaximumForce = float.MaxValue });
        world.Steps(2);
        body.AngularVelocity = new Vector3(0, 2, 0);
        body.Velocity = new Vector3(0, 0, -1);
        // Half a second at 2 rad/s opens the door by about 1 radian, or 57 degrees, well over the
        // 30 asked for below.
        world.Steps(25);
        // Both speeds are cleared, so any later change of angle would have to come from the joint
        // itself.
        body.AngularVelocity = Vector3.Zero;
        body.Velocity = Vector3.Zero;
        world.Steps(100);
        Assert.True(MathF.Abs(OpeningDegrees(door)) > 30, "without a drive the door stays open");

        // The drive is replaced on a joint already in use, and the resting door must feel it.
        joint.AngularYZDrive = Spring;
        world.Steps(300);
        Assert.InRange(OpeningDegrees(door), -3f, 3f);
    }

    [Fact]
    public void A_door_whose_joint_is_removed_falls_once_gravity_is_on()
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        var (door, joint, body) = Door(Spring);
        world.Steps(100);
        // Gravity is off and the hinge holds, so the door has stayed at its height.
        Assert.Equal(3, door.Transform.Position.Y, 2);

        GameObject.Destroy(joint);
        // Gravity comes on once the joint is to be destroyed, so the fall shows that the hinge is
        // gone. A door 2 high has its centre at 1 standing up, and lower lying down.
        body.UseGravity = true;
        world.Steps(100);
        Assert.True(door.Transform.Position.Y < 1.1f, $"door still at {door.Transform.Position.Y}");
    }

    /// <summary>Five boxes joined in a line by character joints, like a limp body lying along x.</summary>
    private static List<Rigidbody> Ragdoll(Vector3 start)
    {
        // The parts lie along z, 0.5 apart, and each one is a child of the part before it.
        var parts = new List<Rigidbody>();
        GameObject? previous = null;
        for (int i = 0; i < 5; i++)
        {
            var part = new GameObject("Part" + i, previous?.Transform);
            // World position, set after parenting, so the offset from start is not added on top of
            // the parent's.
            part.Transform.Position = start + new Vector3(0, 0, 0.5f * i);
            var rb = part.AddComponent<Rigidbody>(r => r.Mass = 2);
            part.AddComponent<CapsuleCollider>(c => { c.Radius = 0.2f; c.Height = 0.5f; c.Center = Vector3.Zero; });
            if (previous is not null)
            {
                var connected = previous.GetComponent<Rigidbody>();
                part.AddComponent<CharacterJoint>(j =>
                {
                    j.ConnectedBody = connected;
                    // Half the spacing back along z, so the joint sits midway between the two
                    // parts.
                    j.Anchor = new Vector3(0, 0, -0.25f);
                    j.Axis = Vector3.UnitZ;
                    j.SwingLimit = 40;
                });
            }
            parts.Add(rb);
            previous = part;
        }
        return parts;
    }

    [Fact]
    public void A_ragdoll_thrown_at_a_wall_at_fifty_units_a_second_neither_passes_through_nor_explodes()
    {
        using var world = new TestWorld();
        PhysicsScene.Floor(200);
        // The wall spans z from -3 to 5 and the parts lie between 0 and 2, so the whole row
        // strikes it broadside.
        PhysicsScene.StaticBox("Wall", new Vector3(10, 2, 1), new Vector3(0.3f, 6, 8));
        var parts = Ragdoll(new Vector3(0, 1.5f, 0));
        world.Steps(1);
        // 50 units a second is one unit a step, more than three times the wall's thickness of 0.3.
        foreach (var rb in parts) rb.Velocity = new Vector3(50, 3, 0);

        for (int i = 0; i < 150; i++)
        {
            world.Steps(1);
            foreach (var rb in parts)
            {
                var p = rb.Transform.Position;
                // 9.85 is the wall's near face, 10 - 0.15, and the part's centre is what is
                // compared.
                Assert.True(p.X < 9.85f, $"{rb.Name} went through the wall to {p} at step {i}");
                // The throw starts at about 50, so reaching 80 would mean that joints or contacts
                // had added energy.
                Assert.True(rb.Velocity.Length() < 80, $"{rb.Name} exploded: speed {rb.Velocity.Length()} at step {i}");
            }
        }
        for (int i = 1; i < parts.Count; i++)
        {
            float gap = Vector3.Distance(parts[i].Transform.Position, parts[i - 1].Transform.Position);
            // Neighbours start 0.5 apart; bending brings the centres closer, while a torn joint
            // would leave them further apart.
            Assert.InRange(gap, 0.3f, 0.7f);
        }
        // The parts must end above the floor's surface and no higher than they were thrown from.
        foreach (var rb in parts) Assert.InRange(rb.Transform.Position.Y, 0, 1.5f);
    }

    [Fact]
    public void Removing_a_character_joint_lets_the_limb_go()
    {
        using var world = new TestWorld();
        var anchor = new GameObject("Shoulder");
        anchor.Transform.Position = new Vector3(0, 5, 0);
        var arm = PhysicsScene.Body("Arm", new Vector3(0, 4.5f, 0), size: 0.4f);
        // The anchor, 0.5 above the arm's centre, is at y = 5. No connected body is given, so the
        // arm hangs from that point in the world and not from the Shoulder object, which has no
        // body.
        var joint = arm.AddComponent<CharacterJoint>(j => j.Anchor = new Vector3(0, 0.5f, 0));
        world.Steps(50);
        Assert.InRange(arm.Transform.Position.Y, 4.4f, 4.6f);

        GameObject.Destroy(joint);
        world.Steps(50);
        // A second of free fall is about 4.9 units, so a freed arm is far below 3.5.
        Assert.True(arm.Transform.Position.Y < 3.5f);
    }

    public static TheoryData<string, Vector3, float> LimitCases => new()
    {
        // what is pushed, the spin given (local axes), the limit in degrees
        { "swing", new Vector3(6, 0, 0), 30 },
        { "twist", new Vector3(0, 6, 0), 20 },
    };

    [Theory]
    [MemberData(nameof(LimitCases))]
    public void A_character_joint_stops_the_limb_at_its_swing_and_twist_limits(string what, Vector3 spin, float limit)
    {
        using var world = new TestWorld();
        // A limb hanging from a point fixed in the world, its twist axis along it (local y).
        var limb = new GameObject("Limb");
        limb.Transform.Position = new Vector3(0, 4, 0);
        var rb = limb.AddComponent<Rigidbody>(r => r.UseGravity = false);
        limb.AddComponent<CapsuleCollider>(c => { c.Radius = 0.1f; c.Height = 1; });
        limb.AddComponent<CharacterJoint>(j =>
        {
            j.Anchor = new Vector3(0, 0.5f, 0);
            // The joint axis runs along the limb, so turning about y is twist and tilting away
            // from y is swing.
            j.Axis = Vector3.UnitY;
            j.SwingLimit = 30;
            j.LowTwistLimit = -20;
            j.HighTwistLimit = 20;
        });
        world.Steps(1);
        // 6 rad/s is about 7 degrees a step, so the limb reaches either limit within a few steps
        // and has to be stopped there.
        rb.AngularVelocity = spin;
        float widest = 0;
        for (int i = 0; i < 100; i++)
        {
            world.Steps(1);
            var q = limb.Transform.Rotation;
            // Swing is the angle between the limb's up and the world's; the clamp keeps rounding
            // just past 1 from making Acos return NaN. Twist comes from the quaternion, whose y
            // and w are the sine and cosine of half the angle: for 20 degrees 0.174 and 0.985,
            // which give 20 back.
            float angle = what == "swing"
                ? MathF.Acos(Math.Clamp(Vector3.Dot(limb.Transform.Up, Vector3.UnitY), -1, 1)) * MathX.Rad2Deg
                : MathF.Abs(2 * MathF.Atan2(q.Y, q.W) * MathX.Rad2Deg);
            widest = MathF.Max(widest, angle);
        }
        // The lower bound shows that the limb really got to its limit, the upper that it went
        // little past it. For swing the range is 25 to 36 degrees.
        Assert.InRange(widest, limit - 5, limit + 6);
    }

    [Fact]
    public void The_same_scene_plays_out_bit_for_bit_alike()
    {
        static List<Vector3> Run()
        {
            using var world = new TestWorld();
            PhysicsScene.Floor(200);
            PhysicsScene.StaticBox("Wall", new Vector3(6, 2, 1), new Vector3(0.3f, 6, 8));
            var parts = Ragdoll(new Vector3(0, 1.5f, 0));
            // The crates lean, each 0.3 further along z than the one below, and stand between the
            // ragdoll and the wall. Many contacts at once magnify any difference in the order of
            // solving.
            for (int i = 0; i < 6; i++) PhysicsScene.Body("Crate" + i, new Vector3(3, 0.5f + i * 1.01f, 0.3f * i));
            world.Steps(1);
            foreach (var rb in parts) rb.Velocity = new Vector3(30, 4, 1);
            world.Steps(120);
            var result = new List<Vector3>();
            foreach (var rb in parts) result.Add(rb.Transform.Position);
            return result;
        }
        // A run disposes its world before it returns, so the second starts afresh. The positions
        // are compared exactly, without tolerance.
        Assert.Equal(Run(), Run());
    }
}
