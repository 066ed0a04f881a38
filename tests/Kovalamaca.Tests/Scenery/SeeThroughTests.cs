/*
 * Tests two ways of making scenery see-through by swapping a renderer's SharedMaterial.
 * DuvarSeffaflastir, on the camera, fades walls on the line to the player and later gives them a
 * shared opaque material; ObjeTransparan, on a prop, fades it while colliders of the player are
 * inside its trigger and then restores its own material. Wall tests create a TestWorld, then a
 * Scene, which also fills static fields of OyunKontrol; they move objects, run frames and look at
 * the materials. Prop tests call the trigger callbacks by hand or let physics raise them as frames
 * run.
 */
using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Desktop.Drawing;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Scenery;

public sealed class SeeThroughTests
{
    /// <summary>
    /// Materials are compared by reference, so these two instances serve as the identities of a
    /// solid and a faded wall.
    /// </summary>
    private static readonly Material Opaque = new("Wall", new Color(0.8f, 0.7f, 0.6f));
    private static readonly Material Glass = new("WallGlass", new Color(0.8f, 0.7f, 0.6f, 0.35f)) { Transparent = true };

    /// <summary>
    /// The view at z = -10 and the player at z = 10 share x = 0 and y = 1, so a wall hides the
    /// player when its box crosses that axis between them.
    /// </summary>
    private sealed class Scene
    {
        public DuvarSeffaflastir Viewer { get; }
        public Transform Player { get; }

        public Scene()
        {
            new GameObject("Oyun").AddComponent<OyunKontrol>();
            // Characters are on the ignore-ray-cast layer, as in the game.
            var player = new GameObject("Player") { Tag = "Player", Layer = Physics.IgnoreRaycastLayer };
            player.Transform.Position = new Vector3(0, 1, 10);
            player.AddComponent<CapsuleCollider>();
            Player = player.Transform;
            OyunKontrol.oyuncu = Player;
            // While this flag is false the viewer neither fades nor restores walls, so the scene
            // raises it for the tests.
            OyunKontrol.oyunaGirdi = true;

            var cam = new GameObject("Camera");
            cam.Transform.Position = new Vector3(0, 1, -10);
            // The viewer puts transparanDuvar on a wall that hides the player and tempMaterial on
            // one that no longer does.
            Viewer = cam.AddComponent<DuvarSeffaflastir>(d =>
            {
                d.transparanDuvar = Glass;
                d.tempMaterial = Opaque;
            });
        }

        /// <summary>
        /// Builds a box 6 wide, 3 high and 0.5 thick, which spans x from -3 to 3 and y from -0.5 to
        /// 2.5 and so blocks the line at y = 1. Pass own to tell the wall's first material from the
        /// shared one the viewer puts back.
        /// </summary>
        public MeshRenderer Wall(float z, string tag = "Duvar", Material? own = null)
        {
            var w = new GameObject("Wall " + z) { Tag = tag, Layer = 4 };
            w.Transform.Position = new Vector3(0, 1, z);
            w.Transform.LocalScale = new Vector3(6, 3, 0.5f);
            w.AddComponent<BoxCollider>();
            return w.AddComponent<MeshRenderer>(r => r.SharedMaterial = own ?? Opaque);
        }
    }

    [Fact]
    public void Every_wall_between_the_view_and_the_player_turns_see_through()
    {
        using var world = new TestWorld();
        var scene = new Scene();
        var near = scene.Wall(-4);
        var far = scene.Wall(3);
        world.Frames(2);

        Assert.Same(Glass, near.SharedMaterial);
        Assert.Same(Glass, far.SharedMaterial);
        // With two walls faded, tempDuvar holds the one nearer the view, at z = -4.
        Assert.Same(near.Transform, scene.Viewer.tempDuvar);
    }

    [Fact]
    public void A_raised_block_in_front_of_the_player_fades_and_the_one_under_its_feet_does_not()
    {
        using var world = new TestWorld();
        var scene = new Scene();
        scene.Viewer.Transform.Position = new Vector3(0, 4, -4); // looking down at the player, as the game's camera does
        // The line to the player falls from y = 4 at z = -4 to y = 1 at z = 10, so at z = 4 it
        // passes at about 2.3, just under this block's top at 2.5.
        var onunde = scene.Wall(4, DuvarSeffaflastir.YukseltiEtiketi);
        // The player stands on a block: its top is at the player's feet.
        var altinda = scene.Wall(10, DuvarSeffaflastir.YukseltiEtiketi);
        // Centred at y = -0.5 and 3 high, the block has its top at y = 1, the player's own height,
        // so the line comes down to it only at its very end.
        altinda.Transform.Position = new Vector3(0, -0.5f, 10);
        altinda.Transform.LocalScale = new Vector3(4, 3, 4);
        world.Frames(2);
        Assert.Same(Glass, onunde.SharedMaterial);
        Assert.Same(Opaque, altinda.SharedMaterial);

        onunde.Transform.Position = new Vector3(20, 1, 4);
        world.Frames(2);
        Assert.Same(Opaque, onunde.SharedMaterial);
    }

