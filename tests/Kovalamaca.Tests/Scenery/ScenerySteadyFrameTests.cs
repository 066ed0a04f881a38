/*
 * Measures the memory allocated by the repeated Update calls of five scenery components. One test
 * builds a scene in which the see-through viewer has real work to do, warms everything up, and
 * then calls the components directly, so that allocations elsewhere in the engine's frame are not
 * counted.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Scenery;

/// <summary>The environment's per-frame steps allocate nothing once running.</summary>
public sealed class ScenerySteadyFrameTests
{
    [Fact]
    public void See_through_walls_and_surface_effects_allocate_nothing_per_frame()
    {
        using var world = new TestWorld();
        new GameObject("Oyun").AddComponent<OyunKontrol>();
        var player = new GameObject("Player") { Tag = "Player", Layer = Physics.IgnoreRaycastLayer };
        player.Transform.Position = new Vector3(0, 1, 10);
        // The viewer finds the player and the state of the match through these static fields, so
        // they are set by hand here.
        OyunKontrol.oyuncu = player.Transform;
        OyunKontrol.oyunaGirdi = true;
        // Both walls stand between the camera at z = -10 and the player at z = 10, so each must be
        // cleared.
        foreach (float z in new[] { -3f, 4f })
        {
            var w = new GameObject("Wall") { Tag = "Duvar", Layer = 4 };
            w.Transform.Position = new Vector3(0, 1, z);
            w.Transform.LocalScale = new Vector3(6, 3, 0.5f);
            w.AddComponent<BoxCollider>();
            w.AddComponent<MeshRenderer>();
        }
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0, 1, -10);
        var glass = new Material("Glass", Color.White) { Transparent = true };
        var viewer = cam.AddComponent<DuvarSeffaflastir>(d => { d.transparanDuvar = glass; d.tempMaterial = Renderer.DefaultMaterial; });

        var water = new GameObject("Water");
        water.AddComponent<MeshRenderer>();
        var sway = water.AddComponent<SuHareket>();
        var tap = new GameObject("Tap", rectTransform: true).AddComponent<TapToStart>();
        var guide = new GameObject("Guide").AddComponent<KilavuzOku>();
        // The long delay keeps the piece from shrinking away while it is being measured.
        var piece = new GameObject("Piece").AddComponent<Kuculme>(k => k.kacSaniyeSonra = 1000f);
        world.Frames(3);
        // Makes sure the viewer is really holding two cleared walls; an idle viewer would make the
        // measurement say little.
        Assert.Equal(2, viewer.SeffafDuvarlar.Count);

        Behaviour[] parts = [viewer, sway, tap, guide, piece];
        // One uncounted round first, so that what a first call allocates stays out of the result.
        foreach (var p in parts) p.CallUpdate();
        // The counter covers this thread alone, so work on other threads does not disturb it. The
        // loop makes 600 rounds of 5 calls.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 600; f++)
            foreach (var p in parts) p.CallUpdate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
