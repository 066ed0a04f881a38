using System.Numerics;
using System.Text;

namespace Kovalamaca.Platform;

/// <summary>
/// The pointer and keyboard as the host saw them this frame. Positions are pixels from the
/// bottom left of the screen. The host (window, autopilot or test) writes; game code reads
/// through <see cref="Input"/>.
/// <para>
/// The host either sets <see cref="PointerHeld"/> before each frame (the button's state then), or
/// queues every press and release it saw between two frames with <see cref="QueuePointer"/>.
/// A frame takes at most one queued change: a press and release that both came between two
/// frames give a press in the first frame and the release in the next, so a tap shorter than a
/// frame reaches widgets and the joystick alike. Queued changes win over the held state.
/// </para>
/// <para>
/// Keys work like typed text: the host queues a press with <see cref="PressKey"/> whenever it sees
/// one; the next frame takes every queued press as its own (<see cref="BackspacePressed"/> and the
/// others are true for that one frame) and forgets them when it is over. Nothing is left for the
/// host to clear.
/// </para>
/// </summary>
public sealed class InputState
{
    /// <summary>Most press and release changes kept between frames; more are dropped (and logged once).</summary>
    public const int MaxQueuedPointerChanges = 64;

    private bool held;
    private bool wasHeld;
    private bool focused = true;
    private bool wasFocused = true;
    private readonly Queue<(bool Down, Vector2 Position)> pointerChanges = new(MaxQueuedPointerChanges);
    private readonly (bool Down, Vector2 Position)[] newChanges = new (bool, Vector2)[MaxQueuedPointerChanges];
    private int newChangeCount;
    private readonly StringBuilder typed = new();
    private string typedThisFrame = "";

    /// <summary>Pointer position in pixels, origin at the bottom left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the primary button is held now. Set by the host before the frame.</summary>
    public bool PointerHeld
    {
        get => held;
        set => held = value;
    }

    /// <summary>The button went down since the last frame (the widgets' view, every frame, paused or not).</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The button went up since the last frame (the widgets' view, every frame, paused or not).</summary>
    public bool PointerUp { get; private set; }

    /// <summary>
    /// The button went down since the last frame the game played. Paused frames run no game code:
    /// a press or release made while paused reaches the game in the first frame after the pause, as
    /// the change from the state it last saw, so the game takes up the pointer as it is then.
    /// </summary>
    public bool GamePointerDown { get; private set; }

    /// <summary>The button went up since the last frame the game played (see <see cref="GamePointerDown"/>).</summary>
    public bool GamePointerUp { get; private set; }

    private bool gameWasHeld;

    /// <summary>Press and release changes still waiting for a frame.</summary>
    public int QueuedPointerChanges => pointerChanges.Count;

    /// <summary>
    /// Queues a press (<paramref name="down"/> true) or release of the primary button at
    /// <paramref name="position"/> (pixels from the bottom left), in the order they happened.
    /// </summary>
    public void QueuePointer(bool down, Vector2 position)
    {
        if (pointerChanges.Count >= MaxQueuedPointerChanges)
        {
            Log.Once("pointer-queue-full", $"More than {MaxQueuedPointerChanges} presses and releases came between two frames; the rest are dropped");
            return;
        }
        pointerChanges.Enqueue((down, position));
        newChanges[newChangeCount++] = (down, position);
    }

    /// <summary>Press and release changes queued since the last frame began (a recording keeps these).</summary>
    public int NewPointerChanges => newChangeCount;

