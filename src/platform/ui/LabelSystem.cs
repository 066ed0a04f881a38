using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// The frame's label pass, at the very end of the frame (after the per-frame calls, sequences,
/// destruction and scene loads), so it sees what is about to be drawn: measures every shown obstacle and label on
/// the screen, lays the labels out (<see cref="LabelLayout"/>) and hands each its result.
/// Extents are what is drawn: a text's letters (measured with <see cref="TextMetrics"/>, not its
/// whole box), an image's rectangle, turned and scaled as drawn.
/// </summary>
public sealed class LabelSystem
{
    /// <summary>Opacity a label gains per second while it fades in.</summary>
    public const float FadeInRate = 8f;

    private readonly Engine engine;
    private readonly List<ScreenLabel?> labels = [];
    private readonly List<ScreenObstacle?> obstacles = [];
    private readonly LabelLayout layout = new();
    private int[] index = new int[64];
    private bool removed;
    private readonly Dictionary<Text, Measured> measures = [];
    private long frames;

    private readonly record struct Measured(string Content, float Size, FontStyle Style, bool Rich, float Width, float Height);

    internal LabelSystem(Engine engine) => this.engine = engine;

    /// <summary>The layout of the last pass (its obstacles and labels), for tests and tools.</summary>
    public LabelLayout Layout => layout;

    internal void Add(ScreenLabel l) => labels.Add(l);

    internal void Add(ScreenObstacle o) => obstacles.Add(o);

    internal void Remove(ScreenLabel l)
    {
        int i = labels.IndexOf(l);
        if (i >= 0) { labels[i] = null; removed = true; }
    }

    internal void Remove(ScreenObstacle o)
    {
        int i = obstacles.IndexOf(o);
        if (i >= 0) { obstacles[i] = null; removed = true; }
    }

    /// <summary>Lays out the labels now (the engine does this at the end of every frame).</summary>
    public void Run(float dt)
    {
        frames++;
        if (removed)
        {
            removed = false;
            labels.RemoveAll(static l => l is null || l.IsDestroyed);
            obstacles.RemoveAll(static o => o is null || o.IsDestroyed);
        }
        layout.Clear();
        layout.ScreenWidth = engine.ScreenWidth;
        layout.ScreenHeight = engine.ScreenHeight;

        for (int i = 0; i < obstacles.Count; i++)
        {
            var o = obstacles[i];
            if (o is null || o.IsDestroyed || !o.IsActiveAndEnabled) continue;
            if (TryBounds(o.Transform, out var r)) layout.AddObstacle(r, o.MayBeCovered);
        }

        if (index.Length < labels.Count) Array.Resize(ref index, Math.Max(labels.Count, index.Length * 2));
        var screen = new ScreenRect(0f, 0f, engine.ScreenWidth, engine.ScreenHeight);
        for (int i = 0; i < labels.Count; i++)
        {
            index[i] = -1;
            var l = labels[i];
            if (l is null || l.IsDestroyed) continue;
            // Only labels on the screen take part: one wholly off it draws nothing and pushes nothing aside
            // (one kept inside is moved in from the border, wherever it would be).
            if (l.IsActiveAndEnabled && TryBounds(l.Transform, out var r) && (l.KeepInside || r.Overlaps(screen)))
                index[i] = layout.AddLabel(r, l.Priority, l.Push, l.shownBefore ? l.Offset : Vector2.Zero, l.KeepInside, l.Urgent, l.Steps);
        }

        layout.Solve();

        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (l is null || l.IsDestroyed) continue;
            int k = index[i];
            bool shown = k >= 0 && layout.IsShown(k);
            if (shown)
            {
                l.Offset = layout.OffsetOf(k);
                l.ShownRect = layout.PlacedRect(k);
                // A label new to the screen draws nothing on its first frame (its owner may not have
                // put it in place yet), then fades in; one hidden for a moment comes straight back.
                if (!l.shownBefore && l.fade <= 0f) l.fade = 0f;
                else l.fade = MathF.Min(1f, l.fade + FadeInRate * dt);
                l.Opacity = l.fade;
            }
            else
            {
                l.Offset = Vector2.Zero;
                l.fade = MathF.Max(0f, l.fade - FadeInRate * dt);
                l.Opacity = 0f;
            }
            l.Shown = shown;
            l.shownBefore = shown;
        }

