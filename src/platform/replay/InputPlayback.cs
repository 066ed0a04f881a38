namespace Kovalamaca.Platform;

/// <summary>
/// Gives an engine the input of a recording again, frame by frame, through the same hook of the
/// <see cref="FrameRunner"/> that recorded it (add it before any other before-frame hook). The
/// host must not put input of its own in meanwhile.
/// </summary>
public sealed class InputPlayback
{
    private readonly FrameRunner runner;
    private readonly InputRecording recording;
    private int next;
    private double frameSeconds = FrameRunner.DefaultFrameSeconds;

    public InputPlayback(FrameRunner runner, InputRecording recording)
    {
        this.runner = runner;
        this.recording = recording;
        runner.BeforeFrame += Apply;
    }

    /// <summary>The frame the playback gives next (0 is the recording's first).</summary>
    public long Frame { get; private set; }

    public long Frames => recording.Frames;

    /// <summary>Whether every recorded frame has been given.</summary>
    public bool Finished => Frame >= recording.Frames;

    public void Stop() => runner.BeforeFrame -= Apply;

    private void Apply(Engine engine)
    {
        var events = recording.Events;
        var input = engine.Input;
        while (next < events.Length && events[next].Frame == Frame)
        {
            var e = events[next++];
            switch (e.Kind)
            {
                case InputEventKind.FrameTime: frameSeconds = e.A / (double)Time.TicksPerSecond; break;
                case InputEventKind.Screen: engine.ResizeScreen(e.A, e.B); break;
                case InputEventKind.Held: input.PointerHeld = e.A != 0; break;
                case InputEventKind.Position: input.PointerPosition = e.Position; break;
                case InputEventKind.Change: input.QueuePointer(e.A != 0, e.Position); break;
                case InputEventKind.Text: input.Type(recording.Texts[e.A]); break;
                case InputEventKind.Keys:
                    for (int k = 0; k < 31; k++)
                        if ((e.A & (1 << k)) != 0) input.PressKey((InputKey)k);
                    break;
                case InputEventKind.Focus: input.WindowFocused = e.A != 0; break;
                case InputEventKind.KeyName: input.NameKey(recording.Texts[e.A]); break;
            }
        }
        runner.ThisFrameSeconds = frameSeconds;
        Frame++;
    }
}
