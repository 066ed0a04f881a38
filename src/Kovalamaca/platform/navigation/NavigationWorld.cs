using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>Plans and simulates every navigation agent of one engine, over the map's grid.</summary>
public sealed partial class NavigationWorld : IFrameSystem
{
    private readonly Engine engine;

    internal NavigationWorld(Engine engine)
    {
        this.engine = engine;
        engine.RegisterFrameSystem(this);
    }

    void IFrameSystem.AfterUpdate(float dt) => Tick(dt);

    // Placeholder until the grid is built: agents walk straight at their destination.
    private void Tick(float dt)
    {
        foreach (var agent in GameObject.FindObjectsOfType<NavMeshAgent>())
        {
            if (!agent.IsActiveAndEnabled) continue;
            var pos = agent.NextPosition;
            var target = agent.Destination;
            var next = MathX.MoveTowards(pos, target, agent.Speed * dt);
            agent.NextPosition = next;
            if (agent.UpdatePosition) agent.Transform.Position = next;
        }
    }

    /// <summary>Rebuilds the grid around <paramref name="area"/> after a wall was removed.</summary>
    public void Rebake(Bounds area) { }
}
