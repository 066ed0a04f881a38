/*
 * Checks the layout arithmetic of RectTransform against pixel positions worked out by hand.
 * Children are hung on a panel of known size, given anchors, pivot, SizeDelta and
 * AnchoredPosition, and their corners, read back through ScreenBox, are compared with the expected
 * points through Near. Other tests turn, scale or resize the parent after its children are placed,
 * so they also check that a later change reaches the children. The canvas test changes the
 * engine's screen size and runs a frame before it looks again. Each test builds and disposes a
 * UiScene of its own, so no layout carries over.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Ui;

public class RectTransformTests
{
    /// <summary>A 400 × 200 panel centred at (500, 600) on the screen.</summary>
    private static RectTransform Panel(UiScene s) => UiScene.Rect("Panel", s.Canvas.Transform, new Vector2(500, 600), new Vector2(400, 200));

    /// <summary>
    /// The smallest upright box around the four world corners, with Z dropped. For a rectangle
    /// turned by a quarter it is the exact outline; at a slanted angle it would be larger than the
    /// rectangle.
    /// </summary>
    private static (Vector2 min, Vector2 max) ScreenBox(RectTransform r)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetWorldCorners(c);
        // Starts from the opposite extremes so that the first corner replaces both. All four
        // corners are folded in, because after a rotation the corner that was bottom-left need not
        // be so on screen.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in c)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    /// <summary>
    /// Compares by distance, under 0.01 px, because rotation and scaling leave small rounding
    /// errors in floats that exact equality would trip over.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    // Anchors, pivot and anchored position of a 50 × 20 child of the panel (which spans x 300..700, y 500..700).
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2> Placements => new()
    {
        // anchor min, anchor max, pivot, anchored position, expected bottom-left corner on screen
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(475, 590) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(640, 670) },
        { new(0, 0), new(0, 0), new(0, 0), new(5, 5), new(305, 505) },
        { new(0, 1), new(0, 1), new(0.5f, 0.5f), new(30, -15), new(305, 675) },
        { new(1, 0), new(1, 0), new(0, 1), Vector2.Zero, new(700, 480) },
    };

    /// <summary>
    /// The pivot point lands at the anchor plus the anchored position, and the box extends from
    /// there. Second row: the anchor (1, 1) is the panel's corner (700, 700), the offset (-10, -10)
    /// gives (690, 690), and as the pivot (1, 1) is the child's own top-right corner, its
    /// bottom-left is (690 - 50, 670) = (640, 670).
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void A_child_sits_at_its_anchor_offset_by_its_anchored_position_about_its_pivot(
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 bottomLeft)
    {
        using var s = new UiScene();
        var panel = Panel(s);
        var child = new GameObject("c", panel, rectTransform: true).RectTransform!;
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        // Both anchors are the same point in each row, so the parent's span adds nothing and
        // SizeDelta is the whole size.
        child.SizeDelta = new Vector2(50, 20);
        child.AnchoredPosition = anchored;

        var (min, max) = ScreenBox(child);
        Near(bottomLeft, min);
        Near(bottomLeft + new Vector2(50, 20), max);
        // Laying the child out must not alter the offset it was given: it reads back as set.
        Near(anchored, child.AnchoredPosition);
    }

    [Fact]
    public void Stretched_anchors_take_the_parents_span_plus_the_size_delta()
    {
        using var s = new UiScene();
        var panel = Panel(s);
        var fill = new GameObject("fill", panel, rectTransform: true).RectTransform!;
        fill.AnchorMin = new Vector2(0, 0);
        fill.AnchorMax = new Vector2(1, 0.5f);
        // The anchors span the panel's full width and its lower half, 400 × 100. The negative
        // delta shrinks that to 380 × 90, which leaves 10 px free on the left and right and 5 px
        // above and below.
        fill.SizeDelta = new Vector2(-20, -10);
        fill.AnchoredPosition = Vector2.Zero;

        Near(new Vector2(380, 90), fill.Size);
        // The pivot is not set here; the expected box is centred in the anchored area, so these
        // numbers rely on a new RectTransform having its pivot in the middle.
        var (min, max) = ScreenBox(fill);
        Near(new Vector2(310, 505), min);
        Near(new Vector2(690, 595), max);
    }

    [Fact]
    public void A_scaled_and_rotated_parent_carries_its_children_with_it()
    {
        using var s = new UiScene();
        var panel = Panel(s);
        var child = new GameObject("c", panel, rectTransform: true).RectTransform!;
        child.SetAnchor(new Vector2(1, 0.5f));
        child.SizeDelta = new Vector2(40, 20);
        child.AnchoredPosition = new Vector2(-20, 0); // hugging the panel's right edge, centred
        // Set after the child was placed, so a child position worked out earlier must not be kept.
        panel.LocalScale = new Vector3(2, 2, 1);
        panel.LocalRotation = QuaternionX.Euler(0, 0, 90); // a quarter turn counter-clockwise

        // The child's centre was 180 px right of the panel's centre: now 360 px straight up.
        var centre = child.TransformPoint(Vector3.Zero);
        Near(new Vector2(500, 960), new Vector2(centre.X, centre.Y));
        // The child's 40 × 20 doubles to 80 × 40 and stands upright as 40 × 80 around (500, 960).
        // Its top at 1000 still touches the panel's edge, which is now 400 px above the centre at
        // 600.
        var (min, max) = ScreenBox(child);
        Near(new Vector2(480, 920), min);
        Near(new Vector2(520, 1000), max);
        Near(new Vector2(400, 800), ScreenBox(panel).max - ScreenBox(panel).min); // 800 × 400 stood upright
    }

    /// <summary>
    /// The turned panel covers x 300..700 and y 200..1000; without the turn it would cover x
    /// 100..900 and y 400..800. Points that lie in only one of the two boxes, such as (500, 990)
    /// and (750, 600), show whether the rotation was taken into account.
    /// </summary>
    public static TheoryData<Vector2, bool> RotatedHits => new()
    {
        { new(500, 600), true },     // centre
        { new(500, 990), true },     // near the top end of the turned panel
        { new(690, 600), true },     // near its right side (it is 400 wide after the turn)
        { new(750, 600), false },    // inside the unturned box but outside the turned one
        { new(500, 1010), false },
        { new(720, 650), false },    // beyond the right side
    };

    [Theory]
    [MemberData(nameof(RotatedHits))]
    public void Contains_follows_the_turned_and_scaled_rectangle(Vector2 point, bool inside)
    {
        using var s = new UiScene();
        var panel = Panel(s);
        panel.LocalScale = new Vector3(2, 2, 1);   // 800 × 400 ...
        panel.LocalRotation = QuaternionX.Euler(0, 0, 90); // ... turned upright: 400 wide, 800 high
        Assert.Equal(inside, panel.Contains(point));
    }

    [Fact]
    public void Resizing_a_parent_keeps_each_child_at_its_anchor()
    {
        using var s = new UiScene();
        var panel = Panel(s);
        var corner = new GameObject("corner", panel, rectTransform: true).RectTransform!;
        corner.SetAnchor(new Vector2(1, 1));
        corner.Pivot = new Vector2(1, 1);
        corner.SizeDelta = new Vector2(50, 50);
        corner.AnchoredPosition = new Vector2(-10, -10);
        var stretch = new GameObject("stretch", panel, rectTransform: true).RectTransform!;
        stretch.AnchorMin = Vector2.Zero;
        stretch.AnchorMax = Vector2.One;
        stretch.SizeDelta = Vector2.Zero;
        stretch.AnchoredPosition = Vector2.Zero;
        // A grandchild: it hangs on the stretched child, so the panel's new size has to pass
        // through two levels to reach it.
        var inStretch = new GameObject("inStretch", stretch, rectTransform: true).RectTransform!;
        inStretch.SetAnchor(new Vector2(0, 1));
        inStretch.Pivot = new Vector2(0, 1);
        inStretch.SizeDelta = new Vector2(10, 10);
        inStretch.AnchoredPosition = Vector2.Zero;

        panel.SizeDelta = new Vector2(600, 300); // grows about its centre: x 200..800, y 450..750
        // With the pivot at the bottom-left and the position still (500, 600), the panel now spans
        // x 500..1100 and y 600..900.
        panel.Pivot = new Vector2(0, 0);         // and the rectangle moves, its position kept

        var (pMin, pMax) = ScreenBox(panel);
        Near(new Vector2(500, 600), pMin);
        Near(pMax - new Vector2(10, 10), ScreenBox(corner).max);
        Near(new Vector2(600, 300), stretch.Size);
        // The top-left corner of the grandchild must meet that of the panel, (500, 900), since the
        // stretched child between them fills the panel exactly.
        var (sMin, sMax) = ScreenBox(inStretch);
        Near(new Vector2(pMin.X, pMax.Y), new Vector2(sMin.X, sMax.Y));
    }

    [Fact]
    public void The_canvas_follows_the_screen_when_its_size_changes()
    {
        using var s = new UiScene(1080, 1920);
        var corner = new GameObject("corner", s.Canvas.Transform, rectTransform: true).RectTransform!;
        corner.SetAnchor(new Vector2(1, 1));
        corner.Pivot = new Vector2(1, 1);
        corner.SizeDelta = new Vector2(100, 100);
        corner.AnchoredPosition = new Vector2(-20, -20);
        s.Frame();
        Near(new Vector2(1060, 1900), ScreenBox(corner).max);

        // Both sides are changed before the one frame that follows. The corner keeps its 20 px
        // margin: 720 - 20 and 1280 - 20 give (700, 1260).
        s.Engine.ScreenWidth = 720;
        s.Engine.ScreenHeight = 1280;
        s.Frame();

        Near(new Vector2(700, 1260), ScreenBox(corner).max);
        Near(new Vector2(720, 1280), ((RectTransform)s.Canvas.Transform).Size);
    }
}
