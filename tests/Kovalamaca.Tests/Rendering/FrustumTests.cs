/*
 * Tests which spheres and boxes a Frustum, built from a camera's view-projection matrix, counts as
 * in view. The camera stays at the origin looking along +Z in a 540 by 960 portrait window, so the
 * view is narrow: about 3.25 to each side at a depth of 10.
 */
using System.Numerics;
using Kovalamaca.Desktop.Drawing;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Rendering;

public sealed class FrustumTests
{
    public static TheoryData<string, float, float, float, float, bool> Cases => new()
    {
        { "ahead", 0, 0, 10, 0.5f, true },
        { "behind", 0, 0, -10, 0.5f, false },
        { "far off to the right", 40, 0, 10, 0.5f, false },
        { "far off to the left", -40, 0, 10, 0.5f, false },
        { "centre off the left edge (3.25 wide at 10 m) but wide enough to show", -5f, 0, 10, 3f, true },
        { "above the top edge", 0, 25, 10, 0.5f, false },
        { "beyond the far plane", 0, 0, 150, 1f, false },
        { "straddling the near plane", 0, 0, 0.1f, 0.5f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parts_are_skipped_only_when_wholly_out_of_view(string what, float x, float y, float z, float radius, bool visible)
    {
        // The world must exist before the camera's GameObject is made, and its size sets the
        // aspect ratio behind the expected results.
        using var world = new TestWorld(width: 540, height: 960);
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.FarClipPlane = 100f;
        var f = new Frustum(cam.ViewProjectionMatrix);
        // The radius decides at the edges: a centre at X = -5 with radius 3 reaches X = -2, inside
        // the left edge at -3.25.
        Assert.True(f.Contains(new Vector3(x, y, z), radius) == visible, what);
    }

    [Fact]
    public void A_long_wall_whose_centre_is_off_screen_is_still_drawn()
    {
        using var world = new TestWorld(width: 540, height: 960);
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var f = new Frustum(cam.ViewProjectionMatrix);
        // Row vectors apply the left matrix first, so the cube is scaled and then moved. The wall
        // spans X from 1 to 31 and crosses the right edge near 3.25; the small one spans 15.5 to
        // 16.5 and misses it.
        var wall = Matrix4x4.CreateScale(30, 1, 0.4f) * Matrix4x4.CreateTranslation(16, 0, 10);
        Assert.True(f.Contains(wall, PrimitiveType.Cube));
        var small = Matrix4x4.CreateScale(1, 1, 0.4f) * Matrix4x4.CreateTranslation(16, 0, 10);
        Assert.False(f.Contains(small, PrimitiveType.Cube));
    }
}
