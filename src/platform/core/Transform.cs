using System.Numerics;

namespace Kovalamaca.Platform;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of a scene object, with an ordered list of children.
/// World x is right, y up, z forward; positive yaw turns +z towards +x.
/// </summary>
public partial class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    internal readonly List<Transform> children = [];

    // Cached world matrix (row-vector convention: world = local * Matrix).
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;

    /// <summary>Changes with every change of this transform or an ancestor; renderers and bodies compare it.</summary>
    public int Version
    {
        get
        {
            // The latest change of this transform or of any of its parents: a change anywhere up the
            // chain (or a new parent) gives a larger number than any read before it.
            long v = stamp;
            for (var p = parent; p is not null; p = p.parent)
                if (p.stamp > v) v = p.stamp;
            return unchecked((int)v ^ (int)(v >> 32));
        }
    }

    // Changes of all transforms are numbered in one sequence (shared by every engine of the process,
    // only ever compared for equality, so it never touches what a seed replays).
    private static long changeCount;
    private long stamp = Interlocked.Increment(ref changeCount);

    /// <summary>The physics' record of where this root object stood at the last two steps (for the bodies kept out of the world under it).</summary>
    internal object? physicsPoses;

    // Resting bodies of the physics that a change here concerns: how many watch this transform or one
    // below it, and the body that watches this one itself. A change of a watched transform (or of a parent
    // of one) hands the bodies under it back to the physics' steps before anything else sees it.
    internal int physicsRestingBelow;
    internal PhysicsWorld.BodyEntry? physicsResting;

    internal void SetParentForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    public Transform? Parent
    {
        get => parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public int GetSiblingIndex() => parent is null ? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { NoteStepChange(); localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { NoteStepChange(); localRotation = MathX.NormalizeSafe(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { NoteStepChange(); localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => QuaternionX.ToEuler(localRotation);
        set => LocalRotation = QuaternionX.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => QuaternionX.ToEuler(Rotation);
        set => Rotation = QuaternionX.Euler(value);
    }

    /// <summary>World scale, ignoring the skew a rotated parent can bring.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return worldMatrix; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = QuaternionX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        if (physicsRestingBelow > 0) PhysicsWorld.RestingDisturbed(this);
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        NoteStepReparent();
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            localRotation = newParent is null ? wr : MathX.NormalizeSafe(Quaternion.Inverse(newParent.Rotation) * wr);
            localPosition = newParent is null ? wp : Vector3.Zero;
            MarkDirty();
            if (newParent is not null) localPosition = newParent.InverseTransformPoint(wp);
        }
        MarkDirty();
        GameObject.OnParentChanged();
    }

    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undo translation, rotation and scale separately so a zero scale does not poison the result.
        var d = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(SafeDiv(d.X, s.X), SafeDiv(d.Y, s.Y), SafeDiv(d.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves by <paramref name="translation"/>, along the object's own axes by default.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? Vector3.Transform(translation, Rotation) : translation;
    }

    /// <summary>Turns by Euler angles in degrees, about the object's own axes by default.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = QuaternionX.Euler(eulerDegrees);
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = QuaternionX.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Finds a child by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The first descendant named <paramref name="name"/>, depth first; none when there is none.</summary>
    public static Transform? FindDescendant(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (string.Equals(c.Name, name, StringComparison.Ordinal)) return c;
            var found = FindDescendant(c, name);
            if (found is not null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    public override string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    protected void MarkDirty()
    {
        if (physicsRestingBelow > 0) PhysicsWorld.RestingDisturbed(this);
        stamp = Interlocked.Increment(ref changeCount);
        MarkDirtyRecursive();
    }

    // A dirty transform's children are dirty already (a child is only ever refreshed after its
    // parent), so the walk stops there.
    private void MarkDirtyRecursive()
    {
        dirty = true;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].dirty) children[i].MarkDirtyRecursive();
    }

    private void Refresh()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
        }
        else
        {
            worldMatrix = local * parent.LocalToWorldMatrix;
            worldRotation = MathX.NormalizeSafe(parent.Rotation * localRotation);
        }
        dirty = false;
    }
}
