/*
 * Checks that the camera's point conversions and the matrices used for drawing put a world point
 * in the same place. Conversions give a viewport position from 0 to 1 or a screen position in
 * pixels, with depth as Z; ViewportByMatrices gets the same values through ViewProjectionMatrix,
 * so the two paths can be compared. Each test makes its world before its camera, since the camera
 * takes its aspect from the engine's screen.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Rendering;

public sealed class ProjectionTests
{
    private static Camera MakeCamera(Vector3 position, Quaternion rotation)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        return cam;
    }

    /// <summary>
    /// Dividing by W gives -1 to 1 across the view, which is then shifted to 0 to 1; W itself is
    /// returned as the depth. Clip X 2, Y -1 and W 4 give (0.75, 0.375, 4). The point must not lie
    /// at depth zero, where W is 0.
    /// </summary>
    private static Vector3 ViewportByMatrices(Camera cam, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), cam.ViewProjectionMatrix);
        return new Vector3(0.5f + 0.5f * clip.X / clip.W, 0.5f + 0.5f * clip.Y / clip.W, clip.W);
    }

    [Fact]
    public void Points_land_where_a_player_behind_the_camera_expects()
    {
        using var world = new TestWorld(width: 540, height: 960);
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);

        // An unturned camera looks along +z, so this point falls on the middle of the 540 by 960
        // screen, with its distance of 10 as depth.
        var ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(270f, ahead.X, 3);
        Assert.Equal(480f, ahead.Y, 3);
        Assert.Equal(10f, ahead.Z, 4);

        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 10));
        Assert.True(right.X > 270f, $"world +x must show right of centre, got x = {right.X}");
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        Assert.True(up.Y > 480f, $"world +y must show above centre (screen y grows upwards), got y = {up.Y}");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0f, "a point behind the camera has negative depth");

        // Turned to face +x, the old right (+x) is ahead and world -z is on the right.
        cam.Transform.Rotation = QuaternionX.Euler(0, 90, 0);
        Assert.Equal(270f, cam.WorldToScreenPoint(new Vector3(10, 0, 0)).X, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, -2)).X > 270f);
    }

    public static TheoryData<float, float, float, float, float, float> Poses => new()
    {
        { 0, 0, 0, 0, 0, 0 },
        { 0, 13, -13, 45, 0, 0 },
        { 3, 5, 2, 30, -60, 0 },
        { -4, 2, 8, 10, 200, 15 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_drawing_matrices_agree_with_the_camera_conversions(float x, float y, float z, float pitch, float yaw, float roll)
    {
        using var world = new TestWorld(width: 540, height: 960);
        var cam = MakeCamera(new Vector3(x, y, z), QuaternionX.Euler(pitch, yaw, roll));
        cam.FieldOfView = 55f;
        // The fixed seed gives each pose the same 50 local points.
        var rng = new Rng(5);
        for (int i = 0; i < 50; i++)
        {
            // Points in front of the camera, anywhere across the view.
            var local = new Vector3(rng.NextFloat(-8, 8), rng.NextFloat(-8, 8), rng.NextFloat(1, 40));
            // Chosen in camera space and then carried into the world, so the point stays 1 to 40
            // in front of the camera whatever the pose.
            var p = cam.Transform.TransformPoint(local);
            var expected = cam.WorldToViewportPoint(p);
            var drawn = ViewportByMatrices(cam, p);
            Assert.Equal(expected.X, drawn.X, 3);
            Assert.Equal(expected.Y, drawn.Y, 3);
            Assert.Equal(expected.Z, drawn.Z, 2);
            var screen = cam.WorldToScreenPoint(p);
            var viaViewport = cam.ViewportToScreenPoint(expected);
            // Compared without a tolerance: the screen conversion must give exactly what the
            // viewport route gives. The checks below tie both to the pixel size, so 0.25 across is
            // 135.
            Assert.Equal(viaViewport, screen);
            Assert.Equal(expected.X * 540f, screen.X, 2);
            Assert.Equal(expected.Y * 960f, screen.Y, 2);
        }
    }

    [Fact]
    public void Depth_maps_the_near_and_far_planes_to_the_ends_of_the_clip_range()
    {
        using var world = new TestWorld();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 200f;
        var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), cam.ViewProjectionMatrix);
        var far = Vector4.Transform(new Vector4(0, 0, 200f, 1), cam.ViewProjectionMatrix);
        // The near plane maps to -1, not 0, so a projection built for a 0 to 1 depth range fails
        // here.
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void The_aspect_follows_the_screen_when_the_window_is_resized()
    {
        using var world = new TestWorld(width: 540, height: 960);
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var p = new Vector3(1, 0, 10);
        float before = cam.WorldToViewportPoint(p).X;
        world.Engine.ScreenWidth = 1080; // twice as wide: the same point is nearer the centre
        float after = cam.WorldToViewportPoint(p).X;
        // Only the distance from the centre halves, hence the 0.5 taken off first: 0.7 before
        // becomes 0.6 after.
        Assert.Equal((before - 0.5f) / 2f, after - 0.5f, 4);
        // The matrix must pick up the new width as well, or drawing would keep the old aspect
        // while the conversions moved on.
        Assert.Equal(after, ViewportByMatrices(cam, p).X, 4);
    }
}