        if (frames % 600 == 0) ForgetDestroyedTexts();
    }

    private readonly List<Text> stale = [];

    private void ForgetDestroyedTexts()
    {
        stale.Clear();
        foreach (var t in measures.Keys) if (t.IsDestroyed) stale.Add(t);
        foreach (var t in stale) measures.Remove(t);
    }

    /// <summary>The screen extent of what an element and its shown children draw; false when they draw nothing.</summary>
    public bool TryBounds(Transform root, out ScreenRect bounds)
    {
        bounds = default;
        bool any = false;
        Collect(root, ref bounds, ref any);
        return any;
    }

    private void Collect(Transform t, ref ScreenRect bounds, ref bool any)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (t is RectTransform rt)
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Text text when text.IsActiveAndEnabled && text.Content.Length > 0 && text.Color.a > 0.01f && text.FontSize > 0f:
                        Add(rt, TextBox(rt, text), ref bounds, ref any);
                        break;
                    case Image image when image.IsActiveAndEnabled && image.Color.a > 0.01f:
                        Add(rt, rt.Rect, ref bounds, ref any);
                        break;
                    case Button button when button.IsActiveAndEnabled:
                        Add(rt, rt.Rect, ref bounds, ref any);
                        break;
                }
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], ref bounds, ref any);
    }

    private static void Add(RectTransform rt, (Vector2 Min, Vector2 Size) local, ref ScreenRect bounds, ref bool any)
    {
        var m = rt.LocalToWorldMatrix;
        var a = Vector3.Transform(new Vector3(local.Min.X, local.Min.Y, 0), m);
        var b = Vector3.Transform(new Vector3(local.Min.X + local.Size.X, local.Min.Y, 0), m);
        var c = Vector3.Transform(new Vector3(local.Min.X, local.Min.Y + local.Size.Y, 0), m);
        var d = Vector3.Transform(new Vector3(local.Min.X + local.Size.X, local.Min.Y + local.Size.Y, 0), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1)) return;
        var r = new ScreenRect(x0, y0, x1 - x0, y1 - y0);
        bounds = any ? bounds.Union(r) : r;
        any = true;
    }

    /// <summary>The letters' box inside the text's rectangle, in its local pixels (y up), placed by its alignment.</summary>
    private (Vector2, Vector2) TextBox(RectTransform rt, Text text)
    {
        var (min, size) = rt.Rect;
        var (w, h) = Measure(text);
        float hx = text.Alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
            _ => 0f,
        };
        float vy = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 1f,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
            _ => 0f,
        };
        if (text.Wrap && w > size.X) w = size.X;
        return (new Vector2(min.X + (size.X - w) * hx, min.Y + (size.Y - h) * vy), new Vector2(w, h));
    }

    private (float, float) Measure(Text text)
    {
        if (measures.TryGetValue(text, out var m) && ReferenceEquals(m.Content, text.Content) && m.Size == text.FontSize
            && m.Style == text.FontStyle && m.Rich == text.RichText)
            return (m.Width, m.Height);
        var (w, h) = TextMetrics.Measure(text.Content, text.FontSize, text.FontStyle, text.RichText);
        measures[text] = new Measured(text.Content, text.FontSize, text.FontStyle, text.RichText, w, h);
        return (w, h);
    }
}

public sealed partial class Engine
{
    private LabelSystem? labels;

    /// <summary>The screen labels' layout pass; made when the first label or obstacle appears.</summary>
    public LabelSystem Labels => labels ??= new LabelSystem(this);

    internal LabelSystem? LabelsIfAny => labels;
}
