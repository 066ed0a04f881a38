/*
 * Checks that navigation allocates no managed memory per frame once it has warmed up. Twelve
 * agents share a walled floor with two obstacles, and the local function Frame retargets them,
 * moves the walker, asks one reachability question and then ticks navigation directly. The same
 * 720 frame numbers run twice: once so that anything built on first use exists, then again between
 * two readings of the allocation counter. The agents are not put back between the passes.
 */
using System.Numerics;
using Kovalamaca.Platform;
using static Kovalamaca.Platform.Tests.Navigation.NavScene;

namespace Kovalamaca.Platform.Tests.Navigation;

public class SteadyStateTests
{
    [Fact]
    public void Agents_retargeted_every_frame_among_obstacles_allocate_nothing_once_warmed_up()
    {
        using var w = new TestWorld();
        Floor(20f);
        Wall("A", -10, -0.25f, 6, 0.25f);
        Wall("B", -6, 8, -5.5f, 20);
        Wall("C", 4, -20, 4.5f, -6);
        Block("Stage", new Vector3(10, 0, 10), new Vector3(20, 1.2f, 20));
        var agents = new NavMeshAgent[12];
        for (int i = 0; i < agents.Length; i++)
            agents[i] = Agent(new Vector3(-15 + 2.5f * i, 0, -12 + (i % 3) * 8), updatePosition: i % 2 == 0, name: $"Bot{i}");
        Vector3[] spots = [new(-15, 0, 15), new(15, 0, -15), new(0, 0, 5), new(-15, 0, -15), new(12, 0, 12), new(8, 0, 0), new(0, 0, 0), new(-3, 0, -8)];
        // Two standing characters that the agents steer round, one of them walking about.
        var still = new GameObject("Still");
        still.Transform.Position = new Vector3(0, 0, 2.5f);
        still.AddComponent<NavMeshObstacle>();
        var walker = new GameObject("Walker");
        walker.AddComponent<NavMeshObstacle>();
        var nav = w.Engine.Navigation;
        IFrameSystem tick = nav;

        float sink = 0f;
        void Frame(int f)
        {
            for (int i = 0; i < agents.Length; i++)
            {
                var a = agents[i];
                // As a fleeing bot does: a new point a little further along every frame, a new spot now and then.
                var spot = spots[(f / 45 + i) % spots.Length];
                // The offset circles the spot at radius 1.5, 0.05 radians or about 0.075 units a
                // frame. With f = 90, agent 1 heads for spot (2 + 1) % 8 = 3.
                a.SetDestination(spot + new Vector3(MathF.Sin(f * 0.05f + i), 0, MathF.Cos(f * 0.05f + i)) * 1.5f);
                sink += a.Destination.X + a.RemainingDistance;
                // Odd-numbered agents do not move their own transform, so the test moves it a
                // fifth of the way to NextPosition.
                if (!a.UpdatePosition) a.Transform.Position = MathX.Lerp(a.Transform.Position, a.NextPosition, 0.2f);
            }
            walker.Transform.Position = new Vector3(-8f + 6f * MathF.Sin(f * 0.02f), 0, 6f * MathF.Cos(f * 0.03f));
            sink += nav.IsReachable(agents[0].NextPosition, spots[f % spots.Length]) ? 1f : 0f;
            tick.AfterUpdate(Dt);
        }

        for (int f = 0; f < 45 * spots.Length * 2; f++) Frame(f);
        // The counter covers the calling thread alone, and the second reading comes before the
        // asserts, whose own allocations would otherwise count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 45 * spots.Length * 2; f++) Frame(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(float.IsFinite(sink));
    }
}
