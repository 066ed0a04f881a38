using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Navigation;

/// <summary>
/// Path searches spread over frames: a frame expands a capped number of grid cells, the rest wait in
/// turn, and an agent whose destination moved only a little keeps its path.
/// </summary>
public sealed class SearchSpreadTests
{
    /// <summary>A floor split by a long wall with a wide gap at its far end: every way across is a search round it.</summary>
    private static void SplitFloor()
    {
        NavScene.Floor(half: 20f);
        // The wall spans x = -20 to 8 on a floor reaching 20, which leaves the opening on the
        // positive x side.
        NavScene.Wall("Split", -20f, -0.5f, 8f, 0.5f);
    }

    [Fact]
    public void A_crowd_sent_at_once_is_planned_over_several_frames_in_the_order_it_asked_and_everyone_arrives()
    {
        using var world = new TestWorld();
        SplitFloor();
        var agents = new List<NavMeshAgent>();
        // All of them behind the wall: every way is a search (a clear way would be walked straight, unsearched).
        for (int i = 0; i < 17; i++)
            agents.Add(NavScene.Agent(new Vector3(-18f + 1.5f * i, 0f, -10f - 3f * (i % 2)), name: "Bot" + i));
        world.Frames(2);
        var nav = world.Engine.Navigation;
        for (int i = 0; i < agents.Count; i++) agents[i].SetDestination(new Vector3(-18f + 1.5f * i, 0f, 10f + 3f * (i % 2)));

        var firstPlanned = new int[agents.Count];
        Array.Fill(firstPlanned, -1);
        int framesSearching = 0;
        for (int f = 0; f < 30; f++)
        {
            world.Frames(1);
            if (nav.SearchesLastFrame > 0) framesSearching++;
            for (int i = 0; i < agents.Count; i++)
                if (firstPlanned[i] < 0 && agents[i].cornerCount > 0) firstPlanned[i] = f;
        }

        Assert.True(framesSearching > 1, "the whole crowd was planned in one frame");
        Assert.All(firstPlanned, f => Assert.True(f >= 0, "an agent never got a path"));
        for (int i = 1; i < agents.Count; i++) Assert.True(firstPlanned[i] >= firstPlanned[i - 1], $"Bot{i} was planned before Bot{i - 1}");
        Assert.Equal(0, nav.SearchesWaiting);

        bool ok = world.RunUntil(() => agents.TrueForAll(a => !a.HasPath), 60);
        Assert.True(ok, "not everyone arrived: " + string.Join("; ", agents.Where(a => a.HasPath).Select(a => $"{a.Name} at {a.Transform.Position} q{a.searchQueued} c{a.cornerCount} i{a.cornerIndex} w{a.walking} crowded{a.crowdedOut} to {a.Destination} rem {a.RemainingDistance}")));
        foreach (var a in agents) Assert.True(a.Transform.Position.Z > 8f, $"{a.Name} stopped at {a.Transform.Position}");
    }

    [Fact]
    public void An_agent_whose_new_search_waits_walks_its_last_path_meanwhile()
    {
        using var world = new TestWorld();
        SplitFloor();
        var walker = NavScene.Agent(new Vector3(-18f, 0f, -10f), name: "Walker");
        walker.SetDestination(new Vector3(-18f, 0f, 10f));
        world.Frames(30);
        Assert.True(walker.HasPath);

        // A crowd asks first and spends the frame's searching (all of it behind the wall: none walks
        // straight); then the walker is sent elsewhere.
        var crowd = new List<NavMeshAgent>();
        for (int i = 0; i < 18; i++) crowd.Add(NavScene.Agent(new Vector3(-19f + 1.5f * i, 0f, -17f), name: "Bot" + i));
        world.Frames(1);
        foreach (var a in crowd) a.SetDestination(new Vector3(a.Transform.Position.X, 0f, 15f));
        world.Frames(1);
        Assert.True(world.Engine.Navigation.SearchesWaiting > 0, "the crowd's searches did not have to wait");
        walker.SetDestination(new Vector3(-10f, 0f, 12f));
        var before = walker.NextPosition;
        world.Frames(1);

        Assert.True(walker.searchQueued, "the walker's search did not wait its turn");
        Assert.True(NavScene.Horizontal(walker.NextPosition, before) > 0.02f, "the walker stood still while its search waited");
        Assert.True(world.RunUntil(() => !walker.HasPath, 60));
        Assert.True(NavScene.Horizontal(walker.Transform.Position, new Vector3(-10f, 0f, 12f)) < 0.3f, $"the walker stopped at {walker.Transform.Position}");
    }

    [Fact]
    public void A_destination_moved_a_little_in_sight_of_the_last_corner_keeps_the_path_without_a_search()
    {
        using var world = new TestWorld();
        SplitFloor();
        var chaser = NavScene.Agent(new Vector3(-18f, 0f, -10f), name: "Chaser");
        var target = new Vector3(-16f, 0f, 10f);
        chaser.SetDestination(target);
        world.Frames(2);
        var nav = world.Engine.Navigation;

        // The target walks along; the chaser follows it every frame.
        int searches = 0;
        for (int f = 0; f < 40; f++)
        {
            target += new Vector3(0.03f, 0f, 0f);
            chaser.SetDestination(target);
            world.Frames(1);
            // Added up after each frame, as the counter would otherwise hide a search made earlier
            // in the loop. The target moves 40 times 0.03, or 1.2 units in all, and stays on the
            // far side of the wall.
            searches += nav.SearchesLastFrame;
        }
        Assert.True(searches == 0, $"{searches} searches for a destination that moved 1.2 units");

        // Far off, out of the last corner's sight: a new search.
        chaser.SetDestination(new Vector3(10f, 0f, -10f));
        world.Frames(1);
        // Exactly one: the distant goal cannot reuse the old path, and a single request must not
        // be searched twice.
        Assert.Equal(1, nav.SearchesLastFrame);
        Assert.True(world.RunUntil(() => !chaser.HasPath, 60));
        Assert.True(NavScene.Horizontal(chaser.Transform.Position, new Vector3(10f, 0f, -10f)) < 0.3f);
    }
}
