using System.Numerics;
using System.Text;

namespace Kovalamaca.Platform;

/// <summary>
/// The pointer and keyboard as the host saw them this frame. Positions are pixels from the
/// bottom left of the screen. The host (window, autopilot or test) writes; game code reads
/// through <see cref="Input"/>.
/// </summary>
public sealed class InputState
{
    private bool held;
    private bool wasHeld;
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

    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }

    public bool BackspacePressed { get; set; }
    public bool EnterPressed { get; set; }
    public bool EscapePressed { get; set; }

    public string TypedThisFrame => typedThisFrame;

    /// <summary>Queues typed characters for the next frame.</summary>
    public void Type(string text) => typed.Append(text);

    internal void BeginFrame(long frame)
    {
        PointerDown = held && !wasHeld;
        PointerUp = !held && wasHeld;
        wasHeld = held;
        typedThisFrame = typed.Length == 0 ? "" : typed.ToString();
        typed.Clear();
    }

    /// <summary>Clears the one-frame key flags after the frame has used them.</summary>
    public void EndFrameKeys()
    {
        BackspacePressed = false;
        EnterPressed = false;
        EscapePressed = false;
    }
}

/// <summary>The pointer as game code reads it. Button 0 is the primary pointer.</summary>
public static class Input
{
    private static InputState State => Engine.Current.Input;

    public static bool GetMouseButtonDown(int button) => button == 0 && State.PointerDown;

    public static bool GetMouseButton(int button) => button == 0 && State.PointerHeld;

    public static bool GetMouseButtonUp(int button) => button == 0 && State.PointerUp;

    /// <summary>Pixels from the bottom left; z is 0.</summary>
    public static Vector3 MousePosition => new(State.PointerPosition, 0);

    public static string InputString => State.TypedThisFrame;
}

/// <summary>The size of the screen in pixels.</summary>
public static class Screen
{
    public static int Width => Engine.Current.ScreenWidth;

    public static int Height => Engine.Current.ScreenHeight;
}
