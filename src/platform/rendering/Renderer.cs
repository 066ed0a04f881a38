using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>Draws something with a material. Reading <see cref="Material"/> gives the renderer a copy of its own.</summary>
public abstract class Renderer : Component
{
    private Material sharedMaterial = DefaultMaterial;
    private bool ownsMaterial;

    public static readonly Material DefaultMaterial = new("Default", new Color(0.8f, 0.8f, 0.8f));

    public bool Enabled { get; set; } = true;

    public bool CastShadows { get; set; } = true;

    /// <summary>The material as shared with others.</summary>
    public Material SharedMaterial
    {
        get => sharedMaterial;
        set { sharedMaterial = value; ownsMaterial = false; }
    }

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                sharedMaterial = new Material(sharedMaterial);
                ownsMaterial = true;
            }
            return sharedMaterial;
        }
        set { sharedMaterial = value; ownsMaterial = true; }
    }

    /// <summary>World-space bounds of what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    public bool IsVisible => Enabled && IsAttached && GameObject.ActiveInHierarchy && !IsDestroyed;

    internal override void OnAttachedInternal() => GameObject.engine.OnRendererAdded(this);

    internal override void OnDetachedInternal() => GameObject.engine.OnRendererRemoved(this);
}

/// <summary>Draws a mesh at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh Mesh { get; set; } = Mesh.Cube;

    public override Bounds Bounds
    {
        get
        {
            var lb = Mesh.LocalBounds;
            return Bounds.FromTransformedBox(Transform.LocalToWorldMatrix, lb.Center, lb.Size);
        }
    }
}

/// <summary>One body part of a skinned body: a mesh that follows a bone.</summary>
public sealed class SkinnedPart(Transform bone, Mesh mesh, Matrix4x4 offset)
{
    public Transform Bone { get; } = bone;
    public Mesh Mesh { get; } = mesh;

    /// <summary>Placement of the mesh relative to the bone.</summary>
    public Matrix4x4 Offset { get; } = offset;
}

/// <summary>
/// A character's body: parts that follow the bones of its rig, all in this renderer's material,
/// so the body has one colour that game code reads and sets.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public List<SkinnedPart> Parts { get; } = [];

    /// <summary>
    /// The height of the ground under the body where the last frame left it, for its shadow: found
    /// after the frame's physics by an engine that is drawn; NaN when nothing lies within
    /// <see cref="Engine.ShadowReach"/> below it, when it casts no shadow, or in a headless engine.
    /// </summary>
    public float ShadowGround { get; internal set; } = float.NaN;

    public void AddPart(Transform bone, Mesh mesh, Vector3 offset, Vector3 scale) =>
        Parts.Add(new SkinnedPart(bone, mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(offset)));

    public void AddPart(Transform bone, Mesh mesh, Matrix4x4 offset) => Parts.Add(new SkinnedPart(bone, mesh, offset));

    public override Bounds Bounds
    {
        get
        {
            if (Parts.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            Bounds b = default;
            for (int i = 0; i < Parts.Count; i++)
            {
                var p = Parts[i];
                var m = p.Offset * p.Bone.LocalToWorldMatrix;
                var lb = p.Mesh.LocalBounds;
                var pb = Bounds.FromTransformedBox(m, lb.Center, lb.Size);
                if (i == 0) b = pb; else b.Encapsulate(pb);
            }
            return b;
        }
    }
}
