using System.Numerics;
using Jitter2.LinearMath;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.PhysicsTests;

/// <summary>
/// No body's state ends a session: a body whose pose or speed stops being a number (moved there by
/// code, grown past any level, broken inside the step) is put back and stopped with one line in the
/// log, and the rest of the world goes on.
/// </summary>
public sealed class BrokenStateTests
{
    public static TheoryData<string> Breakages => new()
    {
        "dynamic moved to NaN",
        "kinematic moved to NaN",
        "dynamic moved to infinity",
        "velocity NaN inside the library",
        "orientation NaN inside the library",
        "kinematic orientation NaN inside the library",
        "capsule grown to 5e9",
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_body_is_put_back_and_stopped_with_one_log_line_and_the_world_goes_on(string breakage)
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        bool kinematic = breakage.StartsWith("kinematic", StringComparison.Ordinal);
        var broken = new GameObject("Broken");
        broken.Transform.Position = new Vector3(0, 0.5f, 0);
        var rb = broken.AddComponent<Rigidbody>(r => r.IsKinematic = kinematic);
        if (breakage.StartsWith("capsule", StringComparison.Ordinal)) broken.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 2f; });
        else broken.AddComponent<BoxCollider>(c => c.Size = new Vector3(1));
        var other = PhysicsScene.Body("Other", new Vector3(5, 3, 0));
        world.Steps(10);
        var before = broken.Transform.Position;

        switch (breakage)
        {
            case "dynamic moved to NaN" or "kinematic moved to NaN":
                broken.Transform.Position = new Vector3(float.NaN, 1, 0);
                break;
            case "dynamic moved to infinity":
                broken.Transform.Position = new Vector3(0, float.PositiveInfinity, 0);
                break;
            case "velocity NaN inside the library":
                rb.entry!.J!.Velocity = new JVector(float.NaN, 0, 0);
                break;
            case "orientation NaN inside the library" or "kinematic orientation NaN inside the library":
                rb.entry!.J!.Orientation = new JQuaternion(float.NaN, 0, 0, 1);
                break;
            case "capsule grown to 5e9":
                broken.Transform.LocalScale = new Vector3(5e9f);
                break;
        }
        int warnings = world.Engine.DevLog.WarningCount;
        world.Steps(60);

        Assert.InRange(world.Engine.DevLog.WarningCount - warnings, 1, 1);
        if (breakage.StartsWith("capsule", StringComparison.Ordinal))
        {
            // Held at the largest size a shape may have: it swallows the scene, but the steps go on.
            Assert.True(MathX.IsFinite(broken.Transform.Position) && MathX.IsFinite(other.Transform.Position));
            return;
        }
        Assert.InRange(other.Transform.Position.Y, 0.4f, 0.6f); // the other body fell and landed as ever
        Vector3 body = rb.entry!.J!.Position;
        Assert.True(MathX.IsFinite(body) && Vector3.Distance(body, before) < 0.1f, $"the body is at {body}, not back at {before}");
        // A dynamic body writes its pose back: its object is where it is, not at the broken place.
        if (!kinematic) Assert.True(Vector3.Distance(broken.Transform.Position, before) < 0.1f, $"its object is at {broken.Transform.Position}");
        Assert.True(MathX.IsFinite(rb.Velocity) && rb.Velocity.Length() < 0.5f, $"it still moves at {rb.Velocity}");
    }
}
