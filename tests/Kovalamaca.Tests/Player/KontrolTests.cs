/*
 * Drives the on-screen joystick with a simulated pointer and checks the direction it yields, the
 * anchor that trails the finger, and the radius setting. The nested Joystick helper creates the
 * component, runs one frame with no press, and then feeds one pointer state per frame through Tut
 * and Birak. Points are measured in pixels from the screen centre, (540, 960). The direction runs
 * from the anchor (ilkNokta) to the pointer (ikincikNokta), and it is also published in the static
 * Hareket.hareketDegeri that the player reads.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Player;

public class KontrolTests
{
    private sealed class Joystick : IDisposable
    {
        public TestWorld World { get; } = new();
        public Kontrol Kontrol { get; }

        public Joystick(float ekranOrani = 1f)
        {
            // The HUD factor is static and would carry over from an earlier test, so it is set on
            // each construction, before the component's first frame.
            UIKontrol.ekranOrani = ekranOrani;
            Kontrol = new GameObject("Kontrol").AddComponent<Kontrol>();
            World.Frames(1);
        }

        /// <summary>Holds the pointer at (x, y) pixels from the screen centre for one frame.</summary>
        public void Tut(float x, float y)
        {
            World.Engine.Input.PointerPosition = new Vector2(540 + x, 960 + y);
            World.Engine.Input.PointerHeld = true;
            World.Frames(1);
        }

        public void Birak()
        {
            World.Engine.Input.PointerHeld = false;
            World.Frames(1);
        }

        public void Dispose()
        {
            World.Dispose();
        }
    }

    [Theory]
    // press at the centre, drag to (dx, dy): output, anchor (from the centre)
    [InlineData(1f, 0f, 1f, 1f, 0f, 0f, 0f)]            // a single pixel is full speed
    [InlineData(0f, -1f, 1f, 0f, -1f, 0f, 0f)]
    [InlineData(60f, 80f, 1f, 0.6f, 0.8f, 0f, 0f)]      // inside the radius: the anchor stays
    [InlineData(300f, 0f, 1f, 1f, 0f, 200f, 0f)]        // three radii: the anchor trails by one radius
    [InlineData(300f, 0f, 2f, 1f, 0f, 100f, 0f)]        // the radius is scaled by the HUD factor
    [InlineData(-180f, 240f, 1f, -0.6f, 0.8f, -120f, 160f)]
    public void Drag_gives_a_unit_direction_and_the_anchor_trails_at_the_radius(
        float dx, float dy, float ekranOrani, float ox, float oy, float ax, float ay)
    {
        // The radius is 100 pixels times the HUD factor. For (-180, 240) the length is 300 and the
        // direction (-0.6, 0.8), so the anchor ends 100 pixels behind the pointer, at (-120, 160).
        // With factor 2 the radius is 200, and a drag of 300 leaves the anchor at 100. A drag of
        // (60, 80) is exactly 100 long and does not move it.
        using var j = new Joystick(ekranOrani);
        j.Tut(0, 0);
        j.Tut(dx, dy);

        Assert.Equal(ox, j.Kontrol.JoyVektoru.X, 4);
        Assert.Equal(oy, j.Kontrol.JoyVektoru.Y, 4);
        Assert.Equal(new Vector3(ox, oy, 0), Hareket.hareketDegeri, new Vec3Comparer(1e-4f));
        Assert.Equal(ax, j.Kontrol.ilkNokta.X, 3);
        Assert.Equal(ay, j.Kontrol.ilkNokta.Y, 3);
        Assert.Equal(new Vector2(dx, dy), j.Kontrol.ikincikNokta);
    }

    [Fact]
    public void The_anchor_trails_a_long_drag_and_a_turn_back_works_at_once()
    {
        using var j = new Joystick();
        j.Tut(0, 0);
        // Thirty frames of 10 pixels reach 300, and the anchor follows one radius behind, at 200.
        for (int i = 1; i <= 30; i++) j.Tut(10 * i, 0);
        Assert.Equal(200f, j.Kontrol.ilkNokta.X, 3);
        // Dragging back by a few pixels reverses the direction immediately.
        j.Tut(295, 0);
        // The pointer at 295 is still right of the anchor at 200, so the direction holds.
        Assert.Equal(new Vector2(1, 0), j.Kontrol.JoyVektoru);
        // At 190 the pointer has passed the anchor by 10 pixels, and that alone flips the
        // direction to full speed left.
        j.Tut(190, 0);
        Assert.Equal(new Vector2(-1, 0), j.Kontrol.JoyVektoru);
    }

    [Fact]
    public void Holding_still_or_releasing_gives_no_direction()
    {
        using var j = new Joystick();
        // The first held frame puts the anchor under the pointer, wherever that is, so the press
        // gives no direction; only the later move to 150 does.
        j.Tut(120, -40);
        Assert.Equal(Vector2.Zero, j.Kontrol.JoyVektoru);
        j.Tut(120, -40);
        Assert.Equal(Vector2.Zero, j.Kontrol.JoyVektoru);
        j.Tut(150, -40);
        Assert.Equal(new Vector2(1, 0), j.Kontrol.JoyVektoru);
        j.Birak();
        Assert.Equal(Vector2.Zero, j.Kontrol.JoyVektoru);
        Assert.Equal(Vector3.Zero, Hareket.hareketDegeri);
    }

    [Fact]
    public void First_frame_centres_the_joystick_and_publishes_the_wall_pieces()
    {
        var parca = new Prefab("Parca", () => new GameObject("Parca"));
        using var w = new TestWorld();
        // parcaDuvar is static: it is cleared first so that the check proves this frame set it,
        // and again at the end so that the prefab does not leak into other tests.
        Kontrol.parcaDuvar = null;
        var k = new GameObject("Kontrol").AddComponent<Kontrol>(c => c.parcaDuvarPref = parca);
        w.Frames(1);
        Assert.Same(parca, Kontrol.parcaDuvar);
        Assert.Equal(new Vector2(540, 960), k.fazlalik);
        // Both points have the centre offset already subtracted, so a pointer at (0, 0) reads as
        // (-540, -960).
        Assert.Equal(new Vector2(-540, -960), k.ilkNokta);
        Assert.Equal(new Vector2(-540, -960), k.ikincikNokta);
        Kontrol.parcaDuvar = null;
    }

    [Theory]
    [InlineData(36.5f, "36")]
    [InlineData(37.5f, "38")]
    [InlineData(120.4f, "120")]
    [InlineData(0.5f, "0")]
    public void Radius_control_shows_the_rounded_value_and_uses_the_exact_one(float deger, string yazi)
    {
        // Halves round to the even neighbour: 36.5 shows as 36 but 37.5 as 38, and 0.5 as 0. The
        // radius itself keeps its fraction.
        using var j = new Joystick(ekranOrani: 2f);
        var miktar = new GameObject("Miktar", rectTransform: true).AddComponent<Text>();
        j.Kontrol.miktar = miktar;
        j.Kontrol.DegerDegisti(deger);
        Assert.Equal(yazi, miktar.Content);
        Assert.Equal(deger, j.Kontrol.hiz);
    }

    [Fact]
    public void Radius_of_36_and_a_half_scales_with_the_hud()
    {
        using var j = new Joystick(ekranOrani: 2f);
        j.Kontrol.DegerDegisti(36.5f);
        j.Tut(0, 0);
        j.Tut(0, 100);
        // The effective radius is 36.5 * 2 = 73, so the anchor stops at 100 - 73 = 27; using the
        // rounded label would give 28.
        Assert.Equal(100f - 73f, j.Kontrol.ilkNokta.Y, 3);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Radius_control_ignores_a_value_that_is_not_a_number(float deger)
    {
        using var j = new Joystick();
        var miktar = new GameObject("Miktar", rectTransform: true).AddComponent<Text>(t => t.Content = "100");
        j.Kontrol.miktar = miktar;
        j.Kontrol.DegerDegisti(deger);
        Assert.Equal("100", miktar.Content);
        Assert.Equal(100f, j.Kontrol.hiz);
        j.Tut(0, 0);
        j.Tut(500, 0);
        // The drag confirms that the old radius still works: 500 - 100 = 400.
        Assert.Equal(400f, j.Kontrol.ilkNokta.X, 3);
    }
}

/// <summary>
/// Compares by distance instead of per component, with the tolerance included. A NaN component
/// makes the distance NaN and the comparison false, so such a vector never passes as equal.
/// </summary>
internal sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal and must share a hash code, which one constant
    /// guarantees.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
