using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// Records what the host gives the engine's input before every frame of a <see cref="FrameRunner"/>,
/// so that <see cref="InputPlayback"/> can give the very same frames again. Add it before any other
/// before-frame hook: what later hooks (the autopilot) do is the game's own doing and is done
/// again on playback. A value is recorded when the host changed it from what the last frame left.
/// </summary>
public sealed class InputRecorder
{
    private readonly FrameRunner runner;
    private long lastTicks = -1;
    private bool leftHeld, leftFocused;
    private Vector2 leftPosition;
    private bool first = true;

    public InputRecorder(FrameRunner runner, InputRecording? recording = null)
    {
        this.runner = runner;
        Recording = recording ?? new InputRecording();
        if (Recording.Frames > 0) throw new ArgumentException("A recorder starts on an empty recording", nameof(recording));
        runner.BeforeFrame += Record;
        runner.AfterFrame += Remember;
    }

    public InputRecording Recording { get; }

    /// <summary>Stops recording (the recording keeps what it has).</summary>
    public void Stop()
    {
        runner.BeforeFrame -= Record;
        runner.AfterFrame -= Remember;
    }

    private void Record(Engine engine)
    {
        var r = Recording;
        if (r.Overflowed) return; // full: the recording ended where it could hold no more
        long f = r.Frames;
        var input = engine.Input;
        long ticks = Math.Clamp((long)Math.Round(runner.ThisFrameSeconds * Time.TicksPerSecond), 0, InputRecording.MaxFrameTicks);
        if (ticks != lastTicks)
        {
            r.Add(new InputEvent(f, InputEventKind.FrameTime, (int)ticks));
            lastTicks = ticks;
        }
        if (engine.ResizedBeforeFrame)
            r.Add(new InputEvent(f, InputEventKind.Screen, engine.ResizeRequest.Width, engine.ResizeRequest.Height));
        if (first || input.PointerHeld != leftHeld) r.Add(new InputEvent(f, InputEventKind.Held, input.PointerHeld ? 1 : 0));
        if (first || input.PointerPosition != leftPosition)
            r.Add(new InputEvent(f, InputEventKind.Position, X: input.PointerPosition.X, Y: input.PointerPosition.Y));
        for (int i = 0; i < input.NewPointerChanges; i++)
        {
            var (down, at) = input.NewPointerChange(i);
            r.Add(new InputEvent(f, InputEventKind.Change, down ? 1 : 0, X: at.X, Y: at.Y));
        }
        if (input.PendingTypedLength > 0) r.AddText(f, input.PendingTyped);
        if (input.QueuedKeyName.Length > 0) r.AddKeyName(f, input.QueuedKeyName);
        if (input.QueuedKeys != InputKeys.None) r.Add(new InputEvent(f, InputEventKind.Keys, (int)input.QueuedKeys));
        if (first || input.WindowFocused != leftFocused) r.Add(new InputEvent(f, InputEventKind.Focus, input.WindowFocused ? 1 : 0));
        first = false;
        if (!r.Overflowed) r.Frames = f + 1;
    }

    // What the frame left in the input: the next frame records only what the host changed from it.
    private void Remember(Engine engine)
    {
        var input = engine.Input;
        leftHeld = input.PointerHeld;
        leftPosition = input.PointerPosition;
        leftFocused = input.WindowFocused;
    }
}
