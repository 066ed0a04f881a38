/*
 * Sends agents past obstacles and each other and measures how near they come. The agents here have
 * position update off, so FollowAgent moves their objects and distances are taken from the
 * objects, not from the simulation. Most tests use Walk, which attaches the follower, sets the
 * goal and returns the closest approach. Passing too close, swerving without cause and stopping
 * short all count as failures.
 */
using System.Numerics;
using Kovalamaca.Platform;
using static Kovalamaca.Platform.Tests.Navigation.NavScene;

namespace Kovalamaca.Platform.Tests.Navigation;

/// <summary>Agents passing obstacles and each other on their way.</summary>
public class AvoidanceTests
{
    private static NavMeshObstacle Obstacle(Vector3 at, float radius = 0.4f)
    {
        var go = new GameObject("Obstacle");
        go.Transform.Position = at;
        // The radius is in the object's own units and is multiplied by its scale, as the last test
        // shows.
        return go.AddComponent<NavMeshObstacle>(o => o.Radius = radius);
    }

    /// <summary>Walks the agent to its goal, moving its object as bot steering does; returns the nearest it came to <paramref name="to"/>.</summary>
    private static float Walk(TestWorld w, NavMeshAgent agent, Vector3 goal, Vector3 to, float seconds = 8f)
    {
        agent.GameObject.AddComponent<FollowAgent>(f => f.Agent = agent);
        agent.SetDestination(goal);
        float nearest = float.PositiveInfinity;
        // The condition samples the distance as well as testing for arrival. The result is
        // dropped, so running out of time is not reported and callers that care must check the
        // final position.
        w.RunUntil(() =>
        {
            nearest = MathF.Min(nearest, Horizontal(agent.Transform.Position, to));
            return !agent.HasPath && Horizontal(agent.Transform.Position, goal) < 0.1f;
        }, seconds);
        return nearest;
    }

