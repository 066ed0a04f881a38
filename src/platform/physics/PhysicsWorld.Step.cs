using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Kovalamaca.Platform;

// One physics step: bring the bodies in line with their transforms, step the world, write the dynamic
// bodies back and report the contacts.
public sealed partial class PhysicsWorld
{
    internal void Step(float dt)
    {
        if (world is null && !structureDirty) return; // nothing physical exists yet
        // The sync carries out what was added, removed or changed since the last step. It is asked
        // twice, and works once: the refresh needs the shapes the first made, and what it marks (a
        // collider whose shape kind changed with its scale, to be built again), or what the first
        // left marked, is done by the second; with nothing marked a sync returns at its first line.
        Sync();
        var w = world!;
        w.Gravity = Gravity;
        RefreshColliders();
        Sync();
        PrepareBodies(dt);
        wallSlidersThisStep = wallSliders.Count > 0;
        collisionKeys.Clear();
        collisions.Clear();
        RefreshListeners();
        try
        {
            w.Step(dt, false);
        }
        catch (ArithmeticException ex)
        {
            // A state that is not a number got into the step: no body may end the session. The bodies that
            // carry one go back where their objects are; this step's motion is lost for the rest.
            if (RescueBroken() == 0) Log.Once("physics-step-failed", $"A physics step failed ({ex.Message}); it was skipped");
        }
        WriteBack();
        FindTriggerPairs();
        DeliverContacts();
    }

    /// <summary>Follows moved and rescaled colliders: static ones are placed anew, shapes resized.</summary>
    private void RefreshColliders()
    {
        for (int i = 0; i < shapedColliders.Count; i++)
        {
            var e = shapedColliders[i];
            if (e.Shape is null || e.Owner is { Resting: true }) continue; // a resting body's colliders are as it left them
            var t = e.C.Transform;
            if (e.Owner is { } owner && owner.Rb.GameObject == e.C.GameObject)
            {
                // A character's own capsule moves every step, and its shape only ever changes with its scale.
                var scale = t.LossyScale;
                if (scale == e.SeenScale) continue;
                e.SeenScale = scale;
            }
            int version = t.Version;
            if (version == e.SeenVersion) continue;
            e.SeenVersion = version;
            if (!ComputeGeometry(e, e.Owner, out var g)) continue;
            if (e.Owner is null) PlaceStatic(e);
            if (g.SameAs(e.Geometry)) continue;
            if (g.Kind != e.Geometry.Kind || g.Kind == ShapeKind.Hull) MarkCollider(e);
            else UpdateShape(e, g);
        }
    }

    private static void PlaceStatic(ColliderEntry e)
    {
        var j = e.J!;
        var t = e.C.Transform;
        JVector p = t.Position;
        JQuaternion q = t.Rotation;
        if (p != j.Position) j.Position = p;
        if (q != j.Orientation) j.Orientation = q;
    }

