/*
 * Builds triangle meshes for the unit primitives and the shadow disc, then copies them into Raylib
 * meshes. Build picks a shape; flat faces are made from four corners, while round ones come from
 * Lathe, which turns a profile about the y axis, with Cap closing open ends. Vertices go in
 * through Add, and the indices it returns are passed to Triangle, which settles the winding from
 * the normals. Upload comes last, once the lists are complete.
 */
using System.Numerics;
using Kovalamaca.Platform;
using RMesh = Raylib_cs.Mesh;

namespace Kovalamaca.Desktop.Drawing;

/// <summary>
/// Vertex data of the unit primitives (the sizes <see cref="Kovalamaca.Platform.Mesh"/> documents),
/// built once. Triangles wind counter-clockwise as seen from outside in our left-handed world,
/// which is how the camera's projection shows them on screen.
/// </summary>
internal sealed class MeshData
{
    /// <summary>
    /// Positions, Normals and Uvs run in parallel: entry i of each describes vertex i. Add is what
    /// keeps them the same length.
    /// </summary>
    public readonly List<Vector3> Positions = [];
    public readonly List<Vector3> Normals = [];
    public readonly List<Vector2> Uvs = [];
    public readonly List<int> Indices = [];

    /// <summary>
    /// Returns the new vertex's index, for use in Triangle or QuadFace.
    /// </summary>
    public int Add(Vector3 p, Vector3 n, Vector2 uv)
    {
        Positions.Add(p);
        Normals.Add(n);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>
    /// The three vertices must already be added with their outward normals; callers may then pass
    /// them in either order. In the disc the cross product of the first triangle points up like its
    /// normal, so b and c are swapped.
    /// </summary>
    public void Triangle(int a, int b, int c)
    {
        // Face the triangle outwards: on screen, counter-clockwise is front when the cross
        // product of its edges points against the outward normal (left-handed axes).
        var cross = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        var n = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(cross, n) > 0) (b, c) = (c, b);
        Indices.Add(a); Indices.Add(b); Indices.Add(c);
    }

    /// <summary>
    /// Corners must follow one another round the edge, because the quad is split along the diagonal
    /// from a to c.
    /// </summary>
    public void QuadFace(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    // Round shapes: characters are small on a phone-shaped screen, so a modest count reads as smooth
    // with per-pixel lighting and keeps vertex work low on software renderers.
    private const int Rings = 8, Segments = 16;

    public static MeshData Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Lathe(SphereProfile(0.5f, 0f, -90f, 90f, Rings), Segments),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Plane => Flat(10f, Vector3.UnitY),
        PrimitiveType.Quad => Flat(1f, -Vector3.UnitZ),
        PrimitiveType.Cone => Cone(),
        _ => Cube(),
    };

    /// <summary>A flat disc of radius 0.5 facing up (for the ground shadows).</summary>
    public static MeshData Disc()
    {
        var m = new MeshData();
        const int n = 24;
        int centre = m.Add(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        int first = m.Positions.Count;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            var p = new Vector3(MathF.Sin(a) * 0.5f, 0, MathF.Cos(a) * 0.5f);
            // The uv follows the position, so the rim touches the edges of the texture square.
            m.Add(p, Vector3.UnitY, new Vector2(0.5f + p.X, 0.5f + p.Z));
        }
        // The remainder joins the last rim vertex to the first and closes the fan.
        for (int i = 0; i < n; i++) m.Triangle(centre, first + i, first + (i + 1) % n);
        return m;
    }

