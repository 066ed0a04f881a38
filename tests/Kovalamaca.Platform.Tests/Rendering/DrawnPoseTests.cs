using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.RenderingTests;

/// <summary>
/// The poses things are drawn at: the world steps at 50 Hz, frames come at their own rate, and
/// what a step moved is drawn between its pose before and after the last step.
/// </summary>
public sealed class DrawnPoseTests
{
    /// <summary>Moves its object by a fixed amount each physics step, as the follow camera and the bots' steering do.</summary>
    private sealed class StepMover : Behaviour
    {
        public Vector3 PerStep;
        public Vector3? JumpTo;
        public bool Cut;
        public bool SpawnChild;
        public Transform? Spawned;

        protected override void FixedUpdate()
        {
            if (JumpTo is { } to)
            {
                Transform.Position = to;
                if (Cut) Transform.MarkCut();
                JumpTo = null;
                return;
            }
            Transform.Position += PerStep;
            if (SpawnChild)
            {
                SpawnChild = false;
                var go = new GameObject("Made in a step");
                go.Transform.Position = Transform.Position + new Vector3(0, 3, 0);
                Spawned = go.Transform;
            }
        }
    }

    /// <summary>Turns its object a little every frame, as the player's model turns towards the stick.</summary>
    private sealed class FrameTurner : Behaviour
    {
        public float Degrees;

        protected override void Update() => Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Degrees * MathX.Deg2Rad);
    }

    private static float DrawnX(Engine e, Transform t)
    {
        e.BeginDrawnPoses();
        return t.DrawnPosition.X;
    }

    public static TheoryData<string, double> FrameRates => new() { { "60 fps", 1.0 / 60 }, { "144 fps", 1.0 / 144 }, { "50 fps", 1.0 / 50 }, { "30 fps", 1.0 / 30 } };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void A_body_at_constant_speed_is_drawn_farther_on_every_frame_by_the_same_amount(string rate, double frame)
    {
        using var world = new TestWorld();
        var go = new GameObject("Ball");
        go.Transform.Position = new Vector3(0, 10, 0);
        var rb = go.AddComponent<Rigidbody>(r => r.UseGravity = false);
        go.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
        world.Frames(3, frame);
        const float speed = 3f;
        rb.Velocity = new Vector3(speed, 0, 0);
        world.Frames(10, frame);

        float expected = (float)(speed * frame);
        float last = DrawnX(world.Engine, go.Transform);
        int framesWithoutAStep = 0;
        for (int i = 0; i < 150; i++)
        {
            world.Frames(1, frame);
            if (world.Engine.PhysicsStepsThisFrame == 0) framesWithoutAStep++;
            float x = DrawnX(world.Engine, go.Transform);
            float moved = x - last;
            Assert.True(MathF.Abs(moved - expected) < expected * 0.05f, $"{rate}: frame {i} drew the ball {moved:0.0000} farther (expected {expected:0.0000})");
            // Never ahead of the world, at most one step behind it.
            Assert.InRange(go.Transform.Position.X - x, -1e-4f, speed * 0.02f + 1e-4f);
            last = x;
        }
        // The fixture has the fault to hide: at 60 and 144 fps some frames take no step at all.
        if (frame < 0.02) Assert.True(framesWithoutAStep > 0, $"{rate}: every frame took a step");
    }

    [Fact]
    public void A_step_move_is_blended_a_child_follows_its_parents_drawn_pose_and_a_frame_turn_is_drawn_as_it_is()
    {
        using var world = new TestWorld();
        var root = new GameObject("Root");
        var mover = root.AddComponent<StepMover>(m => m.PerStep = new Vector3(0, 0, 1));
        var child = new GameObject("Child", root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var turner = child.AddComponent<FrameTurner>(t => t.Degrees = 2f);
        world.Frames(5);

        // Half a step into the next one: a frame of 0.03 s after a frame that ended on a step.
        world.Frames(1, 0.02 - world.Engine.StepAlpha * 0.02);
        Assert.Equal(0f, world.Engine.StepAlpha, 3);
        world.Frames(1, 0.01);
        Assert.Equal(0.5f, world.Engine.StepAlpha, 3);
        world.Engine.BeginDrawnPoses();
        var now = root.Transform.Position;
        Assert.Equal(now.Z - 0.5f, root.Transform.DrawnPosition.Z, 4);
        // The child hangs where it hangs, under the parent as drawn; its own turn of this frame is drawn whole.
        Assert.Equal(child.Transform.Position - now + root.Transform.DrawnPosition, child.Transform.DrawnPosition);
        Assert.True(Quaternion.Dot(child.Transform.Rotation, child.Transform.DrawnRotation) > 0.99999f);
        Assert.Equal(2f, turner.Degrees);

        // Nothing moves it any more: once a step has passed without a move, it is drawn where it is.
        mover.Enabled = false;
        world.Frames(2);
        world.Engine.BeginDrawnPoses();
        Assert.False(root.Transform.DrawnMoves);
        Assert.Equal(root.Transform.Position, root.Transform.DrawnPosition);
    }

    [Fact]
    public void What_a_step_puts_far_away_or_makes_is_drawn_where_it_is_not_on_the_way_there()
    {
        using var world = new TestWorld();
        var root = new GameObject("Root");
        var mover = root.AddComponent<StepMover>(m => m.PerStep = new Vector3(0.1f, 0, 0));
        world.Frames(4);
        mover.JumpTo = new Vector3(40, 0, 0);
        world.RunUntil(() => mover.JumpTo is null, 1);
        world.Frames(1, 0.001);
        world.Engine.BeginDrawnPoses();
        Assert.Equal(root.Transform.Position, root.Transform.DrawnPosition);

        // A short move the mover calls a cut: at the new place at once too.
        mover.JumpTo = root.Transform.Position + new Vector3(1, 0, 0);
        mover.Cut = true;
        world.RunUntil(() => mover.JumpTo is null, 1);
        world.Frames(1, 0.001);
        world.Engine.BeginDrawnPoses();
        Assert.Equal(root.Transform.Position, root.Transform.DrawnPosition);

        mover.SpawnChild = true;
        world.RunUntil(() => mover.Spawned is not null, 1);
        Assert.True(world.Engine.StepAlpha < 0.99f);
        world.Frames(1, 0.001);
        world.Engine.BeginDrawnPoses();
        Assert.Equal(mover.Spawned!.Position, mover.Spawned.DrawnPosition);
    }

    [Fact]
    public void The_camera_is_drawn_from_its_blended_pose()
    {
        using var world = new TestWorld(width: 540, height: 960);
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        go.AddComponent<StepMover>(m => m.PerStep = new Vector3(0.2f, 0, 0));
        world.Frames(6);
        world.Frames(1, 0.02 - world.Engine.StepAlpha * 0.02 + 0.01);
        world.Engine.BeginDrawnPoses();
        var point = new Vector3(0, 0, 10);
        var drawn = cam.DrawnWorldToScreenPoint(point);
        var now = cam.WorldToScreenPoint(point);
        Assert.True(drawn.X > now.X, "the camera is drawn half a step behind, so the point sits further right");
        // Half a step behind is where a camera 0.1 units back sees the point.
        go.Transform.Position -= new Vector3(0.1f, 0, 0);
        Assert.Equal(cam.WorldToScreenPoint(point).X, drawn.X, 2);
        // Moved outside a step (put there by a frame), it is drawn where it is.
        world.Engine.BeginDrawnPoses();
        Assert.Equal(cam.ViewMatrix, cam.DrawnViewMatrix);
    }
}
