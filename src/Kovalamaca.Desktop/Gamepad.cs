using System.Globalization;
using System.Numerics;
using Kovalamaca.Platform;
using Raylib_cs;

namespace Kovalamaca.Desktop;

/// <summary>The buttons of a pad the game reacts to, in the window library's layout (A is the bottom face button).</summary>
[Flags]
internal enum PadButtons
{
    None = 0,
    A = 1,
    B = 2,
    Start = 4,
    DpadUp = 8,
    DpadDown = 16,
    DpadLeft = 32,
    DpadRight = 64,
}

/// <summary>One pad as a source of input sees it: its left stick (x right, y up, each -1..1) and its buttons.</summary>
internal readonly record struct PadState(bool Connected, string Name, Vector2 Stick, PadButtons Buttons);

/// <summary>Where the window reads gamepads from: the window library, a file (for trying the game without a pad), or a test.</summary>
internal interface IGamepadSource
{
    /// <summary>How many pad slots there are to look at.</summary>
    int Slots { get; }

    /// <summary>The pad in slot <paramref name="slot"/> now (not connected when the slot is empty).</summary>
    PadState Read(int slot);
}

/// <summary>The pads the window library knows (its own mapping database names them and lays out their buttons).</summary>
internal sealed class RaylibGamepads : IGamepadSource
{
    public int Slots => 4;

    public PadState Read(int slot)
    {
        if (!Raylib.IsGamepadAvailable(slot))
        {
            names[slot] = null;
            return default;
        }
        var b = PadButtons.None;
        if (Raylib.IsGamepadButtonDown(slot, GamepadButton.RightFaceDown)) b |= PadButtons.A;
        if (Raylib.IsGamepadButtonDown(slot, GamepadButton.RightFaceRight)) b |= PadButtons.B;
        if (Raylib.IsGamepadButtonDown(slot, GamepadButton.MiddleRight)) b |= PadButtons.Start;
        if (Raylib.IsGamepadButtonDown(slot, GamepadButton.LeftFaceUp)) b |= PadButtons.DpadUp;
        if (Raylib.IsGamepadButtonDown(slot, GamepadButton.LeftFaceDown)) b |= PadButtons.DpadDown;
        if (Raylib.IsGamepadButtonDown(slot, GamepadButton.LeftFaceLeft)) b |= PadButtons.DpadLeft;
        if (Raylib.IsGamepadButtonDown(slot, GamepadButton.LeftFaceRight)) b |= PadButtons.DpadRight;
        // The library's y axis points down.
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(slot, GamepadAxis.LeftY));
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) stick = Vector2.Zero;
        return new PadState(true, Name(slot), stick, b);
    }

    private readonly string?[] names = new string?[4];

    // The name is asked of the library once per connection of a slot.
    private unsafe string Name(int slot)
    {
        if (names[slot] is { } known) return known;
        var p = Raylib.GetGamepadName(slot);
        string name = p == null ? "gamepad" : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)p) ?? "gamepad";
        return names[slot] = name;
    }
}

/// <summary>
/// A pad whose state is a line in a text file, read again whenever the file changes: for trying
/// the pad's play on a machine without one (--pad-file). The line says "unplugged", or
/// "stick X Y" and the buttons held (A B Start Up Down Left Right), e.g. "stick 0.8 0 A".
/// </summary>
internal sealed class FilePad(string path) : IGamepadSource
{
    private DateTime seen;
    private long seenLength = -1;
    private PadState state;

    public int Slots => 1;

