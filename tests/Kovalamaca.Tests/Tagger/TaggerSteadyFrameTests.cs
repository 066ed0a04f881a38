/*
 * Measures the managed memory that repeated Update calls allocate, for a bot tagger with its
 * markers and for a player tagger with the countdown. Each test lets the world run a few frames
 * first, then AllocatedBy drives only the listed components, so the rest of the scene does not
 * count towards the result.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Tagger;

/// <summary>The per-frame steps of the tagger and its markers allocate nothing once running.</summary>
public sealed class TaggerSteadyFrameTests
{
    /// <summary>
    /// The first round runs before the counter is read, which keeps one-time costs out. The counter
    /// covers the current thread only.
    /// </summary>
    private static long AllocatedBy(Behaviour[] parts, int frames)
    {
        foreach (var p in parts) p.CallUpdate(); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
            foreach (var p in parts) p.CallUpdate();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Bot_tagger_with_its_indicator_and_rainbow_allocates_nothing_per_frame()
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world, timeLimit: 30f);
        var bot = scene.Bots[0];
        var ebe = scene.MakeTagger(bot.GameObject);
        scene.Player.Transform.Position = bot.Transform.Position + new Vector3(40, 0, -60); // off screen
        world.Frames(3);
        var rainbow = bot.GetComponentInChildren<RengarenkText>(true)!;

        Assert.Equal(0, AllocatedBy([ebe, scene.TaggerIndicator, rainbow], 600));
    }

    [Fact]
    public void Player_tagger_countdown_allocates_nothing_per_frame()
    {
        using var world = new TestWorld();
        // The 30 s limit outlasts the 20 s measured, so the role does not run out midway.
        var scene = new TaggerScene(world, timeLimit: 30f);
        var ebe = scene.MakeTagger(scene.Player.GameObject);
        world.Frames(2);

        Assert.Equal(0, AllocatedBy([ebe], 1200)); // 20 s of countdown texts
        // Shows that the countdown text really kept up with the remaining time, so the zero was
        // not measured on idle code.
        Assert.Equal(Ebe.SureYazisi(scene.Ok.kalanEbelikSuresi), scene.Countdown.Content);
    }
}
