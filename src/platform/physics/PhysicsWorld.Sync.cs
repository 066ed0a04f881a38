using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kovalamaca.Platform;

// Keeping the rigid-body world in line with the components: changes are collected as they happen and
// carried out before the next step or query.
public sealed partial class PhysicsWorld
{
    private readonly List<BodyEntry> bodies = [];           // live and waiting entries, written back in depth order
    private readonly List<ColliderEntry> colliders = [];    // in creation order
    private readonly List<ColliderEntry> triggers = [];     // trigger colliders with a shape, in creation order
    private readonly List<JointEntry> joints = [];
    private readonly List<BodyEntry> dirtyBodies = [];
    private readonly List<ColliderEntry> dirtyColliders = [];
    private readonly Dictionary<ulong, ColliderEntry> byShapeId = [];
    // What a step walks: the bodies in the world (in the order of `bodies`), the root objects with bodies kept
    // out of it (each once), and the colliders with a shape (in creation order). Thousands of parked bones of
    // animated characters cost a step nothing but their root's one record. Rebuilt when a sync changed them.
    private readonly List<BodyEntry> worldBodies = [];
    private readonly List<BodyEntry> stepBodies = [];        // those of worldBodies that are not resting, in its order
    private bool stepBodiesUnsorted;
    private readonly List<Transform> parkedRoots = [];
    private readonly List<ColliderEntry> shapedColliders = [];
    private bool stepListsDirty;
    private bool jointsDirty;
    private bool bodyOrderDirty;
    private bool triggersDirty;
    private bool structureDirty;

    // ---- notifications from the components ----

    internal void OnRigidbodyAdded(Rigidbody body)
    {
        var e = new BodyEntry(this, body, ++sequence) { MassDirty = true, Teleport = true };
        body.entry = e;
        bodies.Add(e);
        bodyOrderDirty = true;
        MarkBody(e);
        MarkCollidersBelow(body.Transform);
    }

    internal void OnRigidbodyRemoved(Rigidbody body)
    {
        var e = body.entry;
        if (e is null) return;
        e.Dead = true;
        MarkBody(e);
        MarkCollidersBelow(body.Transform);
    }

    /// <summary>The body's object changed active state (<paramref name="activeChange"/>) or parent.</summary>
    internal void OnRigidbodyChanged(Rigidbody body, bool activeChange)
    {
        var e = body.entry;
        if (e is null) return;
        e.Teleport = true;
        bodyOrderDirty = true;
        MarkBody(e);
        if (!activeChange) MarkCollidersBelow(body.Transform);
    }

    internal void OnColliderAdded(Collider collider)
    {
        var e = new ColliderEntry(collider, ++sequence);
        collider.entry = e;
        colliders.Add(e);
        MarkCollider(e);
    }

    internal void OnColliderRemoved(Collider collider)
    {
        var e = collider.entry;
        if (e is null) return;
        e.Dead = true;
        MarkCollider(e);
    }

    internal void OnColliderChanged(Collider collider)
    {
        if (collider.entry is { } e) MarkCollider(e);
    }

    internal void OnJointAdded(Joint joint)
    {
        var e = new JointEntry(joint);
        joint.entry = e;
        joints.Add(e);
        e.Dirty = true;
        jointsDirty = true;
        structureDirty = true;
    }

    internal void OnJointRemoved(Joint joint)
    {
        if (joint.entry is not { } e) return;
        e.Dead = true;
        e.Dirty = true;
        jointsDirty = true;
        structureDirty = true;
    }

    internal void OnJointChanged(Joint joint)
    {
        if (joint.entry is not { } e) return;
        e.Dirty = true;
        jointsDirty = true;
        structureDirty = true;
    }

    internal void MarkBody(BodyEntry e)
    {
        structureDirty = true;
        if (e.Dirty) return;
        e.Dirty = true;
        dirtyBodies.Add(e);
    }

