/*
 * Turns Joint components into constraints of the rigid-body world and drives the sprung ones.
 * SyncJoints compares the bodies each entry should link with those it was built on, and passes any
 * entry that differs through Unbuild and then Build. Build also lists configurable joints as
 * driven, recording their hinge axis and rest pose in the second body's frame. OnPreSubStep reads
 * that list and those values to push each driven pair towards its target angle, so the list,
 * drivenCount and each body's DrivenJoints must change together.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Kovalamaca.Platform;

// Joints: ragdoll limbs (ball socket with swing and twist limits) and driven hinges (doors).
public sealed partial class PhysicsWorld
{
    private readonly World.WorldStep preSubStep;
    /// <summary>
    /// Build and Unbuild keep this equal to the length of drivenJoints; at zero, a sub-step skips
    /// the springs.
    /// </summary>
    private int drivenCount;
    // The driven joints in the order they were made: the door springs walk only these, not every ragdoll joint.
    private readonly List<JointEntry> drivenJoints = [];

    /// <summary>
    /// Rebuilds an entry when it is marked dirty or when either rigid body is not the one it was
    /// built on, for example after a body left the world and came back as a new one.
    /// </summary>
    private void SyncJoints(World w)
    {
        // Cleared before the walk, so a mark set while joints are being rebuilt survives for the
        // next sync.
        jointsDirty = false;
        for (int i = 0; i < joints.Count; i++)
        {
            var e = joints[i];
            var joint = e.Joint;
            BodyEntry? a = null, b = null;
            bool want = !e.Dead && !joint.IsDestroyed && joint.IsAttached && joint.GameObject.ActiveInHierarchy;
            if (want)
            {
                a = joint.GameObject.GetComponent<Rigidbody>()?.entry;
                var connected = joint.ConnectedBody;
                // No connected body means the joint hangs from the world's NullBody. One that is
                // set but destroyed, or not in the world, makes the joint unwanted instead, so it
                // is not pinned to the world by mistake.
                if (connected is not null)
                {
                    b = connected.Alive() ? connected.entry : null;
                    want = b?.J is not null;
                }
                want = want && a?.J is not null && a != b;
            }
            var wantA = want ? a!.J : null;
            var wantB = want ? b?.J ?? w.NullBody : null;
            // A failed Build leaves BuiltA null, so this test lets the entry be tried again at a
            // later sync.
            if (!e.Dirty && e.BuiltA == wantA && e.BuiltB == wantB) continue;
            e.Dirty = false;
            Unbuild(w, e);
            if (want) Build(w, e, a!, b);
        }
        // A dead entry is never wanted, so the walk above has already unbuilt it and it can be
        // dropped in the same pass.
        joints.RemoveAll(static j => j.Dead && j.BuiltA is null);
    }

    /// <summary>
    /// Undoes Build and does nothing if nothing is built. A and B are cleared last, because the
    /// partner lists, the drive count and the waking all need them.
    /// </summary>
    private void Unbuild(World w, JointEntry e)
    {
        if (e.BuiltA is null) return;
        for (int i = 0; i < e.Constraints.Count; i++)
            if (e.Constraints[i].IsValid) w.Remove(e.Constraints[i]);
        e.Constraints.Clear();
        e.Hinge = null;
        if (e.A is { } a && e.B is { } b)
        {
            // Remove takes out one occurrence only, so two bodies linked by two joints stay
            // partners until both joints are gone.
            a.Partners.Remove(b);
            b.Partners.Remove(a);
        }
        if (e.Driven)
        {
            e.Driven = false;
            drivenCount--;
            drivenJoints.Remove(e);
            // The count drops before ApplySettings runs, so the settings are applied with this
            // drive already gone.
            if (e.A is { } da) { da.DrivenJoints--; if (da.J is not null) ApplySettings(da); }
        }
        // A sleeping body that hung from this joint would otherwise stay frozen in the air.
        e.A?.Wake();
        e.B?.Wake();
        e.A = null;
        e.B = null;
        e.BuiltA = null;
        e.BuiltB = null;
    }

    /// <summary>
    /// Both bodies must already be in the world, at the pose the joint is to hold, since the
    /// anchor, axis and rest pose are taken from where they stand now. A null b means the world
    /// itself.
    /// </summary>
    private void Build(World w, JointEntry e, BodyEntry a, BodyEntry? b)
    {
        var ja = a.J!;
        var jb = b?.J ?? w.NullBody;
        var t = e.Joint.Transform;
        JVector anchor = t.TransformPoint(e.Joint.Anchor);
        try
        {
            switch (e.Joint)
            {
                case CharacterJoint cj:
                    {
                        var axis = WorldAxis(t, cj.Axis);
                        var socket = w.CreateConstraint<BallSocket>(ja, jb);
                        socket.Initialize(anchor);
                        e.Constraints.Add(socket);
                        var cone = w.CreateConstraint<ConeLimit>(ja, jb);
                        // Swing is kept within 0.5 to 179 degrees: a limit of 0 becomes 0.5.
                        cone.Initialize(axis, AngularLimit.FromDegree(0, Math.Clamp(cj.SwingLimit, 0.5f, 179f)));
                        e.Constraints.Add(cone);
                        var twist = w.CreateConstraint<TwistAngle>(ja, jb);
                        // Limits given in the wrong order are swapped: 30 and -20 become -20 to
                        // 30.
                        float low = Math.Clamp(MathF.Min(cj.LowTwistLimit, cj.HighTwistLimit), -179f, 179f);
                        float high = Math.Clamp(MathF.Max(cj.LowTwistLimit, cj.HighTwistLimit), -179f, 179f);
                        twist.Initialize(axis, axis, AngularLimit.FromDegree(low, high));
                        e.Constraints.Add(twist);
                        break;
                    }
                case ConfigurableJoint kj:
                    {
                        var axis = WorldAxis(t, kj.Axis);
                        if (kj.Hinge)
                        {
                            // The hinge turns freely and has no motor of its own; OnPreSubStep
                            // supplies the spring.
                            var hinge = new HingeJoint(w, ja, jb, anchor, axis, AngularLimit.Full, Jitter2.Dynamics.Constraints.JointDrive.None);
                            e.Hinge = hinge;
                            var list = hinge.Constraints;
                            for (int i = 0; i < list.Count; i++) e.Constraints.Add(list[i]);
                        }
                        else
                        {
                            var socket = w.CreateConstraint<BallSocket>(ja, jb);
                            socket.Initialize(anchor);
                            e.Constraints.Add(socket);
                        }
                        Quaternion qa = ja.Orientation;
                        Quaternion qb = jb.Orientation;
                        var inv = Quaternion.Conjugate(qb);
                        // Kept in B's frame so the axis follows B as it turns; conjugating a unit
                        // quaternion inverts it.
                        e.AxisInB = Vector3.Normalize(Vector3.Transform((Vector3)axis, inv));
                        // This pose counts as angle zero: with B at 30 degrees and A at 50 about
                        // the axis, the rest is 20, and A turning to 80 later reads as 30.
                        e.RestRelative = Quaternion.Normalize(inv * qa);
                        e.Driven = true;
                        drivenCount++;
                        drivenJoints.Add(e);
                        a.DrivenJoints++;
                        ApplySettings(a);
                        break;
                    }
            }
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Log.Warn($"Joint on '{e.Joint.Name}' could not be built: {ex.Message}");
            // Takes out the constraints listed so far and leaves BuiltA null, so the entry counts
            // as not built.
            for (int i = 0; i < e.Constraints.Count; i++)
                if (e.Constraints[i].IsValid) w.Remove(e.Constraints[i]);
            e.Constraints.Clear();
            return;
        }
        e.A = a;
        e.B = b;
        e.BuiltA = ja;
        e.BuiltB = jb;
        if (b is not null)
        {
            a.Partners.Add(b);
            b.Partners.Add(a);
        }
        a.Wake();
        b?.Wake();
    }

    /// <summary>
    /// Gives a unit axis in world space, or world up when the direction is too short or not finite
    /// to normalise.
    /// </summary>
    private static JVector WorldAxis(Transform t, Vector3 localAxis)
    {
        var axis = t.TransformDirection(localAxis);
        float len = axis.Length();
        return len > 1e-6f && float.IsFinite(len) ? axis / len : Vector3.UnitY;
    }

    /// <summary>A driven body within this angle (radians) of its drive's target, turning slower than <see cref="DriveRestSpeed"/>, is at rest and may sleep.</summary>
    private const float DriveRestAngle = 0.01f;

    /// <summary>Radians a second: see <see cref="DriveRestAngle"/>.</summary>
    private const float DriveRestSpeed = 0.02f;

    /// <summary>Door springs: an implicit spring-damper impulse about the hinge axis in every sub-step.</summary>
    private void OnPreSubStep(TimeStep timeStep)
    {
        // Comes before the early return, as wall sliding has to work without any driven joint.
        if (wallSlidersThisStep) ReleaseWallGrip();
        if (drivenCount == 0) return;
        float h = timeStep.SubstepDt;
        for (int i = 0; i < drivenJoints.Count; i++)
        {
            var e = drivenJoints[i];
            if (!e.Driven || e.BuiltA is not { } ja || e.BuiltB is not { } jb) continue;
            var joint = (ConfigurableJoint)e.Joint;
            var drive = joint.ActiveDrive;
            float k = MathF.Max(drive.PositionSpring, 0);
            float c = MathF.Max(drive.PositionDamper, 0);
            if (k == 0 && c == 0) continue;
            bool dynA = ja.MotionType == MotionType.Dynamic;
            bool dynB = jb.MotionType == MotionType.Dynamic;
            if (!dynA && !dynB) continue;

            Quaternion qa = ja.Orientation;
            Quaternion qb = jb.Orientation;
            // The turn away from the rest pose, expressed in B's frame to match AxisInB.
            var d = Quaternion.Conjugate(qb) * qa * Quaternion.Conjugate(e.RestRelative);
            float angle = TwistAbout(d, e.AxisInB);
            float target = TwistAbout(joint.TargetRotation, WorldAxisLocal(joint.Axis));
            // Wrapped so the spring takes the short way round: 170 degrees against a target of
            // -170 gives -20, not 340.
            float err = WrapAngle(angle - target);
            if (!ja.IsActive && !jb.IsActive)
            {
                // Asleep at rest; a new target or a drive set since wakes it.
                if (MathF.Abs(err) <= DriveRestAngle) continue;
                e.A!.Wake();
            }
            var axisW = Vector3.Transform(e.AxisInB, qb);
            float omega = Vector3.Dot((Vector3)ja.AngularVelocity - (Vector3)jb.AngularVelocity, axisW);
            // Swinging or held off its rest: it must not fall asleep mid-swing.
            if (MathF.Abs(err) > DriveRestAngle || MathF.Abs(omega) > DriveRestSpeed) e.A!.DriveRestless = true;

            JVector ax = axisW;
            // The change in angular velocity for a unit impulse about the axis; a body that is not
            // dynamic gets zero and acts as immovable.
            var invA = dynA ? (Vector3)JVector.Transform(ax, ja.Data.InverseInertiaWorld) : Vector3.Zero;
            var invB = dynB ? (Vector3)JVector.Transform(ax, jb.Data.InverseInertiaWorld) : Vector3.Zero;
            float invI = Vector3.Dot(axisW, invA) + Vector3.Dot(axisW, invB);
            // Written as a negation so that NaN is skipped too.
            if (!(invI > 1e-12f)) continue;

            float g = h * c + h * h * k;
            // Solves for the impulse using the angle and speed at the end of the sub-step, which
            // keeps stiff springs from overshooting wildly. With h 0.01, k 100, c 10, err 0.1,
            // omega 0 and invI 1, g is 0.11 and the impulse -0.1 / 1.11, about -0.09.
            float impulse = (-h * k * err - g * omega) / (1 + invI * g);
            float limit = drive.MaximumForce * h;
            // Force times time caps the impulse: 50 at h 0.01 allows 0.5. A negative or non-finite
            // maximum means no cap.
            if (limit >= 0 && float.IsFinite(limit)) impulse = Math.Clamp(impulse, -limit, limit);
            if (!float.IsFinite(impulse) || impulse == 0) continue;
            // Equal and opposite impulses, so the spring adds no net spin to a pair of dynamic
            // bodies.
            if (dynA) ja.AngularVelocity = (Vector3)ja.AngularVelocity + invA * impulse;
            if (dynB) jb.AngularVelocity = (Vector3)jb.AngularVelocity - invB * impulse;
        }
    }

    private static Vector3 WorldAxisLocal(Vector3 axis)
    {
        float len = axis.Length();
        return len > 1e-6f ? axis / len : Vector3.UnitY;
    }

    /// <summary>The signed angle of <paramref name="q"/>'s turn about the unit <paramref name="axis"/>, in (-pi, pi].</summary>
    private static float TwistAbout(Quaternion q, Vector3 axis)
    {
        // Projects the vector part on the axis, which drops any swing: a quarter turn gives s and
        // W of 0.707, so twice 45 degrees. The wrap makes q and -q, the same rotation, give the
        // same angle.
        float s = q.X * axis.X + q.Y * axis.Y + q.Z * axis.Z;
        return WrapAngle(2f * MathF.Atan2(s, q.W));
    }

    /// <summary>
    /// Brings an angle into (-pi, pi]; exactly -pi becomes pi, and NaN passes through unchanged.
    /// </summary>
    private static float WrapAngle(float a)
    {
        while (a > MathF.PI) a -= 2 * MathF.PI;
        while (a <= -MathF.PI) a += 2 * MathF.PI;
        return a;
    }
}
