/*
 * Checks the runner that drives an engine frame by frame. A step calls the BeforeFrame hooks, runs
 * the frame and then calls the AfterFrame hooks; Steps repeats this a given number of times, and
 * RunToQuit until the game asks to quit or a limit is reached. Keys pressed between frames wait in
 * a queue that the next frame takes over.
 */
using System.Numerics;
using Kovalamaca.Platform;
using Kovalamaca.Platform.Tests.Ui;

namespace Kovalamaca.Platform.Tests.Core;

/// <summary>The one frame driver: hooks before the frame, and key presses that last exactly the frame that takes them.</summary>
public class FrameRunnerTests
{
    private static readonly Vector2 FieldAt = new(540, 1200);

    [Fact]
    public void Typing_abcdef_and_one_backspace_leaves_abcde_however_many_frames_follow()
    {
        using var s = new UiScene();
        var field = s.Field("Nick", FieldAt);
        // The tap has to land on the field to give it the focus, or the typed letters would go
        // nowhere.
        s.Tap(FieldAt);
        s.Type("abcdef");

        s.Engine.Input.PressKey(InputKey.Backspace);
        // Five frames for a single press: if the key stayed pressed through all of them, "abcdef"
        // would shrink to "a".
        s.World.Runner.Steps(5);

        Assert.Equal("abcde", field.Content);
    }

    public static TheoryData<InputKey> Keys => new() { InputKey.Backspace, InputKey.Enter, InputKey.Escape };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_key_pressed_between_frames_is_seen_by_the_next_frame_only_and_two_presses_before_it_count_once(InputKey key)
    {
        using var w = new TestWorld();
        var seen = new List<bool>();
        w.Runner.AfterFrame += e => seen.Add(key switch
        {
            InputKey.Backspace => e.Input.BackspacePressed,
            InputKey.Enter => e.Input.EnterPressed,
            _ => e.Input.EscapePressed,
        });

        w.Runner.Step();
        w.Engine.Input.PressKey(key);
        w.Engine.Input.PressKey(key);
        Assert.NotEqual(InputKeys.None, w.Engine.Input.QueuedKeys); // queued, not yet seen
        w.Runner.Steps(3);

        // One entry per frame: the step before the presses, the frame that takes them, and two
        // more that must not see them again.
        Assert.Equal([false, true, false, false], seen);
        Assert.Equal(InputKeys.None, w.Engine.Input.QueuedKeys);
    }

    [Fact]
    public void Hooks_run_before_the_frame_in_the_order_added_and_one_may_give_the_frame_another_time()
    {
        using var w = new TestWorld();
        var order = new List<string>();
        w.Runner.BeforeFrame += e => order.Add($"first at frame {e.FrameCount}");
        w.Runner.BeforeFrame += e =>
        {
            order.Add($"second at frame {e.FrameCount}");
            w.Runner.ThisFrameSeconds = 0.05;
        };
        w.Runner.AfterFrame += e => order.Add($"after frame {e.FrameCount}");

        w.Runner.Step();

        Assert.Equal(["first at frame 0", "second at frame 0", "after frame 1"], order);
        // Only one frame has run, so the engine's whole elapsed time is the length the second hook
        // chose.
        Assert.Equal(0.05, w.Engine.TimeTicks / (double)Time.TicksPerSecond, 6);
        Assert.Equal(1, w.Runner.Frames);
    }

    [Fact]
    public void Running_to_quit_stops_on_the_frame_the_game_asks_and_at_the_frame_limit()
    {
        using var w = new TestWorld();
        // Asked for after frame 7, the quit must prevent an eighth frame; RunToQuit returns the
        // number of frames run.
        w.Runner.AfterFrame += e => { if (e.FrameCount == 7) e.RequestQuit(); };
        Assert.Equal(7, w.Runner.RunToQuit());

        using var v = new TestWorld();
        Assert.Equal(12, v.Runner.RunToQuit(12));
    }
}
