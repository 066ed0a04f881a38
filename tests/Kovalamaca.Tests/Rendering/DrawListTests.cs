/*
 * Builds tiny scenes and checks what DrawList gathers from them: opaque items, see-through items
 * and shadows. The constructor sets up a camera 5 up and 10 back that looks towards positive Z, so
 * objects from z = 5 onwards lie in view and a larger z means farther away. Box and Character
 * place the objects, and Collect then reads the engine's current state into the shared list.
 * Nothing is gathered in between, so a test has to call Collect again after each change it wants
 * to see. xUnit makes a new instance for each test, which keeps worlds and lists apart.
 */
using System.Numerics;
using Kovalamaca.Desktop.Drawing;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Rendering;

/// <summary>What the window would draw for a tiny scene, gathered without a window.</summary>
public sealed class DrawListTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the world stands before the camera
    /// object is made.
    /// </summary>
    private readonly TestWorld world = new(width: 540, height: 960);
    private readonly Camera cam;
    private readonly DrawList list = new();

    public DrawListTests()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam = go.AddComponent<Camera>();
        go.Transform.Position = new Vector3(0, 5, -10);
        go.Transform.LookAt(new Vector3(0, 0, 5));
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Without a mesh argument the renderer keeps the one it starts with, which the tests count on
    /// being a cube.
    /// </summary>
    private static MeshRenderer Box(Vector3 at, Material mat, Mesh? mesh = null)
    {
        var go = new GameObject("Box");
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = mat;
        if (mesh is not null) r.Mesh = mesh;
        return r;
    }

    /// <summary>
    /// Both parts hang on the one bone, so a visible character adds two opaque items. Body and bone
    /// are siblings under the root, which lets a test switch off or move the bone without touching
    /// the object that holds the renderer.
    /// </summary>
    private static (GameObject Root, SkinnedMeshRenderer Body, Transform Bone) Character(Vector3 at, Color color)
    {
        var root = new GameObject("Character");
        root.Transform.Position = at;
        var bone = new GameObject("Hips", root.Transform).Transform;
        bone.LocalPosition = new Vector3(0, 1, 0);
        var body = new GameObject("Body", root.Transform).AddComponent<SkinnedMeshRenderer>();
        body.SharedMaterial = new Material("Body", color);
        body.AddPart(bone, Mesh.Capsule, Vector3.Zero, new Vector3(0.6f, 0.5f, 0.6f));
        body.AddPart(bone, Mesh.Sphere, new Vector3(0, 0.9f, 0), new Vector3(0.5f));
        return (root, body, bone);
    }

    [Fact]
    public void A_body_at_constant_speed_is_drawn_farther_on_every_60_fps_frame()
    {
        var ball = Box(new Vector3(-2, 1, 5), new Material("Ball", Color.Red), Mesh.Sphere);
        var rb = ball.GameObject.AddComponent<Rigidbody>(r => r.UseGravity = false);
        ball.GameObject.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        world.Frames(2);
        rb.Velocity = new Vector3(1.5f, 0, 0);
        // Lets the new speed take hold before measuring, so the first steps after the change are
        // not compared.
        world.Frames(6);
        float last = float.NaN;
        for (int i = 0; i < 60; i++)
        {
            world.Frames(1);
            list.Collect(world.Engine, cam);
            Assert.Equal(1, list.OpaqueCount);
            float x = list.Opaque[0].World.Translation.X;
            // 1.5 units a second at 60 frames a second: 0.025 units a frame, steps or none.
            if (!float.IsNaN(last)) Assert.InRange(x - last, 0.024f, 0.026f);
            last = x;
        }
    }

    [Fact]
    public void Body_parts_follow_their_bones_even_when_the_bone_objects_are_inactive()
    {
        var (_, body, bone) = Character(new Vector3(2, 0, 5), Color.Red);
        bone.GameObject.SetActive(false); // ragdoll bones switched off
        bone.Position = new Vector3(2, 0.3f, 6);
        list.Collect(world.Engine, cam);
        Assert.Equal(2, list.OpaqueCount);
        foreach (var item in list.Opaque)
        {
            Assert.Equal(Color.Red, item.ShownColor);
            // The root stays at z = 5 and only the bone went to 6, so this value can come from
            // nowhere but the bone. The sphere's offset is purely upwards and leaves z alone.
            Assert.Equal(6f, item.World.Translation.Z, 3);
        }

        body.GameObject.SetActive(false);
        // The same list is filled again, so the zero counts also show that Collect drops what it
        // gathered before.
        list.Collect(world.Engine, cam);
        Assert.Equal(0, list.OpaqueCount);
        Assert.Equal(0, list.ShadowCount);
    }

    [Fact]
    public void Hidden_and_disabled_renderers_are_not_drawn_and_combined_meshes_draw_every_part()
    {
        var mat = new Material("Prop", Color.Gray);
        var hat = new Mesh("Hat",
            new MeshPart(PrimitiveType.Cylinder, new Vector3(0, 0.1f, 0), Quaternion.Identity, new Vector3(1, 0.1f, 1)),
            new MeshPart(PrimitiveType.Cone, new Vector3(0, 0.6f, 0), Quaternion.Identity, Vector3.One),
            new MeshPart(PrimitiveType.Sphere, new Vector3(0, 1.2f, 0), Quaternion.Identity, new Vector3(0.2f)));
        Box(new Vector3(0, 0, 5), mat, hat);
        Box(new Vector3(1, 0, 5), mat).Enabled = false;
        Box(new Vector3(-1, 0, 5), mat).GameObject.SetActive(false);
        Box(new Vector3(0, 0, -30), mat); // behind the camera

        list.Collect(world.Engine, cam);
        // Four boxes are placed and one survives; its mesh has three parts, and each becomes an
        // item of its own.
        Assert.Equal(3, list.OpaqueCount);
        // Sorted here because the order of opaque items is not what is being tested. The box
        // stands at height 0, so each item's height equals its part's own offset.
        var heights = list.Opaque.ToArray().Select(i => i.World.Translation.Y).Order().ToArray();
        Assert.Equal([0.1f, 0.6f, 1.2f], heights);
    }

    [Fact]
    public void See_through_surfaces_come_after_in_back_to_front_order()
    {
        var glass = new Material("Glass", new Color(1, 1, 1, 0.4f)) { Transparent = true };
        var faded = new Material("Faded", new Color(1, 0, 0, 0.5f)); // a fading wall counts too
        // Created in the order 5, 15, 10, so neither creation order nor its reverse gives the
        // expected 15, 10, 5.
        Box(new Vector3(0, 0, 5), glass);
        Box(new Vector3(0, 0, 15), faded);
        Box(new Vector3(0, 0, 10), glass);
        Box(new Vector3(0, 0, 8), new Material("Solid", Color.White));

        list.Collect(world.Engine, cam);
        Assert.Equal(1, list.OpaqueCount);
        Assert.Equal([15f, 10f, 5f], list.Transparent.ToArray().Select(i => i.World.Translation.Z).ToArray());
    }

    [Fact]
    public void Parts_that_differ_only_in_colour_are_drawn_together()
    {
        var mats = new[]
        {
            new Material("A", Color.Red), new Material("B", Color.Blue),
            new Material("Water", Color.Blue) { MainTexture = TextureKind.Water, MainTextureOffset = new Vector2(0.3f, 0) },
            new Material("Shiny", Color.Red) { Glossiness = 0.9f },
        };
        // The materials take turns, three cubes each. Drawn in creation order, with the sphere
        // last, the list would break into ten runs: three in each of the three rounds, as A and B
        // share a surface, and one for the sphere.
        for (int i = 0; i < 12; i++) Box(new Vector3(i % 4 - 2, 0, 5 + i * 0.5f), mats[i % mats.Length]);
        Box(new Vector3(0, 0, 6), mats[0], Mesh.Sphere);

        list.Collect(world.Engine, cam);
        // Runs: cubes of plain surface (A and B), cubes of water, cubes shiny, and the sphere.
        var items = list.Opaque.ToArray();
        // Counts the first run up front and adds one wherever mesh type or surface changes from
        // one item to the next.
        int runs = 1;
        for (int i = 1; i < items.Length; i++)
            if (items[i].Type != items[i - 1].Type || !DrawList.SameSurface(items[i].Material, items[i - 1].Material)) runs++;
        Assert.Equal(4, runs);
        Assert.True(DrawList.SameSurface(mats[0], mats[1]));
        Assert.False(DrawList.SameSurface(mats[0], mats[2]));
    }

    [Fact]
    public void Every_visible_character_gets_a_shadow_on_the_ground_under_it()
    {
        var (_, body, _) = Character(new Vector3(2, 0, 5), Color.Green);
        Character(new Vector3(-2, 0, 7), Color.Blue);
        Box(new Vector3(0, 0, 5), new Material("Prop", Color.Gray)); // props cast none
        var (_, noShadow, _) = Character(new Vector3(0, 0, 9), Color.Red);
        noShadow.CastShadows = false;

        list.Collect(world.Engine, cam);
        // Three characters and a prop are in view, and the one with CastShadows off and the prop
        // are left out. The shadow read next belongs to the character created first.
        Assert.Equal(2, list.ShadowCount);
        var first = list.Shadows[0];
        Assert.Equal(2f, first.Position.X, 3);
        Assert.Equal(5f, first.Position.Z, 3);
        // The shadow lies 0.03 above the lowest point of the body's box, so it is not level with
        // the ground the body stands on.
        Assert.Equal(body.Bounds.Min.Y + 0.03f, first.Position.Y, 3);
        Assert.InRange(first.Alpha, 0.1f, 1f);
    }

    [Fact]
    public void Particles_are_drawn_in_their_own_colours_and_faded_ones_are_blended()
    {
        var go = new GameObject("Burst");
        go.Transform.Position = new Vector3(0, 1, 5);
        // With PlayOnAwake off, the single burst comes from the Play call below, which makes the
        // count exactly 10.
        var ps = go.AddComponent<ParticleSystem>(p => { p.PlayOnAwake = false; p.DestroyWhenDone = false; p.StartColor = new Color(1, 0.5f, 0, 0.7f); p.BurstCount = 10; });
        ps.Play();
        // No frame passes between Play and Collect, so the particles have not aged and still show
        // their start colour. Its alpha of 0.7 is below 1, which puts them in the see-through
        // list.
        list.Collect(world.Engine, cam);
        Assert.Equal(10, list.TransparentCount);
        Assert.All(list.Transparent.ToArray(), i => Assert.Equal(new Color(1, 0.5f, 0, 0.7f), i.ShownColor));
    }
}