    private static MeshData Cube()
    {
        var m = new MeshData();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // The helper axis must not be parallel to the normal, or the cross product would be
            // zero. For the top face u is X and v comes out as -Z.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            // Each face has four vertices of its own, 24 in all, because a corner needs a
            // different normal on each of its three faces.
            int a = m.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int b = m.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int d = m.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int e = m.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            m.QuadFace(a, b, d, e);
        }
        return m;
    }

    private static MeshData Flat(float size, Vector3 normal)
    {
        var m = new MeshData();
        float h = size * 0.5f;
        Vector3 u, v;
        // A normal along y lays the square in the xz plane; otherwise it stands in the xy plane.
        if (normal.Y != 0) { u = Vector3.UnitX; v = Vector3.UnitZ; }
        else { u = Vector3.UnitX; v = Vector3.UnitY; }
        int a = m.Add(-u * h - v * h, normal, new Vector2(0, 0));
        int b = m.Add(u * h - v * h, normal, new Vector2(1, 0));
        int c = m.Add(u * h + v * h, normal, new Vector2(1, 1));
        int d = m.Add(-u * h + v * h, normal, new Vector2(0, 1));
        m.QuadFace(a, b, c, d);
        return m;
    }

    /// <summary>A profile point: radius from the axis, height, and the normal in the (radius, height) plane.</summary>
    private readonly record struct ProfilePoint(float R, float Y, Vector2 N, float V);

    /// <summary>
    /// Points run from fromDeg to toDeg with both ends included, so steps bands need steps + 1
    /// points. The angle is measured from the horizontal: -90 is the bottom pole, 0 the equator.
    /// The normal is the unit direction from the centre.
    /// </summary>
    private static List<ProfilePoint> SphereProfile(float radius, float centreY, float fromDeg, float toDeg, int steps, float v0 = 0f, float v1 = 1f)
    {
        var list = new List<ProfilePoint>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            float a = (fromDeg + (toDeg - fromDeg) * t) * MathX.Deg2Rad;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            list.Add(new ProfilePoint(radius * n.X, centreY + radius * n.Y, n, v0 + (v1 - v0) * t));
        }
        return list;
    }

    /// <summary>Turns a profile about the y axis; consecutive points form bands.</summary>
    private static MeshData Lathe(List<ProfilePoint> profile, int segments, MeshData? into = null)
    {
        var m = into ?? new MeshData();
        // When adding to an existing mesh, the indices below must start after its vertices.
        int start = m.Positions.Count;
        for (int j = 0; j < profile.Count; j++)
        {
            var p = profile[j];
            // The column at i == segments repeats the positions of column 0 but has u = 1 instead
            // of 0. Sharing them would squeeze the whole texture backwards into the last segment.
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                float s = MathF.Sin(a), c = MathF.Cos(a);
                var pos = new Vector3(p.R * s, p.Y, p.R * c);
                var n = Vector3.Normalize(new Vector3(p.N.X * s, p.N.Y, p.N.X * c));
                m.Add(pos, n, new Vector2(i / (float)segments, p.V));
            }
        }
        int row = segments + 1;
        for (int j = 0; j < profile.Count - 1; j++)
        {
            for (int i = 0; i < segments; i++)
            {
                // The corners of one band cell: a and b lie on row j, d and c above them on row j
                // + 1. On a row of zero radius its two corners coincide, so one triangle has no
                // area.
                int a = start + j * row + i, b = a + 1, c = a + row + 1, d = a + row;
                // Skip the triangles that collapse at a pole.
                if (profile[j].R > 1e-5f) m.Triangle(a, b, c);
                if (profile[j + 1].R > 1e-5f) m.Triangle(a, c, d);
            }
        }
        return m;
    }

    /// <summary>
    /// Adds its own rim vertices rather than reusing the wall's, since the cap's normal differs and
    /// the edge should stay sharp.
    /// </summary>
    private static void Cap(MeshData m, float y, float radius, int segments, Vector3 normal)
    {
        int centre = m.Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = m.Positions.Count;
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            m.Add(new Vector3(MathF.Sin(a) * radius, y, MathF.Cos(a) * radius), normal,
                new Vector2(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
        }
        for (int i = 0; i < segments; i++) m.Triangle(centre, first + i, first + (i + 1) % segments);
    }

    private static MeshData Capsule()
    {
        // Two half spheres centred at -0.5 and 0.5 make a height of 2. The lower one ends and the
        // upper one begins at radius 0.5, so Lathe joins them with a straight wall, which takes v
        // from 0.25 to 0.75.
        var profile = SphereProfile(0.5f, -0.5f, -90f, 0f, Rings / 2, 0f, 0.25f);
        profile.AddRange(SphereProfile(0.5f, 0.5f, 0f, 90f, Rings / 2, 0.75f, 1f));
        return Lathe(profile, Segments);
    }

    private static MeshData Cylinder()
    {
        var m = Lathe([new ProfilePoint(0.5f, -1f, Vector2.UnitX, 0), new ProfilePoint(0.5f, 1f, Vector2.UnitX, 1)], Segments);
        Cap(m, 1f, 0.5f, Segments, Vector3.UnitY);
        Cap(m, -1f, 0.5f, Segments, -Vector3.UnitY);
        return m;
    }

    private static MeshData Cone()
    {
        // The side goes from (0.5, -0.5) to (0, 0.5), a direction of (-0.5, 1). The vector (1,
        // 0.5) is at right angles to it, since -0.5 + 0.5 = 0, and points outwards.
        var n = Vector2.Normalize(new Vector2(1f, 0.5f));
        var m = Lathe([new ProfilePoint(0.5f, -0.5f, n, 0), new ProfilePoint(0f, 0.5f, n, 1)], Segments);
        Cap(m, -0.5f, 0.5f, Segments, -Vector3.UnitY);
        return m;
    }

    /// <summary>Copies the data into a Raylib mesh and sends it to the graphics card.</summary>
    public RMesh Upload()
    {
        var mesh = new RMesh(Positions.Count, Indices.Count / 3);
        // The arrays must be allocated before the typed views below can be taken.
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        var ix = mesh.IndicesAs<ushort>();
        for (int i = 0; i < Positions.Count; i++) { v[i] = Positions[i]; n[i] = Normals[i]; t[i] = Uvs[i]; }
        // Indices are stored in 16 bits, so a mesh may have at most 65536 vertices; a larger index
        // would wrap round in the cast.
        for (int i = 0; i < Indices.Count; i++) ix[i] = (ushort)Indices[i];
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
