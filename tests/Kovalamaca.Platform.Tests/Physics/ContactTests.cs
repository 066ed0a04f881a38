/*
 * Checks who is told about a collision and whether ignored layers collide. ContactLog components
 * are attached to the objects in question, the world is stepped until they have landed, and the
 * recorded entries are compared as whole lists, so a repeated or extra report fails as well as a
 * missing one.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.PhysicsTests;

public sealed class ContactTests
{
    [Fact]
    public void A_landing_reports_one_collision_start_to_both_sides()
    {
        using var world = new TestWorld();
        var floor = PhysicsScene.Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        var box = PhysicsScene.Body("Box", new Vector3(0, 2, 0));
        var boxLog = box.AddComponent<ContactLog>();
        world.Steps(100);

        // The box lands after about 28 steps and lies there for the remaining 70 or so, which must
        // add no second entry.
        Assert.Equal(["hit Floor"], boxLog.Events);
        Assert.Equal(["hit Box"], floorLog.Events);
        // Each side gets the normal that points towards itself, so the two are opposite.
        Assert.True(boxLog.LastNormal.Y > 0.9f, $"the box's normal points up from the floor: {boxLog.LastNormal}");
        Assert.True(floorLog.LastNormal.Y < -0.9f);
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_the_child_and_to_the_body()
    {
        using var world = new TestWorld();
        PhysicsScene.Floor();
        var body = new GameObject("Body");
        body.Transform.Position = new Vector3(0, 2, 0);
        body.AddComponent<Rigidbody>();
        var bodyLog = body.AddComponent<ContactLog>();
        var foot = new GameObject("Foot", body.Transform);
        foot.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        // The body has no collider of its own; the foot's collider is what lands, and the event
        // has to reach both objects.
        foot.AddComponent<SphereCollider>(c => c.Radius = 0.25f);
        var footLog = foot.AddComponent<ContactLog>();
        world.Steps(100);

        Assert.Equal(["hit Floor"], footLog.Events);
        Assert.Equal(["hit Floor"], bodyLog.Events);
        Assert.InRange(foot.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Ignored_layer_pairs_pass_through_each_other(bool ignore, bool rests)
    {
        using var world = new TestWorld();
        var floor = PhysicsScene.Floor();
        floor.Layer = 11;
        var box = PhysicsScene.Body("Box", new Vector3(0, 1, 0));
        box.Layer = 2;
        Physics.IgnoreLayerCollision(2, 11, ignore);
        // Asked with the layers swapped: the order of the pair must not matter.
        Assert.Equal(ignore, Physics.GetIgnoreLayerCollision(11, 2));
        world.Steps(60);
        // After 1.2 s the box either rests at 0.5 or has fallen far below the floor.
        Assert.Equal(rests, box.Transform.Position.Y > 0.4f);
    }
}