    public PadState Read(int slot)
    {
        if (slot != 0) return default;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return state = default;
            if (info.LastWriteTimeUtc != seen || info.Length != seenLength)
            {
                seen = info.LastWriteTimeUtc;
                seenLength = info.Length;
                string line = File.ReadAllText(path);
                // An empty file is one being written just now: the last state holds.
                if (line.Trim().Length > 0) state = Parse(line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Being written just now: the last state holds until the next look.
        }
        return state;
    }

    internal static PadState Parse(string line)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0 || words[0].Equals("unplugged", StringComparison.OrdinalIgnoreCase)) return default;
        var stick = Vector2.Zero;
        var b = PadButtons.None;
        for (int i = 0; i < words.Length; i++)
        {
            string w = words[i];
            if (w.Equals("stick", StringComparison.OrdinalIgnoreCase) && i + 2 < words.Length &&
                float.TryParse(words[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) &&
                float.TryParse(words[i + 2], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
            {
                stick = new Vector2(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f));
                i += 2;
                continue;
            }
            b |= w.ToLowerInvariant() switch
            {
                "a" => PadButtons.A,
                "b" => PadButtons.B,
                "start" => PadButtons.Start,
                "up" => PadButtons.DpadUp,
                "down" => PadButtons.DpadDown,
                "left" => PadButtons.DpadLeft,
                "right" => PadButtons.DpadRight,
                _ => PadButtons.None,
            };
        }
        return new PadState(true, "pad from a file", stick, b);
    }
}

/// <summary>
/// Turns a pad into the game's input, once a frame: the left stick (past its dead zone) and the
/// D-pad give a direction that steers as the on-screen joystick does (any push is full speed); in
/// a menu they move the focus instead, a step per push and again while held. A presses the focused
/// control (as Enter), B goes back or resumes, Start pauses and resumes. The first connected pad
/// is used; a pad plugged in later is found, and one pulled out in the middle of use pauses the
/// game as losing the window's focus does.
/// </summary>
internal sealed class PadInput(IGamepadSource source)
{
    /// <summary>Share of the stick's travel that counts as resting (a worn stick never quite centres).</summary>
    public const float DeadZone = 0.25f;

    /// <summary>How far the stick must be pushed to move the focus in a menu.</summary>
    public const float MenuPush = 0.6f;

    /// <summary>Seconds a direction is held before the focus moves again, then the seconds between moves.</summary>
    public const double RepeatDelay = 0.4, RepeatEvery = 0.15;

    private int slot = -1;
    private PadButtons lastButtons;
    private Vector2 lastMenuDir;
    private double heldFor, sinceRepeat;

    /// <summary>The pad in use ("" when none).</summary>
    public string PadName { get; private set; } = "";

    /// <summary>Whether a pad is in use.</summary>
    public bool Connected => slot >= 0;

    /// <summary>The direction the pad steers with this frame (zero when resting, or while a menu is open).</summary>
    public Vector2 Direction { get; private set; }

    /// <summary>
    /// Reads the pad for a frame of <paramref name="frameSeconds"/>: queues its presses into
    /// <paramref name="input"/> and sets <see cref="Direction"/>. Returns true when the pad in use
    /// was pulled out just now (the caller treats it as a loss of focus).
    /// </summary>
    public bool Read(InputState input, bool menuOpen, double frameSeconds)
    {
        bool lost = false;
        var pad = slot >= 0 ? source.Read(slot) : default;
        if (slot >= 0 && !pad.Connected)
        {
            Log.Info($"Gamepad lost: {PadName}");
            slot = -1;
            PadName = "";
            lastButtons = PadButtons.None;
            lost = true;
        }
        if (slot < 0)
        {
            for (int i = 0; i < source.Slots; i++)
            {
                var p = source.Read(i);
                if (!p.Connected) continue;
                slot = i;
                pad = p;
                PadName = p.Name;
                // Buttons already held when it is found count as held, not as fresh presses.
                lastButtons = p.Buttons;
                Log.Info($"Gamepad found: {p.Name}");
                break;
            }
        }
        if (slot < 0)
        {
            Direction = Vector2.Zero;
            return lost;
        }

        var fresh = pad.Buttons & ~lastButtons;
        lastButtons = pad.Buttons;
        if ((fresh & PadButtons.A) != 0) input.PressKey(InputKey.Enter);
        if ((fresh & PadButtons.B) != 0) input.PressKey(InputKey.Back);
        if ((fresh & PadButtons.Start) != 0) input.PressKey(InputKey.Pause);

        var dpad = Vector2.Zero;
        if ((pad.Buttons & PadButtons.DpadRight) != 0) dpad.X += 1;
        if ((pad.Buttons & PadButtons.DpadLeft) != 0) dpad.X -= 1;
        if ((pad.Buttons & PadButtons.DpadUp) != 0) dpad.Y += 1;
        if ((pad.Buttons & PadButtons.DpadDown) != 0) dpad.Y -= 1;
        var stick = pad.Stick.Length() > DeadZone ? pad.Stick : Vector2.Zero;

        if (menuOpen)
        {
            Direction = Vector2.Zero;
            MenuMove(input, dpad != Vector2.Zero ? dpad : stick.Length() >= MenuPush ? stick : Vector2.Zero, frameSeconds);
        }
        else
        {
            var dir = dpad + stick;
            Direction = dir.LengthSquared() > 1e-10f ? Vector2.Normalize(dir) : Vector2.Zero;
            lastMenuDir = Vector2.Zero;
        }
        return lost;
    }