    /// <summary>
    /// Faded to glass, a wall still stops the player: the window draws its twelve edges as dark,
    /// nearly solid bars on the box's edges, the map's border walls included.
    /// </summary>
    [Fact]
    public void A_see_through_wall_is_drawn_with_its_edges()
    {
        using var world = new TestWorld(width: 540, height: 960);
        var scene = new Scene();
        var kamera = scene.Viewer.GameObject.AddComponent<Camera>();
        scene.Viewer.transparanDuvar = MapPalettes.SeffafDuvar;
        var duvar = scene.Wall(4);
        world.Frames(2);
        Assert.Same(MapPalettes.SeffafDuvar, duvar.SharedMaterial);

        var list = new DrawList();
        list.Collect(world.Engine, kamera);
        // A bar is a cube with no material, which tells it from the wall itself. Both lists are
        // searched, so the count does not depend on which one holds the bars.
        var kenarlar = list.Transparent.ToArray().Concat(list.Opaque.ToArray()).Where(i => i.Material is null && i.Type == PrimitiveType.Cube).ToList();
        Assert.Equal(12, kenarlar.Count);
        // Every edge of the wall's box (6 x 3 x 0.5 at (0, 1, 4)) has a bar along it.
        var yari = new Vector3(3f, 1.5f, 0.25f);
        var merkez = new Vector3(0, 1, 4);
        foreach (var k in kenarlar)
        {
            Assert.True(k.Color.a >= 0.6f, $"an edge drawn at alpha {k.Color.a}");
            var p = k.World.Translation - merkez;
            // Counts the axes on which the bar's centre lies at half the box's size. The middle of
            // an edge, such as (3, 1.5, 0) from the centre, gives 2; the middle of a face, (3, 0,
            // 0), gives 1, and a corner gives 3.
            int kenarda = (MathF.Abs(MathF.Abs(p.X) - yari.X) < 1e-3f ? 1 : 0) + (MathF.Abs(MathF.Abs(p.Y) - yari.Y) < 1e-3f ? 1 : 0)
                + (MathF.Abs(MathF.Abs(p.Z) - yari.Z) < 1e-3f ? 1 : 0);
            Assert.True(kenarda == 2, $"a bar at {k.World.Translation} is not on an edge of the wall");
        }
        // Bars lying on top of one another would pass both the count and the edge check, so their
        // centres must differ too.
        Assert.Equal(12, kenarlar.Select(k => k.World.Translation).Distinct().Count());

        // Opaque again, the wall is drawn as it is, without bars.
        duvar.Transform.Position = new Vector3(30, 1, 4);
        world.Frames(2);
        // The same list is filled again, so bars left from the first collection would fail the
        // next check.
        list.Collect(world.Engine, kamera);
        Assert.DoesNotContain(list.Transparent.ToArray().Concat(list.Opaque.ToArray()), i => i.Material is null);
    }

    [Fact]
    public void A_wall_behind_the_player_or_off_the_line_stays_opaque()
    {
        using var world = new TestWorld();
        var scene = new Scene();
        // The line ends at the player's z = 10, before it reaches this wall.
        var behind = scene.Wall(14);
        var side = scene.Wall(0);
        // At x = 20 the wall spans 17 to 23, clear of the line at x = 0.
        side.Transform.Position = new Vector3(20, 1, 0);
        world.Frames(2);
        Assert.Same(Opaque, behind.SharedMaterial);
        Assert.Same(Opaque, side.SharedMaterial);
        Assert.Null(scene.Viewer.tempDuvar);
    }

    [Fact]
    public void A_wall_gets_the_wall_material_back_when_it_no_longer_hides_the_player()
    {
        using var world = new TestWorld();
        var scene = new Scene();
        var own = new Material("Painted", Color.Red);
        var a = scene.Wall(0, own: own);
        world.Frames(2);
        Assert.Same(Glass, a.SharedMaterial);

        // The view moves straight to another wall.
        a.Transform.Position = new Vector3(30, 1, 0);
        // This wall is on the line by the next frame, so the viewer passes from one hiding wall to
        // another and must still restore the first.
        var b = scene.Wall(5);
        world.Frames(2);
        Assert.Same(Opaque, a.SharedMaterial); // the shared wall material, not its own
        Assert.Same(Glass, b.SharedMaterial);
        Assert.Same(b.Transform, scene.Viewer.tempDuvar);
    }

