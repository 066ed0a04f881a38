using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>Directions a label may be moved in to get out of the way.</summary>
[Flags]
public enum LabelPush
{
    None = 0,
    Vertical = 1,
    Horizontal = 2,
    Both = Vertical | Horizontal,

    /// <summary>Up only (screen y up): for a floating text that must not step down onto what it rose from.</summary>
    Up = 4,
}

/// <summary>
/// Lays out screen labels so that none covers a fixed obstacle (the HUD's texts and buttons) or
/// another label. Labels are taken by priority, highest first; each keeps its own place when that
/// is free, else the offset it had last time, else the nearest free place among a few steps of
/// half its height (or width) up and down (or left and right; or up only), never further off the screen than
/// it already was. A label that must stay inside the screen is first moved in from the borders
/// (when it fits), and its steps are taken from there. A label with no free place is hidden.
/// Equal priorities go in the order added.
/// Nothing is allocated once the arrays have grown to the largest frame.
/// </summary>
public sealed class LabelLayout
{
    /// <summary>Clear pixels kept between a label and what it avoids.</summary>
    public float Gap { get; set; } = 2f;

    /// <summary>Steps tried in each direction; a step is half the label's height (or width).</summary>
    public int Steps { get; set; } = 4;

    public float ScreenWidth { get; set; } = 1080f;
    public float ScreenHeight { get; set; } = 1920f;

    private ScreenRect[] obstacles = new ScreenRect[16];
    private bool[] coverable = new bool[16];
    private int obstacleCount;

    private ScreenRect[] rects = new ScreenRect[64];
    private float[] priorities = new float[64];
    private LabelPush[] pushes = new LabelPush[64];
    private Vector2[] previous = new Vector2[64];
    private bool[] inside = new bool[64];
    private bool[] urgent = new bool[64];
    private int[] stepsOf = new int[64];
    private Vector2[] offsets = new Vector2[64];
    private bool[] shown = new bool[64];
    private int[] order = new int[64];
    private int count;

    // A grid of buckets over the screen holding the placed labels, so a check looks only nearby.
    private const int GridSide = 16;
    private readonly int[] head = new int[GridSide * GridSide];
    private int[] next = new int[256];
    private int[] entry = new int[256];
    private int entries;
    private int stamp;
    private int[] seen = new int[64];

    /// <summary>Labels added since the last <see cref="Clear"/>.</summary>
    public int Count => count;

    /// <summary>Obstacles added since the last <see cref="Clear"/>.</summary>
    public int ObstacleCount => obstacleCount;

    public ScreenRect Obstacle(int i) => obstacles[i];

    public void Clear()
    {
        obstacleCount = 0;
        count = 0;
    }

    /// <summary>Adds a place no label may cover; an urgent label may cover a <paramref name="mayBeCovered"/> one.</summary>
    public void AddObstacle(in ScreenRect r, bool mayBeCovered = false)
    {
        if (obstacleCount == obstacles.Length)
        {
            Array.Resize(ref obstacles, obstacleCount * 2);
            Array.Resize(ref coverable, obstacleCount * 2);
        }
        coverable[obstacleCount] = mayBeCovered;
        obstacles[obstacleCount++] = r;
    }

    /// <summary>Adds a label where its owner put it; returns its index for the results.</summary>
    /// <remarks><paramref name="steps"/>: how many steps this label may be moved in each direction; 0 for <see cref="Steps"/>.</remarks>
    public int AddLabel(in ScreenRect r, float priority, LabelPush push, Vector2 previousOffset = default, bool keepInside = false,
        bool isUrgent = false, int steps = 0)
    {
        if (count == rects.Length)
        {
            int n = count * 2;
            Array.Resize(ref rects, n);
            Array.Resize(ref priorities, n);
            Array.Resize(ref pushes, n);
            Array.Resize(ref previous, n);
            Array.Resize(ref inside, n);
            Array.Resize(ref urgent, n);
            Array.Resize(ref stepsOf, n);
            Array.Resize(ref offsets, n);
            Array.Resize(ref shown, n);
            Array.Resize(ref order, n);
            Array.Resize(ref seen, n);
        }
        rects[count] = r;
        priorities[count] = float.IsNaN(priority) ? float.MinValue : priority;
        pushes[count] = push;
        previous[count] = previousOffset;
        inside[count] = keepInside;
        urgent[count] = isUrgent;
        stepsOf[count] = steps > 0 ? steps : 0;
        return count++;
    }

    public Vector2 OffsetOf(int i) => offsets[i];

    public bool IsShown(int i) => shown[i];

    /// <summary>Where label <paramref name="i"/> ends up (its rectangle moved by its offset).</summary>
    public ScreenRect PlacedRect(int i) => rects[i].Moved(offsets[i]);

    public void Solve()
    {
        // Highest priority first; insertion sort keeps equal priorities in the order added.
        for (int i = 0; i < count; i++)
        {
            int k = i;
            order[i] = i;
            while (k > 0 && priorities[order[k - 1]] < priorities[i]) { order[k] = order[k - 1]; k--; }
            order[k] = i;
        }
        Array.Clear(head);
        entries = 0;

        for (int o = 0; o < count; o++)
        {
            int i = order[o];
            shown[i] = false;
            offsets[i] = Vector2.Zero;
            var r = rects[i];
            if (!(r.Width > 0f) || !(r.Height > 0f) || !float.IsFinite(r.X) || !float.IsFinite(r.Y)) continue;
            if (TryPlace(i, r, out var at) || urgent[i])
            {
                shown[i] = true;
                offsets[i] = at;
                Insert(i, r.Moved(at));
            }
        }
    }