    private readonly InputState replayPresses = new();

    /// <summary>
    /// The replay's keys with the pad's added: A or Start pauses and resumes, right on the D-pad or
    /// the stick doubles the speed, B leaves.
    /// </summary>
    public ReplayKeys ReplayKeys(ReplayKeys keys, double frameSeconds)
    {
        Read(replayPresses, menuOpen: true, frameSeconds);
        var pressed = replayPresses.TakeQueuedKeys();
        return new ReplayKeys(keys.Pause || (pressed & (InputKeys.Enter | InputKeys.Pause)) != 0,
            keys.Faster || (pressed & InputKeys.Right) != 0,
            keys.Leave || (pressed & InputKeys.Back) != 0);
    }

    // A push moves the focus once; held, it moves again after a pause and then steadily.
    private void MenuMove(InputState input, Vector2 push, double dt)
    {
        var dir = Major(push);
        if (dir == Vector2.Zero)
        {
            lastMenuDir = Vector2.Zero;
            return;
        }
        bool step;
        if (dir != lastMenuDir)
        {
            step = true;
            heldFor = sinceRepeat = 0;
        }
        else
        {
            heldFor += dt;
            sinceRepeat += dt;
            step = heldFor >= RepeatDelay && sinceRepeat >= RepeatEvery;
            if (step) sinceRepeat = 0;
        }
        lastMenuDir = dir;
        if (!step) return;
        input.PressKey(dir.X > 0 ? InputKey.Right : dir.X < 0 ? InputKey.Left : dir.Y > 0 ? InputKey.Up : InputKey.Down);
    }

    // The stronger axis of a push, as one of the four directions.
    private static Vector2 Major(Vector2 v)
    {
        if (v == Vector2.Zero) return Vector2.Zero;
        return MathF.Abs(v.X) > MathF.Abs(v.Y) ? new Vector2(MathF.Sign(v.X), 0) : new Vector2(0, MathF.Sign(v.Y));
    }
}

/// <summary>
/// The player's keys for moving and pausing as the window's keyboard names them, read again from
/// the settings whenever they change there (the settings panel binds them).
/// </summary>
internal sealed class HostKeys
{
    private readonly string?[] seen = new string?[KeyBindings.Actions.Length];
    private bool read;

    public KeyboardKey Up { get; private set; } = KeyboardKey.W;
    public KeyboardKey Down { get; private set; } = KeyboardKey.S;
    public KeyboardKey Left { get; private set; } = KeyboardKey.A;
    public KeyboardKey Right { get; private set; } = KeyboardKey.D;
    public KeyboardKey Pause { get; private set; } = KeyboardKey.P;

    public void Refresh(SettingsStore settings)
    {
        bool changed = !read;
        for (int i = 0; i < seen.Length; i++)
        {
            var key = KeyBindings.SettingsKey(KeyBindings.Actions[i]);
            string? now = settings.HasKey(key) ? settings.GetString(key, "") : null;
            if (!ReferenceEquals(now, seen[i])) { seen[i] = now; changed = true; }
        }
        if (!changed) return;
        read = true;
        var b = KeyBindings.Read(settings);
        Up = KeyOf(b[KeyAction.MoveUp]);
        Down = KeyOf(b[KeyAction.MoveDown]);
        Left = KeyOf(b[KeyAction.MoveLeft]);
        Right = KeyOf(b[KeyAction.MoveRight]);
        Pause = KeyOf(b[KeyAction.Pause]);
    }

    internal static KeyboardKey KeyOf(string name) =>
        name.Length > 0 && Enum.TryParse<KeyboardKey>(name, ignoreCase: false, out var k) && k != KeyboardKey.Null ? k : KeyboardKey.Null;

    /// <summary>The name the game's bindings use for <paramref name="key"/>.</summary>
    internal static string NameOf(KeyboardKey key) => key switch
    {
        KeyboardKey.KpEnter => "Enter",
        _ => key.ToString(),
    };
}
