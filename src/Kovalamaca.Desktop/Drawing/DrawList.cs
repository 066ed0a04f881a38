using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Desktop.Drawing;

/// <summary>One primitive to draw: where, which shape, and its material (null for particles, which carry a colour).</summary>
internal struct DrawItem
{
    public Matrix4x4 World;
    public PrimitiveType Type;
    public Material? Material;
    public Color Color;
    public float Depth;

    public readonly Color ShownColor => Material?.Color ?? Color;
}

/// <summary>A soft disc on the ground under a character.</summary>
internal readonly record struct ShadowItem(Vector3 Position, float Size, float Alpha);

/// <summary>
/// What one frame draws, gathered from the engine without touching the window: opaque parts
/// grouped so that parts differing only in colour sit together, see-through parts from back to
/// front, and a ground shadow for every visible character body.
/// </summary>
internal sealed class DrawList
{
    public const float DefaultGloss = 0.2f, DefaultEmission = 0.15f;

    private static readonly Comparison<DrawItem> backToFront = static (a, b) => b.Depth.CompareTo(a.Depth);
    private static readonly Comparison<DrawItem> byBatch = CompareBatch;

    private DrawItem[] opaque = new DrawItem[256];
    private DrawItem[] transparent = new DrawItem[64];
    private ShadowItem[] shadows = new ShadowItem[16];
    private Frustum frustum;
    private Vector3 camPos, camFwd;

    public int OpaqueCount { get; private set; }
    public int TransparentCount { get; private set; }
    public int ShadowCount { get; private set; }

    public Span<DrawItem> Opaque => opaque.AsSpan(0, OpaqueCount);
    public Span<DrawItem> Transparent => transparent.AsSpan(0, TransparentCount);
    public ReadOnlySpan<ShadowItem> Shadows => shadows.AsSpan(0, ShadowCount);

