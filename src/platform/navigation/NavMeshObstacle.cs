using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// Something that navigation agents steer round instead of walking into: a standing disc at the
/// object's position (a character that is not an agent itself, such as the player). It is a soft
/// obstacle: agents that have <see cref="NavMeshAgent.AvoidObstacles"/> off walk straight at it,
/// an agent whose destination lies on the disc goes there anyway, and an agent with no room to
/// pass (walls on both sides) keeps to its path.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    internal int registryIndex = -1;

    /// <summary>Radius of the disc in world units at scale 1; it grows with the object's horizontal scale. Default 0.5.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>The disc's radius now, in world units.</summary>
    public float WorldRadius => MathF.Max(0f, Radius) * MathF.Abs(Transform.LossyScale.X);

    /// <summary>The disc's centre now (the object's position).</summary>
    public Vector3 Center => Transform.Position;

    protected override void OnEnable() => Engine.Current.Navigation.AddObstacle(this);

    protected override void OnDisable() => Engine.Current.Navigation.RemoveObstacle(this);

    protected override void OnDestroy() => Engine.Current.Navigation.RemoveObstacle(this);
}
