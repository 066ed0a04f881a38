using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// A navigation agent: plans a path to its destination over the map's navigation grid and
/// simulates walking it. With automatic position update off it only plans and simulates; the
/// owner moves the object towards <see cref="NextPosition"/> itself, and the simulation never
/// runs more than about a unit ahead of the object.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    // Requested destination and whether one was set.
    internal Vector3 requested;
    internal bool hasDestination;

    // The destination moved onto the grid (reachable, nearest walkable), cached per grid version.
    internal Vector3 resolved;
    internal int resolvedCell = -1;
    internal int resolvedVersion = -1;
    internal bool resolvedValid;

    // Simulated position.
    internal Vector3 nextPosition;
    internal bool placed;

    // The path being walked: corners, the goal last.
    internal Vector3[] corners = new Vector3[8];
    internal int cornerCount;
    internal int cornerIndex;
    internal bool walking;
    internal int pathVersion = -1;
    internal int pathGoalCell = -1;
    internal bool replan;
    internal bool searchQueued; // waits in the queue for a path search, walking its last path meanwhile
    internal Vector3 searchedGoal; // the destination its path was last searched for
    internal bool goalChanged; // a new destination waits for the next planning, even if it was read back since
    internal float speedNow;
    internal float remaining;
    internal int steerSide; // while steering round something: +1 passing it on the right, -1 on the left
    internal float steerTime; // seconds spent steering round things without a clear way in between
    internal bool offPath; // steered since its path's next corner was last checked for sight
    internal bool crowdedOut; // stopped short of its destination because someone stood there
    internal float clearFor; // seconds nobody has stood in its way since it was crowded out

    internal int registryIndex = -1;

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;

    /// <summary>The agent stops this far from its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>How far other agents are kept away. The grid keeps walls half a unit away whatever this is.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>
    /// When on (the default), the agent steers round obstacles (<see cref="NavMeshObstacle"/>) in its
    /// way; off, it walks straight through them, as a tagger does at the people it knocks down.
    /// Agents steer round each other either way.
    /// </summary>
    public bool AvoidObstacles { get; set; } = true;

    /// <summary>
    /// How much its path searches matter: an agent above 0 (one in a chase) has its searches served before
    /// those of every agent at 0, which wait behind it. Default 0.
    /// </summary>
    public int Urgency { get; set; }

    /// <summary>
    /// While on, the destination is a way to run from the navigation's field source (see
    /// <see cref="NavigationWorld.FieldSource"/>), not a place to reach: when the agent cannot run
    /// straight to it, it runs as far up the field (away from the source along the ground) instead of
    /// searching a path there. Off by default.
    /// </summary>
    public bool Flees { get; set; }

    /// <summary>Turning speed in degrees a second when the agent turns its object.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>When on, the agent moves its object itself; the bots switch it off.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>When on, the agent turns its object to face the way it walks (also with position update off).</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>The simulated walking velocity.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>The destination, moved onto reachable ground; the agent's own position while none has been set.</summary>
    public Vector3 Destination
    {
        get => hasDestination ? Engine.Current.Navigation.DestinationOf(this) : NextPosition;
        set => SetDestination(value);
    }

    /// <summary>Where the simulated agent stands now. Setting it moves the simulation there.</summary>
    public Vector3 NextPosition
    {
        get => placed ? nextPosition : Transform.Position;
        set
        {
            if (!MathX.IsFinite(value))
            {
                Log.Once("nav-bad-next", $"Navigation agent {Name} was given a position that is not a number; it is ignored");
                return;
            }
            nextPosition = value;
            placed = true;
            replan = true;
        }
    }

    /// <summary>True while the agent has a path it has not finished walking.</summary>
    public bool HasPath => hasDestination && walking;

    /// <summary>Distance left along the path; 0 when the agent has arrived or has no destination.</summary>
    public float RemainingDistance => HasPath ? remaining : 0f;

    /// <summary>Sends the agent to <paramref name="target"/>; a point that is not a number is ignored.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!MathX.IsFinite(target))
        {
            Log.Once("nav-bad-destination", $"Navigation agent {Name} was sent to a point that is not a number; the destination is ignored");
            return false;
        }
        if (hasDestination && target == requested) return true;
        requested = target;
        hasDestination = true;
        resolvedValid = false;
        goalChanged = true;
        walking = true;
        return true;
    }

    /// <summary>Forgets the destination; the agent stops where it is.</summary>
    public void ResetPath()
    {
        hasDestination = false;
        walking = false;
        resolvedValid = false;
        cornerCount = cornerIndex = 0;
        speedNow = 0f;
        Velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent and its object at <paramref name="position"/> (onto the grid) at once.</summary>
    public void Warp(Vector3 position)
    {
        if (!MathX.IsFinite(position))
        {
            Log.Once("nav-bad-warp", $"Navigation agent {Name} was warped to a point that is not a number; it stays");
            return;
        }
        var p = Engine.Current.Navigation.Snap(position);
        nextPosition = p;
        placed = true;
        replan = true;
        speedNow = 0f;
        Velocity = Vector3.Zero;
        Transform.Position = p;
    }

    protected override void OnEnable()
    {
        placed = false;
        replan = true;
        speedNow = 0f;
        Engine.Current.Navigation.Add(this);
    }

    protected override void OnDisable()
    {
        Velocity = Vector3.Zero;
        speedNow = 0f;
        Engine.Current.Navigation.Remove(this);
    }

    protected override void OnDestroy() => Engine.Current.Navigation.Remove(this);
}