    [Fact]
    public void Untagged_obstacles_are_left_alone_and_hide_the_walls_behind_them()
    {
        using var world = new TestWorld();
        var scene = new Scene();
        // The crate is the first thing on the line and has no wall tag, so the search stops there
        // and never reaches the wall at z = 2.
        var crate = scene.Wall(-5, tag: "Untagged");
        var wall = scene.Wall(2);
        world.Frames(2);
        Assert.Same(Opaque, crate.SharedMaterial);
        Assert.Same(Opaque, wall.SharedMaterial);
    }

    [Fact]
    public void Nothing_changes_before_the_match_is_entered_and_the_view_freezes_after_it()
    {
        using var world = new TestWorld();
        var scene = new Scene();
        OyunKontrol.oyunaGirdi = false;
        var wall = scene.Wall(0);
        world.Frames(2);
        Assert.Same(Opaque, wall.SharedMaterial);

        OyunKontrol.oyunaGirdi = true;
        world.Frames(2);
        OyunKontrol.oyunaGirdi = false;
        // The wall is now off the line, but with the flag down it is not restored and keeps the
        // glass.
        wall.Transform.Position = new Vector3(30, 1, 0);
        world.Frames(2);
        Assert.Same(Glass, wall.SharedMaterial);
    }

    [Fact]
    public void A_broken_see_through_wall_is_simply_forgotten()
    {
        using var world = new TestWorld();
        var scene = new Scene();
        var wall = scene.Wall(0);
        world.Frames(2);
        // The viewer still holds this wall in tempDuvar when it is destroyed, and has to drop the
        // reference in the frames that follow.
        GameObject.Destroy(wall.GameObject);
        world.Frames(2);
        Assert.Null(scene.Viewer.tempDuvar);
    }

    [Fact]
    public void A_wall_broken_while_see_through_throws_opaque_pieces_in_its_own_colour()
    {
        using var world = new TestWorld();
        Kontrol.parcaDuvar = Kovalamaca.Content.EffectTemplates.BrokenWall;
        var scene = new Scene();
        var own = new Material("Painted", new Color(0.9f, 0.2f, 0.1f));
        var wall = scene.Wall(0, own: own);
        world.Frames(3);
        Assert.Same(Glass, wall.SharedMaterial);

        var breaker = new GameObject("Ragdoll");
        breaker.Transform.Position = new Vector3(0, 1, -3);
        // The wall wears Glass at this moment, so the pieces must get the material it had before
        // it faded, not the one on its renderer.
        Assert.True(breaker.AddComponent<DuvarKirma>().DuvariKir(wall.GameObject));
        world.Frames(2);

        var pieces = world.Engine.Objects.Where(o => o.Alive() && o.Name == "Parca").ToList();
        // Without this, the loop below would pass with no pieces to check.
        Assert.NotEmpty(pieces);
        foreach (var p in pieces)
        {
            var m = p.GetComponent<MeshRenderer>()!.SharedMaterial;
            Assert.Same(own, m);
            Assert.False(m.Transparent);
        }
    }

    [Fact]
    public void A_prop_turns_see_through_only_while_the_player_is_inside_it()
    {
        using var world = new TestWorld();
        var prop = new GameObject("Tree");
        var own = new Material("Leaves", Color.Green);
        var r = prop.AddComponent<MeshRenderer>(m => m.SharedMaterial = own);
        var volume = prop.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        var seeThrough = prop.AddComponent<ObjeTransparan>(o => o.seffafMat = Glass);
        world.Frames(1);

        // No frame runs once these colliders exist, so the calls below are the only trigger events
        // the prop gets, and the tag alone tells player from bot.
        var player = new GameObject("Player") { Tag = "Player" }.AddComponent<CapsuleCollider>();
        var bot = new GameObject("Bot") { Tag = "NPC" }.AddComponent<CapsuleCollider>();

        seeThrough.CallTriggerEnter(bot);
        Assert.Same(own, r.SharedMaterial);
        seeThrough.CallTriggerEnter(player);
        Assert.Same(Glass, r.SharedMaterial);
        seeThrough.CallTriggerExit(bot);
        Assert.Same(Glass, r.SharedMaterial);
        seeThrough.CallTriggerExit(player);
        Assert.Same(own, r.SharedMaterial);
        Assert.True(volume.IsTrigger);
    }

