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
    private readonly List<FocusGroup> groups = [];
    private readonly List<Behaviour> members = [];
    private FocusGroup? top;
    private Behaviour? focus;
    private Vector2 lastPointer = new(float.NaN, float.NaN);
    private long frame;

    internal UISystem(Engine engine) => this.engine = engine;

    /// <summary>The widget under the pointer this frame, if any (disabled buttons included).</summary>
    public Behaviour? Hovered { get; private set; }

    /// <summary>The widget the current press began on; stays set through the frame of the release.</summary>
    public Behaviour? PressedWidget => pressed;

    /// <summary>Whether the press that is down (or just came up) began on a screen element that takes presses.</summary>
    public bool PressTaken { get; private set; }

    /// <summary>The text field being edited, if any.</summary>
    public InputField? Focused => focused;

    /// <summary>The control of the open menu that the keyboard and a pad act on (drawn with a ring); null with no menu open.</summary>
    public Behaviour? KeyFocus => top is not null ? focus : null;

    /// <summary>The menu on top, if one is open: then the arrows and a pad move its focus, not the player.</summary>
    public FocusGroup? OpenMenu => top;

    /// <summary>Whether a menu is open now (the host then reads arrows and a pad's stick as moves of the focus).</summary>
    public bool MenuOpen => top is not null;

    // ---- static facade for game code ----

    private static UISystem? Current => Engine.HasCurrent ? Engine.Current.UIIfAny : null;

    /// <summary>Whether the pointer is over a button, text field or slider right now.</summary>
    public static bool PointerOverWidget => Current?.Hovered is not null;

    /// <summary>Whether the current press began on a screen element that takes presses.</summary>
    public static bool PointerPressTaken => Current?.PressTaken ?? false;

    internal void Add(Canvas canvas) => canvases.Add(canvas);

    // Bumped when something that may take presses joins the screen or moves in it (a widget or a graphic
    // attached or given a new parent, a graphic turned into a press target, a canvas added or moved):
    // each canvas works out again, once, whether it holds anything that can take a press.
    private int pressablesVersion;

    /// <summary>Something that may take presses joined a canvas, left one or moved: canvases look again.</summary>
    internal void PressablesChanged() => pressablesVersion++;

    internal void Add(FocusGroup group) => groups.Add(group);

    internal void Remove(FocusGroup group)
    {
        groups.Remove(group);
        if (ReferenceEquals(top, group)) top = null;
    }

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

        Navigate(input);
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
        int version = pressablesVersion;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || c.Transform is not RectTransform) continue;
            if (c.pressablesSeen != version)
            {
                c.pressablesSeen = version;
                c.isRoot = IsRootCanvas(c);
                c.holdsPressable = c.isRoot && HoldsPressable(c.Transform);
            }
            if (c.isRoot) order.Add(c);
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
        // A canvas with nothing that can take a press (a character's name tag, say) is not searched.
        for (int i = 0; i < order.Count; i++)
            if (order[i].holdsPressable) Visit(order[i].Transform, screenPoint);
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

    /// <summary>
    /// Whether anything under <paramref name="t"/> could take a press, now or once switched on: a widget or a
    /// graphic that is a press target, whether active and enabled or not.
    /// </summary>
    private static bool HoldsPressable(Transform t)
    {
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button or InputField or Slider || comps[i] is Graphic { RaycastTarget: true }) return true;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            if (HoldsPressable(children[i])) return true;
        return false;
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

    /// <summary>Gives <paramref name="f"/> the keyboard, as a press on it does (the field before it ends its edit).</summary>
    public void Focus(InputField f)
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

    // ---- menus by keyboard and pad ----

    /// <summary>Share of a slider's range that one press of Left or Right moves it.</summary>
    public const float SliderStep = 0.05f;

    private void Navigate(InputState input)
    {
        frame++;
        FindTopGroup();
        if (top is null)
        {
            focus = null;
            lastPointer = input.PointerPosition;
            return;
        }
        top.Collect(members);
        if (focus is null || !Usable(focus) || members.IndexOf(focus) < 0) focus = FirstOf(top);

        // The pointer moves the focus too: over a button or slider of the menu, or pressing any of its controls.
        bool moved = input.PointerPosition != lastPointer;
        lastPointer = input.PointerPosition;
        if (Hovered is not null && members.IndexOf(Hovered) >= 0 && Usable(Hovered) &&
            ((moved && Hovered is not InputField) || input.PointerDown))
            focus = Hovered;
        if (focused is not null && members.IndexOf(focused) >= 0) focus = focused;

        var keys = input.FrameKeys;
        if (keys == InputKeys.None) return;
        bool editing = focused is not null;
        if ((keys & (InputKeys.Escape | InputKeys.Back)) != 0 && top.HasBack && !editing)
        {
            input.Take(InputKeys.Escape | InputKeys.Back);
            top.Back();
            Refocus();
            return;
        }
        if ((keys & InputKeys.Tab) != 0) MoveInOrder(+1, input);
        else if ((keys & InputKeys.TabBack) != 0) MoveInOrder(-1, input);
        else if ((keys & InputKeys.Up) != 0) MoveTowards(new Vector2(0, 1), input);
        else if ((keys & InputKeys.Down) != 0) MoveTowards(new Vector2(0, -1), input);
        else if ((keys & (InputKeys.Left | InputKeys.Right)) != 0 && !editing)
        {
            float dir = (keys & InputKeys.Right) != 0 ? 1f : -1f;
            if (focus is Slider s && s.Interactable)
            {
                float step = (s.MaxValue - s.MinValue) * SliderStep;
                if (s.WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
                s.Value += dir * step;
                input.Take(InputKeys.Left | InputKeys.Right);
            }
            else MoveTowards(new Vector2(dir, 0), input);
        }
        if (editing) return; // Enter ends the edit (below); Space is a letter of the text
        if ((keys & (InputKeys.Enter | InputKeys.Space)) != 0 && focus is not null)
        {
            input.Take(InputKeys.Enter | InputKeys.Space);
            switch (focus)
            {
                case Button b:
                    b.Click();
                    Refocus();
                    break;
                case InputField f when f.Interactable: Focus(f); break;
            }
        }
    }

    // A press that opens or closes a panel moves the focus there at once.
    private void Refocus()
    {
        FindTopGroup();
        if (top is null) return;
        top.Collect(members);
        if (focus is null || !Usable(focus) || members.IndexOf(focus) < 0) focus = FirstOf(top);
    }

    /// <summary>Of the open menus, the one opened last; groups that opened this frame go on top.</summary>
    private void FindTopGroup()
    {
        FocusGroup? best = null;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            bool open = !g.IsDestroyed && g.IsActiveAndEnabled && HasUsableMember(g);
            if (open && !g.WasOpen) g.OpenedFrame = frame;
            g.WasOpen = open;
            if (open && (best is null || g.OpenedFrame >= best.OpenedFrame)) best = g;
        }
        if (!ReferenceEquals(best, top))
        {
            // The menu left keeps its place, for when it is on top again.
            if (top is not null && !top.IsDestroyed) top.LastFocus = focus;
            focus = best?.LastFocus;
        }
        top = best;
    }

    private bool HasUsableMember(FocusGroup g)
    {
        g.Collect(members);
        for (int i = 0; i < members.Count; i++)
            if (Usable(members[i])) return true;
        return false;
    }

    private Behaviour? FirstOf(FocusGroup g)
    {
        if (g.FirstFocus is { } f && Usable(f) && members.IndexOf(f) >= 0) return f;
        for (int i = 0; i < members.Count; i++)
            if (Usable(members[i])) return members[i];
        return null;
    }

    private void MoveInOrder(int step, InputState input)
    {
        input.Take(InputKeys.Tab | InputKeys.TabBack);
        int n = members.Count;
        if (n == 0) return;
        int at = focus is null ? (step > 0 ? -1 : 0) : members.IndexOf(focus);
        for (int k = 1; k <= n; k++)
        {
            var m = members[((at + step * k) % n + n) % n];
            if (Usable(m)) { SetFocus(m); return; }
        }
    }

    /// <summary>The nearest control whose centre lies that way (within 60 degrees either side), the straighter the nearer.</summary>
    private void MoveTowards(Vector2 dir, InputState input)
    {
        input.Take(InputKeys.Up | InputKeys.Down | InputKeys.Left | InputKeys.Right);
        if (focus is null) { MoveInOrder(+1, input); return; }
        var from = Centre(focus);
        Behaviour? best = null;
        float bestScore = float.PositiveInfinity;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (ReferenceEquals(m, focus) || !Usable(m)) continue;
            var d = Centre(m) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (across > along * 1.8f) continue;
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = m; }
        }
        if (best is not null) SetFocus(best);
    }

    private void SetFocus(Behaviour m)
    {
        if (focused is not null && !ReferenceEquals(focused, m)) EndEdit();
        focus = m;
        // A text field is typed into as soon as the keys bring the focus to it.
        if (m is InputField f && f.Interactable) Focus(f);
    }

    private static Vector2 Centre(Behaviour b)
    {
        if (b.Transform is not RectTransform r) return Vector2.Zero;
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) * 0.5f, (c[0].Y + c[2].Y) * 0.5f);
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

    /// <summary>The widgets' input pass if a canvas has made one, else null (reading it makes none).</summary>
    /// <summary>The widgets' input pass if a canvas has made one, else null (reading it makes none).</summary>
    public UISystem? UIIfAny => ui;

    /// <summary>
    /// The host's window is now <paramref name="width"/> by <paramref name="height"/> pixels: the
    /// screen takes the size (a side under <see cref="MinScreenSide"/> keeps the last usable one) and
    /// every canvas is laid out for it again. Counts as input of the coming frame: a recording keeps it.
    /// </summary>
    public void ResizeScreen(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        for (int i = 0; i < objects.Count; i++)
        {
            var comps = objects[i].Components;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Canvas c && !c.IsDestroyed) c.FitScreen();
        }
        ResizedBeforeFrame = true;
        ResizeRequest = (width, height);
    }

    /// <summary>Whether <see cref="ResizeScreen"/> was called since the last frame began.</summary>
    public bool ResizedBeforeFrame { get; private set; }

    /// <summary>The size last asked for with <see cref="ResizeScreen"/>.</summary>
    public (int Width, int Height) ResizeRequest { get; private set; }

    /// <summary>Runs the widgets' input pass, if there is any canvas.</summary>
    private void ProcessUIInput() => ui?.ProcessInput();
}
