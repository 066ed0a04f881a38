/*
 * Tests three effects driven by the clock: the swaying texture offset of water, the pulsing scale
 * of the tap prompt and the swinging guide arrow. Each test runs frames of a chosen length and
 * compares the result with a formula or with the smallest and largest values seen.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Scenery;

public sealed class SurfaceEffectTests
{
    /// <summary>
    /// Every call makes a world of its own and runs a single frame of the given length, so the
    /// clock reads exactly that time and two calls do not affect each other.
    /// </summary>
    private static Vector2 WaterOffsetAt(double seconds, Vector4 degerler)
    {
        using var world = new TestWorld();
        var water = new GameObject("Water");
        var r = water.AddComponent<MeshRenderer>();
        water.AddComponent<SuHareket>(s => s.degerler = degerler);
        world.Frames(1, seconds);
        return r.Material.MainTextureOffset;
    }

    [Theory]
    [InlineData(0.7)]
    [InlineData(2.0)]
    [InlineData(4.4)]
    public void Water_left_at_zero_sways_exactly_as_with_the_default_values(double t)
    {
        Assert.Equal(WaterOffsetAt(t, new Vector4(1, 32, 1, 32)), WaterOffsetAt(t, Vector4.Zero));
    }

    [Fact]
    public void Water_sway_follows_the_designer_values()
    {
        var offset = WaterOffsetAt(0.5, new Vector4(2, 10, 3, 20));
        // X and Z are speeds and Y and W divisors: sin(0.5 * 2) / 10 + 1 is about 1.084, and
        // sin(0.5 * 3) / 20 + 1 about 1.050.
        Assert.Equal(MathF.Sin(0.5f * 2) / 10 + 1, offset.X, 5);
        Assert.Equal(MathF.Sin(0.5f * 3) / 20 + 1, offset.Y, 5);
    }

    [Fact]
    public void Water_sway_with_defaults_stays_within_one_thirty_second()
    {
        using var world = new TestWorld();
        var water = new GameObject("Water");
        var r = water.AddComponent<MeshRenderer>();
        water.AddComponent<SuHareket>();
        float min = float.MaxValue, max = float.MinValue;
        // 400 steps of 0.05 s make 20 s, more than three full turns of the sine at speed 1, so
        // both extremes are met closely.
        for (int i = 0; i < 400; i++)
        {
            world.Frames(1, 0.05);
            var o = r.Material.MainTextureOffset;
            min = MathF.Min(min, MathF.Min(o.X, o.Y));
            max = MathF.Max(max, MathF.Max(o.X, o.Y));
        }
        // The ranges are two-sided: the sway must not pass 1/32 from 1, but it must also come
        // within 0.001 of it.
        Assert.InRange(min, 1f - 1f / 32 - 1e-5f, 1f - 1f / 32 + 0.001f);
        Assert.InRange(max, 1f + 1f / 32 - 0.001f, 1f + 1f / 32 + 1e-5f);
    }

    [Fact]
    public void Tap_prompt_pulses_between_its_bounds()
    {
        using var world = new TestWorld();
        var prompt = new GameObject("Tap", rectTransform: true);
        prompt.AddComponent<TapToStart>();
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            world.Frames(1, 1.0 / 60);
            var s = prompt.Transform.LocalScale;
            // The pulse has to be even on all axes, so X alone can stand for the scale below.
            Assert.Equal(s.X, s.Y);
            Assert.Equal(s.X, s.Z);
            min = MathF.Min(min, s.X);
            max = MathF.Max(max, s.X);
        }
        Assert.InRange(min, 0.96875f, 0.9700f);
        Assert.InRange(max, 1.0300f, 1.03125f);
    }

    [Fact]
    public void Guide_arrow_swings_a_sixth_of_a_unit_along_its_forward_axis()
    {
        using var world = new TestWorld();
        var arrow = new GameObject("Arrow");
        arrow.Transform.Rotation = QuaternionX.Euler(0, 90, 0); // forward is world +x
        arrow.AddComponent<KilavuzOku>();
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 400; i++)
        {
            world.Frames(1, 1.0 / 120);
            var p = arrow.Transform.Position;
            // Any movement across the forward axis would show up in Z.
            Assert.Equal(0f, p.Z, 4);
            min = MathF.Min(min, p.X);
            max = MathF.Max(max, p.X);
        }
        // From end to end the swing is twice the reach of 1/6, about 0.333.
        Assert.Equal(2f / 6f, max - min, 2);
    }
}
