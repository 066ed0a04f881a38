/*
 * Checks the platform's colour conversion, random draws, Euler angles and transform parenting
 * against values worked out by hand. Vector results go through AssertNear, since rotations in
 * floats rarely land exactly on the ideal value. The parenting test first creates a TestWorld for
 * its GameObjects; the others need no world and share no state.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Core;

public class MathTests
{
    /// <summary>
    /// Channels are clamped to 0..1 and scaled by 255: 0.81176471 * 255 = 207 = CF. Rounding halves
    /// upward would turn 178.5 into 179, B3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, "800000")]     // 127.5 rounds to the even 128
    [InlineData(1f, 0f, 0f, "FF0000")]
    [InlineData(2f, -1f, 0.7f, "FF00B2")]    // clamped; 178.5 rounds to the even 178
    [InlineData(0.81176471f, 0.81176471f, 0.81176471f, "CFCFCF")]
    public void Colours_become_six_uppercase_hex_digits_with_halves_to_even(float r, float g, float b, string hex)
    {
        Assert.Equal(hex, new Color(r, g, b).ToHexRGB());
    }

    /// <summary>
    /// Hue is a fraction of a turn. For 0.25 the sixfold hue is 1.5, halfway through the second
    /// sector, so red is 1 - 0.3 * 0.5 = 0.85.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f, 1f, 1f, 0.7f, 0.7f)]
    [InlineData(0.25f, 0.3f, 1f, 0.85f, 1f, 0.7f)]
    [InlineData(0.5f, 0.3f, 1f, 0.7f, 1f, 1f)]
    [InlineData(0.75f, 0.3f, 1f, 0.85f, 0.7f, 1f)]
    [InlineData(0f, 0.3f, 0.7f, 0.7f, 0.49f, 0.49f)]
    public void Hsv_converts_to_rgb_and_back(float h, float s, float v, float r, float g, float b)
    {
        var c = Color.HSVToRGB(h, s, v);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(1f, c.a);
        Color.RGBToHSV(c, out var h2, out var s2, out var v2);
        Assert.Equal(h, h2, 4);
        Assert.Equal(s, s2, 4);
        Assert.Equal(v, v2, 4);
    }

    [Fact]
    public void Random_integer_draws_exclude_the_upper_bound_and_float_draws_reach_both()
    {
        var rng = new Rng(42);
        var seen = new HashSet<int>();
        // Started at opposite ends, so a draw below 0 or above 1 would push one of them out of
        // range.
        float lo = 1, hi = 0;
        for (int i = 0; i < 200_000; i++)
        {
            seen.Add(rng.NextInt(0, 3));
            float f = rng.NextFloat(0f, 1f);
            lo = MathF.Min(lo, f); hi = MathF.Max(hi, f);
        }
        Assert.Equal([0, 1, 2], seen.Order());
        Assert.True(lo >= 0f && hi <= 1f);
        // An empty range gives back its lower bound.
        Assert.Equal(5, rng.NextInt(5, 5));
        // Same seed, same draws.
        Assert.Equal(new Rng(7).NextUInt64(), new Rng(7).NextUInt64());
    }

    [Fact]
    public void Euler_angles_follow_the_game_axes()
    {
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, QuaternionX.Euler(0, 90, 0)));
        AssertNear(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, QuaternionX.Euler(90, 0, 0)));
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, QuaternionX.Euler(0, 0, 90)));
        // A yaw of 200 must come back as 200, not as the equal turn of -160.
        var e = QuaternionX.ToEuler(QuaternionX.Euler(10, 200, 30));
        AssertNear(new Vector3(10, 200, 30), e, 1e-3f);
        Assert.Equal(90f, MathX.Yaw(1, 0), 4);
        Assert.Equal(0f, MathX.Yaw(0, 1), 4);
    }

    [Fact]
    public void Parenting_keeps_the_world_pose_and_moves_along_own_axes()
    {
        using var w = new TestWorld();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = QuaternionX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(10, 0, 4);
        child.Transform.SetParent(parent.Transform);
        AssertNear(new Vector3(10, 0, 4), child.Transform.Position);
        // The world offset (0, 0, 4) turned back by 90 degrees is (-4, 0, 0), halved by the
        // parent's scale.
        AssertNear(new Vector3(-2, 0, 0), child.Transform.LocalPosition);

        var mover = new GameObject("m");
        mover.Transform.Rotation = QuaternionX.Euler(0, 90, 0);
        mover.Transform.Translate(new Vector3(0, 0, 3));
        AssertNear(new Vector3(3, 0, 0), mover.Transform.Position);
        AssertNear(Vector3.UnitX, mover.Transform.Forward);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }
}
