/*
 * Counts the bytes the current thread allocates while one component's update is called directly,
 * and expects zero. The warm-up call comes before the first reading, so one-time allocations stay
 * out of the difference.
 */
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Sound;

/// <summary>The game's per-frame sound work allocates nothing once running.</summary>
public class SoundSteadyFrameTests
{
    private static long AllocatedBy(Behaviour part, int frames)
    {
        part.CallUpdate(); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++) part.CallUpdate();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void The_taggers_last_seconds_tick_without_allocating()
    {
        using var world = new TestWorld();
        var scene = new Tagger.TaggerScene(world, timeLimit: 6f);
        var ebe = scene.MakeTagger(scene.Player.GameObject);
        world.Frames(2);
        OyunKontrol.oyunAkiyor = true;
        int ticksBefore = world.Engine.Audio.CuesStarted;
        // The 300 direct updates count as five seconds at 60 a second. Slightly under 6 seconds
        // remain at the start, so slightly under 1 remains at the end and a fifth tick may fall
        // inside.
        Assert.Equal(0, AllocatedBy(ebe, 60 * 5)); // five more seconds: the ticks of 5, 4, 3 and 2 left
        Assert.InRange(world.Engine.Audio.CuesStarted - ticksBefore, 4, 5);
        OyunKontrol.oyunAkiyor = false;
    }

    [Fact]
    public void The_sound_settings_watch_the_keyboard_and_their_controls_without_allocating()
    {
        using var w = new TestWorld();
        GameSetup.Install(w.Engine);
        w.Frames(2);
        var ayarlar = GameObject.FindObjectOfType<SesAyarlari>()!;
        Assert.Equal(0, AllocatedBy(ayarlar, 600));
    }
}