    private bool TryPlace(int i, in ScreenRect original, out Vector2 at)
    {
        var inward = inside[i] ? Inward(original) : Vector2.Zero;
        var r = original.Moved(inward);
        // Half a pixel of slack for rounding; none for one kept inside, which must not poke out at all.
        float limit = r.Overhang(ScreenWidth, ScreenHeight) + (inside[i] ? 0.01f : 0.5f);
        at = inward;
        bool over = urgent[i];
        if (Free(r, limit, over)) return true;
        var prev = previous[i] - inward;
        if (prev != Vector2.Zero && Allowed(i, r, prev) && Free(r.Moved(prev), limit, over)) { at = inward + prev; return true; }

        var push = pushes[i];
        float sy = r.Height * 0.5f, sx = r.Width * 0.5f;
        int reach = StepsOf(i);
        for (int s = 1; s <= reach; s++)
        {
            if ((push & (LabelPush.Vertical | LabelPush.Up)) != 0 && Try(r, inward, new Vector2(0f, sy * s), limit, over, ref at)) return true;
            if ((push & LabelPush.Vertical) != 0 && Try(r, inward, new Vector2(0f, -sy * s), limit, over, ref at)) return true;
            if ((push & LabelPush.Horizontal) != 0)
            {
                if (Try(r, inward, new Vector2(sx * s, 0f), limit, over, ref at)) return true;
                if (Try(r, inward, new Vector2(-sx * s, 0f), limit, over, ref at)) return true;
            }
        }
        // An urgent label with no free place shows where it is.
        at = inward;
        return false;
    }

    private bool Try(in ScreenRect r, Vector2 inward, Vector2 by, float limit, bool over, ref Vector2 at)
    {
        if (!Free(r.Moved(by), limit, over)) return false;
        at = inward + by;
        return true;
    }

    private int StepsOf(int i) => stepsOf[i] > 0 ? stepsOf[i] : Steps;

    /// <summary>The shift that brings a rectangle inside the screen along each axis it fits in.</summary>
    private Vector2 Inward(in ScreenRect r)
    {
        float x = 0f, y = 0f;
        if (r.Width <= ScreenWidth) x = r.X < 0f ? -r.X : r.Right > ScreenWidth ? ScreenWidth - r.Right : 0f;
        if (r.Height <= ScreenHeight) y = r.Y < 0f ? -r.Y : r.Top > ScreenHeight ? ScreenHeight - r.Top : 0f;
        return new Vector2(x, y);
    }

    /// <summary>Whether a previous offset is one this label could still be given.</summary>
    private bool Allowed(int i, in ScreenRect r, Vector2 by)
    {
        var push = pushes[i];
        int reach = StepsOf(i);
        if (by.X != 0f && ((push & LabelPush.Horizontal) == 0 || MathF.Abs(by.X) > r.Width * 0.5f * reach + 0.01f)) return false;
        bool vertical = (push & LabelPush.Vertical) != 0 || ((push & LabelPush.Up) != 0 && by.Y > 0f);
        if (by.Y != 0f && (!vertical || MathF.Abs(by.Y) > r.Height * 0.5f * reach + 0.01f)) return false;
        return !(by.X != 0f && by.Y != 0f);
    }

    private bool Free(in ScreenRect c, float limit, bool overCoverable)
    {
        if (c.Overhang(ScreenWidth, ScreenHeight) > limit) return false;
        var g = c.Grown(Gap);
        for (int k = 0; k < obstacleCount; k++)
            if (!(overCoverable && coverable[k]) && g.Overlaps(obstacles[k])) return false;

        stamp++;
        Cells(g, out int x0, out int y0, out int x1, out int y1);
        for (int cy = y0; cy <= y1; cy++)
            for (int cx = x0; cx <= x1; cx++)
                for (int e = head[cy * GridSide + cx] - 1; e >= 0; e = next[e] - 1)
                {
                    int j = entry[e];
                    if (seen[j] == stamp) continue;
                    seen[j] = stamp;
                    if (g.Overlaps(rects[j].Moved(offsets[j]))) return false;
                }
        return true;
    }

    private void Insert(int i, in ScreenRect placed)
    {
        Cells(placed, out int x0, out int y0, out int x1, out int y1);
        for (int cy = y0; cy <= y1; cy++)
            for (int cx = x0; cx <= x1; cx++)
            {
                if (entries == next.Length)
                {
                    Array.Resize(ref next, entries * 2);
                    Array.Resize(ref entry, entries * 2);
                }
                int cell = cy * GridSide + cx;
                entry[entries] = i;
                next[entries] = head[cell];
                head[cell] = ++entries;
            }
    }

    private void Cells(in ScreenRect r, out int x0, out int y0, out int x1, out int y1)
    {
        float cw = MathF.Max(1f, ScreenWidth) / GridSide, ch = MathF.Max(1f, ScreenHeight) / GridSide;
        x0 = Cell(r.X / cw); x1 = Cell(r.Right / cw);
        y0 = Cell(r.Y / ch); y1 = Cell(r.Top / ch);
    }

    private static int Cell(float v) => v <= 0f || float.IsNaN(v) ? 0 : v >= GridSide - 1 ? GridSide - 1 : (int)v;
}
