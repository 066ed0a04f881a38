using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// A simulated body. Dynamic bodies are moved by the physics step and write their transform;
/// kinematic bodies follow their transform when code moves it.
/// </summary>
public sealed class Rigidbody : Component
{
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public float Mass { get; set; } = 1f;
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Keeps the body upright: only its position moves.</summary>
    public bool FreezeRotation { get; set; }

    public Vector3 Position => Transform.Position;

    /// <summary>Force accumulated for the next step (cleared by the step).</summary>
    internal Vector3 pendingForce;
    internal Vector3 pendingVelocityChange;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * Mass; break;
            case ForceMode.Impulse: pendingVelocityChange += force / MathF.Max(Mass, 1e-6f); break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
        }
    }

    internal override void OnAttachedInternal() => Engine.Current.Physics.OnRigidbodyAdded(this);

    internal override void OnDetachedInternal() => Engine.Current.Physics.OnRigidbodyRemoved(this);
}
