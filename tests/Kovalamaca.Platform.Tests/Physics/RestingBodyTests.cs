using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.PhysicsTests;

/// <summary>
/// A body asleep on the floor with nothing acting on it costs the steps nothing; whatever then reaches it
/// (code moving it or its parent, a push, a new shape, another body) still does what it does to an awake one.
/// </summary>
public sealed class RestingBodyTests
{
    public static TheoryData<string> Disturbances => new()
    {
        "moved by code",
        "pushed",
        "given a velocity",
        "shoved by a moving kinematic body",
        "its parent moved by code",
        "its collider grown",
        "its collider's object moved",
        "made kinematic and carried",
    };

    [Theory]
    [MemberData(nameof(Disturbances))]
    public void A_box_at_rest_answers_what_reaches_it(string what)
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        var holder = new GameObject("Holder");
        var box = PhysicsScene.Body("Box", new Vector3(0, 0.5f, 0));
        box.Transform.SetParent(holder.Transform);
        var rb = box.GetComponent<Rigidbody>()!;
        // A second, smaller collider on a child of the box: the box's own shape stays as it is when that one moves.
        var knob = new GameObject("Knob", box.Transform);
        knob.Transform.LocalPosition = new Vector3(0, 0, 0.3f);
        var knobCollider = knob.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f));
        GameObject? pusher = null;
        world.Steps(150);
        Assert.True(rb.IsSleeping);
        world.Steps(30); // long asleep: out of the steps' walks
        var bodyEntry = rb.entry!;
        Assert.True(bodyEntry.Resting);

        switch (what)
        {
            case "moved by code":
                box.Transform.Position = new Vector3(3, 0.5f, 0);
                break;
            case "pushed":
                rb.AddForce(new Vector3(250, 0, 0)); // a force over one step
                break;
            case "given a velocity":
                rb.Velocity = new Vector3(0, 4, 0);
                break;
            case "shoved by a moving kinematic body":
                pusher = PhysicsScene.Body("Pusher", new Vector3(-2, 0.5f, 0), kinematic: true);
                break;
            case "its parent moved by code":
                holder.Transform.Position = new Vector3(5, 0, 0);
                break;
            case "its collider grown":
                box.GetComponent<BoxCollider>()!.Size = new Vector3(2);
                break;
            case "its collider's object moved":
                knob.Transform.LocalPosition = new Vector3(0, 0, 1.5f); // out to the side
                break;
            case "made kinematic and carried":
                rb.IsKinematic = true;
                break;
        }
        var start = box.Transform.Position;
        for (int i = 0; i < 60; i++)
        {
            if (pusher is not null) pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            if (what == "made kinematic and carried") box.Transform.Position += new Vector3(0, 0, 0.05f);
            world.Steps(1);
            if (what == "given a velocity" && i == 10) Assert.True(box.Transform.Position.Y > 0.9f, "thrown up");
        }
        world.Steps(150);
        var p = box.Transform.Position;

        switch (what)
        {
            case "moved by code":
                Assert.InRange(p.X, 2.95f, 3.05f);
                Assert.InRange(p.Y, 0.45f, 0.55f);
                // The body went there too: a ray meets it there, and none where it was.
                Assert.True(Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out var there));
                Assert.Same(box.GetComponent<BoxCollider>(), there.Collider);
                Assert.True(Physics.Raycast(new Vector3(0, 5, -0.2f), -Vector3.UnitY, out var before));
                Assert.NotSame(box.GetComponent<BoxCollider>(), before.Collider);
                break;
            case "pushed":
                Assert.True(p.X > start.X + 0.5f, $"pushed to {p}");
                break;
            case "given a velocity":
                Assert.InRange(p.Y, 0.45f, 0.55f); // up, and down again
                break;
            case "shoved by a moving kinematic body":
                Assert.True(p.X > start.X + 0.5f, $"shoved to {p}");
                break;
            case "its parent moved by code":
                // The body lies where it lay: its object is put back there under the moved parent.
                Assert.InRange(p.X, -0.05f, 0.05f);
                Assert.InRange(box.Transform.LocalPosition.X, -5.05f, -4.95f);
                break;
            case "its collider grown":
                Assert.InRange(p.Y, 0.95f, 1.05f);
                break;
            case "its collider's object moved":
                // A ray straight down beside the box meets the knob where it now is, not the floor.
                var beside = new Vector3(p.X, 5, p.Z + 1.5f);
                Assert.True(Physics.Raycast(beside, -Vector3.UnitY, out var hit));
                Assert.Same(knobCollider, hit.Collider);
                Assert.InRange(hit.Point.Y, 0.5f, 0.7f);
                break;
            case "made kinematic and carried":
                Assert.InRange(p.Z, start.Z + 2.9f, start.Z + 3.1f);
                break;
        }
    }

    [Fact]
    public void A_pile_at_rest_is_woken_by_a_box_dropped_on_it_and_comes_to_rest_again()
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        var low = PhysicsScene.Body("Low", new Vector3(0, 0.5f, 0)).GetComponent<Rigidbody>()!;
        var high = PhysicsScene.Body("High", new Vector3(0.2f, 1.5f, 0)).GetComponent<Rigidbody>()!;
        world.Steps(200);
        Assert.True(low.entry!.Resting && high.entry!.Resting);
        var highBefore = high.Transform.Position;

        // A heavy box dropped on the edge of the top one knocks it off.
        PhysicsScene.Body("Drop", new Vector3(0.7f, 4f, 0), mass: 8);
        world.Steps(45);
        Assert.False(high.entry.Resting);
        world.Steps(400);

        Assert.True(Vector3.Distance(high.Transform.Position, highBefore) > 0.3f, $"top box at {high.Transform.Position}");
        Assert.True(low.IsSleeping && high.IsSleeping);
        Assert.True(low.entry.Resting && high.entry.Resting);
    }
}