    private void PrepareBodies(float dt)
    {
        wallSliders.Clear();
        stepCount++;
        if (stepBodiesUnsorted) SortStepBodies();
        for (int i = 0; i < stepBodies.Count; i++)
        {
            var e = stepBodies[i];
            var j = e.J!;
            if (e.MassDirty) UpdateMass(e);
            if ((e.Rb.SlidesOnWalls || !e.Rb.GripsFloor) && !e.Rb.IsKinematic) wallSliders.Add(e);
            UpdateSleep(e);
            if (e.Ragdoll is not null) UpdateGroundDrag(e);
            var rb = e.Rb;
            if (rb.IsKinematic != e.BuiltKinematic) ApplyMotion(e);
            if (rb.IsKinematic) FollowTransform(e, dt);
            else
            {
                var t = rb.Transform;
                if ((e.Teleport || t.LocalPosition != e.WrittenLocalPosition || t.LocalRotation != e.WrittenLocalRotation)
                    && !(IsFinite(t.Position) && IsFinite(t.Rotation)))
                {
                    // Code moved the object to a place that is not a number: the body stays where it was,
                    // still, and its object goes back to it.
                    Log.Warn($"Physics body of '{rb.Name}' was moved to a pose that is not a number; it was put back and stopped");
                    Stop(e);
                    WritePose(e);
                }
                else if (e.Teleport || t.LocalPosition != e.WrittenLocalPosition || t.LocalRotation != e.WrittenLocalRotation)
                {
                    // Code moved the object: the body goes there.
                    PlaceAtTransform(e);
                    if (e.Fallen && t.Position.Y > FallLimit)
                    {
                        e.Fallen = false;
                        ApplySettings(e);
                    }
                    e.Wake();
                }
                e.Teleport = false;
                var dv = rb.pendingVelocityChange + rb.pendingForce * (dt / rb.Mass);
                if (dv != Vector3.Zero && IsFinite(dv) && !e.Fallen)
                {
                    j.Velocity = j.Velocity + (JVector)dv;
                    e.Wake();
                }
                // Continuous detection only for a body that can cross more than its own thickness in a step:
                // a slower one is caught by the discrete contacts, and sweeping it against everything near
                // costs more than the rest of the step.
                float ccdSpeed = MathF.Max(FastSpeed, (0.5f * ThinnestWall + e.Thickness) / dt);
                bool fast = ((Vector3)j.Velocity).LengthSquared() > ccdSpeed * ccdSpeed;
                if (j.EnableCcd != fast) j.EnableCcd = fast;
            }
            rb.pendingForce = default;
            rb.pendingVelocityChange = default;
            // Nothing that is not a number goes into the step (it would stop the whole world there).
            if (!StateFinite(j)) PutBack(e);
        }
        // Of the bodies kept out of the world only their characters' roots are followed, once a step for all
        // their bones: posing every bone of every animated character each step cost more than the rest of
        // the step's preparation.
        for (int i = 0; i < parkedRoots.Count; i++)
        {
            var root = parkedRoots[i];
            ((RootPoses)root.physicsPoses!).Record(root, stepCount);
        }
    }

    private static void UpdateSleep(BodyEntry e)
    {
        // A door on its spring sleeps once it rests at its target: a swinging one would stop mid-swing.
        bool never = (e.DrivenJoints > 0 && e.DriveRestless) || e.KeepAwake > 0;
        e.DriveRestless = false;
        if (e.KeepAwake > 0)
        {
            // The physics puts a body to sleep in the step after its island split (a joint removed) whatever
            // one does before that step: wake it again in the following steps.
            e.KeepAwake--;
            if (!e.J!.IsActive && e.J.MotionType == MotionType.Dynamic) e.J.SetActivationState(true);
        }
        if (never == e.NeverSleeps) return;
        e.NeverSleeps = never;
        e.J!.DeactivationTime = never ? TimeSpan.FromDays(1) : TimeSpan.FromSeconds(e.Ragdoll is null ? 1 : RagdollRestSeconds);
    }

    /// <summary>A kinematic body moves to its transform's pose over the step (or jumps there).</summary>
    private static void FollowTransform(BodyEntry e, float dt)
    {
        var j = e.J!;
        var t = e.Rb.Transform;
        var q = t.Rotation;
        var target = t.Position + Vector3.Transform(e.Com, q);
        if (!IsFinite(target) || !IsFinite(q))
        {
            // Its object was moved to a place that is not a number: it stays where it is, still.
            if (!e.PoseRefused) Log.Warn($"Physics body of '{e.Rb.Name}' was moved to a pose that is not a number; it stays where it was");
            e.PoseRefused = true;
            e.Teleport = false;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            return;
        }
        e.PoseRefused = false;
        Vector3 pos = j.Position;
        Quaternion cur = j.Orientation;
        if (e.Teleport || Vector3.DistanceSquared(target, pos) > TeleportDistance * TeleportDistance)
        {
            e.Teleport = false;
            j.Position = target;
            j.Orientation = q;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            return;
        }
        var move = target - pos;
        var v = move.LengthSquared() > 1e-12f ? move / dt : Vector3.Zero;
        var d = q * Quaternion.Conjugate(cur);
        if (d.W < 0) d = -d;
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        var av = Vector3.Zero;
        if (s > 1e-6f)
        {
            float angle = 2f * MathF.Atan2(s, d.W);
            av = axis * (angle / (s * dt));
        }
        if (v != (Vector3)j.Velocity) j.Velocity = v;
        if (av != (Vector3)j.AngularVelocity) j.AngularVelocity = av;
    }

