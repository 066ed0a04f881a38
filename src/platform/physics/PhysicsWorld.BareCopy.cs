using System.Diagnostics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Kovalamaca.Platform;

// For benchmarks: what the rigid-body library alone costs for the world as it stands.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Copies the rigid-body world as it is now into a bare one of the library's own, with the same
    /// bodies (pose, speed, mass, motion, sleep, sweeping), solid shapes, joints and settings (sub-steps,
    /// solver, gravity, and a pair filter with the same rules), steps that copy
    /// <paramref name="steps"/> times and returns the milliseconds one of its steps took on average.
    /// None of the game's own work is in it: no syncing with transforms, no triggers, no contact reports,
    /// no door springs. The live world is not touched. Returns 0 when there is no world yet.
    /// </summary>
    public double MeasureBareStep(int steps)
    {
        if (world is null || steps <= 0) return 0;
        Sync();
        using var copy = new BareWorld(this, world);
        return copy.Measure(steps, Time.StepSeconds);
    }

    /// <summary>
    /// The same bare copy as <see cref="MeasureBareStep"/>, kept for the caller to step as the game steps
    /// its own world (once per physics step, between frames); null when there is no world yet. Dispose it.
    /// </summary>
    public BareCopy? CopyBare()
    {
        if (world is null) return null;
        Sync();
        return new BareCopy(new BareWorld(this, world));
    }

    /// <summary>A bare copy of the world, stepped by the library alone.</summary>
    public sealed class BareCopy : IDisposable
    {
        private readonly BareWorld copy;

        internal BareCopy(object copy) => this.copy = (BareWorld)copy;

        /// <summary>Steps the copy once by the game's step time.</summary>
        public void Step() => copy.StepOnce(Time.StepSeconds);

        public void Dispose() => copy.Dispose();
    }

    /// <summary>A shape of the bare copy, with what its pair filter reads.</summary>
    private sealed class BareShape(RigidBodyShape inner, JVector translation, JMatrix rotation, int layer, int owner, int ragdoll)
        : TransformedShape(inner, translation, rotation)
    {
        public readonly int Layer = layer;
        public readonly int Owner = owner;
        public readonly int Ragdoll = ragdoll; // -1: not a limp ragdoll's bone
    }

    private sealed class BareWorld : IDisposable
    {
        private readonly World bare;
        private readonly PhysicsWorld owner;
        private readonly HashSet<long> joined = [];

        public BareWorld(PhysicsWorld owner, World live)
        {
            this.owner = owner;
            bare = new World
            {
                SubstepCount = live.SubstepCount,
                SolveMode = live.SolveMode,
                Gravity = live.Gravity,
                SolverIterations = live.SolverIterations,
            };
            var ragdolls = new Dictionary<Transform, int>();
            bare.BroadPhaseFilter = new BareFilter(this);
            var map = new Dictionary<RigidBody, RigidBody>();
            var index = new Dictionary<RigidBody, int>();
            foreach (var j in live.RigidBodies)
            {
                if (j == live.NullBody) continue;
                var c = bare.CreateRigidBody();
                c.MotionType = j.MotionType;
                c.Friction = j.Friction;
                c.Damping = j.Damping;
                c.AffectedByGravity = j.AffectedByGravity;
                c.DeactivationTime = j.DeactivationTime;
                c.DeactivationThreshold = j.DeactivationThreshold;
                c.EnableCcd = j.EnableCcd;
                int id = index.Count;
                index[j] = id;
                int ragdoll = -1;
                if (j.Tag is BodyEntry { Ragdoll: { } root })
                {
                    if (!ragdolls.TryGetValue(root, out ragdoll)) ragdolls[root] = ragdoll = ragdolls.Count;
                }
                foreach (var s in j.Shapes)
                {
                    if (s is not TaggedShape t || t.Entry.BuiltTrigger) continue;
                    var inner = CopyInner(t.Inner);
                    if (inner is null) continue;
                    c.AddShape(new BareShape(inner, t.Translation, t.Transformation, t.Entry.Layer, id, ragdoll), MassInertiaUpdateMode.Preserve);
                }
                if (j.MotionType == MotionType.Dynamic) c.SetMassInertia(j.InverseInertia, 1f / j.Mass, true);
                if (j.AllowedMotion != MotionAxes.All) c.AllowedMotion = j.AllowedMotion;
                c.Position = j.Position;
                c.Orientation = j.Orientation;
                if (j.MotionType != MotionType.Static)
                {
                    c.Velocity = j.Velocity;
                    c.AngularVelocity = j.AngularVelocity;
                }
                if (!j.IsActive && j.MotionType == MotionType.Dynamic) c.SetActivationState(false);
                map[j] = c;
            }
            for (int i = 0; i < owner.joints.Count; i++)
            {
                var e = owner.joints[i];
                if (e.BuiltA is not { } a || !map.TryGetValue(a, out var ca)) continue;
                var cb = e.BuiltB is { } b && map.TryGetValue(b, out var mb) ? mb : bare.NullBody;
                if (index.TryGetValue(a, out int ia) && e.BuiltB is { } bb && index.TryGetValue(bb, out int ib))
                {
                    joined.Add(Key(ia, ib));
                    joined.Add(Key(ib, ia));
                }
                CopyJoint(e, ca, cb);
            }
        }

        private static long Key(int a, int b) => ((long)a << 32) | (uint)b;

        public bool Joined(int a, int b) => joined.Contains(Key(a, b));

        public bool LayersIgnored(int a, int b) => (owner.ignoredMask[a & 31] & (1u << (b & 31))) != 0;

        public bool OwnRagdollIgnored(int layer) => (owner.ownRagdollIgnored & (1u << (layer & 31))) != 0;

        private static RigidBodyShape? CopyInner(RigidBodyShape s) => s switch
        {
            BoxShape b => new BoxShape(b.Size.X, b.Size.Y, b.Size.Z),
            SphereShape sp => new SphereShape(sp.Radius),
            CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
            _ => s, // hulls and the stand-ins for flat ones: read only, shared
        };

        private void CopyJoint(JointEntry e, RigidBody a, RigidBody b)
        {
            var t = e.Joint.Transform;
            JVector anchor = t.TransformPoint(e.Joint.Anchor);
            switch (e.Joint)
            {
                case CharacterJoint cj:
                    {
                        var axis = WorldAxis(t, cj.Axis);
                        bare.CreateConstraint<BallSocket>(a, b).Initialize(anchor);
                        bare.CreateConstraint<ConeLimit>(a, b).Initialize(axis, AngularLimit.FromDegree(0, Math.Clamp(cj.SwingLimit, 0.5f, 179f)));
                        float low = Math.Clamp(MathF.Min(cj.LowTwistLimit, cj.HighTwistLimit), -179f, 179f);
                        float high = Math.Clamp(MathF.Max(cj.LowTwistLimit, cj.HighTwistLimit), -179f, 179f);
                        bare.CreateConstraint<TwistAngle>(a, b).Initialize(axis, axis, AngularLimit.FromDegree(low, high));
                        break;
                    }
                case ConfigurableJoint kj:
                    {
                        var axis = WorldAxis(t, kj.Axis);
                        if (kj.Hinge) _ = new HingeJoint(bare, a, b, anchor, axis, AngularLimit.Full, Jitter2.Dynamics.Constraints.JointDrive.None);
                        else bare.CreateConstraint<BallSocket>(a, b).Initialize(anchor);
                        break;
                    }
            }
        }

        public double Measure(int steps, float dt)
        {
            // One step first: the copy's contacts are made afresh, which the live world did long ago.
            bare.Step(dt, false);
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++) bare.Step(dt, false);
            return (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency / steps;
        }

        public void StepOnce(float dt) => bare.Step(dt, false);

        public void Dispose() => bare.Dispose();
    }

    /// <summary>The live world's pair rules, on the bare copy's shapes.</summary>
    private sealed class BareFilter(BareWorld copy) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not BareShape a || proxyB is not BareShape b) return true;
            if (a.RigidBody.Data.MotionType != MotionType.Dynamic && b.RigidBody.Data.MotionType != MotionType.Dynamic) return false;
            if (copy.LayersIgnored(a.Layer, b.Layer)) return false;
            if (a.Ragdoll >= 0 && a.Ragdoll == b.Ragdoll && copy.OwnRagdollIgnored(a.Layer)) return false;
            if (a.Ragdoll >= 0 && b.RigidBody.Data.MotionType == MotionType.Kinematic) return false;
            if (b.Ragdoll >= 0 && a.RigidBody.Data.MotionType == MotionType.Kinematic) return false;
            return !copy.Joined(a.Owner, b.Owner);
        }
    }
}
