/*
 * Follows a spring-closed door through rest, impact and rest again, watching when its body sleeps.
 * The door must first fall asleep by itself, then be woken by the ball's contact alone, since the
 * test does not touch the door's body after building it.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.PhysicsTests;

/// <summary>A door on its spring sleeps once it rests closed, and a body thrown at it still swings it open and it closes again.</summary>
public sealed class DoorSleepTests
{
    private static readonly JointDrive Spring = new() { PositionSpring = 50, PositionDamper = 5, MaximumForce = 1_000_000 };

    private static bool Awake(Rigidbody body) => !body.IsSleeping;

    private static float OpeningDegrees(GameObject door)
    {
        var f = door.Transform.Right;
        // A turn by an angle a about y takes the right axis to (cos a, 0, -sin a), so z is negated
        // to get a back. At 90 degrees the axis is (0, 0, -1) and the result is 90.
        return MathF.Atan2(-f.Z, f.X) * MathX.Rad2Deg;
    }

    [Fact]
    public void A_door_at_rest_sleeps_and_a_ball_thrown_at_it_swings_it_and_it_closes_and_sleeps_again()
    {
        using var world = new TestWorld();
        var door = new GameObject("Door");
        door.Transform.Position = new Vector3(0.5f, 3, 0);
        var body = door.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Mass = 5; });
        door.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 2, 0.1f));
        door.AddComponent<ConfigurableJoint>(j =>
        {
            j.Anchor = new Vector3(-0.5f, 0, 0);
            j.Axis = Vector3.UnitY;
            j.AngularYZDrive = Spring;
        });
        world.Steps(150);
        Assert.False(Awake(body), "the door at rest stayed awake");

        var ball = new GameObject("Ball");
        // Near the free edge at x = 1, far from the hinge at x = 0, so the push has a long lever.
        ball.Transform.Position = new Vector3(0.9f, 3, -3);
        var ballBody = ball.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.Mass = 3; });
        ball.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
        world.Steps(1);
        ballBody.Velocity = new Vector3(0, 0, 8);

        float widest = 0;
        for (int i = 0; i < 300; i++)
        {
            world.Steps(1);
            widest = MathF.Max(widest, MathF.Abs(OpeningDegrees(door)));
            // The ball is removed halfway so that it cannot lie in the way of the closing door.
            if (i == 150) GameObject.Destroy(ball);
        }
        Assert.True(widest > 10, $"the ball only swung the door {widest} degrees");
        Assert.InRange(OpeningDegrees(door), -3f, 3f);
        int steps = 0;
        // Falling asleep may take longer than closing; the cap keeps a door that stays awake from
        // looping for ever.
        while (Awake(body) && steps < 500) { world.Steps(1); steps++; }
        Assert.False(Awake(body), $"the door did not fall asleep again once closed ({OpeningDegrees(door)} degrees, turning {body.AngularVelocity})");
    }
}
