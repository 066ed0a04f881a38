using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// A perspective camera. Screen points are pixels from the bottom left with z the depth in world
/// units in front of the camera; viewport points run 0..1 across the screen. The renderer draws
/// through the same matrices, so what the game computes is what is drawn.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.55f, 0.78f, 0.95f);

    /// <summary>The enabled camera on an object tagged "MainCamera", in the running engine (see <see cref="Engine.MainCamera"/>).</summary>
    public static Camera? Main => Engine.Current.MainCamera;

    // The screen of the camera's own engine, whichever engine is current on this thread.
    private float PixelWidth => GameObject.engine.ScreenWidth;
    private float PixelHeight => GameObject.engine.ScreenHeight;

    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / PixelHeight;

    /// <summary>
    /// World to camera space (x right, y up, z forward, in world units), for row vectors:
    /// <c>Vector3.Transform(world, ViewMatrix)</c>. Scale on the camera's object is ignored.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
        }
    }

    /// <summary>
    /// Camera space to clip space, for row vectors. Clip w is the depth; after the divide x and y
    /// run -1..1 from the bottom left to the top right of the screen and z runs -1 at the near
    /// plane to 1 at the far plane. Viewport x = 0.5 + 0.5 × clip x / w, likewise for y.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
            float n = NearClipPlane, f = FarClipPlane;
            return new Matrix4x4(
                1f / (tanHalf * Aspect), 0, 0, 0,
                0, 1f / tanHalf, 0, 0,
                0, 0, (f + n) / (f - n), 1f,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    /// <summary>World to clip space: <see cref="ViewMatrix"/> then <see cref="ProjectionMatrix"/>.</summary>
    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>The view as drawn this frame: from the camera's drawn pose (see <see cref="Transform.DrawnLocalToWorldMatrix"/>).</summary>
    public Matrix4x4 DrawnViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.DrawnPosition) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.DrawnRotation));
        }
    }

    /// <summary>World to clip space as drawn this frame: <see cref="DrawnViewMatrix"/> then <see cref="ProjectionMatrix"/>.</summary>
    public Matrix4x4 DrawnViewProjectionMatrix => DrawnViewMatrix * ProjectionMatrix;

    /// <summary>
    /// Where the drawing shows a world point: pixels from the bottom left, z the depth, as
    /// <see cref="WorldToScreenPoint"/> but seen from the camera's drawn pose.
    /// </summary>
    public Vector3 DrawnWorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        return ViewportToScreenPoint(ToViewport(world, t.DrawnPosition, t.DrawnRotation));
    }

    /// <summary>Viewport point: x and y in 0..1 from the bottom left, z the depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var t = Transform;
        return ToViewport(world, t.Position, t.Rotation);
    }

    private Vector3 ToViewport(Vector3 world, Vector3 position, Quaternion rotation)
    {
        var rel = world - position;
        var inv = Quaternion.Inverse(rotation);
        var local = Vector3.Transform(rel, inv); // x right, y up, z forward
        float depth = local.Z;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float nx = local.X / (d * tanHalf * Aspect);
        float ny = local.Y / (d * tanHalf);
        return new Vector3(0.5f + nx * 0.5f, 0.5f + ny * 0.5f, depth);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(PixelWidth <= 0 ? 0 : screen.X / PixelWidth, PixelHeight <= 0 ? 0 : screen.Y / PixelHeight, screen.Z);

    /// <summary>The world point at that viewport point and depth.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float z = viewport.Z;
        var local = new Vector3((viewport.X - 0.5f) * 2f * z * tanHalf * Aspect, (viewport.Y - 0.5f) * 2f * z * tanHalf, z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Ray ScreenPointToRay(Vector3 screen)
    {
        var v = ScreenToViewportPoint(screen);
        var far = ViewportToWorldPoint(new Vector3(v.X, v.Y, 1f));
        return new Ray(Transform.Position, far - Transform.Position);
    }
}
