/*
 * Pins down the frame on which coroutines and delayed calls run. Sequencer notes each step with
 * the current frame count, and the tests advance a TestWorld by a set number of frames and compare
 * the list. A coroutine runs to its first yield inside StartCoroutine, whereas Invoke leaves even
 * a zero delay to the next frame.
 */
using System.Collections;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Core;

public sealed class Sequencer : Behaviour
{
    public readonly List<(string step, long frame)> Steps = [];
    public float Wait = 0.5f;

    public IEnumerator Waiting()
    {
        Steps.Add(("first", Time.FrameCount));
        yield return new WaitForSeconds(Wait);
        Steps.Add(("after-wait", Time.FrameCount));
        yield return null;
        Steps.Add(("after-frame", Time.FrameCount));
    }

    /// <summary>
    /// Has no end of its own, so the ticks cease only when the coroutine is stopped or its
    /// component destroyed.
    /// </summary>
    public IEnumerator Forever()
    {
        while (true)
        {
            Steps.Add(("tick", Time.FrameCount));
            yield return null;
        }
    }

    public void Later() => Steps.Add(("later", Time.FrameCount));
}

public class SequenceTests
{
    /// <summary>
    /// Thirty frames of 1/60 make 0.5 s. As a float 0.1 is slightly above six such frames, so an
    /// exact comparison in double precision would end that wait one frame late. A zero wait still
    /// costs one frame.
    /// </summary>
    [Theory]
    [InlineData(1 / 60.0, 0.5f, 30)]
    [InlineData(1 / 60.0, 0.1f, 6)]
    [InlineData(1 / 30.0, 0.5f, 15)]
    [InlineData(0.02, 0.02f, 1)]
    [InlineData(1 / 60.0, 0f, 1)]
    public void A_wait_ends_on_the_first_frame_at_which_its_time_has_passed(double frame, float wait, int frames)
    {
        using var w = new TestWorld();
        var s = new GameObject("s").AddComponent<Sequencer>(c => c.Wait = wait);
        w.Frames(1, frame);
        long start = Time.FrameCount;
        s.StartCoroutine(s.Waiting());
        Assert.Equal([("first", start)], s.Steps); // first step inside the call
        // Stops one frame short to prove the wait does not end early; for a one-frame wait this
        // advances nothing.
        w.Frames(frames - 1, frame);
        Assert.Single(s.Steps);
        w.Frames(1, frame);
        Assert.Equal(("after-wait", start + frames), s.Steps[1]);
        w.Frames(1, frame);
        Assert.Equal(("after-frame", start + frames + 1), s.Steps[2]);
    }

    [Fact]
    public void Started_by_name_runs_at_once_and_stops_by_handle_and_with_its_component()
    {
        using var w = new TestWorld();
        var s = new GameObject("s").AddComponent<Sequencer>();
        var handle = s.StartCoroutine("Forever");
        Assert.NotNull(handle);
        Assert.Single(s.Steps);
        w.Frames(3);
        // One tick inside the start call and one for each of three frames.
        Assert.Equal(4, s.Steps.Count);
        s.StopCoroutine(handle);
        w.Frames(3);
        Assert.Equal(4, s.Steps.Count);

        // The fifth tick runs inside this call and the sixth in the next frame, at whose end the
        // component goes.
        s.StartCoroutine("Forever");
        GameObject.Destroy(s); // takes effect at the end of the frame: one more step runs
        w.Frames(3);
        Assert.Equal(6, s.Steps.Count);
    }

    [Fact]
    public void An_unknown_sequence_name_is_logged_not_thrown()
    {
        using var w = new TestWorld();
        var s = new GameObject("s").AddComponent<Sequencer>();
        Assert.Null(s.StartCoroutine("NoSuchThing"));
        Assert.Contains(w.Engine.DevLog.Recent, l => l.Contains("NoSuchThing"));
    }

    [Fact]
    public void A_delayed_call_of_zero_runs_at_the_next_processing_and_later_ones_on_time()
    {
        using var w = new TestWorld();
        var s = new GameObject("s").AddComponent<Sequencer>();
        w.Frames(1);
        s.Invoke("Later", 0f);
        w.Frames(1);
        Assert.Equal([("later", 2L)], s.Steps);
        s.Invoke("Later", 0.5f);
        w.Frames(29);
        Assert.Single(s.Steps);
        w.Frames(1);
        // Requested at frame 2 and due 30 frames later.
        Assert.Equal(("later", 32L), s.Steps[1]);
        s.Invoke("Later", 0.1f);
        s.CancelInvoke("Later");
        // Ten frames go well past the 0.1 s delay, so a call that survived the cancel would show.
        w.Frames(10);
        Assert.Equal(2, s.Steps.Count);
    }
}
