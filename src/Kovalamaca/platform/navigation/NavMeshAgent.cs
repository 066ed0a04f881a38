using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// A navigation agent: plans a path to its destination over the map's navigation grid and
/// simulates walking it. With automatic position update off it only plans and simulates; the
/// owner moves the object towards <see cref="NextPosition"/> itself.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    internal Vector3 destination;
    internal bool hasDestination;
    internal Vector3 nextPosition;
    internal bool placed;

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    public float StoppingDistance { get; set; }
    public float Radius { get; set; } = 0.5f;

    /// <summary>When on, the agent moves its object itself; the bots switch it off.</summary>
    public bool UpdatePosition { get; set; } = true;

    public bool UpdateRotation { get; set; } = true;

    public Vector3 Velocity { get; internal set; }

    /// <summary>The destination; the agent's own position while none has been set.</summary>
    public Vector3 Destination
    {
        get => hasDestination ? destination : NextPosition;
        set => SetDestination(value);
    }

    /// <summary>Where the simulated agent stands now.</summary>
    public Vector3 NextPosition
    {
        get => placed ? nextPosition : Transform.Position;
        set { nextPosition = value; placed = true; }
    }

    public bool HasPath => hasDestination;

    public bool SetDestination(Vector3 target)
    {
        destination = target;
        hasDestination = true;
        return true;
    }

    public void Warp(Vector3 position)
    {
        nextPosition = position;
        placed = true;
        Transform.Position = position;
    }
}
