using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// The root of the screen's interface: a rectangle the size of the screen whose children are
/// placed in screen pixels and drawn in child order over the 3D picture.
/// </summary>
public sealed class Canvas : Behaviour
{
    private int width = -1, height = -1;
    private readonly List<(RectTransform rect, Vector2 anchored)> relayout = [];

    /// <summary>Canvases with higher order are drawn on top.</summary>
    public int SortingOrder { get; set; }

    protected override void Awake() => FitScreen();

    /// <summary>Matches the canvas to the screen, keeping every element at its anchored place.</summary>
    public void FitScreen()
    {
        if (Transform is not RectTransform root) return;
        int w = Screen.Width, h = Screen.Height;
        if (w == width && h == height) return;
        relayout.Clear();
        Collect(root);
        width = w; height = h;
        root.Pivot = new Vector2(0.5f, 0.5f);
        root.SetAnchor(Vector2.Zero);
        root.SizeDelta = new Vector2(w, h);
        root.LocalPosition = new Vector3(w * 0.5f, h * 0.5f, 0);
        foreach (var (rect, anchored) in relayout) rect.AnchoredPosition = anchored;
    }

    private void Collect(Transform t)
    {
        foreach (var c in t.Children)
        {
            if (c is RectTransform r) relayout.Add((r, r.AnchoredPosition));
            Collect(c);
        }
    }
}
