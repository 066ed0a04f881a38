/*
 * Builds small maps out of boxes, then checks what navigation makes of them, both by asking for
 * reachable or nearest points and by letting an agent walk the ground. Each test creates its own
 * TestWorld first and lays its geometry before the first query or agent, so no case depends on
 * another. Distances to a goal are measured horizontally, so height is asserted separately where
 * it matters. The later tests change the ground after it has been used, by removing a wall or
 * loading a scene, and expect answers and walks to follow the new state.
 */
using System.Numerics;
using Kovalamaca.Platform;
using static Kovalamaca.Platform.Tests.Navigation.NavScene;

namespace Kovalamaca.Platform.Tests.Navigation;

/// <summary>What the grid makes of a map's geometry, and how agents use it.</summary>
public class GridTests
{
    /// <summary>
    /// Each divider is judged twice: by IsReachable before an agent exists, and by where an agent
    /// stands after 8 seconds of frames. Both must agree with the expected flag, so a grid that
    /// answers rightly but steers wrongly still fails.
    /// </summary>
    [Theory]
    [InlineData("a solid wall", false)]
    [InlineData("a wall with a doorway under a lintel", true)]
    [InlineData("a trigger volume", true)]
    [InlineData("a wall on a moving body", true)]
    [InlineData("a kerb a step high", true)]
    [InlineData("a block a metre high", false)]
    [InlineData("a strip of water just below the floor", true)]
    public void What_separates_the_two_halves_of_a_map(string divider, bool crossable)
    {
        using var w = new TestWorld();
        switch (divider)
        {
            // The floor is left out here because it would lie under the strip. The two halves end
            // at x = -1 and x = 1, and the water's top is 0.1 below theirs, so the 2 units between
            // them offer only the water to stand on.
            case "a strip of water just below the floor":
                Block("West", new Vector3(-10, -1, -10), new Vector3(-1, 0, 10));
                Block("East", new Vector3(1, -1, -10), new Vector3(10, 0, 10));
                Block("Water", new Vector3(-1, -1, -10), new Vector3(1, -0.1f, 10), tag: "Respawn");
                break;
            default:
                Floor();
                break;
        }
        // The water case has no entry here, since its divider is already part of the ground laid
        // above.
        switch (divider)
        {
            case "a solid wall":
                Wall("Wall", -0.25f, -10, 0.25f, 10);
                break;
            case "a wall with a doorway under a lintel":
                Wall("North", -0.25f, 1, 0.25f, 10);
                Wall("South", -0.25f, -10, 0.25f, -1);
                Block("Lintel", new Vector3(-0.25f, 2.2f, -1), new Vector3(0.25f, 3, 1));
                break;
            case "a trigger volume":
                Wall("Zone", -0.25f, -10, 0.25f, 10).GetComponent<BoxCollider>()!.IsTrigger = true;
                break;
            case "a wall on a moving body":
                Wall("Crate", -0.25f, -10, 0.25f, 10).AddComponent<Rigidbody>();
                break;
            case "a kerb a step high":
                // The kerb and the metre-high block share one footprint and differ only in height,
                // 0.4 against 1, so these two cases pin the climbable step between those values.
                Wall("Kerb", -1, -10, 1, 10, height: 0.4f);
                break;
            case "a block a metre high":
                Wall("Block", -1, -10, 1, 10, height: 1f);
                break;
        }
        var nav = w.Engine.Navigation;
        Assert.Equal(crossable, nav.IsReachable(new Vector3(-5, 0, 0), new Vector3(5, 0, 0)));

        var agent = Agent(new Vector3(-5, 0, 0));
        agent.SetDestination(new Vector3(5, 0, 0));
        w.Frames(60 * 8);
        Assert.Equal(crossable, Horizontal(agent.Transform.Position, new Vector3(5, 0, 0)) < 0.01f);
        // Stopping anywhere short of the goal would satisfy the line above; this also demands that
        // the agent stayed on its own side.
        if (!crossable) Assert.True(agent.Transform.Position.X < -0.5f, $"got through to {agent.Transform.Position}");
    }

