using System.Globalization;
using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// Hands the pointer and the keyboard to the screen's widgets, once per frame right after the
/// input is read and before any game code runs. The press goes to the topmost element under the
/// pointer that takes presses (an active graphic with <see cref="Graphic.RaycastTarget"/>, or a
/// widget), in drawing order: canvases by <see cref="Canvas.SortingOrder"/> (equal orders in
/// creation order), within a canvas each element before its children, later children on top.
/// From that element the press goes up to the nearest <see cref="Button"/>, <see cref="InputField"/>
/// or <see cref="Slider"/>; an element with none above it swallows the press.
/// <list type="bullet">
/// <item>A button clicks when the pointer goes down and comes up on it.</item>
/// <item>A click on a text field focuses it; typing appends, Backspace removes the last character,
/// Enter, Escape or a press anywhere else ends the edit (an Escape that ends it is taken, not passed on).</item>
/// <item>A slider takes the value under the pointer while pressed and dragged.</item>
/// </list>
/// The game's own pointer reading is not filtered: the joystick still sees every press.
/// </summary>
public sealed class UISystem
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> order = [];
    private Behaviour? pressed;
    private InputField? focused;
    private GameObject? hitObject;
    private int lastWidth = -1, lastHeight = -1;

    internal UISystem(Engine engine) => this.engine = engine;

    /// <summary>The widget under the pointer this frame, if any (disabled buttons included).</summary>
    public Behaviour? Hovered { get; private set; }

    /// <summary>The widget the current press began on; stays set through the frame of the release.</summary>
    public Behaviour? PressedWidget => pressed;

    /// <summary>Whether the press that is down (or just came up) began on a screen element that takes presses.</summary>
    public bool PressTaken { get; private set; }

    /// <summary>The text field being edited, if any.</summary>
    public InputField? Focused => focused;

    // ---- static facade for game code ----

    private static UISystem? Current => Engine.HasCurrent ? Engine.Current.UIIfAny : null;

    /// <summary>Whether the pointer is over a button, text field or slider right now.</summary>
    public static bool PointerOverWidget => Current?.Hovered is not null;

    /// <summary>Whether the current press began on a screen element that takes presses.</summary>
    public static bool PointerPressTaken => Current?.PressTaken ?? false;

    internal void Add(Canvas canvas) => canvases.Add(canvas);

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>The frame's pass: fit the canvases to the screen, then pointer, then keyboard.</summary>
    internal void ProcessInput()
    {
        FitCanvases();
        var input = engine.Input;
        var p = input.PointerPosition;
        Hovered = WidgetAt(p, out bool overElement);

        if (pressed is not null && (input.PointerDown || !Usable(pressed))) Release();
        if (input.PointerDown)
        {
            PressTaken = overElement;
            pressed = Hovered;
            if (focused is not null && !ReferenceEquals(focused, pressed)) EndEdit();
            switch (pressed)
            {
                case Button b when b.Interactable: b.Pressed = true; break;
                case Button: pressed = null; break;
                case InputField f when f.Interactable: Focus(f); break;
                case InputField: pressed = null; break;
                case Slider s: s.SetFromScreenPoint(p); break;
            }
        }
        else if (!input.PointerHeld && !input.PointerUp)
        {
            PressTaken = false;
        }

        if (pressed is not null && input.PointerHeld)
        {
            if (pressed is Slider s && !input.PointerDown) s.SetFromScreenPoint(p);
            if (pressed is Button b) b.Pressed = ReferenceEquals(Hovered, b);
        }
        if (pressed is not null && input.PointerUp)
        {
            var released = pressed;
            Release();
            if (released is Button b && ReferenceEquals(Hovered, b)) b.Click();
        }

        Keyboard(input);
    }

    private void Release()
    {
        if (pressed is Button b) b.Pressed = false;
        pressed = null;
    }

    private static bool Usable(Behaviour b) => !b.IsDestroyed && b.IsActiveAndEnabled;

    // ---- canvases ----

    private void FitCanvases()
    {
        int w = engine.ScreenWidth, h = engine.ScreenHeight;
        if (w == lastWidth && h == lastHeight) return;
        lastWidth = w;
        lastHeight = h;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsDestroyed && IsRootCanvas(c)) c.FitScreen();
        }
    }

    private static bool IsRootCanvas(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is not null) return false;
        return true;
    }

    private void SortCanvases()
    {
        order.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsDestroyed && c.IsActiveAndEnabled && c.Transform is RectTransform && IsRootCanvas(c)) order.Add(c);
        }
        // Stable insertion sort: equal orders keep creation order, as they are drawn.
        for (int i = 1; i < order.Count; i++)
        {
            var c = order[i];
            int j = i - 1;
            while (j >= 0 && order[j].SortingOrder > c.SortingOrder) { order[j + 1] = order[j]; j--; }
            order[j + 1] = c;
        }
    }

    // ---- hit test ----

    /// <summary>The widget that a press at <paramref name="screenPoint"/> would reach, or null.</summary>
    public Behaviour? WidgetAt(Vector2 screenPoint, out bool overElement)
    {
        SortCanvases();
        hitObject = null;
        for (int i = 0; i < order.Count; i++) Visit(order[i].Transform, screenPoint);
        overElement = hitObject is not null;
        if (hitObject is null) return null;
        for (var t = hitObject.Transform; t is not null; t = t.Parent)
        {
            var w = WidgetOn(t.GameObject);
            if (w is not null) return w;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private void Visit(Transform t, Vector2 p)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        if (t is RectTransform r && TakesPresses(go) && r.Contains(p)) hitObject = go;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], p);
    }

    private static bool TakesPresses(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic g when g.RaycastTarget && g.IsActiveAndEnabled: return true;
                case Button or InputField or Slider when ((Behaviour)comps[i]).IsActiveAndEnabled: return true;
            }
        }
        return false;
    }

    private static Behaviour? WidgetOn(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Button or InputField or Slider && comps[i] is Behaviour b && !b.IsDestroyed && b.IsActiveAndEnabled)
                return b;
        }
        return null;
    }

    // ---- text fields ----

    private void Focus(InputField f)
    {
        if (ReferenceEquals(focused, f)) return;
        if (focused is not null) EndEdit();
        focused = f;
        f.IsFocused = true;
        f.AllSelected = f.SelectAllOnFocus && f.Content.Length > 0;
    }

    private void EndEdit()
    {
        var f = focused;
        if (f is null) return;
        focused = null;
        f.IsFocused = false;
        f.AllSelected = false;
        if (!f.IsDestroyed) f.EndEdit();
    }

    private void Keyboard(InputState input)
    {
        if (focused is null) return;
        if (!Usable(focused)) { EndEdit(); return; }
        var typed = input.TypedThisFrame;
        if (typed.Length > 0 && Type(focused, typed)) { EndEdit(); return; }
        if (input.BackspacePressed) focused.Backspace();
        if (input.EnterPressed || input.EscapePressed)
        {
            // The field takes the Escape that ends its edit: it does not also pause the game.
            input.TakeEscape();
            EndEdit();
        }
    }

    /// <summary>Types <paramref name="typed"/> into the field; returns true when a line break ends the edit.</summary>
    private static bool Type(InputField f, string typed)
    {
        int start = 0;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (c is not ('\b' or '\n' or '\r')) continue;
            if (i > start) f.Append(typed.AsSpan(start, i - start));
            start = i + 1;
            if (c == '\b') f.Backspace();
            else return true;
        }
        if (start < typed.Length) f.Append(typed.AsSpan(start));
        return false;
    }

    /// <summary>Removes the last character the reader sees (a whole emoji or accented letter).</summary>
    internal static string WithoutLastElement(string s)
    {
        int i = 0, last = 0;
        while (i < s.Length)
        {
            last = i;
            i += StringInfo.GetNextTextElementLength(s, i);
        }
        return s[..last];
    }
}

public sealed partial class Engine
{
    private UISystem? ui;

    /// <summary>The widgets' input pass; made when the first canvas appears.</summary>
    public UISystem UI => ui ??= new UISystem(this);

    internal UISystem? UIIfAny => ui;

    /// <summary>Runs the widgets' input pass, if there is any canvas.</summary>
    private void ProcessUIInput() => ui?.ProcessInput();
}
