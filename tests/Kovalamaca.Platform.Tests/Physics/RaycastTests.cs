/*
 * Checks what Physics.Raycast reports, and what it passes over, against scenes of one to three
 * objects placed so that the right answer can be worked out by hand. Each test opens its own
 * TestWorld first, fills it through PhysicsScene, casts rays through the static Physics class and
 * disposes the world at the end. Boxes left as they were built are cast at straight away, while
 * scenes that are turned, scaled or given a child collider run one step first.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.PhysicsTests;

public sealed class RaycastTests
{
    /// <summary>
    /// Measures the straight-line gap between the two vectors, so the tolerance bounds the whole
    /// error and not each component; a gap equal to the tolerance still passes.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The expected values belong to the 4 x 2 x 3 box at the origin that the theory builds, whose
    /// faces lie at x = ±2, y = ±1 and z = ±1.5. Changing that box means reworking these rows.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, float> BoxFaces => new()
    {
        // origin, direction (not normalised), expected point, expected normal, expected distance
        { new Vector3(0.2f, 10, 0.3f), new Vector3(0, -3, 0), new Vector3(0.2f, 1, 0.3f), Vector3.UnitY, 9 },
        { new Vector3(-10, 0.5f, 0), new Vector3(2, 0, 0), new Vector3(-2, 0.5f, 0), -Vector3.UnitX, 8 },
        { new Vector3(0, 0, 7), new Vector3(0, 0, -1), new Vector3(0, 0, 1.5f), Vector3.UnitZ, 5.5f },
    };

    [Theory]
    [MemberData(nameof(BoxFaces))]
    public void A_ray_reports_point_normal_distance_and_collider_on_a_box(Vector3 origin, Vector3 dir, Vector3 point, Vector3 normal, float distance)
    {
        using var world = new TestWorld();
        var box = PhysicsScene.StaticBox("Crate", Vector3.Zero, new Vector3(4, 2, 3));

        Assert.True(Physics.Raycast(origin, dir, out var hit));
        AssertNear(point, hit.Point);
        AssertNear(normal, hit.Normal);
        // Distance is in world units, whatever the length of the direction: the first row falls
        // from y = 10 to y = 1 and expects 9, not the 3 lengths of its direction.
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Same(box, hit.GameObject);
    }

    [Fact]
    public void A_ray_hits_a_scaled_rotated_box_where_it_is_drawn()
    {
        using var world = new TestWorld();
        var box = PhysicsScene.StaticBox("Ramp", new Vector3(5, 0, 0), Vector3.One);
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        box.Transform.Rotation = QuaternionX.Euler(0, 90, 0); // long side along z now
        world.Steps(1);

        Assert.True(Physics.Raycast(new Vector3(5, 0, 10), -Vector3.UnitZ, out var hit));
        // Turned, the box reaches from z = -2 to 2, so a ray from z = 10 travels 8. Without the
        // turn it would travel 9.5.
        Assert.Equal(8, hit.Distance, 3);
        Assert.False(Physics.Raycast(new Vector3(7.5f, 0, 10), -Vector3.UnitZ, out _), "the box is only 1 wide along x");
    }

    [Fact]
    public void A_miss_leaves_an_all_zero_record()
    {
        using var world = new TestWorld();
        PhysicsScene.StaticBox("Crate", Vector3.Zero, Vector3.One);
        // Filled with non-zero values, so the zeros checked below can only come from the call that
        // misses.
        var hit = new RaycastHit { Normal = Vector3.One, Distance = 5 };

        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), Vector3.UnitY, out hit));
        Assert.Equal(default, hit);
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), Vector3.Zero, out hit), "a zero direction hits nothing");
        Assert.Equal(Vector3.Zero, hit.Normal);
    }

    [Fact]
    public void The_maximum_distance_is_respected_and_unlimited_by_default()
    {
        using var world = new TestWorld();
        PhysicsScene.StaticBox("Far", new Vector3(0, 0, 500), Vector3.One);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(499.5f, hit.Distance, 2);
        // The near face is at 499.5: a limit of 499 stops short of it, and 500 reaches it though
        // the box's centre is no nearer than that.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 499f));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 500f));
    }

    [Fact]
    public void The_ignore_ray_cast_layer_is_never_hit_and_the_mask_chooses_the_other_layers()
    {
        using var world = new TestWorld();
        var ignored = PhysicsScene.StaticBox("Ignored", new Vector3(0, 0, 2), Vector3.One);
        ignored.Layer = Physics.IgnoreRaycastLayer;
        var wall = PhysicsScene.StaticBox("Wall", new Vector3(0, 0, 4), Vector3.One);
        wall.Layer = 4;
        var back = PhysicsScene.StaticBox("Back", new Vector3(0, 0, 6), Vector3.One);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(wall, hit.GameObject);
        // Even a mask of all layers does not bring back the ignored box, which stands nearest to
        // the origin.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, float.PositiveInfinity, Physics.AllLayers));
        Assert.Same(wall, hit.GameObject);
        // Layer is an index, the mask has one bit per layer: clearing bit 4 drops only the wall,
        // and the ray goes on to the box behind.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, float.PositiveInfinity, ~(1 << 4)));
        Assert.Same(back, hit.GameObject);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, float.PositiveInfinity, 1 << Physics.IgnoreRaycastLayer));
    }

    [Fact]
    public void Triggers_are_never_hit()
    {
        using var world = new TestWorld();
        // Spans z = 0.5 to 3.5, in front of the solid box, so it would be the first hit if
        // triggers counted.
        PhysicsScene.StaticBox("Zone", new Vector3(0, 0, 2), new Vector3(3), trigger: true);
        var floor = PhysicsScene.StaticBox("Solid", new Vector3(0, 0, 6), Vector3.One);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(floor, hit.GameObject);
    }

    [Fact]
    public void A_ray_starting_inside_a_shape_skips_it_and_hits_what_lies_behind()
    {
        using var world = new TestWorld();
        PhysicsScene.StaticBox("Around", Vector3.Zero, new Vector3(2));
        var behind = PhysicsScene.StaticBox("Behind", new Vector3(0, 0, 5), Vector3.One);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(behind, hit.GameObject);
        Assert.Equal(4.5f, hit.Distance, 3);
        // The ray leaves through the box's own far side at z = -1, which does not count as a hit
        // either.
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _), "nothing but the enclosing box that way");
    }

    [Fact]
    public void Rays_find_colliders_on_children_of_a_body_and_miss_inactive_ones()
    {
        using var world = new TestWorld();
        var body = PhysicsScene.Body("Body", new Vector3(0, 0, 0), kinematic: true);
        // The arm has a collider but no Rigidbody of its own, so the hit names the arm as its
        // object and the parent's body as its Rigidbody.
        var arm = new GameObject("Arm", body.Transform);
        arm.Transform.LocalPosition = new Vector3(3, 0, 0);
        arm.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        world.Steps(1);

        Assert.True(Physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(arm, hit.GameObject);
        Assert.Same(body.GetComponent<Rigidbody>(), hit.Rigidbody);
        Assert.Equal(9.5f, hit.Distance, 3);

        arm.SetActive(false);
        // No step runs after the arm is switched off: the very next ray must already miss it.
        Assert.False(Physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out _));
    }
}
