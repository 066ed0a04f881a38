using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// A rectangle on the screen canvas, placed relative to anchors in its parent's rectangle.
/// Its world position is in screen pixels from the bottom left, like every screen point.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            if (value == anchorMin) return;
            var p = AnchoredPosition;
            KeepChildren();
            anchorMin = value;
            AnchoredPosition = p;
            PlaceChildren();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            if (value == anchorMax) return;
            var p = AnchoredPosition;
            KeepChildren();
            anchorMax = value;
            AnchoredPosition = p;
            PlaceChildren();
        }
    }

    /// <summary>Sets both anchors to one point of the parent (0,0 bottom left; 1,1 top right).</summary>
    public void SetAnchor(Vector2 anchor)
    {
        if (anchor == anchorMin && anchor == anchorMax) return;
        var p = AnchoredPosition;
        KeepChildren();
        anchorMin = anchor;
        anchorMax = anchor;
        AnchoredPosition = p;
        PlaceChildren();
    }

    /// <summary>The point of the rectangle that its position refers to and that it turns and scales about.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (value == pivot) return;
            var p = AnchoredPosition;
            KeepChildren();
            pivot = value;
            AnchoredPosition = p;
            PlaceChildren();
        }
    }

    /// <summary>The size beyond the anchors' span: the full size when both anchors are one point.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (value == sizeDelta) return;
            KeepChildren();
            sizeDelta = value;
            MarkDirty();
            PlaceChildren();
        }
    }

    // When a rectangle changes shape, the elements inside it keep their places relative to their
    // anchors (a button anchored to the top right corner stays in that corner). The anchored
    // positions of the whole subtree are noted before the change and put back after it, parents
    // before children, since a stretched child changes size with its parent.
    [ThreadStatic] private static List<(RectTransform rect, Vector2 anchored)>? kept;
    private int keptFrom;

    private void KeepChildren()
    {
        kept ??= [];
        keptFrom = kept.Count;
        Collect(this, kept);
    }

    private void PlaceChildren()
    {
        var list = kept!;
        for (int i = keptFrom; i < list.Count; i++) list[i].rect.AnchoredPosition = list[i].anchored;
        list.RemoveRange(keptFrom, list.Count - keptFrom);
    }

    private static void Collect(Transform t, List<(RectTransform, Vector2)> into)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform r) into.Add((r, r.AnchoredPosition));
            Collect(children[i], into);
        }
    }

    /// <summary>Position of the pivot relative to the anchor point, in the parent's pixels.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var lp = LocalPosition;
            return new Vector2(lp.X, lp.Y) - AnchorReference();
        }
        set
        {
            var r = AnchorReference();
            LocalPosition = new Vector3(r.X + value.X, r.Y + value.Y, LocalPosition.Z);
        }
    }

    /// <summary>Width and height in the parent's pixels.</summary>
    public Vector2 Size
    {
        get
        {
            var parentSize = ParentRect?.Size ?? Vector2.Zero;
            return parentSize * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>The rectangle in local pixels, relative to the pivot.</summary>
    public (Vector2 Min, Vector2 Size) Rect
    {
        get
        {
            var s = Size;
            return (-pivot * s, s);
        }
    }

    private RectTransform? ParentRect => Parent as RectTransform;

    private Vector2 AnchorReference()
    {
        var parentRect = ParentRect;
        if (parentRect is null) return Vector2.Zero;
        var (pMin, pSize) = parentRect.Rect;
        var anchor = anchorMin + (anchorMax - anchorMin) * pivot;
        return pMin + pSize * anchor;
    }

    /// <summary>The four corners in screen pixels: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var (min, size) = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(min.X, min.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(min.X, min.Y + size.Y, 0), m);
        corners[2] = Vector3.Transform(new Vector3(min.X + size.X, min.Y + size.Y, 0), m);
        corners[3] = Vector3.Transform(new Vector3(min.X + size.X, min.Y, 0), m);
    }

    /// <summary>Whether a screen point lies inside the (possibly rotated and scaled) rectangle.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        var local = InverseTransformPoint(new Vector3(screenPoint, 0));
        var (min, size) = Rect;
        return local.X >= min.X && local.X <= min.X + size.X && local.Y >= min.Y && local.Y <= min.Y + size.Y;
    }
}
