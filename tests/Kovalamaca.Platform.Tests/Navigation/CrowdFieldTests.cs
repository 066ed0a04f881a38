using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Navigation;

/// <summary>
/// A crowd's chase and flight without a search per agent: straight ways are walked straight, agents
/// that flee run up one field of walking distances from the source, the source's own agent walks
/// down it, chases are searched before the roaming crowd, and a wall that goes away makes only the
/// agents whose way runs past it plan again.
/// </summary>
public sealed class CrowdFieldTests
{
    /// <summary>A floor split by a wall along x = 0 from z = -20 to 8: the way round is by the gap at its north end.</summary>
    private static GameObject SplitFloor()
    {
        NavScene.Floor(half: 20f);
        return NavScene.Wall("Split", -0.5f, -20f, 0.5f, 8f);
    }

    private static GameObject Source(Vector3 at)
    {
        var go = new GameObject("Tagger");
        go.Transform.Position = at;
        return go;
    }

    [Fact]
    public void The_field_holds_walking_distances_that_agree_with_searched_paths()
    {
        using var world = new TestWorld();
        SplitFloor();
        var nav = world.Engine.Navigation;
        var from = new Vector3(-6f, 0f, -10f);
        nav.FieldSource = Source(from).Transform;
        NavScene.Agent(new Vector3(-10f, 0f, 10f)); // the field is kept while some agent may need it
        world.Frames(2);
        var grid = nav.Grid!;
        var rng = new Random(5);
        var corners = new Vector3[64];
        for (int i = 0; i < 40; i++)
        {
            var to = new Vector3(rng.NextSingle() * 36f - 18f, 0f, rng.NextSingle() * 36f - 18f);
            int cell = grid.CellAt(to);
            if (!grid.IsWalkable(cell)) continue;
            int n = nav.CalculatePath(from, to, corners);
            float length = 0f;
            var p = from;
            for (int k = 0; k < n; k++) { length += NavScene.Horizontal(p, corners[k]); p = corners[k]; }
            // Two per straight cell, three per diagonal one: within a tenth of the true length, and a cell's width.
            float fieldLength = nav.Field.DistanceAt(cell) * grid.CellSize / 2f;
            Assert.InRange(fieldLength, 0.99f * length - grid.CellSize, 1.1f * length + grid.CellSize);
        }
    }

    [Fact]
    public void The_field_read_late_is_from_where_its_source_is_now_and_from_the_ground_as_it_is_now()
    {
        using var world = new TestWorld();
        var wall = SplitFloor();
        var nav = world.Engine.Navigation;
        var tagger = Source(new Vector3(-6f, 0f, -10f));
        nav.FieldSource = tagger.Transform;
        NavScene.Agent(new Vector3(-10f, 0f, 10f));
        world.Frames(2);
        var grid = nav.Grid!;
        // The source walks on for a while and nobody asks the way meanwhile.
        for (int f = 0; f < 30; f++)
        {
            tagger.Transform.Position += new Vector3(0f, 0f, 0.25f);
            world.Frames(1);
        }
        world.Frames(12); // the field follows its source at most every tenth of a second
        Assert.Equal(0, nav.Field.DistanceAt(grid.CellAt(tagger.Transform.Position)));
        var across = grid.CellAt(new Vector3(6f, 0f, tagger.Transform.Position.Z));
        float roundTheWall = nav.Field.DistanceAt(across) * grid.CellSize / 2f;
        Assert.True(roundTheWall > 20f, $"only {roundTheWall} units round the wall");

        // The wall goes: across is now a straight 12 units.
        wall.SetActive(false);
        world.Frames(2);
        var now = nav.Grid!;
        float straight = nav.Field.DistanceAt(now.CellAt(new Vector3(6f, 0f, tagger.Transform.Position.Z))) * now.CellSize / 2f;
        Assert.InRange(straight, 11f, 13.5f);
    }

    [Fact]
    public void A_fleeing_agent_whose_way_is_walled_runs_away_along_the_ground_without_a_search()
    {
        using var world = new TestWorld();
        SplitFloor();
        var nav = world.Engine.Navigation;
        var tagger = Source(new Vector3(-3f, 0f, -10f));
        nav.FieldSource = tagger.Transform;
        var bot = NavScene.Agent(new Vector3(-1.2f, 0f, -10f), name: "Bot");
        bot.Flees = true;
        bot.Urgency = 1;
        world.Frames(2);

        int searches = 0;
        for (int f = 0; f < 120; f++)
        {
            // Straight away from the tagger is into the wall: the bot asks for that way each frame.
            var away = Vector3.Normalize(bot.Transform.Position - tagger.Transform.Position);
            bot.SetDestination(bot.Transform.Position + 5f * away);
            world.Frames(1);
            searches += nav.SearchesLastFrame;
        }

        Assert.Equal(0, searches);
        float walked = nav.Field.DistanceAt(nav.Grid!.CellAt(bot.Transform.Position)) * nav.Grid.CellSize / 2f;
        Assert.True(walked > 6f, $"the bot is only {walked} units from the tagger along the ground, at {bot.Transform.Position}");
        Assert.True(bot.Transform.Position.X < -0.9f, $"the bot went into the wall: {bot.Transform.Position}");
    }

