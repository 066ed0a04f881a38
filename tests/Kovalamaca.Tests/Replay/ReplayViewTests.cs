/*
 * Tests how the viewer of a replay turns key presses into played frames. For each shown picture
 * Control takes the keys and tells whether to go on, then Step advances the playback by as many
 * frames as the speed asks. The recordings are empty but for one frame time, so the playback's
 * frame number alone shows what the view did.
 */
using Kovalamaca.Desktop;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Replay;

/// <summary>The keys of a replay in the window: Space pauses, Right doubles the speed, Escape leaves.</summary>
public class ReplayViewTests
{
    /// <summary>
    /// One frame-time event of 1/60 s at frame 0 is all the recording holds, beside its length. The
    /// caller has to dispose the returned world.
    /// </summary>
    private static (TestWorld World, InputPlayback Playback) Recorded(long frames)
    {
        var w = new TestWorld();
        var recording = new InputRecording { Frames = frames };
        recording.Add(new InputEvent(0, InputEventKind.FrameTime, (int)(Time.TicksPerSecond / 60)));
        return (w, new InputPlayback(w.Runner, recording));
    }

    private static readonly ReplayKeys None = new(false, false, false);
    private static readonly ReplayKeys Space = new(true, false, false);
    private static readonly ReplayKeys Right = new(false, true, false);
    private static readonly ReplayKeys Escape = new(false, false, true);

    [Fact]
    public void Right_doubles_the_speed_up_to_eight_then_back_to_one_and_space_holds_the_frame()
    {
        var (w, playback) = Recorded(1000);
        using var _ = w;
        var view = new ReplayView(playback);
        var seen = new List<(int Speed, long Frame)>();
        // The frame grows by the speed after each press: 1, then 2, 4 and 8 more give 15, and the
        // next Right falls back to speed 1 and gives 16. Space holds 16 through the following pass
        // without keys, and the second Space moves on to 17.
        foreach (var keys in new[] { None, Right, Right, Right, Right, Space, None, Space })
        {
            Assert.True(view.Control(keys));
            view.Step(w.Runner);
            seen.Add((view.Speed, playback.Frame));
        }
        Assert.Equal([(1, 1), (2, 3), (4, 7), (8, 15), (1, 16), (1, 16), (1, 16), (1, 17)], seen);
        Assert.False(view.Control(Escape));
    }

    [Fact]
    public void The_part_before_the_match_is_played_unseen_and_the_view_ends_at_the_recordings_end_when_asked()
    {
        var (w, playback) = Recorded(50);
        using var _ = w;
        var view = new ReplayView(playback) { ShowFrom = 40, LeaveAtEnd = true };
        Assert.True(view.Control(None));
        // The first step runs the 40 hidden frames and one shown frame, hence 41. The other 9 of
        // the 50 are then shown one by one.
        view.Step(w.Runner);
        Assert.Equal(41, playback.Frame);
        int shown = 0;
        // Control ends the loop by returning false at the recording's end, because LeaveAtEnd is
        // set.
        while (view.Control(None)) { view.Step(w.Runner); shown++; }
        Assert.True(playback.Finished);
        Assert.Equal(9, shown);
        Assert.Equal(50, w.Engine.FrameCount);
    }
}