    public void Collect(Engine engine, Camera cam)
    {
        OpaqueCount = TransparentCount = ShadowCount = 0;
        // Everything is drawn at its pose between the last two physics steps, the camera too.
        engine.BeginDrawnPoses();
        camPos = cam.Transform.DrawnPosition;
        camFwd = Vector3.Transform(Vector3.UnitZ, cam.Transform.DrawnRotation);
        frustum = new Frustum(cam.DrawnViewProjectionMatrix);

        var renderers = engine.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible) continue;
            var mat = r.SharedMaterial ?? Renderer.DefaultMaterial;
            if (r is MeshRenderer mr)
            {
                if (mr.Mesh is not null) AddMesh(mr.Mesh, mr.Transform.DrawnLocalToWorldMatrix, mat);
            }
            else if (r is SkinnedMeshRenderer smr)
            {
                var parts = smr.Parts;
                for (int k = 0; k < parts.Count; k++)
                {
                    var p = parts[k];
                    // Parts follow their bones even when the bone objects are inactive (ragdoll parts).
                    if (!p.Bone.Alive() || p.Mesh is null) continue;
                    AddMesh(p.Mesh, p.Offset * p.Bone.DrawnLocalToWorldMatrix, mat);
                }
                if (smr.CastShadows && parts.Count > 0) AddShadow(smr);
            }
        }

        var systems = engine.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (!ps.IsActiveAndEnabled) continue;
            var particles = ps.Particles;
            var axis = Vector3.Normalize(new Vector3(0.6f, 1f, 0.3f));
            for (int k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[k];
                // Confetti bits: thin tumbling flakes that shrink away at the end of their life.
                float life = p.Lifetime <= 0 ? 1f : p.Age / p.Lifetime;
                float shrink = life > 0.7f ? MathF.Max(0f, 1f - (life - 0.7f) / 0.3f) : 1f;
                float s = p.Size * shrink;
                if (s <= 0.001f) continue;
                var w = Matrix4x4.CreateScale(s, s, s * 0.35f) * Matrix4x4.CreateFromAxisAngle(axis, p.Spin * p.Age) * Matrix4x4.CreateTranslation(p.Position);
                if (!frustum.Contains(w.Translation, s)) continue;
                var item = new DrawItem { World = w, Type = PrimitiveType.Cube, Material = null, Color = p.Color };
                if (p.Color.a < 0.999f)
                {
                    item.Depth = Vector3.Dot(p.Position - camPos, camFwd);
                    Add(ref transparent, TransparentCount++, item);
                }
                else Add(ref opaque, OpaqueCount++, item);
            }
        }

        Opaque.Sort(byBatch);
        Transparent.Sort(backToFront);
    }

    private static void Add<T>(ref T[] list, int at, in T item)
    {
        if (at == list.Length) Array.Resize(ref list, list.Length * 2);
        list[at] = item;
    }

    private void AddMesh(Mesh mesh, Matrix4x4 world, Material mat)
    {
        var parts = mesh.Parts;
        bool seeThrough = mat.Transparent || mat.Color.a < 0.999f;
        for (int k = 0; k < parts.Count; k++)
        {
            var p = parts[k];
            var w = p.LocalMatrix * world;
            if (!frustum.Contains(w, p.Type)) continue;
            var item = new DrawItem { World = w, Type = p.Type, Material = mat, Color = mat.Color };
            if (seeThrough)
            {
                item.Depth = Vector3.Dot(w.Translation - camPos, camFwd);
                Add(ref transparent, TransparentCount++, item);
            }
            else Add(ref opaque, OpaqueCount++, item);
            if (p.Type == PrimitiveType.Cube && mat.EdgeColor.a > 0.001f) AddEdges(w, mat.EdgeColor, mat.EdgeWidth);
        }
    }

    /// <summary>The twelve edges of a box (the unit cube under <paramref name="box"/>) as thin bars of one colour.</summary>
    private void AddEdges(in Matrix4x4 box, Color color, float width)
    {
        float ax = new Vector3(box.M11, box.M12, box.M13).Length();
        float ay = new Vector3(box.M21, box.M22, box.M23).Length();
        float az = new Vector3(box.M31, box.M32, box.M33).Length();
        if (!(ax > 1e-5f && ay > 1e-5f && az > 1e-5f) || !(width > 0f)) return;
        // Each bar is as long as its edge plus the width (so the corners close) and as thick as the width.
        float tx = width / ax, ty = width / ay, tz = width / az;
        bool seeThrough = color.a < 0.999f;
        for (int axis = 0; axis < 3; axis++)
            for (int k = 0; k < 4; k++)
            {
                float u = (k & 1) == 0 ? -0.5f : 0.5f, v = (k & 2) == 0 ? -0.5f : 0.5f;
                Matrix4x4 local = axis switch
                {
                    0 => Matrix4x4.CreateScale(1f + tx, ty, tz) * Matrix4x4.CreateTranslation(0f, u, v),
                    1 => Matrix4x4.CreateScale(tx, 1f + ty, tz) * Matrix4x4.CreateTranslation(u, 0f, v),
                    _ => Matrix4x4.CreateScale(tx, ty, 1f + tz) * Matrix4x4.CreateTranslation(u, v, 0f),
                };
                var w = local * box;
                var item = new DrawItem { World = w, Type = PrimitiveType.Cube, Material = null, Color = color };
                if (seeThrough)
                {
                    item.Depth = Vector3.Dot(w.Translation - camPos, camFwd) - 0.01f; // over the face it borders
                    Add(ref transparent, TransparentCount++, item);
                }
                else Add(ref opaque, OpaqueCount++, item);
            }
    }

    private void AddShadow(SkinnedMeshRenderer body)
    {
        var b = body.Bounds;
        // The box is the body's pose after the last step: moved to where the body is drawn.
        var root = body.Transform.Root;
        if (root.DrawnMoves) b = new Bounds(b.Center + root.DrawnPosition - root.Position, b.Size);
        // The ground under it, as the engine recorded it after the frame's physics (none: its feet).
        float ground = float.IsNaN(body.ShadowGround) ? b.Min.Y : MathF.Min(body.ShadowGround, b.Min.Y);
        float height = MathF.Max(0f, b.Min.Y - ground);
        // Higher up, the shadow is smaller and fainter.
        float size = Math.Clamp(MathF.Max(b.Extents.X, b.Extents.Z) * 2.2f / (1f + height * 0.4f), 0.3f, 4f);
        float alpha = 0.55f / (1f + height * 0.6f);
        var at = new Vector3(b.Center.X, ground + 0.03f, b.Center.Z);
        if (!frustum.Contains(at, size)) return;
        Add(ref shadows, ShadowCount++, new ShadowItem(at, size, alpha));
    }

    /// <summary>
    /// A total order that puts parts of one shape and one surface (texture, its placement, gloss,
    /// emission, lighting) next to each other; colour does not count, it is drawn per instance.
    /// </summary>
    private static int CompareBatch(DrawItem a, DrawItem b)
    {
        int c = ((int)a.Type).CompareTo((int)b.Type);
        if (c != 0) return c;
        if (ReferenceEquals(a.Material, b.Material)) return 0;
        Surface(a.Material, out var ka, out var ta);
        Surface(b.Material, out var kb, out var tb);
        if ((c = ka.X.CompareTo(kb.X)) != 0) return c;
        if ((c = ka.Y.CompareTo(kb.Y)) != 0) return c;
        if ((c = ka.Z.CompareTo(kb.Z)) != 0) return c;
        if ((c = ka.W.CompareTo(kb.W)) != 0) return c;
        if ((c = ta.X.CompareTo(tb.X)) != 0) return c;
        if ((c = ta.Y.CompareTo(tb.Y)) != 0) return c;
        if ((c = ta.Z.CompareTo(tb.Z)) != 0) return c;
        return ta.W.CompareTo(tb.W);
    }

    /// <summary>Whether two materials differ only in colour (so one instanced draw serves both).</summary>
    public static bool SameSurface(Material? a, Material? b)
    {
        if (ReferenceEquals(a, b)) return true;
        Surface(a, out var ka, out var ta);
        Surface(b, out var kb, out var tb);
        return ka == kb && ta == tb;
    }

    /// <summary>The surface key: texture kind, unlit, gloss, emission; and the texture placement (zero without a texture).</summary>
    private static void Surface(Material? m, out Vector4 key, out Vector4 texture)
    {
        if (m is null)
        {
            key = new Vector4(0, 0, DefaultGloss, DefaultEmission);
            texture = Vector4.Zero;
            return;
        }
        key = new Vector4((int)m.MainTexture, m.Unlit ? 1 : 0, m.Glossiness, m.Emission);
        texture = m.MainTexture == TextureKind.None ? Vector4.Zero
            : new Vector4(m.MainTextureOffset.X, m.MainTextureOffset.Y, m.MainTextureScale.X, m.MainTextureScale.Y);
    }
}