    [Fact]
    public void A_prop_stays_see_through_until_the_last_of_the_players_colliders_has_left()
    {
        using var world = new TestWorld();
        var prop = new GameObject("Tree");
        var own = new Material("Leaves", Color.Green);
        var r = prop.AddComponent<MeshRenderer>(m => m.SharedMaterial = own);
        prop.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        var seeThrough = prop.AddComponent<ObjeTransparan>(o => o.seffafMat = Glass);
        world.Frames(1);
        var player = new GameObject("Player") { Tag = "Player" };
        var body = player.AddComponent<CapsuleCollider>();
        var contact = player.AddComponent<SphereCollider>(c => c.IsTrigger = true);

        seeThrough.CallTriggerEnter(contact);
        seeThrough.CallTriggerEnter(body);
        // Two colliders entered and one has left, so the prop must stay faded; restoring on the
        // first exit would turn it opaque too early.
        seeThrough.CallTriggerExit(body);
        Assert.Same(Glass, r.SharedMaterial);
        seeThrough.CallTriggerExit(contact);
        Assert.Same(own, r.SharedMaterial);
    }

    /// <summary>
    /// Builds a prop whose trigger sphere is left to physics, and returns its renderer with the
    /// material it must get back.
    /// </summary>
    private static (MeshRenderer Renderer, Material Own) Prop(Vector3 at, float radius)
    {
        var prop = new GameObject("Tree") { Layer = Physics.IgnoreRaycastLayer };
        prop.Transform.Position = at;
        var own = new Material("Leaves", Color.Green);
        var r = prop.AddComponent<MeshRenderer>(m => m.SharedMaterial = own);
        prop.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = radius; });
        prop.AddComponent<ObjeTransparan>(o => o.seffafMat = Glass);
        return (r, own);
    }

    /// <summary>
    /// Ways for a collider to vanish from a trigger without moving out of it.
    /// </summary>
    public enum SwitchOff { Deactivated, Disabled, Destroyed }

    [Theory]
    [InlineData(SwitchOff.Deactivated)]
    [InlineData(SwitchOff.Disabled)]
    [InlineData(SwitchOff.Destroyed)]
    public void A_prop_turns_opaque_again_when_the_players_limbs_inside_it_are_switched_off(SwitchOff how)
    {
        using var world = new TestWorld();
        var (r, own) = Prop(new Vector3(0, 1, 0), 2f);
        // A player's limp body: limbs with their own bodies and colliders, all tagged as the player,
        // switched on for a fall inside the prop and off again when the character gets up.
        var body = new GameObject("Vucut") { Tag = "Player" };
        var limbs = new List<Collider>();
        for (int i = 0; i < 3; i++)
        {
            var limb = new GameObject("Limb" + i, body.Transform) { Tag = "Player" };
            // The limbs sit at heights 0, 0.5 and 1, so with a radius of 0.2 they reach at most
            // 1.2 from the prop's centre at y = 1, inside its radius of 2.
            limb.Transform.LocalPosition = new Vector3(0, 0.5f * i, 0);
            // Kinematic bodies do not fall under gravity, so the limbs stay in the prop while
            // frames run.
            limb.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            limbs.Add(limb.AddComponent<SphereCollider>(c => c.Radius = 0.2f));
        }
        body.SetActive(false);
        world.Frames(3);
        Assert.Same(own, r.SharedMaterial);

        body.SetActive(true);
        world.Frames(3);
        Assert.Same(Glass, r.SharedMaterial);

        switch (how)
        {
            case SwitchOff.Deactivated: body.SetActive(false); break;
            // Here the objects and their bodies stay active and only the colliders go off.
            case SwitchOff.Disabled: foreach (var c in limbs) c.Enabled = false; break;
            case SwitchOff.Destroyed: GameObject.Destroy(body); break;
        }
        world.Frames(3);
        Assert.Same(own, r.SharedMaterial);

        // The next fall inside the prop clears it again.
        if (how == SwitchOff.Destroyed) return;
        body.SetActive(true);
        // Undoes both kinds of switching off, so the Deactivated and Disabled cases share this
        // ending.
        foreach (var c in limbs) c.Enabled = true;
        world.Frames(3);
        Assert.Same(Glass, r.SharedMaterial);
    }

    [Fact]
    public void A_player_who_falls_and_gets_up_inside_a_prop_leaves_it_opaque_behind_them()
    {
        using var s = new Kovalamaca.Tests.Player.PlayerScene();
        var (r, own) = Prop(new Vector3(0, 1, 0), 1.5f);
        s.Frames(3);
        Assert.Same(Glass, r.SharedMaterial);

        // The fall turns the body capsule into a trigger and the ragdoll on; the get-up undoes both.
        s.Hareket.RagdollBasla();
        s.Frames(10);
        s.Hareket.AyagaKalk();
        s.Frames(10);
        // The player has not left, so an entry lost while the colliders changed over would show
        // here as an opaque prop. An exit lost would show after the move to x = 12, as a prop
        // stuck on glass.
        Assert.Same(Glass, r.SharedMaterial);

        s.Oyuncu.Transform.Position = new Vector3(12, 0, 0);
        s.Frames(5);
        Assert.Same(own, r.SharedMaterial);
    }
}
