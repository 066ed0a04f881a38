using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// The root of the screen's interface: a rectangle the size of the screen whose children are
/// placed in screen pixels and drawn in child order over the 3D picture. It follows the screen
/// when the window changes size, each element keeping its place relative to its anchors.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int width = -1, height = -1;

    /// <summary>Canvases with higher order are drawn on top and take presses first.</summary>
    public int SortingOrder { get; set; }

    // What the screen's press search last found of this canvas (see UISystem.PressablesChanged).
    internal int pressablesSeen = -1;
    internal bool isRoot;
    internal bool holdsPressable;

    internal override void OnAttachedInternal()
    {
        base.OnAttachedInternal();
        var ui = Engine.Current.UI;
        ui.Add(this);
        ui.PressablesChanged(); // a canvas above another one makes it part of its own
    }

    internal override void OnDetachedInternal()
    {
        base.OnDetachedInternal();
        var ui = Engine.Current.UI;
        ui.Remove(this);
        ui.PressablesChanged();
    }

    internal override void OnHierarchyChangedInternal() => GameObject.engine.UIIfAny?.PressablesChanged();

    protected override void Awake() => FitScreen();

    /// <summary>
    /// Raised when the canvas has been fitted to a screen of a new size (not when it is first
    /// fitted), before the widgets take that frame's input; a frame of a paused game included.
    /// </summary>
    public event Action? Resized;

    /// <summary>Matches the canvas to the screen, keeping every element at its anchored place.</summary>
    public void FitScreen()
    {
        if (Transform is not RectTransform root) return;
        int w = Screen.Width, h = Screen.Height;
        if (w == width && h == height) return;
        bool first = width < 0;
        width = w; height = h;
        root.Pivot = new Vector2(0.5f, 0.5f);
        root.SetAnchor(Vector2.Zero);
        root.SizeDelta = new Vector2(w, h);
        root.LocalPosition = new Vector3(w * 0.5f, h * 0.5f, 0);
        if (!first) Resized?.Invoke();
    }
}