    /// <summary>
    /// The allowed shifts are the shortest way out plus a little slack. From (6, 6) the room's
    /// outer face at x = 4 is 2 units off, and the 0.4 margin makes 2.4, under 2.6. From (0, 0) the
    /// pillar needs 1 + 0.4 = 1.4, under 1.6. From x = 30 the floor's edge is 20 away, under 21.
    /// </summary>
    [Theory]
    [InlineData("inside a pillar", 0f, 0f, 1.6f)]
    [InlineData("off the map", 30f, 0f, 21f)]
    [InlineData("inside a closed room", 6f, 6f, 2.6f)]
    public void Unreachable_destinations_become_the_nearest_reachable_point(string where, float x, float z, float maxShift)
    {
        using var w = new TestWorld();
        Floor();
        var pillar = Wall("Pillar", -1, -3, 1, 3).GetComponent<BoxCollider>()!.Bounds;
        Wall("RoomW", 4, 4, 4.5f, 8.5f);
        Wall("RoomE", 8, 4, 8.5f, 8.5f);
        Wall("RoomS", 4, 4, 8.5f, 4.5f);
        Wall("RoomN", 4, 8, 8.5f, 8.5f);
        // Covers the room's outer square, 4 to 8.5 on both axes, so the floor enclosed by the four
        // walls counts as in the way too.
        var room = new Bounds(new Vector3(6.25f, 1, 6.25f), new Vector3(4.5f, 2, 4.5f));
        var start = new Vector3(-5, 0, -5);
        var agent = Agent(start);
        var nav = w.Engine.Navigation;
        var wanted = new Vector3(x, 0, z);

        Assert.False(nav.IsReachable(start, wanted), where);
        agent.SetDestination(wanted);
        // Read before any frame has run, so the destination must already be the moved one when it
        // is read back.
        var got = agent.Destination;
        Assert.True(Horizontal(got, wanted) <= maxShift, $"{where}: moved to {got}");
        Assert.True(nav.IsReachable(start, got), $"{where}: {got} cannot be reached");
        Assert.False(InFootprint(got, pillar, 0.4f) || InFootprint(got, room, 0.4f), $"{where}: {got} is in the way");
        Assert.Equal(0f, got.Y);

        Assert.True(w.RunUntil(() => Horizontal(agent.Transform.Position, got) < 0.01f, 10), $"{where}: stopped at {agent.Transform.Position}");
    }

