using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Desktop.Drawing;

/// <summary>
/// The camera's view volume as six planes taken from its world-to-clip matrix, for skipping
/// parts that cannot be on screen. A part is tested by a sphere round its shape.
/// </summary>
internal readonly struct Frustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    public Frustum(Matrix4x4 worldToClip)
    {
        var m = worldToClip;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalize(c4 + c1); right = Normalize(c4 - c1);
        bottom = Normalize(c4 + c2); top = Normalize(c4 - c2);
        near = Normalize(c4 + c3); far = Normalize(c4 - c3);
    }

    private static Vector4 Normalize(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 0 ? p / len : p;
    }

    /// <summary>Radius of the sphere round a unit primitive, about its centre.</summary>
    public static float UnitRadius(PrimitiveType t) => t switch
    {
        PrimitiveType.Sphere => 0.5f,
        PrimitiveType.Capsule or PrimitiveType.Cylinder => 1.119f,
        PrimitiveType.Plane => 7.072f,
        PrimitiveType.Quad or PrimitiveType.Cone => 0.708f,
        _ => 0.867f,
    };

    /// <summary>Whether a sphere is at least partly inside.</summary>
    public bool Contains(Vector3 c, float r) =>
        Side(left, c) >= -r && Side(right, c) >= -r && Side(bottom, c) >= -r &&
        Side(top, c) >= -r && Side(near, c) >= -r && Side(far, c) >= -r;

    /// <summary>Whether a primitive placed by a world matrix can be seen.</summary>
    public bool Contains(in Matrix4x4 w, PrimitiveType type)
    {
        float sx = new Vector3(w.M11, w.M12, w.M13).LengthSquared();
        float sy = new Vector3(w.M21, w.M22, w.M23).LengthSquared();
        float sz = new Vector3(w.M31, w.M32, w.M33).LengthSquared();
        return Contains(w.Translation, UnitRadius(type) * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz))));
    }

    private static float Side(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
}
