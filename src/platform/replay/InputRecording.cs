using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>What one recorded change of the host's input is about.</summary>
public enum InputEventKind : byte
{
    /// <summary>The frame time changed: <see cref="InputEvent.A"/> ticks (<see cref="Time.TicksPerSecond"/> a second).</summary>
    FrameTime,

    /// <summary>The window was resized: <see cref="InputEvent.A"/> by <see cref="InputEvent.B"/> pixels.</summary>
    Screen,

    /// <summary>The primary button's held state: <see cref="InputEvent.A"/> 1 held, 0 not.</summary>
    Held,

    /// <summary>The pointer moved to (<see cref="InputEvent.X"/>, <see cref="InputEvent.Y"/>).</summary>
    Position,

    /// <summary>A queued press (<see cref="InputEvent.A"/> 1) or release (0) at (X, Y).</summary>
    Change,

    /// <summary>Typed characters: <see cref="InputRecording.Texts"/>[<see cref="InputEvent.A"/>].</summary>
    Text,

    /// <summary>Key presses: <see cref="InputEvent.A"/> is a set of <see cref="InputKeys"/>.</summary>
    Keys,

    /// <summary>The window's focus: <see cref="InputEvent.A"/> 1 focused, 0 not.</summary>
    Focus,

    /// <summary>A key's name, for a control waiting for any key: <see cref="InputRecording.Texts"/>[<see cref="InputEvent.A"/>].</summary>
    KeyName,
}

/// <summary>One change the host made to the input before frame <see cref="Frame"/> (0 is the first frame).</summary>
public readonly record struct InputEvent(long Frame, InputEventKind Kind, int A = 0, int B = 0, float X = 0f, float Y = 0f)
{
    public Vector2 Position => new(X, Y);
}

/// <summary>
/// The input a host gave an engine frame by frame, kept as changes only: what the frame time, the
/// window's size, the pointer, typed text, keys and focus were whenever they changed. Grows in
/// chunks, so recording a frame allocates nothing but the text someone typed.
/// </summary>
public sealed class InputRecording
{
    /// <summary>
    /// Most events a recording holds (some hours of a finger dragging every frame); a longer session
    /// stops recording (and says so once). Its file stays under the size a reader takes.
    /// </summary>
    public const int MaxEvents = 600_000;

    /// <summary>Longest frame time a recording takes, in ticks (one second).</summary>
    public const long MaxFrameTicks = Time.TicksPerSecond;

    private InputEvent[] events = new InputEvent[4096];
    private readonly List<string> texts = [];

    /// <summary>Frames recorded.</summary>
    public long Frames { get; set; }

    public int Count { get; private set; }

    /// <summary>Whether an event had to be dropped because the recording was full.</summary>
    public bool Overflowed { get; private set; }

    public ReadOnlySpan<InputEvent> Events => events.AsSpan(0, Count);

    public IReadOnlyList<string> Texts => texts;

    public void Add(in InputEvent e)
    {
        if (Overflowed) return;
        if (Count >= MaxEvents)
        {
            Log.Warn($"The recording holds {MaxEvents} changes of input, its most; it ends before frame {e.Frame}, and the rest of this session is not recorded");
            Overflowed = true;
            // The frame that did not fit is not kept at all: the recording ends before it.
            while (Count > 0 && events[Count - 1].Frame >= e.Frame) Count--;
            Frames = Math.Min(Frames, e.Frame);
            return;
        }
        if (Count == events.Length) Array.Resize(ref events, Math.Min(MaxEvents, events.Length * 2));
        events[Count++] = e;
    }

    /// <summary>Adds text typed before <paramref name="frame"/>.</summary>
    public void AddText(long frame, string text)
    {
        texts.Add(text);
        Add(new InputEvent(frame, InputEventKind.Text, texts.Count - 1));
    }

    /// <summary>Adds the name of a key pressed before <paramref name="frame"/> (kept with the typed texts).</summary>
    public void AddKeyName(long frame, string name)
    {
        texts.Add(name);
        Add(new InputEvent(frame, InputEventKind.KeyName, texts.Count - 1));
    }
}