    [Fact]
    public void The_sources_own_agent_reaches_a_target_behind_the_wall_down_the_field_without_a_search()
    {
        using var world = new TestWorld();
        SplitFloor();
        var nav = world.Engine.Navigation;
        var chaser = NavScene.Agent(new Vector3(-5f, 0f, -10f), name: "Tagger");
        chaser.Urgency = 1;
        nav.FieldSource = chaser.Transform;
        world.Frames(2);
        var target = new Vector3(5f, 0f, -10f);

        int searches = 0;
        bool arrived = world.RunUntil(() =>
        {
            chaser.SetDestination(target);
            searches += nav.SearchesLastFrame;
            return NavScene.Horizontal(chaser.Transform.Position, target) < 0.3f;
        }, 30);

        Assert.True(arrived, $"the chaser stopped at {chaser.Transform.Position}");
        Assert.Equal(0, searches);
    }

    [Fact]
    public void A_clear_way_is_walked_straight_without_a_search()
    {
        using var world = new TestWorld();
        SplitFloor();
        var nav = world.Engine.Navigation;
        var agent = NavScene.Agent(new Vector3(-10f, 0f, -10f));
        world.Frames(2);
        agent.SetDestination(new Vector3(-4f, 0f, 15f));
        world.Frames(1);
        Assert.Equal(0, nav.SearchesLastFrame);
        Assert.Equal(1, agent.cornerCount);
    }

    [Fact]
    public void A_chase_is_searched_before_the_roaming_crowd_that_asked_first()
    {
        using var world = new TestWorld();
        SplitFloor();
        var nav = world.Engine.Navigation;
        var crowd = new List<NavMeshAgent>();
        for (int i = 0; i < 20; i++) crowd.Add(NavScene.Agent(new Vector3(-18f + 0.8f * i, 0f, -15f - 2f * (i % 3)), name: "Bot" + i));
        var chaser = NavScene.Agent(new Vector3(-10f, 0f, -5f), name: "Chaser");
        world.Frames(2);
        foreach (var a in crowd) a.SetDestination(new Vector3(10f, 0f, a.Transform.Position.Z));
        world.Frames(1);
        Assert.True(nav.SearchesWaiting > 2, "the crowd's searches did not have to wait");

        chaser.Urgency = 1;
        chaser.SetDestination(new Vector3(10f, 0f, -5f));
        world.Frames(2);

        Assert.False(chaser.searchQueued, "the chase still waits behind the crowd");
        Assert.True(chaser.cornerCount > 1, "the chaser has no way round the wall");
        Assert.True(crowd.Any(a => a.searchQueued), "the crowd was all served first");
    }

    [Fact]
    public void A_wall_that_goes_away_makes_only_the_agents_whose_way_ran_past_it_plan_again()
    {
        using var world = new TestWorld();
        SplitFloor();
        var shed = NavScene.Wall("Shed", 12f, 12f, 14f, 14f);
        var nav = world.Engine.Navigation;
        var far = new List<NavMeshAgent>();
        for (int i = 0; i < 6; i++) far.Add(NavScene.Agent(new Vector3(-15f + i, 0f, -15f), name: "Far" + i));
        var near = NavScene.Agent(new Vector3(10f, 0f, 10f), name: "Near");
        world.Frames(2);
        foreach (var a in far) a.SetDestination(new Vector3(10f, 0f, -15f)); // round the wall's north end
        near.SetDestination(new Vector3(16f, 0f, 16f)); // round the shed
        world.Frames(30);
        Assert.All(far, a => Assert.True(a.cornerCount > 1));
        Assert.True(near.cornerCount > 1, "the near agent's way does not go round the shed");
        var paths = far.Select(a => a.corners.Take(a.cornerCount).ToArray()).ToList();

        GameObject.Destroy(shed);
        int searches = 0;
        for (int f = 0; f < 3; f++)
        {
            world.Frames(1);
            searches += nav.SearchesLastFrame;
        }

        // The near agent now walks straight where the shed stood (no search either); the far ones keep their ways.
        Assert.Equal(0, searches);
        Assert.Equal(1, near.cornerCount);
        for (int i = 0; i < far.Count; i++) Assert.Equal(paths[i], far[i].corners.Take(far[i].cornerCount).ToArray());
        Assert.True(world.RunUntil(() => !near.HasPath, 10));
        Assert.True(NavScene.Horizontal(near.Transform.Position, new Vector3(16f, 0f, 16f)) < 0.3f);
    }
}
