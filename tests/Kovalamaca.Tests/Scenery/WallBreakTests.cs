/*
 * Checks how DuvarKirma breaks a wall into loose pieces and how YeniUretim replaces old walls with
 * unturned ones that fill the same bounds. A breaking test opens a TestWorld, sets the static
 * Kontrol.parcaDuvar to the pieces template, builds wall and breaker with the helpers, calls
 * DuvariKir and reads what is left in the world. One test leaves that call to a collision instead.
 * The template has to be set before the break; the rebuilding tests need neither template nor
 * breaker.
 */
using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Scenery;

public sealed class WallBreakTests
{
    /// <summary>
    /// Renderer and collider get no size of their own, so the scale alone sets the extent round the
    /// centre. Layer 4 is the one DuvariKir accepts in these tests; another value makes an object
    /// it must refuse.
    /// </summary>
    private static GameObject Wall(Vector3 centre, Vector3 size, int layer = 4)
    {
        var wall = new GameObject("Wall") { Layer = layer };
        wall.Transform.Position = centre;
        wall.Transform.LocalScale = size;
        wall.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material("WallMat", new Color(0.9f, 0.5f, 0.2f)));
        wall.AddComponent<BoxCollider>();
        return wall;
    }

    private static DuvarKirma Breaker(Vector3 at)
    {
        var body = new GameObject("Ragdoll");
        body.Transform.Position = at;
        return body.AddComponent<DuvarKirma>();
    }

    private static List<GameObject> Pieces(TestWorld world) =>
        world.Engine.Objects.Where(o => o.Alive() && o.Name == "Parca").ToList();

    [Fact]
    public void Wall_of_4_by_3_by_half_becomes_a_pieces_object_of_half_its_size_at_its_centre()
    {
        using var world = new TestWorld();
        Kontrol.parcaDuvar = EffectTemplates.BrokenWall;
        var wall = Wall(new Vector3(5, 1.5f, 2), new Vector3(4, 3, 0.5f));
        var breaker = Breaker(new Vector3(5, 1.5f, -3));

        Assert.True(breaker.DuvariKir(wall));

        var pieces = world.Engine.Objects.Single(o => o.Name == "BrokenWall");
        Assert.Equal(new Vector3(2, 1.5f, 0.25f), pieces.Transform.LocalScale);
        Assert.Equal(new Vector3(5, 1.5f, 2), pieces.Transform.Position);

        // The pieces together fill the wall: none sticks out of its bounds.
        var loose = Pieces(world);
        Assert.NotEmpty(loose);
        foreach (var p in loose)
        {
            Assert.Null(p.Transform.Parent);
            Assert.NotNull(p.GetComponent<Rigidbody>());
            Assert.NotNull(p.GetComponent<Kuculme>());
            Assert.Equal(new Color(0.9f, 0.5f, 0.2f), p.GetComponent<MeshRenderer>()!.SharedMaterial.Color);
            var b = p.GetComponent<MeshRenderer>()!.Bounds;
            // The wall spans 5 ± 2 in x, so 3 to 7, and 1.5 ± 1.5 in y, so 0 to 3; the ranges add
            // a tolerance of 0.1.
            Assert.InRange(b.Min.X, 2.9f, 7.1f);
            Assert.InRange(b.Max.X, 2.9f, 7.1f);
            Assert.InRange(b.Min.Y, -0.1f, 3.1f);
            Assert.InRange(b.Max.Y, -0.1f, 3.1f);
        }

        world.Frames(1);
        Assert.False(wall.Alive());
        Assert.False(breaker.Alive());
    }

    [Fact]
    public void A_thrown_body_breaks_the_wall_it_hits_through_the_physics()
    {
        using var world = new TestWorld();
        Kontrol.parcaDuvar = EffectTemplates.BrokenWall;
        var wall = Wall(new Vector3(0, 1.5f, 5), new Vector3(4, 3, 0.5f));
        var body = new GameObject("Ragdoll");
        body.Transform.Position = new Vector3(0, 1.5f, 0);
        // Without gravity the body keeps its height and flies straight along z. Its surface meets
        // the wall's near face at z = 4.75 when its centre is at 4.45, about 0.22 s at speed 20,
        // well inside the limit of 2.
        var rb = body.AddComponent<Rigidbody>(r => r.UseGravity = false);
        body.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
        body.AddComponent<DuvarKirma>();
        world.Frames(1, 0.02);
        rb.Velocity = new Vector3(0, 0, 20);

        Assert.True(world.RunUntil(() => !wall.Alive(), 2, 0.02));
        Assert.NotEmpty(Pieces(world));
        Assert.Null(body.GetComponent<DuvarKirma>());
    }

    [Fact]
    public void Pieces_are_pushed_from_the_wall_centre_towards_the_breaker()
    {
        using var world = new TestWorld();
        Kontrol.parcaDuvar = EffectTemplates.BrokenWall;
        var wall = Wall(new Vector3(0, 1, 0), new Vector3(4, 2, 0.5f));
        Breaker(new Vector3(0, 1, -5)).DuvariKir(wall);

        // From wall to breaker the offset is (0, 0, -5), so the push points along -z with a size
        // of 1000. No frame has run since the break, so the force is still pending.
        foreach (var p in Pieces(world))
            Assert.Equal(new Vector3(0, 0, -1000), p.GetComponent<Rigidbody>()!.pendingForce);
    }

    [Fact]
    public void Breaker_at_the_wall_centre_gives_no_push()
    {
        using var world = new TestWorld();
        Kontrol.parcaDuvar = EffectTemplates.BrokenWall;
        var wall = Wall(new Vector3(0, 1, 0), new Vector3(4, 2, 0.5f));
        // Wall and breaker share one position, so there is no direction to push in. Normalising a
        // zero vector in System.Numerics gives NaN, which would fail the comparison with zero.
        Breaker(new Vector3(0, 1, 0)).DuvariKir(wall);

        foreach (var p in Pieces(world))
            Assert.Equal(Vector3.Zero, p.GetComponent<Rigidbody>()!.pendingForce);
    }

    [Fact]
    public void A_breaker_breaks_one_wall_only_even_within_the_same_frame()
    {
        using var world = new TestWorld();
        Kontrol.parcaDuvar = EffectTemplates.BrokenWall;
        var first = Wall(new Vector3(0, 1, 0), new Vector3(4, 2, 0.5f));
        var second = Wall(new Vector3(0, 1, 3), new Vector3(4, 2, 0.5f));
        var breaker = Breaker(new Vector3(0, 1, 1.5f));

        // No frame runs between the two calls, so the breaker must already count as spent when the
        // first one returns, without waiting for its component to be removed.
        Assert.True(breaker.DuvariKir(first));
        Assert.False(breaker.DuvariKir(second));
        world.Frames(5);
        Assert.True(second.Alive());
        Assert.Null(breaker.GameObject.GetComponent<DuvarKirma>());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(8)]
    public void Objects_off_the_wall_layer_are_never_broken(int layer)
    {
        using var world = new TestWorld();
        Kontrol.parcaDuvar = EffectTemplates.BrokenWall;
        var notWall = Wall(Vector3.Zero, Vector3.One, layer);
        notWall.Tag = "Duvar";
        notWall.Name = "Duvar";
        var breaker = Breaker(new Vector3(0, 0, -2));

        Assert.False(breaker.DuvariKir(notWall));
        world.Frames(1);
        Assert.True(notWall.Alive());
        Assert.True(breaker.Alive());
    }

    [Fact]
    public void A_wall_without_a_mesh_renderer_stays_and_the_breaker_stays_armed()
    {
        using var world = new TestWorld();
        Kontrol.parcaDuvar = EffectTemplates.BrokenWall;
        // The layer is right but there is no renderer, so the object is refused. That refusal must
        // not use up the breaker's single break, as the second call shows.
        var bare = new GameObject("Bare") { Layer = 4 };
        var real = Wall(new Vector3(0, 1, 3), new Vector3(4, 2, 0.5f));
        var breaker = Breaker(Vector3.Zero);

        Assert.False(breaker.DuvariKir(bare));
        Assert.True(breaker.DuvariKir(real));
        world.Frames(1);
        Assert.True(bare.Alive());
        Assert.False(real.Alive());
    }

    [Fact]
    public void The_door_of_a_broken_wall_drops()
    {
        using var world = new TestWorld();
        Kontrol.parcaDuvar = EffectTemplates.BrokenWall;
        var wall = Wall(new Vector3(0, 1, 0), new Vector3(4, 2, 0.5f));
        // The door is tied to the wall by the reference in DuvarKapi, not by parenting, so it
        // outlives the wall. Gravity starts off so that the break is what turns it on.
        var door = new GameObject("Door");
        var body = door.AddComponent<Rigidbody>(r => r.UseGravity = false);
        door.AddComponent<ConfigurableJoint>();
        wall.AddComponent<DuvarKapi>(k => k.BuDuvarinKapisi = door);

        Breaker(new Vector3(0, 1, -3)).DuvariKir(wall);
        world.Frames(1);

        Assert.True(body.UseGravity);
        Assert.Null(door.GetComponent<ConfigurableJoint>());
        Assert.True(door.Alive());
    }

    [Fact]
    public void Rebuilding_walls_fits_new_walls_to_the_old_bounds_and_skips_other_layers()
    {
        using var world = new TestWorld();
        var container = new GameObject("Walls");
        var turned = Wall(new Vector3(1, 1, 1), new Vector3(4, 2, 1));
        // A quarter turn about y swaps the extents in x and z: (4, 2, 1) gets world bounds of (1,
        // 2, 4). The replacement takes those as its scale, compared to four decimals because the
        // turn leaves rounding errors.
        turned.Transform.Rotation = QuaternionX.Euler(0, 90, 0);
        var other = Wall(new Vector3(9, 1, 9), Vector3.One, layer: 0);
        var template = new Prefab("NewWall", () =>
        {
            var w = new GameObject("NewWall") { Layer = 4 };
            w.AddComponent<MeshRenderer>();
            return w;
        });
        var tool = new GameObject("Tool").AddComponent<YeniUretim>(y =>
        {
            y.duvarlar = [turned.Transform, other.Transform];
            y.uretilecek = template;
            y.Konteynir = container.Transform;
        });

        tool.Uret();
        tool.Uret(); // a second run finds nothing left to replace

        // No frame has run, so Uret must have removed the old wall at once; otherwise the second
        // run would add another child and Assert.Single would fail.
        Assert.False(turned.Alive());
        Assert.True(other.Alive());
        var made = Assert.Single(container.Transform.Children);
        Assert.Equal("Duvar", made.Name);
        Assert.Equal(1f, made.LocalScale.X, 4);
        Assert.Equal(2f, made.LocalScale.Y, 4);
        Assert.Equal(4f, made.LocalScale.Z, 4);
        Assert.Equal(new Vector3(1, 1, 1), made.Position);
    }

    [Fact]
    public void Rebuilding_map_walls_gives_unturned_walls_filling_the_old_bounds()
    {
        var walls = new List<MapWall>
        {
            new() { Position = [0f, 1f, 0f], Size = [4f, 2f, 1f], Yaw = 90f, Door = true },
            new() { Position = [5f, 1.5f, 5f], Size = [2f, 3f, 0.5f] },
        };

        // Yenile works on map data alone. A yaw of 90 turns size (4, 2, 1) into (1, 2, 4) with yaw
        // 0, while position and door flag carry over; the second wall has no yaw and keeps its
        // size.
        var rebuilt = YeniUretim.Yenile(walls);

        Assert.Equal(2, rebuilt.Count);
        Assert.Equal(0f, rebuilt[0].Yaw);
        Assert.True(rebuilt[0].Door);
        Assert.Equal(new Vector3(1f, 2f, 4f), Round(rebuilt[0].Boyut));
        Assert.Equal(new Vector3(0f, 1f, 0f), Round(rebuilt[0].Konum));
        Assert.Equal(new Vector3(2f, 3f, 0.5f), Round(rebuilt[1].Boyut));
        Assert.Equal(new Vector3(5f, 1.5f, 5f), rebuilt[1].Konum);
        Assert.Equal(90f, walls[0].Yaw); // the input is left alone
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