    /// <summary>The <paramref name="index"/>th change queued since the last frame began, oldest first.</summary>
    public (bool Down, Vector2 Position) NewPointerChange(int index) =>
        (uint)index < (uint)newChangeCount ? newChanges[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Characters typed since the last frame began, not yet taken by a frame.</summary>
    public int PendingTypedLength => typed.Length;

    /// <summary>The characters typed since the last frame began ("" when none; allocates only when there are some).</summary>
    public string PendingTyped => typed.Length == 0 ? "" : typed.ToString();

    private InputKeys queuedKeys;
    private InputKeys frameKeys;

    /// <summary>Queues a press of <paramref name="key"/> for the next frame (several presses of one key before it count once).</summary>
    public void PressKey(InputKey key) => queuedKeys |= (InputKeys)(1 << (int)key);

    /// <summary>Key presses queued for the next frame.</summary>
    public InputKeys QueuedKeys => queuedKeys;

    /// <summary>
    /// The keys queued since the last frame, taken out of the queue: for a reader of its own that
    /// runs no frames (a replay's keys read between the replayed game's frames).
    /// </summary>
    public InputKeys TakeQueuedKeys()
    {
        var keys = queuedKeys;
        queuedKeys = InputKeys.None;
        queuedKeyName = "";
        return keys;
    }

    /// <summary>Backspace was pressed before this frame.</summary>
    public bool BackspacePressed => (frameKeys & InputKeys.Backspace) != 0;

    /// <summary>Enter was pressed before this frame.</summary>
    public bool EnterPressed => (frameKeys & InputKeys.Enter) != 0;

    /// <summary>Escape was pressed before this frame and no text field has taken it yet.</summary>
    public bool EscapePressed => (frameKeys & InputKeys.Escape) != 0;

    /// <summary>A text field that ends its edit on Escape takes it: the rest of the frame does not see it.</summary>
    internal void TakeEscape() => frameKeys &= ~InputKeys.Escape;

    /// <summary>Whether <paramref name="key"/> was pressed before this frame and nothing has taken it yet.</summary>
    public bool Pressed(InputKey key) => (frameKeys & (InputKeys)(1 << (int)key)) != 0;

    /// <summary>The keys of this frame that nothing has taken yet.</summary>
    public InputKeys FrameKeys => frameKeys;

    /// <summary>Something of the frame acted on <paramref name="keys"/>: the rest of the frame does not see them.</summary>
    internal void Take(InputKeys keys) => frameKeys &= ~keys;

    private string queuedKeyName = "";

    /// <summary>
    /// Queues the name of a key pressed for the next frame ("W", "Up", "F5"; see <see cref="KeyNames"/>),
    /// for a control that waits for any key (choosing a key to bind). The last one before a frame counts.
    /// </summary>
    public void NameKey(string name) => queuedKeyName = name ?? "";

    /// <summary>The key name queued for the next frame ("" when none).</summary>
    public string QueuedKeyName => queuedKeyName;

    /// <summary>The name of a key pressed before this frame, "" when none.</summary>
    public string KeyNameThisFrame { get; private set; } = "";

    /// <summary>Whether the game's window has the keyboard focus now; always true without a window.</summary>
    public bool WindowFocused
    {
        get => focused;
        set => focused = value;
    }

    /// <summary>The window lost the focus since the last frame.</summary>
    public bool FocusLost { get; private set; }

    public string TypedThisFrame => typedThisFrame;

    /// <summary>Queues typed characters for the next frame.</summary>
    public void Type(string text) => typed.Append(text);

    internal void BeginFrame(long frame, bool paused = false)
    {
        newChangeCount = 0;
        // One queued change a frame; a change that repeats the state already seen is dropped.
        while (pointerChanges.Count > 0)
        {
            var (down, position) = pointerChanges.Dequeue();
            if (down == wasHeld) continue;
            held = down;
            PointerPosition = position;
            break;
        }
        FocusLost = wasFocused && !focused;
        wasFocused = focused;
        PointerDown = held && !wasHeld;
        PointerUp = !held && wasHeld;
        wasHeld = held;
        if (paused)
        {
            GamePointerDown = GamePointerUp = false;
        }
        else
        {
            GamePointerDown = held && !gameWasHeld;
            GamePointerUp = !held && gameWasHeld;
            gameWasHeld = held;
        }
        typedThisFrame = typed.Length == 0 ? "" : typed.ToString();
        typed.Clear();
        frameKeys = queuedKeys;
        queuedKeys = InputKeys.None;
        KeyNameThisFrame = queuedKeyName;
        queuedKeyName = "";
    }
}

/// <summary>
/// The keys the game reacts to besides typed text. A gamepad's buttons come as the same presses
/// (A as <see cref="Enter"/>, B as <see cref="Back"/>, Start as <see cref="Pause"/>, the D-pad as the arrows).
/// </summary>
public enum InputKey
{
    Backspace,
    Enter,
    Escape,
    /// <summary>Tab: the next control of a menu.</summary>
    Tab,
    /// <summary>Shift+Tab: the control before.</summary>
    TabBack,
    Up,
    Down,
    Left,
    Right,
    /// <summary>Space: presses the focused control (in a text field it is a letter).</summary>
    Space,
    /// <summary>Goes back in a menu, or resumes (a pad's B); never pauses.</summary>
    Back,
    /// <summary>The pause key the player chose, or a pad's Start: pauses and resumes.</summary>
    Pause,
}

/// <summary>A set of <see cref="InputKey"/> presses, one bit each.</summary>
[Flags]
public enum InputKeys
{
    None = 0,
    Backspace = 1, // 1 << InputKey.Backspace
    Enter = 2,
    Escape = 4,
    Tab = 8,
    TabBack = 16,
    Up = 32,
    Down = 64,
    Left = 128,
    Right = 256,
    Space = 512,
    Back = 1024,
    Pause = 2048,
    All = 4095,
}

/// <summary>The pointer as game code reads it. Button 0 is the primary pointer.</summary>
public static class Input
{
    private static InputState State => Engine.Current.Input;

    /// <summary>The button went down since the game's last frame (a press made while paused shows after the pause).</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && State.GamePointerDown;

    public static bool GetMouseButton(int button) => button == 0 && State.PointerHeld;

    /// <summary>The button went up since the game's last frame (a release made while paused shows after the pause).</summary>
    public static bool GetMouseButtonUp(int button) => button == 0 && State.GamePointerUp;

    /// <summary>Pixels from the bottom left; z is 0.</summary>
    public static Vector3 MousePosition => new(State.PointerPosition, 0);

    public static string InputString => State.TypedThisFrame;

    /// <summary>Escape was pressed this frame and no text field took it.</summary>
    public static bool EscapePressed => State.EscapePressed;

    /// <summary>Whether <paramref name="key"/> was pressed this frame and nothing took it.</summary>
    public static bool KeyPressed(InputKey key) => State.Pressed(key);

    /// <summary>The name of a key pressed this frame ("" when none), for choosing a key to bind.</summary>
    public static string KeyName => State.KeyNameThisFrame;

    /// <summary>The game's window lost the keyboard focus this frame (never without a window).</summary>
    public static bool FocusLost => State.FocusLost;
}

/// <summary>The size of the screen in pixels.</summary>
public static class Screen
{
    public static int Width => Engine.Current.ScreenWidth;

    public static int Height => Engine.Current.ScreenHeight;
}
