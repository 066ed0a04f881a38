using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// A simulated body. Dynamic bodies are moved by the physics step and write their world pose into
/// their transform after it; kinematic bodies follow their transform when code moves it. The colliders
/// on this object and on children without a rigid body of their own make up its shape.
/// A body on an inactive object is out of the world until the object is active again.
/// </summary>
public sealed class Rigidbody : Component
{
    internal PhysicsWorld.BodyEntry? entry;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private bool isKinematic;
    private bool outOfWorldWhileKinematic;
    private bool useGravity = true;
    private bool freezeRotation;
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;

    /// <summary>Linear velocity in world units per second; setting it takes effect at once.</summary>
    public Vector3 Velocity
    {
        get => entry is not null && entry.TryGetVelocity(out var v) ? v : velocity;
        set
        {
            velocity = value;
            entry?.SetVelocity(value);
        }
    }

    /// <summary>Angular velocity in radians per second (world axes); setting it takes effect at once.</summary>
    public Vector3 AngularVelocity
    {
        get => entry is not null && entry.TryGetAngularVelocity(out var v) ? v : angularVelocity;
        set
        {
            angularVelocity = value;
            entry?.SetAngularVelocity(value);
        }
    }

    /// <summary>A kinematic body is moved by code (its transform), not by forces or contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic != value) { isKinematic = value; entry?.OnMotionChanged(); } }
    }

    /// <summary>
    /// While kinematic, the body stays out of the physics world: its object is a plain transform that
    /// nothing collides with, no trigger sees and no ray hits, and its colliders wait with it. Turned
    /// dynamic, it joins the world where its transform is, moving as the transform moved over the last
    /// physics step; turned kinematic again, it leaves. The bones of an animated character are such
    /// bodies: they only take part in the physics while the character lies limp.
    /// </summary>
    public bool OutOfWorldWhileKinematic
    {
        get => outOfWorldWhileKinematic;
        set { if (outOfWorldWhileKinematic != value) { outOfWorldWhileKinematic = value; entry?.OnParkingChanged(); } }
    }

    /// <summary>
    /// Walls have no grip on this body: a contact with a surface steeper than
    /// <see cref="PhysicsWorld.WallSlope"/> has no friction, so a character run into a wall at an
    /// angle slides along it (and round its corners) at the speed of its motion along the wall.
    /// The floor and gentle slopes grip as usual. Off by default; takes effect in the next step.
    /// </summary>
    public bool SlidesOnWalls
    {
        get => slidesOnWalls;
        set { if (slidesOnWalls != value) { slidesOnWalls = value; entry?.Touch(); } }
    }

    private bool slidesOnWalls;
    private bool gripsFloor = true;

    /// <summary>
    /// Whether the floor grips this body (on by default). Off for a body whose horizontal velocity the
    /// game writes outright every frame, a running character: the floor's friction would only slow it
    /// between two writes, by more when a frame holds more physics steps, so its speed would depend
    /// on the frame rate. With it off, no contact of the body has friction. Takes effect in the next step.
    /// </summary>
    public bool GripsFloor
    {
        get => gripsFloor;
        set { if (gripsFloor != value) { gripsFloor = value; entry?.Touch(); } }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { if (useGravity != value) { useGravity = value; entry?.OnSettingsChanged(); } }
    }

    /// <summary>Mass in kilograms (at least 0.0001).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            float m = float.IsFinite(value) ? MathF.Max(value, 1e-4f) : 1f;
            if (m != mass) { mass = m; entry?.OnMassChanged(); }
        }
    }

    /// <summary>Linear drag: the velocity loses drag x step time of itself each physics step.</summary>
    public float Drag
    {
        get => drag;
        set { if (drag != value) { drag = value; entry?.OnSettingsChanged(); } }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { if (angularDrag != value) { angularDrag = value; entry?.OnSettingsChanged(); } }
    }

    /// <summary>Keeps the body upright: only its position moves.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set { if (freezeRotation != value) { freezeRotation = value; entry?.OnSettingsChanged(); } }
    }

    public Vector3 Position => Transform.Position;

    /// <summary>A dynamic body the physics has put to sleep: it rests until something touches or pushes it.</summary>
    public bool IsSleeping => entry?.Asleep ?? false;

    /// <summary>Force accumulated for the next step (cleared by the step).</summary>
    internal Vector3 pendingForce;
    internal Vector3 pendingVelocityChange;

    /// <summary>
    /// Adds a force. <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act over the next
    /// physics step (a force F changes the velocity by F x 0.02 / mass in that step);
    /// <see cref="ForceMode.Impulse"/> and <see cref="ForceMode.VelocityChange"/> change the velocity at once.
    /// Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
        {
            Log.Warn($"AddForce on '{Name}' ignored a non-finite force");
            return;
        }
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; entry?.Touch(); break;
            case ForceMode.Acceleration: pendingForce += force * Mass; entry?.Touch(); break;
            case ForceMode.Impulse: AddVelocityChange(force / Mass); break;
            case ForceMode.VelocityChange: AddVelocityChange(force); break;
        }
    }

    private void AddVelocityChange(Vector3 dv)
    {
        if (isKinematic) return;
        if (entry is null || !entry.ApplyVelocityChange(dv))
        {
            pendingVelocityChange += dv;
            entry?.Touch();
        }
    }

    internal void GetStoredVelocities(out Vector3 v, out Vector3 w)
    {
        v = velocity;
        w = angularVelocity;
    }

    internal void SetStoredVelocities(Vector3 v, Vector3 w)
    {
        velocity = v;
        angularVelocity = w;
    }

    internal override void OnAttachedInternal() => GameObject.engine.Physics.OnRigidbodyAdded(this);

    internal override void OnDetachedInternal() => GameObject.engine.Physics.OnRigidbodyRemoved(this);

    internal override void OnActiveChangedInternal(bool active) => GameObject.engine.Physics.OnRigidbodyChanged(this, true);

    internal override void OnHierarchyChangedInternal() => GameObject.engine.Physics.OnRigidbodyChanged(this, false);
}