    /// <summary>Dynamic bodies write their world pose into their transforms, parents before children.</summary>
    private void WriteBack()
    {
        // Resting bodies the step woke (something awake ran into their pile) are walked again from now on.
        var active = world!.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
            if (active[i].Tag is BodyEntry { Resting: true } woken) Unrest(woken);
        if (stepBodiesUnsorted) SortStepBodies();
        for (int i = 0; i < stepBodies.Count; i++)
        {
            var e = stepBodies[i];
            var j = e.J;
            if (j is null || j.MotionType != MotionType.Dynamic) continue;
            var t = e.Rb.Transform;
            if (!j.IsActive && t.Version == e.WrittenVersion) continue;
            if (!StateFinite(j) || ((Vector3)j.Position - Vector3.Transform(e.Com, j.Orientation)).LengthSquared() > FarAway * FarAway)
            {
                // A body that blew up (or was flung out of any level) goes back to where its object is and stops.
                PutBack(e);
                continue;
            }
            WritePose(e);
            if (t.Position.Y < FallLimit && !e.Fallen) StopFallen(e);
        }
        // Bodies that came to rest leave the walks (parents first, so a bone rests only under resting ones).
        int kept = 0;
        for (int i = 0; i < stepBodies.Count; i++)
        {
            var e = stepBodies[i];
            if (CanRest(e)) Rest(e);
            else stepBodies[kept++] = e;
        }
        if (kept < stepBodies.Count) stepBodies.RemoveRange(kept, stepBodies.Count - kept);
    }

    private static void WritePose(BodyEntry e)
    {
        var j = e.J!;
        var t = e.Rb.Transform;
        Quaternion q = j.Orientation;
        t.Position = (Vector3)j.Position - Vector3.Transform(e.Com, q);
        t.Rotation = q;
        RecordWritten(e);
    }

    /// <summary>Whether a body's position, orientation and both velocities are all numbers.</summary>
    private static bool StateFinite(RigidBody j) =>
        IsFinite(j.Position) && IsFinite(j.Orientation) && IsFinite(j.Velocity) && IsFinite(j.AngularVelocity);

    private static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static void Stop(BodyEntry e)
    {
        var j = e.J!;
        j.Velocity = JVector.Zero;
        j.AngularVelocity = JVector.Zero;
        j.Data.DeltaVelocity = JVector.Zero;
        j.Data.DeltaAngularVelocity = JVector.Zero;
    }

    /// <summary>
    /// A body whose state broke goes back to where its object is (or, when that is no place either, to the
    /// origin) and stops, with one line in the log.
    /// </summary>
    private static void PutBack(BodyEntry e)
    {
        Log.Warn($"Physics body of '{e.Rb.Name}' left the finite world; it was put back and stopped");
        var j = e.J!;
        Stop(e);
        var t = e.Rb.Transform;
        if (!IsFinite(t.Position) || !IsFinite(t.Rotation))
        {
            t.Position = Vector3.Zero;
            t.Rotation = Quaternion.Identity;
        }
        PlaceAtTransform(e);
        if (j.MotionType == MotionType.Dynamic) e.Wake();
    }

    /// <summary>After a failed step: puts back every body whose state is not a number; returns how many.</summary>
    private int RescueBroken()
    {
        int n = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var e = bodies[i];
            if (e.J is not { } j || StateFinite(j)) continue;
            PutBack(e);
            n++;
        }
        return n;
    }

    private static void StopFallen(BodyEntry e)
    {
        e.Fallen = true;
        var j = e.J!;
        j.AffectedByGravity = false;
        j.Velocity = JVector.Zero;
        j.AngularVelocity = JVector.Zero;
        // The library already counted this step's gravity into the next step's velocity change.
        j.Data.DeltaVelocity = JVector.Zero;
        j.Data.DeltaAngularVelocity = JVector.Zero;
        Log.Once("physics-fallen", $"Physics body '{e.Rb.Name}' fell out of the level (below y = {FallLimit}); bodies that do are stopped there");
    }
}