    /// <summary>
    /// Two radii of 0.4 touch at 0.8, so 1.15 asks for a visible gap of 0.35. Walking towards +Z, a
    /// negative offset lies to the left. The last row's limit is not used, since that branch has
    /// its own check.
    /// </summary>
    public static TheoryData<string, bool, float, float> Cases => new()
    {
        // case, agent avoids obstacles, obstacle's distance from the line, nearest the agent's object may come
        { "obstacle on the line", true, 0f, 1.15f },
        { "obstacle a little to the left", true, -0.5f, 1.15f },
        { "obstacle a little to the right", true, 0.5f, 1.15f },
        { "avoidance off: straight through", false, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_agent_goes_round_an_obstacle_on_its_way_and_still_arrives(string name, bool avoid, float offset, float nearestAllowed)
    {
        using var w = new TestWorld();
        Floor(20f);
        var at = new Vector3(offset, 0, 0);
        Obstacle(at);
        var agent = Agent(new Vector3(0, 0, -8), updatePosition: false);
        agent.Radius = 0.4f;
        agent.AvoidObstacles = avoid;
        var goal = new Vector3(0, 0, 8);

        float nearest = Walk(w, agent, goal, at);

        Assert.True(Horizontal(agent.Transform.Position, goal) < 0.1f, $"{name}: the agent stopped at {agent.Transform.Position}");
        // With avoidance off the agent must pass almost over the centre, which shows that the
        // obstacle does not block the path itself.
        if (avoid) Assert.True(nearest >= nearestAllowed, $"{name}: the agent came within {nearest:0.00} of the obstacle");
        else Assert.True(nearest < 0.2f, $"{name}: the agent swerved, {nearest:0.00} from the obstacle");
    }

    [Fact]
    public void An_agent_whose_destination_is_on_the_obstacle_goes_there()
    {
        using var w = new TestWorld();
        Floor(20f);
        // The goal lies 0.5 from the centre, 0.1 outside the obstacle's edge. Keeping the usual
        // clearance would make arrival impossible, so avoidance has to yield near the destination.
        Obstacle(new Vector3(0, 0, 4));
        var agent = Agent(new Vector3(0, 0, -6), updatePosition: false);
        var goal = new Vector3(0, 0, 3.5f);
        Walk(w, agent, goal, goal);
        Assert.True(Horizontal(agent.Transform.Position, goal) < 0.1f, $"the agent stopped at {agent.Transform.Position}");
    }

    [Fact]
    public void An_agent_crowded_out_of_its_destination_walks_the_rest_once_the_way_is_clear()
    {
        // A bot sent for a pickup stopped short because another bot stood on it, and stood there
        // for the rest of the match after the other had gone.
        using var w = new TestWorld();
        Floor(20f);
        var goal = new Vector3(0, 0, 4);
        // Given no destination, it simply stands on the spot the other agent wants.
        var blocker = Agent(goal, updatePosition: false);
        blocker.Radius = 0.4f;
        blocker.GameObject.AddComponent<FollowAgent>(f => f.Agent = blocker);
        var agent = Agent(new Vector3(0, 0, -4), updatePosition: false);
        agent.Radius = 0.4f;
        agent.GameObject.AddComponent<FollowAgent>(f => f.Agent = agent);
        agent.SetDestination(goal);
        // Losing the path here means giving up, not arriving, as the next check confirms.
        w.RunUntil(() => !agent.HasPath, 6f);
        Assert.True(Horizontal(agent.Transform.Position, goal) > 0.5f, "the agent should have stopped short of the bot at its goal");

        // Only the blocker gets a new order. The waiting agent must remember its goal and set off
        // again by itself.
        blocker.SetDestination(new Vector3(6, 0, 4));
        w.RunUntil(() => Horizontal(agent.Transform.Position, goal) < 0.1f, 6f);
        Assert.True(Horizontal(agent.Transform.Position, goal) < 0.1f, $"the agent stayed at {agent.Transform.Position}");
    }

    [Fact]
    public void With_no_room_to_pass_an_agent_keeps_to_its_path_rather_than_stopping()
    {
        using var w = new TestWorld();
        Floor(20f);
        // A corridor two units wide: the walls' margins leave a walkable strip of one unit.
        Wall("Left", -1.5f, -6, -1f, 6);
        Wall("Right", 1f, -6, 1.5f, 6);
        // The obstacle covers 0.4 to each side of the middle and the strip ends at 0.5, so the 0.1
        // left over is no way round.
        Obstacle(Vector3.Zero);
        var agent = Agent(new Vector3(0, 0, -8), updatePosition: false);
        var goal = new Vector3(0, 0, 8);
        Walk(w, agent, goal, Vector3.Zero);
        Assert.True(Horizontal(agent.Transform.Position, goal) < 0.1f, $"the agent stopped at {agent.Transform.Position}");
    }

    [Fact]
    public void Two_agents_walking_at_each_other_pass_side_by_side()
    {
        using var w = new TestWorld();
        Floor(20f);
        var a = Agent(new Vector3(0, 0, -8), updatePosition: false, name: "A");
        // The lanes are 0.1 apart, far less than the two bodies need, so keeping to them would
        // mean a collision.
        var b = Agent(new Vector3(0.1f, 0, 8), updatePosition: false, name: "B");
        foreach (var x in new[] { a, b }) x.GameObject.AddComponent<FollowAgent>(f => f.Agent = x);
        a.SetDestination(new Vector3(0, 0, 8));
        b.SetDestination(new Vector3(0.1f, 0, -8));

        float nearest = float.PositiveInfinity;
        bool arrived = w.RunUntil(() =>
        {
            // Sampled throughout the walk, because the closest moment comes midway and would be
            // missed at the end.
            nearest = MathF.Min(nearest, Horizontal(a.Transform.Position, b.Transform.Position));
            return Horizontal(a.Transform.Position, new Vector3(0, 0, 8)) < 0.1f && Horizontal(b.Transform.Position, new Vector3(0.1f, 0, -8)) < 0.1f;
        }, 10f);

        Assert.True(arrived, $"they stopped at {a.Transform.Position} and {b.Transform.Position}");
        // At the sum of the radii the two just touch; anything less is an overlap.
        Assert.True(nearest >= a.Radius + b.Radius, $"they came within {nearest:0.00} of each other");
    }

    [Fact]
    public void An_obstacle_grows_with_its_object_and_a_disabled_one_is_walked_through()
    {
        using var w = new TestWorld();
        Floor(20f);
        var o = Obstacle(Vector3.Zero, 0.5f);
        // A radius of 0.5 at scale 3 gives 1.5 in the world, and the agent must keep clear of that
        // larger circle.
        o.Transform.LocalScale = new Vector3(3f);
        Assert.Equal(1.5f, o.WorldRadius, 4);
        var agent = Agent(new Vector3(0, 0, -8), updatePosition: false);
        float nearest = Walk(w, agent, new Vector3(0, 0, 8), Vector3.Zero);
        Assert.True(nearest >= 1.5f + agent.Radius, $"the agent came within {nearest:0.00} of a grown obstacle");

        // The agent walks back along the same line, so the disabled obstacle is the only
        // difference between the two passes.
        o.Enabled = false;
        nearest = Walk(w, agent, new Vector3(0, 0, -8), Vector3.Zero);
        Assert.True(nearest < 0.2f, $"the agent swerved round a disabled obstacle, {nearest:0.00} from it");
    }
}
