/*
 * Walks navigation agents over small scenes and checks their route, speed, facing, spacing and
 * life cycle. A test makes a TestWorld, adds floor and walls, then agents, sets destinations and
 * steps the world. With position update on, the agent moves its own object; with it off, only
 * NextPosition advances and a FollowAgent component brings the object after it. Where agent and
 * object can part, NavigationWorld.MaxLead bounds the gap between them.
 */
using System.Numerics;
using Kovalamaca.Platform;
using static Kovalamaca.Platform.Tests.Navigation.NavScene;

namespace Kovalamaca.Platform.Tests.Navigation;

public class AgentWalkingTests
{
    [Fact]
    public void Agent_walks_round_a_wall_and_arrives_at_its_own_speed()
    {
        using var w = new TestWorld();
        Floor();
        // The wall crosses the straight line to the goal and reaches from z = -10 to 6, so the
        // route has to bend round its upper end.
        var wall = Wall("Wall", -0.25f, -10f, 0.25f, 6f).GetComponent<BoxCollider>()!.Bounds;
        var agent = Agent(new Vector3(-5, 0, 0));
        var goal = new Vector3(5, 0, 0);
        agent.SetDestination(goal);

        float travelled = 0f, time = 0f, fastest = 0f;
        var last = agent.NextPosition;
        bool arrived = false;
        // Gives up after 720 steps, so an agent that is stuck fails the test instead of hanging
        // it.
        for (int i = 0; i < 60 * 12 && !arrived; i++)
        {
            w.Runner.Step(Dt);
            time += Dt;
            var p = agent.NextPosition;
            Assert.False(InFootprint(p, wall, 0.3f), $"the agent cut through the wall at {p}");
            // Exact equality holds because the object is placed in the same step as the
            // simulation.
            Assert.Equal(p, agent.Transform.Position);
            float step = Horizontal(p, last);
            travelled += step;
            fastest = MathF.Max(fastest, step / Dt);
            last = p;
            // Both conditions are needed: an agent also has no path before its first one is found
            // or after giving up short of the goal.
            arrived = !agent.HasPath && Horizontal(p, goal) < 0.01f;
        }

        // The length is then held between two bent lines, each two equal legs 5 units across: 6
        // units up gives 2 * 7.81 = 15.6, and 7 up gives 2 * 8.60 = 17.2.
        Assert.True(arrived, $"the agent stopped at {agent.NextPosition}");
        // Round the wall's end (z = 6 plus clearance), not straight through it.
        Assert.InRange(travelled, 2f * MathF.Sqrt(25f + 36f), 2f * MathF.Sqrt(25f + 49f));
        Assert.True(fastest <= agent.Speed + 1e-3f, $"walked at {fastest} with a speed of {agent.Speed}");
        // Walking time plus about v / a lost to speeding up and slowing down.
        float walking = travelled / agent.Speed;
        // Ramping between rest and speed v at rate a takes v / a but covers only half the
        // distance, losing v / (2a) at each end and v / a in all. The lower bound rules out an
        // agent that starts and stops at full speed.
        Assert.InRange(time, walking + 0.2f, walking + agent.Speed / agent.Acceleration + 0.3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_agent_turns_its_object_to_face_the_way_it_walks(bool updatePosition)
    {
        using var w = new TestWorld();
        Floor();
        var agent = Agent(new Vector3(0, 0, -5), updatePosition);
        // The follower is handed the agent only when the agent does not move the object itself, so
        // there is one mover in either case.
        agent.GameObject.AddComponent<FollowAgent>(f => f.Agent = updatePosition ? null : agent);
        agent.SetDestination(new Vector3(8, 0, -5));
        w.Frames(40);
        var forward = agent.Transform.Forward;
        // A component of 0.99 allows about 8 degrees of error, and the small Y keeps the object
        // upright.
        Assert.True(forward.X > 0.99f && MathF.Abs(forward.Y) < 1e-4f, $"facing {forward}");

        // The goal takes its X from where the agent is now, which makes the new direction a clean
        // quarter turn to +Z.
        agent.SetDestination(new Vector3(agent.NextPosition.X, 0, 5));
        w.Frames(40);
        forward = agent.Transform.Forward;
        Assert.True(forward.Z > 0.99f, $"facing {forward}");
    }

    [Fact]
    public void Destination_reads_back_the_agents_own_position_until_one_is_set()
    {
        using var w = new TestWorld();
        Floor();
        var agent = Agent(new Vector3(3, 0, 4));
        Assert.Equal(new Vector3(3, 0, 4), agent.Destination);
        w.Frames(3);
        Assert.Equal(new Vector3(3, 0, 4), agent.Destination);
        Assert.Equal(agent.NextPosition, agent.Destination);
        Assert.False(agent.HasPath);

        agent.SetDestination(new Vector3(-2, 0, 1));
        Assert.Equal(new Vector3(-2, 0, 1), agent.Destination);
        // The destination reads back at once, but the path appears only when the world has
        // stepped.
        w.Frames(1);
        Assert.True(agent.HasPath);
        // The straight distance is sqrt(25 + 9) = 5.83, and one frame of walking can take off only
        // a little.
        Assert.InRange(agent.RemainingDistance, 5f, Horizontal(new Vector3(3, 0, 4), new Vector3(-2, 0, 1)));
    }

    [Fact]
    public void With_position_update_off_only_the_simulation_moves_and_stays_near_the_object()
    {
        using var w = new TestWorld();
        Floor();
        var agent = Agent(new Vector3(-5, 0, 0), updatePosition: false);
        agent.SetDestination(new Vector3(5, 0, 0));
        w.Frames(120);

        Assert.Equal(new Vector3(-5, 0, 0), agent.Transform.Position);
        // The object never moves here, so the simulation gets ahead by at most MaxLead and then
        // has to wait.
        Assert.True(agent.NextPosition.X > -4.5f, $"the simulation did not advance: {agent.NextPosition}");
        Assert.True(Horizontal(agent.NextPosition, agent.Transform.Position) <= NavigationWorld.MaxLead + 1e-3f,
            $"the simulation ran away from the object: {agent.NextPosition}");

        // The owner now moves the object after the simulation each physics step, as bots do.
        agent.GameObject.AddComponent<FollowAgent>(f => f.Agent = agent);
        float lead = 0f;
        bool there = w.RunUntil(() =>
        {
            // The condition also takes the measurement, so the greatest lead covers the whole walk
            // and not just its end.
            lead = MathF.Max(lead, Horizontal(agent.NextPosition, agent.Transform.Position));
            return Horizontal(agent.Transform.Position, new Vector3(5, 0, 0)) < 0.05f;
        }, 6);
        Assert.True(there, $"the object stopped at {agent.Transform.Position}");
        Assert.True(lead <= NavigationWorld.MaxLead + 0.1f, $"lead of {lead}");
    }

    /// <summary>
    /// Agents on one spot have no direction between them to be pushed along, so the separation must
    /// pick one. A NaN from normalising that zero offset would fail the distance checks.
    /// </summary>
    [Theory]
    [InlineData("sent to the same point", -3f, 0f, 3f, 0f, true)]
    [InlineData("standing on the same spot", 1f, 1f, 1f, 1f, false)]
    public void Two_agents_end_up_apart(string situation, float ax, float az, float bx, float bz, bool sent)
    {
        var a = new Vector3(ax, 0, az);
        var b = new Vector3(bx, 0, bz);
        Vector3? goal = sent ? new Vector3(0, 0, 5) : null;
        using var w = new TestWorld();
        Floor();
        var first = Agent(a, name: "First");
        var second = Agent(b, name: "Second");
        if (goal is Vector3 g)
        {
            first.SetDestination(g);
            second.SetDestination(g);
        }
        w.Frames(60 * 5);

        float apart = Horizontal(first.NextPosition, second.NextPosition);
        Assert.True(apart >= 0.8f, $"{situation}: the agents are {apart} apart");
        // Without a goal both must stay near their shared starting point.
        var meet = goal ?? a;
        Assert.True(Horizontal(first.NextPosition, meet) < 1.5f && Horizontal(second.NextPosition, meet) < 1.5f,
            $"{situation}: pushed too far: {first.NextPosition}, {second.NextPosition}");
    }

    [Fact]
    public void Without_geometry_agents_walk_straight_and_ignore_destinations_that_are_not_numbers()
    {
        using var w = new TestWorld();
        var agent = Agent(new Vector3(0, 0, 0));
        // A 3-4-5 triangle, so the walk is exactly 5 units long.
        var goal = new Vector3(4, 0, 3);
        Assert.True(agent.SetDestination(goal));
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
        Assert.False(agent.SetDestination(new Vector3(0, float.PositiveInfinity, 0)));
        // A refused destination leaves the earlier one in force.
        Assert.Equal(goal, agent.Destination);

        float time = 0f;
        // Waits for exact equality, so the last step must land on the goal and not merely close to
        // it.
        bool arrived = w.RunUntil(() => { time += Dt; return agent.Transform.Position == goal; }, 4);
        Assert.True(arrived, $"stopped at {agent.Transform.Position}");
        Assert.InRange(time, 5f / agent.Speed, 5f / agent.Speed + agent.Speed / agent.Acceleration + 0.2f);
        Assert.False(w.Engine.Navigation.HasGrid);
        // Two calls were refused, yet only one line is logged.
        Assert.Single(w.Engine.DevLog.Recent, l => l.Contains("not a number", StringComparison.Ordinal));
    }

    [Fact]
    public void Disabled_and_destroyed_agents_stop_walking()
    {
        using var w = new TestWorld();
        Floor();
        var stopped = Agent(new Vector3(-5, 0, -2), name: "Stopped");
        var gone = Agent(new Vector3(-5, 0, 2), name: "Gone");
        var walker = Agent(new Vector3(-5, 0, 5), name: "Walker");
        foreach (var a in new[] { stopped, gone, walker }) a.SetDestination(a.Transform.Position + new Vector3(10, 0, 0));
        w.Frames(30);
        stopped.Enabled = false;
        GameObject.Destroy(gone.GameObject);
        // Taken before the next frame, so even a little coasting after being disabled would show.
        var held = stopped.Transform.Position;
        w.Frames(30);

        Assert.Equal(held, stopped.Transform.Position);
        // Disabled and destroyed agents both leave the count, and only the walker remains.
        Assert.Equal(1, w.Engine.Navigation.AgentCount);
        Assert.True(walker.Transform.Position.X > -3f, $"walker at {walker.Transform.Position} {walker.HasPath} {walker.Destination}");

        // Enabled again it starts from where its object stands and goes on.
        stopped.Enabled = true;
        // No new destination is given: the one set before the pause, ten units along X, must still
        // hold.
        Assert.True(w.RunUntil(() => Horizontal(stopped.Transform.Position, new Vector3(5, 0, -2)) < 0.01f, 5));
    }
}
