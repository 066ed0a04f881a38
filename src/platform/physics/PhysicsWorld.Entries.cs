using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Kovalamaca.Platform;

public sealed partial class PhysicsWorld
{
    internal enum ShapeKind { None, Box, Sphere, Capsule, Hull }

    /// <summary>The collider's shape as the rigid-body world holds it: the base shape placed in the body's frame.</summary>
    internal sealed class TaggedShape(ColliderEntry entry, RigidBodyShape inner, JVector translation, JMatrix rotation)
        : TransformedShape(inner, translation, rotation)
    {
        public ColliderEntry Entry { get; } = entry;
        public RigidBodyShape Inner { get; } = inner;
    }

    /// <summary>The geometry a collider asks for, in the frame of the body that carries it.</summary>
    internal struct ShapeGeometry
    {
        public ShapeKind Kind;
        public Vector3 Dimensions;   // box: full size; sphere: (radius); capsule: (radius, straight length); hull: scale
        public Vector3 Translation;  // collider origin (or centre) in the body frame, from the transform origin
        public Quaternion Rotation;  // collider axes in the body frame

        /// <summary>Half the shape's thinnest extent (0 for hulls, whose extent is not known here).</summary>
        public readonly float HalfThickness => Kind switch
        {
            ShapeKind.Box => 0.5f * MathF.Min(Dimensions.X, MathF.Min(Dimensions.Y, Dimensions.Z)),
            ShapeKind.Sphere or ShapeKind.Capsule => Dimensions.X,
            _ => 0f,
        };

        public readonly bool SameAs(in ShapeGeometry o)
        {
            const float eps = 1e-5f;
            return Kind == o.Kind
                && Near(Dimensions, o.Dimensions, eps)
                && Near(Translation, o.Translation, eps)
                && MathF.Abs(MathF.Abs(Quaternion.Dot(Rotation, o.Rotation)) - 1f) < 1e-6f;
        }

        private static bool Near(Vector3 a, Vector3 b, float eps) =>
            MathF.Abs(a.X - b.X) <= eps * (1 + MathF.Abs(a.X))
            && MathF.Abs(a.Y - b.Y) <= eps * (1 + MathF.Abs(a.Y))
            && MathF.Abs(a.Z - b.Z) <= eps * (1 + MathF.Abs(a.Z));
    }

    /// <summary>What the world knows of one <see cref="Rigidbody"/>.</summary>
    internal sealed class BodyEntry(PhysicsWorld world, Rigidbody rb, long seq)
    {
        public readonly PhysicsWorld World = world;
        public readonly Rigidbody Rb = rb;
        public readonly long Seq = seq;
        public RigidBody? J;
        public bool Dirty;
        public bool Dead;
        public bool Teleport;
        public bool MassDirty;
        public bool BuiltKinematic;
        public int Depth;
        public Vector3 Com;
        /// <summary>Half the thinnest extent of its solid shapes (0 without any): how far it may move in a step unswept.</summary>
        public float Thickness;
        public Vector3 WrittenLocalPosition;
        public Quaternion WrittenLocalRotation = Quaternion.Identity;
        public int WrittenVersion = -1;
        public int DrivenJoints;
        /// <summary>One of its drives was away from its target or moving in the last step (true until seen at rest).</summary>
        public bool DriveRestless = true;
        public int KeepAwake;
        public bool NeverSleeps;
        /// <summary>Fell below <see cref="FallLimit"/>: held still, without gravity, until code moves it back up.</summary>
        public bool Fallen;
        /// <summary>
        /// For a bone of a ragdoll gone limp (a body kept out of the world while kinematic, now dynamic): the
        /// ragdoll's root bone, shared by all its bones. Null for every other body.
        /// </summary>
        public Transform? Ragdoll;

        /// <summary>
        /// How a limp bone of a ragdoll drags: 0 in the air, 1 lying on the ground (any of its bones touched
        /// floor lately), 2 settling with its hips, which lie still.
        /// </summary>
        public int GroundDragLevel;
        /// <summary>On the ragdoll's top bone: the step since which it lies still (long.MaxValue while it moves).</summary>
        public long StillStep = long.MaxValue;
        /// <summary>The entry of <see cref="Ragdoll"/>'s bone, which keeps the last step any bone of the ragdoll touched floor.</summary>
        public BodyEntry? RagdollTop;
        public long FloorStep = long.MinValue / 2;

        /// <summary>Its object was last moved to a pose that is not a number (said once in the log, until it is one again).</summary>
        public bool PoseRefused;
        /// <summary>
        /// Asleep with nothing pending: left out of the steps' walks until it wakes, is pushed, or its object
        /// (or a collider's, or a parent of either) changes.
        /// </summary>
        public bool Resting;
        /// <summary>Its place among the bodies in the world: the order every step walks them in.</summary>
        public int StepOrder;
        /// <summary>The transforms a resting body watches (its own, its colliders').</summary>
        public readonly List<Transform> Watched = [];
        public readonly List<BodyEntry> Partners = [];
        public readonly List<ColliderEntry> Colliders = [];

        /// <summary>In the world and put to sleep by it (resting; a touch or a push wakes it).</summary>
        public bool Asleep => J is { IsActive: false } j && j.MotionType == MotionType.Dynamic;