    private void MarkCollider(ColliderEntry e)
    {
        structureDirty = true;
        if (e.Dirty) return;
        e.Dirty = true;
        dirtyColliders.Add(e);
    }

    private void MarkCollidersBelow(Transform t)
    {
        var comps = t.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.entry is { } ce) MarkCollider(ce);
        for (int i = 0; i < t.children.Count; i++) MarkCollidersBelow(t.children[i]);
    }

    // ---- carrying the changes out ----

    private void Sync()
    {
        if (!structureDirty) return;
        structureDirty = false;
        var w = EnsureWorld();

        if (dirtyBodies.Count > 0 || dirtyColliders.Count > 0 || bodyOrderDirty) stepListsDirty = true;
        for (int i = 0; i < dirtyBodies.Count; i++) SyncBody(w, dirtyBodies[i]);
        dirtyBodies.Clear();
        if (bodyOrderDirty)
        {
            bodies.RemoveAll(static b => b.Dead);
            for (int i = 0; i < bodies.Count; i++) bodies[i].Depth = DepthOf(bodies[i].Rb.Transform);
            bodies.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Seq.CompareTo(b.Seq));
            bodyOrderDirty = false;
        }

        // A collider may be marked again while others are synced (a body appearing): loop by index.
        for (int i = 0; i < dirtyColliders.Count; i++) SyncCollider(w, dirtyColliders[i]);
        dirtyColliders.Clear();
        colliders.RemoveAll(static c => c.Dead && c.Shape is null);

        if (triggersDirty)
        {
            triggers.Clear();
            for (int i = 0; i < colliders.Count; i++)
                if (colliders[i].Live && colliders[i].BuiltTrigger) triggers.Add(colliders[i]);
            triggersDirty = false;
        }

        if (stepListsDirty) RebuildStepLists();
        for (int i = 0; i < worldBodies.Count; i++)
            if (worldBodies[i].MassDirty) UpdateMass(worldBodies[i]);

        if (jointsDirty) SyncJoints(w);
        ForgetEndedPairs();
    }

    private void RebuildStepLists()
    {
        stepListsDirty = false;
        worldBodies.Clear();
        stepBodies.Clear();
        stepBodiesUnsorted = false;
        parkedRoots.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var e = bodies[i];
            if (e.J is not null)
            {
                e.StepOrder = worldBodies.Count;
                worldBodies.Add(e);
                if (!e.Resting) stepBodies.Add(e);
            }
            else if (e.Parked)
            {
                var root = e.Rb.Transform.Root;
                if (root.physicsPoses is not RootPoses poses) root.physicsPoses = poses = new RootPoses();
                // Listed once however many of its bones wait out of the world.
                if (poses.Listed == this) continue;
                poses.Listed = this;
                parkedRoots.Add(root);
            }
        }
        for (int i = 0; i < parkedRoots.Count; i++) ((RootPoses)parkedRoots[i].physicsPoses!).Listed = null;
        shapedColliders.Clear();
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].Shape is not null) shapedColliders.Add(colliders[i]);
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private void SyncBody(Jitter2.World w, BodyEntry e)
    {
        e.Dirty = false;
        if (e.Resting) Unrest(e);
        var rb = e.Rb;
        bool live = !e.Dead && !rb.IsDestroyed && rb.GameObject.ActiveInHierarchy && !e.Parked;
        if (live && e.J is null)
        {
            var j = w.CreateRigidBody();
            j.Friction = Friction;
            j.Tag = e;
            e.J = j;
            e.BuiltKinematic = rb.IsKinematic;
            j.MotionType = MotionOf(rb);
            ApplySettings(e);
            var t = rb.Transform;
            j.Position = t.Position;
            j.Orientation = t.Rotation;
            RecordWritten(e);
            rb.GetStoredVelocities(out var v, out var av);
            if (!rb.IsKinematic && rb.OutOfWorldWhileKinematic) AnimatedVelocity(t, stepCount, ref v, ref av);
            e.Ragdoll = !rb.IsKinematic && rb.OutOfWorldWhileKinematic ? RagdollRoot(t) : null;
            if (e.Ragdoll is not null)
            {
                j.DeactivationThreshold = (RagdollRestTurn, RagdollRestSpeed);
                j.DeactivationTime = TimeSpan.FromSeconds(RagdollRestSeconds);
            }
            if (!rb.IsKinematic)
            {
                j.Velocity = v;
                j.AngularVelocity = av;
            }
            j.BeginCollide += beginCollide;
            e.MassDirty = true;
            e.Teleport = true;
            MarkCollidersBelow(t);
            jointsDirty = true;
        }
        else if (!live && e.J is not null)
        {
            RemoveBody(w, e);
        }
        if (e.Dead)
        {
            e.Rb.entry = null;
            bodyOrderDirty = true;
        }
    }

    /// <summary>
    /// The velocity a body that was out of the world had over the last physics step, from its
    /// character's motion (its root object's, turning about the root): what a kinematic body following
    /// its transform would have had, but for the bone's own swing in its animation.
    /// </summary>
    private static void AnimatedVelocity(Transform t, long step, ref Vector3 v, ref Vector3 av)
    {
        var root = t.Root;
        if (root.physicsPoses is not RootPoses poses || poses.Seen < 2 || poses.Step < step - 1) return;
        float dt = Time.StepSeconds;
        var move = poses.Pose - poses.PoseFrom;
        if (move.LengthSquared() > TeleportDistance * TeleportDistance) { v = default; av = default; return; } // placed, not moved
        var lin = move / dt;
        var d = poses.Rotation * Quaternion.Conjugate(poses.RotationFrom);
        if (d.W < 0) d = -d;
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        var ang = Vector3.Zero;
        if (s > 1e-6f) ang = axis * (2f * MathF.Atan2(s, d.W) / (s * dt));
        lin += Vector3.Cross(ang, t.Position - poses.Pose);
        if (!IsFinite(lin) || !IsFinite(ang)) return;
        v = lin;
        av = ang;
    }

    /// <summary>The top bone of the ragdoll a limp bone belongs to: up its parents while they are ragdoll bones too.</summary>
    private static Transform RagdollRoot(Transform bone)
    {
        var top = bone;
        for (var p = bone.Parent; p is not null; p = p.Parent)
        {
            var prb = p.GameObject.GetComponent<Rigidbody>();
            if (prb is null || !prb.OutOfWorldWhileKinematic) break;
            top = p;
        }
        return top;
    }

    private void RemoveBody(Jitter2.World w, BodyEntry e)
    {
        e.Ragdoll = null;
        e.GroundDragLevel = 0;
        e.StillStep = long.MaxValue;
        e.RagdollTop = null;
        e.FloorStep = long.MinValue / 2;
        var j = e.J!;
        // Shapes leave with the body; their colliders look for a new home.
        for (int i = 0; i < e.Colliders.Count; i++)
        {
            var c = e.Colliders[i];
            if (c.Shape is not null) byShapeId.Remove(c.Shape.ShapeId);
            listenSetDirty = true;
            c.Shape = null;
            c.J = null;
            c.Owner = null;
            if (c.BuiltTrigger) triggersDirty = true;
            MarkCollider(c);
        }
        e.Colliders.Clear();
        e.Rb.SetStoredVelocities(default, default);
        j.BeginCollide -= beginCollide;
        w.Remove(j);
        e.J = null;
        jointsDirty = true;
    }

    private void SyncCollider(Jitter2.World w, ColliderEntry e)
    {
        e.Dirty = false;
        e.SeenScale = new Vector3(float.NaN);
        var c = e.C;
        bool live = !e.Dead && !c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy;
        BodyEntry? owner = null;
        if (live)
        {
            var rb = c.GameObject.GetComponentInParent<Rigidbody>(true);
            owner = rb?.entry;
            if (owner is not null && (owner.Dead || owner.J is null)) owner = null;
            if (rb is not null && owner is null) live = false; // its body is not in the world (yet)
        }

        bool trigger = c.IsTrigger;
        ShapeGeometry geometry = default;
        bool ok = live && ComputeGeometry(e, owner, out geometry);
        if (e.Shape is not null)
        {
            bool keep = ok && owner == e.Owner && trigger == e.BuiltTrigger && geometry.Kind == e.Geometry.Kind
                && e.J is not null && e.J.IsValid && geometry.Kind != ShapeKind.Hull;
            if (keep)
            {
                if (e.Owner is null) PlaceStatic(e);
                if (!geometry.SameAs(e.Geometry)) UpdateShape(e, geometry);
                return;
            }
            DetachShape(w, e);
        }
        if (!ok) return;
        AttachShape(w, e, owner, geometry, trigger);
    }

    private void DetachShape(Jitter2.World w, ColliderEntry e)
    {
        var shape = e.Shape!;
        byShapeId.Remove(shape.ShapeId);
        listenSetDirty = true;
        if (e.BuiltTrigger) triggersDirty = true;
        if (e.Owner is { } owner)
        {
            owner.Colliders.Remove(e);
            owner.MassDirty = true;
            if (owner.J is { IsValid: true } oj && shape.RigidBody == oj)
            {
                oj.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                owner.Wake();
            }
        }
        else if (e.J is { IsValid: true } sj)
        {
            w.Remove(sj);
        }
        e.Shape = null;
        e.J = null;
        e.Owner = null;
    }

    private void AttachShape(Jitter2.World w, ColliderEntry e, BodyEntry? owner, in ShapeGeometry g, bool trigger)
    {
        var inner = BuildInner(e, g);
        if (inner is null) return;
        RigidBody j;
        if (owner is not null)
        {
            j = owner.J!;
        }
        else
        {
            j = w.CreateRigidBody();
            j.Friction = Friction;
            j.Tag = e;
            j.MotionType = MotionType.Static;
            j.Position = e.C.Transform.Position;
            j.Orientation = e.C.Transform.Rotation;
        }
        var com = owner?.Com ?? Vector3.Zero;
        var shape = new TaggedShape(e, inner, g.Translation - com, JMatrix.CreateFromQuaternion(g.Rotation));
        // A trigger's shape stays out of the library's world (it would only make pairs the filter throws
        // away): it rides on its body, and the trigger search looks at it after each step.
        if (!trigger)
        {
            try
            {
                j.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
            catch (ArgumentOutOfRangeException)
            {
                // The library refuses a shape whose box is absurdly large (a body far out of any level).
                Log.Warn($"Collider on '{e.C.Name}' could not join the physics world: its body is too far out");
                if (owner is null) w.Remove(j);
                return;
            }
        }
        e.Shape = shape;
        e.J = j;
        e.Owner = owner;
        e.Geometry = g;
        e.BuiltTrigger = trigger;
        e.SeenVersion = e.C.Transform.Version;
        e.Listens = ListensFor(e);
        listenSetDirty = true;
        byShapeId[shape.ShapeId] = e;
        if (trigger) triggersDirty = true;
        if (owner is not null)
        {
            owner.Colliders.Add(e);
            owner.MassDirty = true;
            owner.Wake();
        }
    }

    /// <summary>The collider's shape in the frame of its body (or of itself when static), scaled by the object's scale.</summary>
    private static bool ComputeGeometry(ColliderEntry e, BodyEntry? owner, out ShapeGeometry g)
    {
        var c = e.C;
        var t = c.Transform;
        var s = t.LossyScale;
        var abs = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        const float min = 1e-4f;
        g = default;
        Vector3 center = default;
        switch (c)
        {
            case BoxCollider box:
                g.Kind = ShapeKind.Box;
                var size = box.Size * abs;
                g.Dimensions = new Vector3(MathF.Max(MathF.Abs(size.X), min), MathF.Max(MathF.Abs(size.Y), min), MathF.Max(MathF.Abs(size.Z), min));
                center = box.Center;
                break;
            case SphereCollider sphere:
                g.Kind = ShapeKind.Sphere;
                g.Dimensions = new Vector3(MathF.Max(MathF.Abs(sphere.WorldRadius), min), 0, 0);
                center = sphere.Center;
                break;
            case CapsuleCollider capsule:
                g.Kind = ShapeKind.Capsule;
                float r = MathF.Max(MathF.Abs(capsule.Radius) * MathF.Max(abs.X, abs.Z), min);
                float h = MathF.Abs(capsule.Height) * abs.Y;
                g.Dimensions = new Vector3(r, MathF.Max(h - 2 * r, 0), 0);
                center = capsule.Center;
                break;
            case MeshCollider mesh:
                if (mesh.Points.Length == 0) return false;
                g.Kind = ShapeKind.Hull;
                g.Dimensions = abs;
                break;
            default:
                return false;
        }
        if (!IsFinite(g.Dimensions)) return false;
        if (g.Kind != ShapeKind.Hull && MathF.Max(g.Dimensions.X, MathF.Max(g.Dimensions.Y, g.Dimensions.Z)) > MaxShapeSize)
        {
            // The solver's arithmetic runs out of numbers on shapes bigger than any level: hold it at the limit.
            Log.Once("physics-huge-shape", $"Collider on '{c.Name}' is bigger than {MaxShapeSize} units; it is held at that size");
            g.Dimensions = Vector3.Min(g.Dimensions, new Vector3(MaxShapeSize));
        }

        if (owner is null || owner.Rb.GameObject == c.GameObject)
        {
            // On the body's own object (or static with a body of its own): only the centre, scaled.
            g.Translation = center * s;
            g.Rotation = Quaternion.Identity;
        }
        else
        {
            var bt = owner.Rb.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            g.Translation = Vector3.Transform(t.TransformPoint(center) - bt.Position, inv);
            g.Rotation = Quaternion.Normalize(inv * t.Rotation);
        }
        return IsFinite(g.Translation);
    }

    private static RigidBodyShape? BuildInner(ColliderEntry e, in ShapeGeometry g)
    {
        var d = g.Dimensions;
        switch (g.Kind)
        {
            case ShapeKind.Box: return new BoxShape(d.X, d.Y, d.Z);
            case ShapeKind.Sphere: return new SphereShape(d.X);
            case ShapeKind.Capsule: return new CapsuleShape(d.X, d.Y);
            case ShapeKind.Hull:
                {
                    var pts = ((MeshCollider)e.C).Points;
                    var scaled = new JVector[pts.Length];
                    for (int i = 0; i < pts.Length; i++) scaled[i] = pts[i] * d;
                    try
                    {
                        return new PointCloudShape(scaled);
                    }
                    catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
                    {
                        // A flat or empty hull has no volume: use its bounding box, slightly thickened.
                        var min = new Vector3(float.MaxValue);
                        var max = new Vector3(float.MinValue);
                        for (int i = 0; i < pts.Length; i++)
                        {
                            min = Vector3.Min(min, pts[i] * d);
                            max = Vector3.Max(max, pts[i] * d);
                        }
                        var size = Vector3.Max(max - min, new Vector3(0.01f));
                        var box = new BoxShape(size.X, size.Y, size.Z);
                        Log.Warn($"Mesh collider on '{e.C.Name}' has a flat hull; a thin box stands in for it");
                        return new TransformedShape(box, (min + max) * 0.5f);
                    }
                }
            default: return null;
        }
    }

    /// <summary>Resizes or moves a shape in place (the same kind, on the same body).</summary>
    private static void UpdateShape(ColliderEntry e, in ShapeGeometry g)
    {
        var shape = e.Shape!;
        var d = g.Dimensions;
        switch (shape.Inner)
        {
            case BoxShape b: b.Size = d; break;
            case SphereShape s: s.Radius = d.X; break;
            case CapsuleShape c: c.Radius = d.X; c.Length = d.Y; break;
        }
        var com = e.Owner?.Com ?? Vector3.Zero;
        shape.Transformation = JMatrix.CreateFromQuaternion(g.Rotation);
        shape.Translation = g.Translation - com;
        e.Geometry = g;
        if (e.Owner is { } owner)
        {
            owner.MassDirty = true;
            owner.Wake();
        }
    }

    /// <summary>
    /// Centre of mass and inertia from the solid shapes (unit density), scaled to the body's mass; the body's
    /// origin sits at the centre of mass, so its position is the transform's position plus the offset.
    /// </summary>
    private static void UpdateMass(BodyEntry e)
    {
        e.MassDirty = false;
        var j = e.J!;
        float total = 0;
        var weighted = Vector3.Zero;
        float thickness = float.MaxValue;
        for (int i = 0; i < e.Colliders.Count; i++)
        {
            var c = e.Colliders[i];
            if (c.BuiltTrigger || c.Shape is null) continue;
            thickness = MathF.Min(thickness, c.Geometry.HalfThickness);
            c.Shape.Inner.CalculateMassInertia(out _, out JVector innerCom, out float m);
            var local = Vector3.Transform((Vector3)innerCom, c.Geometry.Rotation) + c.Geometry.Translation;
            total += m;
            weighted += local * m;
        }
        e.Thickness = thickness == float.MaxValue ? 0f : thickness;
        var com = total > 1e-9f ? weighted / total : Vector3.Zero;
        var oldCom = e.Com;
        e.Com = com;
        var inertia = JSymmetricMatrix.Zero;
        for (int i = 0; i < e.Colliders.Count; i++)
        {
            var c = e.Colliders[i];
            if (c.Shape is null) continue;
            c.Shape.Translation = c.Geometry.Translation - com;
            if (c.BuiltTrigger) continue;
            c.Shape.CalculateMassInertia(out var si, out _, out _);
            inertia = JSymmetricMatrix.Add(inertia, si);
        }
        float mass = e.Rb.Mass;
        if (total > 1e-9f && inertia.Determinant() > 1e-20f)
            inertia = JSymmetricMatrix.Multiply(inertia, mass / total);
        else
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass * 0.1f);
        try
        {
            j.SetMassInertia(inertia, mass, false);
        }
        catch (ArgumentException)
        {
            Log.Warn($"Rigid body '{e.Rb.Name}' has shapes without a usable inertia; it turns like a ball");
            j.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass * 0.1f), mass, false);
        }
        if (Vector3.DistanceSquared(oldCom, com) > 1e-12f)
        {
            // Keep the object where it is: the body's origin moves with its centre of mass.
            var q = (Quaternion)j.Orientation;
            j.Position = (Vector3)j.Position + Vector3.Transform(com - oldCom, q);
        }
    }

    internal static void ApplyMotion(BodyEntry e)
    {
        var j = e.J!;
        var rb = e.Rb;
        var type = MotionOf(rb);
        if (j.MotionType == type) return;
        var v = j.Velocity;
        var av = j.AngularVelocity;
        j.MotionType = type;
        if (type == MotionType.Kinematic)
        {
            // Turned kinematic: it is placed at its transform at the next step and follows it from there.
            e.Teleport = true;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        else
        {
            // Turned dynamic: it starts from its transform's pose, keeping the speed it had.
            PlaceAtTransform(e);
            j.Velocity = v;
            j.AngularVelocity = av;
            e.Wake();
        }
        e.BuiltKinematic = rb.IsKinematic;
        rb.pendingForce = default;
        rb.pendingVelocityChange = default;
    }

    internal static void ApplySettings(BodyEntry e)
    {
        var j = e.J!;
        var rb = e.Rb;
        j.AffectedByGravity = rb.UseGravity && !e.Fallen;
        SetDamping(e);
        var motion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (j.AllowedMotion != motion) j.AllowedMotion = motion;
        e.Wake();
    }

    /// <summary>Puts the body where its transform is (dropping its contacts).</summary>
    private static void PlaceAtTransform(BodyEntry e)
    {
        var j = e.J!;
        var t = e.Rb.Transform;
        var q = t.Rotation;
        j.Position = t.Position + Vector3.Transform(e.Com, q);
        j.Orientation = q;
        RecordWritten(e);
    }

    private static void RecordWritten(BodyEntry e)
    {
        var t = e.Rb.Transform;
        e.WrittenLocalPosition = t.LocalPosition;
        e.WrittenLocalRotation = t.LocalRotation;
        e.WrittenVersion = t.Version;
    }

    // ---- resting bodies ----

    private static readonly Comparison<BodyEntry> ByStepOrder = static (a, b) => a.StepOrder.CompareTo(b.StepOrder);

    private void SortStepBodies()
    {
        stepBodiesUnsorted = false;
        stepBodies.Sort(ByStepOrder);
    }

    /// <summary>
    /// Whether a body can leave the steps' walks: dynamic, asleep, nothing waiting for it, its object as the
    /// step left it, and no awake dynamic body above it (whose pose, written after each step, moves it).
    /// </summary>
    private static bool CanRest(BodyEntry e)
    {
        var j = e.J;
        if (j is null || j.MotionType != MotionType.Dynamic || j.IsActive || j.EnableCcd) return false;
        var rb = e.Rb;
        if (e.KeepAwake > 0 || e.MassDirty || e.Teleport || e.DrivenJoints > 0 || e.NeverSleeps || e.Dirty) return false;
        if (rb.IsKinematic || e.BuiltKinematic || rb.SlidesOnWalls || !rb.GripsFloor) return false;
        if (rb.pendingForce != Vector3.Zero || rb.pendingVelocityChange != Vector3.Zero) return false;
        var t = rb.Transform;
        if (t.Version != e.WrittenVersion) return false;
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<Rigidbody>()?.entry is { J: { MotionType: MotionType.Dynamic }, Resting: false }) return false;
        return true;
    }

    /// <summary>The body rests: it watches its object and its colliders' objects (and through them their parents).</summary>
    private static void Rest(BodyEntry e)
    {
        e.Resting = true;
        Watch(e, e.Rb.Transform);
        for (int i = 0; i < e.Colliders.Count; i++) Watch(e, e.Colliders[i].C.Transform);
    }

    private static void Watch(BodyEntry e, Transform t)
    {
        if (t.physicsResting == e) return;
        t.physicsResting = e;
        e.Watched.Add(t);
        for (var x = t; x is not null; x = x.Parent) x.physicsRestingBelow++;
    }

    /// <summary>A resting body goes back into the steps' walks, and so does every resting body under it.</summary>
    internal void Unrest(BodyEntry e)
    {
        if (!e.Resting) return;
        e.Resting = false;
        for (int i = 0; i < e.Watched.Count; i++)
        {
            var t = e.Watched[i];
            if (t.physicsResting == e) t.physicsResting = null;
            for (var x = t; x is not null; x = x.Parent) x.physicsRestingBelow--;
        }
        e.Watched.Clear();
        if (e.J is not null && !stepListsDirty)
        {
            stepBodies.Add(e);
            stepBodiesUnsorted = true;
        }
        WakeRestingUnder(e.Rb.Transform);
    }

    /// <summary>A transform that resting bodies watch (or one above such) is about to change: they are looked at again.</summary>
    internal static void RestingDisturbed(Transform t) => WakeRestingUnder(t);

    private static void WakeRestingUnder(Transform t)
    {
        if (t.physicsRestingBelow <= 0) return;
        if (t.physicsResting is { } e) e.World.Unrest(e);
        var children = t.children;
        for (int i = 0; i < children.Count && t.physicsRestingBelow > 0; i++) WakeRestingUnder(children[i]);
    }
}
