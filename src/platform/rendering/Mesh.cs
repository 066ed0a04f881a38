using System.Numerics;

namespace Kovalamaca.Platform;

public enum PrimitiveType { Cube, Sphere, Capsule, Cylinder, Plane, Quad, Cone }

/// <summary>One primitive of a mesh, placed in the mesh's local space.</summary>
public readonly record struct MeshPart(PrimitiveType Type, Vector3 Offset, Quaternion Rotation, Vector3 Scale)
{
    public Matrix4x4 LocalMatrix => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Offset);
}

/// <summary>
/// A mesh: one primitive or a small model combined from several (hats, weapons, props).
/// Primitives have unit size: a cube of side 1, a sphere of diameter 1, a capsule and a
/// cylinder 1 wide and 2 high, a plane 10 × 10 facing up, a quad 1 × 1 facing -z.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, params MeshPart[] parts)
    {
        Name = name;
        Parts = parts;
        var b = PartBounds(parts[0]);
        for (int i = 1; i < parts.Length; i++) b.Encapsulate(PartBounds(parts[i]));
        LocalBounds = b;
    }

    public string Name { get; }

    public IReadOnlyList<MeshPart> Parts { get; }

    public Bounds LocalBounds { get; }

    public static readonly Mesh Cube = Primitive(PrimitiveType.Cube);
    public static readonly Mesh Sphere = Primitive(PrimitiveType.Sphere);
    public static readonly Mesh Capsule = Primitive(PrimitiveType.Capsule);
    public static readonly Mesh Cylinder = Primitive(PrimitiveType.Cylinder);
    public static readonly Mesh Plane = Primitive(PrimitiveType.Plane);
    public static readonly Mesh Quad = Primitive(PrimitiveType.Quad);
    public static readonly Mesh Cone = Primitive(PrimitiveType.Cone);

    public static Mesh Primitive(PrimitiveType type) =>
        new(type.ToString(), new MeshPart(type, Vector3.Zero, Quaternion.Identity, Vector3.One));

    public static Vector3 UnitSize(PrimitiveType type) => type switch
    {
        PrimitiveType.Capsule or PrimitiveType.Cylinder => new Vector3(1, 2, 1),
        PrimitiveType.Plane => new Vector3(10, 0, 10),
        PrimitiveType.Quad => new Vector3(1, 1, 0),
        _ => Vector3.One,
    };

    private static Bounds PartBounds(MeshPart p) => Bounds.FromTransformedBox(p.LocalMatrix, Vector3.Zero, UnitSize(p.Type));
}