    [Theory]
    [InlineData("stairs")]
    [InlineData("ramp")]
    [InlineData("none")]
    public void Agents_leave_a_raised_part_only_by_stairs_or_a_ramp(string way)
    {
        using var w = new TestWorld();
        Floor();
        // The stage's edge is at x = -3 and 1.2 high. The stairs split that height into three
        // drops of 0.4, the same height as the kerb that can be crossed.
        Block("Stage", new Vector3(-10, 0, -10), new Vector3(-3, 1.2f, 10));
        if (way == "stairs")
        {
            Block("Step1", new Vector3(-3, 0, -2), new Vector3(-2, 0.8f, 2));
            Block("Step2", new Vector3(-2, 0, -2), new Vector3(-1, 0.4f, 2));
        }
        else if (way == "ramp")
        {
            // A 0.2-thick board, tilted so that its top runs from the floor at x = -1 up to the stage edge at x = -3.
            var along = Vector3.Normalize(new Vector3(2, -1.2f, 0));
            var up = new Vector3(-along.Y, along.X, 0);
            // (-2, 0.6) is the middle of the sloping top line. The box is centred half its
            // thickness below that, measured along its own tilt, so the top face and not the
            // board's middle lies on the line.
            var ramp = Box("Ramp", new Vector3(-2, 0.6f, 0) - up * 0.1f, new Vector3(new Vector2(2, 1.2f).Length(), 0.2f, 4));
            ramp.Transform.Rotation = QuaternionX.Euler(0, 0, MathF.Atan2(along.Y, along.X) * MathX.Rad2Deg);
        }
        bool down = way != "none";
        string layout = way;
        var agent = Agent(new Vector3(-6, 1.2f, 6));
        // Start and goal share z = 6, while stairs and ramp span only z from -2 to 2. The straight
        // way therefore leads off the edge, and the agent has to make a detour to get down.
        var goal = new Vector3(5, 0, 6);
        agent.SetDestination(goal);

        float lastY = agent.Transform.Position.Y;
        for (int i = 0; i < 60 * 8; i++)
        {
            // Steps singly so that the height is compared after each one. A stair's 0.4 passes the
            // 0.6 limit, while a fall from the stage's 1.2 to the floor in one step does not.
            w.Runner.Step(Dt);
            float y = agent.Transform.Position.Y;
            Assert.True(lastY - y < 0.6f, $"{layout}: dropped from {lastY} to {y}");
            lastY = y;
        }

        var p = agent.Transform.Position;
        if (down) Assert.True(Horizontal(p, goal) < 0.01f && p.Y == 0f, $"{layout}: stopped at {p}");
        else
        {
            Assert.InRange(p.Y, 1.19f, 1.21f);
            // With no way down the agent must end 0.4 to 1 unit short of the edge at x = -3, with
            // its path finished rather than still pending.
            Assert.InRange(p.X, -4f, -3.4f);
            Assert.False(agent.HasPath);
        }
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("deactivated")]
    [InlineData("collider disabled")]
    [InlineData("turned into a trigger")]
    [InlineData("given a rigid body")]
    [InlineData("moved away and re-baked by hand")]
    public void An_agent_takes_the_gap_a_removed_wall_leaves(string removal)
    {
        using var w = new TestWorld();
        Floor();
        Wall("South", -0.25f, -10, 0.25f, -1.5f);
        var gate = Wall("Gate", -0.25f, -1.5f, 0.25f, 1.5f);
        Wall("North", -0.25f, 1.5f, 0.25f, 8);
        var agent = Agent(new Vector3(-5, 0, 0));
        var goal = new Vector3(5, 0, 0);
        agent.SetDestination(goal);
        w.Frames(30); // heading north for the far gap

        var collider = gate.GetComponent<BoxCollider>()!;
        // Taken before the removal, because the last case moves the gate and must re-bake the
        // place where it stood.
        var area = collider.Bounds;
        // Only the last case calls Rebake; in the other five the change has to reach the agent
        // without it.
        switch (removal)
        {
            case "destroyed": GameObject.Destroy(gate); break;
            case "deactivated": gate.SetActive(false); break;
            case "collider disabled": collider.Enabled = false; break;
            case "turned into a trigger": collider.IsTrigger = true; break;
            case "given a rigid body": gate.AddComponent<Rigidbody>(); break;
            case "moved away and re-baked by hand":
                gate.Transform.Position = new Vector3(0, -50, 0);
                w.Engine.Navigation.Rebake(area);
                break;
        }

        bool throughGap = false;
        bool arrived = w.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            // Samples the crossing at each check. The long way passes the wall line beyond z = 8,
            // so it cannot set this flag.
            if (MathF.Abs(p.X) < 0.3f && MathF.Abs(p.Z) < 1.5f) throughGap = true;
            return Horizontal(p, goal) < 0.01f;
        }, 8);
        Assert.True(arrived, $"{removal}: stopped at {agent.Transform.Position}");
        Assert.True(throughGap, $"{removal}: went round the long way");
    }

    [Fact]
    public void A_turned_wall_blocks_only_where_it_stands()
    {
        using var w = new TestWorld();
        Floor();
        // Corner to corner of the square [-3, 3] x [-3, 3], 0.2 thick; its bounds fill the whole square.
        var wall = Box("Diagonal", new Vector3(0, 1.5f, 0), new Vector3(6 * MathF.Sqrt(2), 3, 0.2f), "Duvar", 4);
        wall.Transform.Rotation = QuaternionX.Euler(0, -45, 0); // along z = x
        var nav = w.Engine.Navigation;

        // The goal is inside the wall's bounds but 1.4 units from its middle line, and across the
        // wall from the start. It is reachable only if the bounds' empty corners stay walkable and
        // the way leads round an end.
        Assert.True(nav.IsReachable(new Vector3(-8, 0, 8), new Vector3(1, 0, -1)), "beside the wall, inside its bounds");
        Assert.True(nav.IsReachable(new Vector3(8, 0, -8), new Vector3(-1, 0, 1)), "the other side");
        var side = nav.NearestWalkable(new Vector3(0.2f, 0, -0.2f));
        float fromLine = MathF.Abs(side.X - side.Z) / MathF.Sqrt(2);
        // The queried point is about 0.28 from the line. Being pushed out to the bounds' edge at x
        // = 3 would give about 2.3 and fail.
        Assert.InRange(fromLine, 0.2f, 1.2f); // beside the wall, not at the edge of its bounds

        var agent = Agent(new Vector3(-2, 0, 2));
        agent.SetDestination(new Vector3(2, 0, -2));
        float closest = float.MaxValue;
        Assert.True(w.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            // The wall's ends lie at |x + z| = 6. Limiting the measure to below 4 leaves out the
            // turn round an end, where the agent rightly crosses the line z = x.
            if (MathF.Abs(p.X + p.Z) < 4f) closest = MathF.Min(closest, MathF.Abs(p.X - p.Z) / MathF.Sqrt(2));
            return Horizontal(p, new Vector3(2, 0, -2)) < 0.01f;
        }, 10), $"stopped at {agent.Transform.Position}");
        // Straight runs between cell centres may shave the margin a little, never into the wall.
        Assert.True(closest >= 0.25f, $"came within {closest} of the wall's middle line");
    }

    [Fact]
    public void An_agent_that_stopped_short_goes_on_once_the_wall_is_gone()
    {
        using var w = new TestWorld();
        Floor();
        var wall = Wall("Wall", -0.25f, -10, 0.25f, 10);
        var agent = Agent(new Vector3(-5, 0, 0));
        var goal = new Vector3(5, 0, 0);
        agent.SetDestination(goal);
        w.Frames(60 * 3);
        Assert.False(agent.HasPath);
        Assert.True(agent.Transform.Position.X < -0.5f);

        GameObject.Destroy(wall);
        // No destination is set again after the wall goes, so the agent must have kept the goal it
        // was first given, and must read it back exactly.
        Assert.True(w.RunUntil(() => Horizontal(agent.Transform.Position, goal) < 0.01f, 5), $"stopped at {agent.Transform.Position}");
        Assert.Equal(goal, agent.Destination);
    }

    [Fact]
    public void A_new_scene_gets_its_own_grid()
    {
        using var w = new TestWorld();
        w.Engine.Scenes.SetBuildList(
        [
            new SceneDefinition("Open", () => Floor()),
            new SceneDefinition("Split", () => { Floor(); Wall("Wall", -0.25f, -10, 0.25f, 10); }),
        ]);
        var nav = w.Engine.Navigation;
        w.Engine.Scenes.LoadSceneNow(0);
        Assert.True(nav.IsReachable(new Vector3(-5, 0, 0), new Vector3(5, 0, 0)));
        w.Engine.Scenes.LoadSceneNow(1);
        Assert.False(nav.IsReachable(new Vector3(-5, 0, 0), new Vector3(5, 0, 0)));
        // A point 5 units up comes down to the floor with x and z unchanged.
        Assert.Equal(new Vector3(-3, 0, 2), nav.NearestWalkable(new Vector3(-3, 5, 2)));
    }
    [Fact]
    public void A_scene_loaded_again_walks_as_it_was_built_whatever_the_last_match_broke()
    {
        // Loading a map again stands the same walls where they stood: its grid must be the one a
        // first load bakes, not the last match's grid with a wall knocked through, nor the other map's.
        using var w = new TestWorld();
        w.Engine.Scenes.SetBuildList(
        [
            new SceneDefinition("Open", () => Floor()),
            new SceneDefinition("Split", () => { Floor(); Wall("Wall", -0.25f, -10, 0.25f, 10); }),
        ]);
        var nav = w.Engine.Navigation;
        var west = new Vector3(-5, 0, 0);
        var east = new Vector3(5, 0, 0);
        w.Engine.Scenes.LoadSceneNow(1);
        Assert.False(nav.IsReachable(west, east));

        // As a wall knocked down in a match: gone, and its place baked again.
        var wall = GameObject.Find("Wall")!;
        // Read while the wall still exists, since the area is needed after it has been destroyed.
        var area = wall.GetComponent<BoxCollider>()!.Bounds;
        GameObject.Destroy(wall);
        w.Frames(1);
        nav.Rebake(area);
        Assert.True(nav.IsReachable(west, east), "the broken wall still blocks the way");

        // Reloads the very scene that was just broken, so a grid carried over with the hole in it
        // would fail the next check. The loads after it alternate the two maps, which catches one
        // being given the other's grid.
        w.Engine.Scenes.LoadSceneNow(1);
        Assert.False(nav.IsReachable(west, east));
        w.Engine.Scenes.LoadSceneNow(0);
        Assert.True(nav.IsReachable(west, east));
        w.Engine.Scenes.LoadSceneNow(1);
        Assert.False(nav.IsReachable(west, east));
        Assert.Equal(new Vector3(-3, 0, 2), nav.NearestWalkable(new Vector3(-3, 5, 2)));
    }
}