        /// <summary>Kinematic and meant to stay out of the world while so.</summary>
        public bool Parked => Rb.OutOfWorldWhileKinematic && Rb.IsKinematic;

        public bool TryGetVelocity(out Vector3 v)
        {
            if (J is null) { v = default; return false; }
            v = J.Velocity;
            return true;
        }

        public bool TryGetAngularVelocity(out Vector3 v)
        {
            if (J is null) { v = default; return false; }
            v = J.AngularVelocity;
            return true;
        }

        public void SetVelocity(Vector3 v)
        {
            if (J is null || !IsFinite(v)) return;
            J.Velocity = v;
            Wake();
        }

        public void SetAngularVelocity(Vector3 v)
        {
            if (J is null || !IsFinite(v)) return;
            J.AngularVelocity = v;
            Wake();
        }

        /// <summary>Changes a dynamic body's velocity now; false when there is no body in the world yet.</summary>
        public bool ApplyVelocityChange(Vector3 dv)
        {
            if (J is null) return false;
            if (J.MotionType != MotionType.Dynamic) return true;
            J.Velocity = J.Velocity + (JVector)dv;
            Wake();
            return true;
        }

        /// <summary>
        /// Wakes a dynamic body and keeps it awake for a few steps: a body that rested long enough would
        /// otherwise fall asleep again in the very step it was woken (after its joint or support went away).
        /// </summary>
        public void Wake()
        {
            if (Resting) World.Unrest(this);
            if (J is null || J.MotionType != MotionType.Dynamic) return;
            J.SetActivationState(true);
            KeepAwake = 10;
        }

        public void OnMotionChanged()
        {
            if (Resting) World.Unrest(this);
            if (Rb.OutOfWorldWhileKinematic)
            {
                // Joins or leaves the world at the next sync.
                World.MarkBody(this);
                return;
            }
            if (J is null) return;
            PhysicsWorld.ApplyMotion(this);
        }

        public void OnParkingChanged() => World.MarkBody(this);

        public void OnSettingsChanged()
        {
            if (Resting) World.Unrest(this);
            if (J is null) return;
            PhysicsWorld.ApplySettings(this);
        }

        /// <summary>Something the step reads of the body changed (a force waiting, a grip): it is looked at again.</summary>
        public void Touch()
        {
            if (Resting) World.Unrest(this);
        }

        public void OnMassChanged()
        {
            MassDirty = true;
            World.MarkBody(this);
        }
    }

    /// <summary>
    /// Where a root object (a character) stood at the last two physics steps, kept once for all the bodies
    /// out of the world under it: a bone that turns limp joins the world moving as its character moved.
    /// </summary>
    internal sealed class RootPoses
    {
        public long Step = long.MinValue;
        public int Seen;
        public Vector3 PoseFrom, Pose;
        public Quaternion RotationFrom = Quaternion.Identity, Rotation = Quaternion.Identity;
        /// <summary>Marks the root while the world lists its parked bodies' roots (each root once).</summary>
        public PhysicsWorld? Listed;

        /// <summary>Records the root's pose for step <paramref name="step"/>, once a step.</summary>
        public void Record(Transform root, long step)
        {
            if (Step == step) return;
            Seen = Step == step - 1 ? Math.Min(Seen + 1, 2) : 1;
            Step = step;
            PoseFrom = Pose;
            RotationFrom = Rotation;
            Pose = root.Position;
            Rotation = root.Rotation;
        }
    }

    /// <summary>What the world knows of one <see cref="Collider"/>.</summary>
    internal sealed class ColliderEntry(Collider collider, long seq)
    {
        public readonly Collider C = collider;
        public readonly long Seq = seq;
        public BodyEntry? Owner;
        public RigidBody? J;           // the body carrying the shape: the owner's, or a static one of its own
        public TaggedShape? Shape;
        public ShapeGeometry Geometry;
        public bool BuiltTrigger;
        /// <summary>Its object or its body's object has a behaviour with contact callbacks.</summary>
        public bool Listens;
        public bool Dirty;
        public bool Dead;
        public int SeenVersion = -1;
        /// <summary>
        /// For a collider on its body's own object: the object's world scale when its shape was last checked.
        /// Such a shape follows nothing else the object does (its own settings go through the sync), so a
        /// step that finds the same scale leaves it as it is. Not a number: check it again.
        /// </summary>
        public Vector3 SeenScale = new(float.NaN);

        public bool Live => Shape is not null;

        /// <summary>Whether the collider may report contacts right now (checked again during the callbacks).</summary>
        public bool Reportable => Shape is not null && !Dead && C.Enabled && !C.IsDestroyed && C.GameObject.ActiveInHierarchy;

        public int Layer => C.GameObject.Layer;

        public bool IsStatic => Owner is null;
    }

    /// <summary>What the world knows of one <see cref="Joint"/>.</summary>
    internal sealed class JointEntry(Joint joint)
    {
        public readonly Joint Joint = joint;
        public bool Dirty;
        public bool Dead;
        public BodyEntry? A;
        public BodyEntry? B;
        public RigidBody? BuiltA;
        public RigidBody? BuiltB;
        public readonly List<Constraint> Constraints = [];
        public HingeJoint? Hinge;

        // Drive (configurable joints): the hinge axis in B's frame and the rest pose of A relative to B.
        public bool Driven;
        public Vector3 AxisInB;
        public Quaternion RestRelative;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
