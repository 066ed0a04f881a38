/*
 * Paints the engine's user interface with Raylib, over whatever the frame already holds. Draw
 * collects and sorts the canvases, then DrawNode walks their trees and DrawWidgets draws an
 * element's box, image, slider and text under a matrix it pushes. State travels in fields:
 * labelOffset and labelAlpha pass down to children and are restored afterwards, while currentFrame
 * and pixelScale belong to the element being drawn. An InputField marks its placeholder and text
 * component in sets that live for one frame, so it has to be visited before those texts. Text
 * layouts outlive the frame and are rebuilt when they stop matching their text.
 */
using System.Numerics;
using Kovalamaca.Platform;
using Raylib_cs;
using PColor = Kovalamaca.Platform.Color;
using RColor = Raylib_cs.Color;
using Image = Kovalamaca.Platform.Image;
using Transform = Kovalamaca.Platform.Transform;

namespace Kovalamaca.Desktop.Drawing;

/// <summary>
/// Draws every active canvas over the 3D picture, lowest sorting order first, each element
/// before its children, in child order. Every element is drawn in its own frame (its rectangle
/// from the top left, y down) under its rect's full matrix, so rotation and scale just work.
/// </summary>
internal sealed unsafe class HudDrawer : IDisposable
{
    /// <summary>
    /// Sideways shift per unit of height above the baseline: a point 16 units above it moves 3.36
    /// units to the right.
    /// </summary>
    private const float ItalicSkew = 0.21f;

    /// <summary>
    /// Owned here and released by Dispose.
    /// </summary>
    private readonly FontSet fonts = new();
    /// <summary>
    /// Kept between frames so that unchanged texts are not laid out again. LayoutOf fills it and
    /// ForgetDestroyedTexts prunes it.
    /// </summary>
    private readonly Dictionary<Text, TextLayout> layouts = [];
    private readonly List<Canvas> canvases = [];
    /// <summary>
    /// This set and the two after it are emptied at the start of a frame and filled by DrawWidgets
    /// as it meets input fields; texts drawn later in the walk look themselves up here.
    /// </summary>
    private readonly HashSet<Text> hiddenPlaceholders = [];
    private readonly HashSet<Text> focusedTexts = [];
    private readonly HashSet<Text> selectedTexts = [];
    /// <summary>
    /// Scratch list, a field so that its storage is reused.
    /// </summary>
    private readonly List<Text> stale = [];
    private float screenHeight, screenWidth;
    /// <summary>
    /// Set for the length of Draw and null otherwise; DrawnShift answers zero without it.
    /// </summary>
    private Camera? camera;
    /// <summary>
    /// Window pixels per unit of the current element, measured along its x axis. Dividing a pixel
    /// count by it gives local units. It is kept at 0.01 or more so that the division stays finite.
    /// </summary>
    private float pixelScale = 1f;
    private long frames;

    // A screen label's layout result, applied to everything under it: moved aside, faded.
    private Vector2 labelOffset;
    /// <summary>
    /// Product of the opacities of the labels above the current node; 1 means unfaded.
    /// </summary>
    private float labelAlpha = 1f;

    internal FontSet Fonts => fonts;

    /// <summary>A letter as drawn: its box in window pixels (y down), its colour, the text's size in pixels, and which text.</summary>
    internal readonly record struct DrawnGlyph(Text Text, float X0, float Y0, float X1, float Y1, PColor Color, float PixelSize, bool Bold);

    /// <summary>When set, every letter drawn in full colour is listed here (the screenshot tour's contrast check).</summary>
    internal List<DrawnGlyph>? Record { get; set; }

    /// <summary>When set, texts are drawn without their letters (their outlines stay): what is behind them.</summary>
    internal bool TextFillOff { get; set; }

    /// <summary>When set, every colour mark drawn is listed here: its box in window pixels and its shape.</summary>
    internal List<(float X0, float Y0, float X1, float Y1, MarkShape Shape)>? MarkRecord { get; set; }

    /// <summary>
    /// The current element's frame including the label offset, kept so that RecordGlyph can turn
    /// glyph corners into window pixels.
    /// </summary>
    private Matrix4x4 currentFrame;
    /// <summary>
    /// Set around the fill pass of DrawText alone, so outline copies have no owner and are not
    /// recorded.
    /// </summary>
    private Text? currentText;

    /// <summary>Letters (textured quads) drawn in the last frame.</summary>
    public int Glyphs { get; private set; }

    /// <summary>Panels, buttons, circles and slider parts drawn in the last frame.</summary>
    public int Shapes { get; private set; }

    /// <summary>
    /// Draws one frame. The order matters: fonts are refreshed before glyphs are looked up, the
    /// sets are cleared before the walk refills them, and the focus ring comes last so that it lies
    /// over the canvases.
    /// </summary>
    public void Draw(Engine engine)
    {
        screenHeight = engine.ScreenHeight;
        screenWidth = engine.ScreenWidth;
        camera = engine.MainCamera;
        fonts.Refresh(); // characters that texts asked for since the last frame join the atlases
        frames++;
        Glyphs = Shapes = 0;
        CollectCanvases(engine);
        hiddenPlaceholders.Clear();
        focusedTexts.Clear();
        selectedTexts.Clear();
        // The helpers emit triangles of either winding, and a frame can mirror them; with culling
        // on, some would vanish.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < canvases.Count; i++) DrawNode(canvases[i].Transform);
        DrawKeyFocus(engine);
        // Raylib queues vertices, so the batch is flushed while culling is still off. Enabling
        // culling first would apply it to the shapes still queued.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        // Pruning looks at all cached layouts, so it runs once in 600 frames.
        if (frames % 600 == 0) ForgetDestroyedTexts();
        camera = null;
    }

    /// <summary>
    /// Refills canvases from the live objects, then sorts them in place without allocating a new
    /// list.
    /// </summary>
    private void CollectCanvases(Engine engine)
    {
        canvases.Clear();
        var objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var comps = go.Components;
            // Stops at the first usable Canvas of an object, so an object with two is listed once.
            // A Canvas whose transform is not a RectTransform is passed over.
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Canvas c && c.IsActiveAndEnabled && c.Transform is RectTransform) { canvases.Add(c); break; }
        }
        // Stable insertion sort by sorting order: equal orders keep creation order.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            // The strict comparison keeps equal orders in place: orders 5, 0, 5 become 0, 5, 5
            // with the first 5 still ahead of the second.
            while (j >= 0 && canvases[j].SortingOrder > c.SortingOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    /// <summary>
    /// Without this the dictionary would keep destroyed texts and their layouts reachable. Keys are
    /// gathered first and removed after the enumeration has ended.
    /// </summary>
    private void ForgetDestroyedTexts()
    {
        stale.Clear();
        foreach (var t in layouts.Keys) if (t.IsDestroyed) stale.Add(t);
        foreach (var t in stale) layouts.Remove(t);
    }

    /// <summary>
    /// Draws a node and then its children, depth first, so children cover their parent. Returning
    /// early hides the whole subtree.
    /// </summary>
    private void DrawNode(Transform t)
    {
        var go = t.GameObject;
        // ActiveSelf is enough here: the canvas was checked with ActiveInHierarchy, and the walk
        // has already passed the nodes in between.
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var label = LabelOf(go);
        // Saved so that a label affects its own subtree and not the siblings drawn after it. The
        // early return below happens before either field changes, so it needs no restore.
        var keptOffset = labelOffset;
        float keptAlpha = labelAlpha;
        if (label is not null)
        {
            if (!label.Shown || label.Opacity <= 0f) return;
            // Nested labels combine: offsets add up and opacities multiply, so 0.5 inside 0.5
            // draws at 0.25.
            labelOffset += label.Offset + DrawnShift(label);
            labelAlpha *= label.Opacity;
        }
        // A node without a RectTransform draws nothing itself, yet its children are still visited.
        if (t is RectTransform rt) DrawWidgets(go, rt);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i]);
        labelOffset = keptOffset;
        labelAlpha = keptAlpha;
    }

    /// <summary>
    /// How far the point a label follows is drawn from where it is (the world is drawn between its
    /// last two physics steps, the camera too), in screen pixels; kept inside the screen for a
    /// label that must stay inside.
    /// </summary>
    private Vector2 DrawnShift(ScreenLabel label)
    {
        var f = label.Follows;
        // With neither the followed point nor the camera drawn away from its stepped position,
        // both projections would agree, so the work is skipped.
        if (camera is null || !f.Alive() || !(f!.DrawnMoves || camera.Transform.DrawnMoves)) return Vector2.Zero;
        var now = camera.WorldToScreenPoint(f.Position + label.FollowOffset);
        var drawn = camera.DrawnWorldToScreenPoint(f.DrawnPosition + label.FollowOffset);
        // A depth that is not positive means the point is not in front of the camera and its
        // screen position is meaningless. The negated form also rejects NaN.
        if (!(now.Z > 0f) || !(drawn.Z > 0f)) return Vector2.Zero;
        var shift = new Vector2(drawn.X - now.X, drawn.Y - now.Y);
        if (!float.IsFinite(shift.X) || !float.IsFinite(shift.Y)) return Vector2.Zero;
        if (label.KeepInside)
        {
            var r = label.ShownRect;
            // Limits the shift to the room left on either side: with r.X at 10 and r.Right at 1900
            // on a 1920 wide screen, it stays within -10 to 20. Min and Max against 0 keep the
            // lower bound below the upper, which Math.Clamp requires, even when the label already
            // sticks out.
            shift.X = Math.Clamp(shift.X, MathF.Min(0f, -r.X), MathF.Max(0f, screenWidth - r.Right));
            shift.Y = Math.Clamp(shift.Y, MathF.Min(0f, -r.Y), MathF.Max(0f, screenHeight - r.Top));
        }
        return shift;
    }

    /// <summary>
    /// The first active label wins; null means the node passes on its parent's offset and alpha
    /// unchanged.
    /// </summary>
    private static ScreenLabel? LabelOf(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ScreenLabel l && l.IsActiveAndEnabled) return l;
        return null;
    }

    private PColor Faded(PColor c) => labelAlpha >= 1f ? c : c.WithAlpha(c.a * labelAlpha);

    /// <summary>The element's frame: (u, v) from its rectangle's top left, v down, to window pixels.</summary>
    internal static Matrix4x4 FrameMatrix(RectTransform rt, float screenHeight)
    {
        var (min, size) = rt.Rect;
        // Turns y down into the rectangle's y up. For a rectangle with min (-50, -20) and size 100
        // x 40, (0, 0) goes to (-50, 20) and (100, 40) to (50, -20).
        var toLocal = new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, min.X, min.Y + size.Y, 0, 1);
        // Flips y once more, because the world matrix gives heights from the bottom of the screen
        // and the window counts from the top.
        var toWindow = new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, 0, screenHeight, 0, 1);
        // System.Numerics multiplies row vectors, so the product applies from left to right: frame
        // to local, local to world, world to window.
        var m = toLocal * rt.LocalToWorldMatrix * toWindow;
        // Drops depth, so a rectangle tilted out of the screen plane still draws flat at z 0.
        m.M13 = 0; m.M23 = 0; m.M33 = 1; m.M43 = 0;
        return m;
    }

    /// <summary>
    /// Finds the widgets on one object and draws them back to front: input box, image or bare
    /// button, slider, text.
    /// </summary>
    private void DrawWidgets(GameObject go, RectTransform rt)
    {
        Image? image = null; Text? text = null; Button? button = null; Slider? slider = null; InputField? input = null; Outline? outline = null;
        var comps = go.Components;
        // One pass over the components, keeping the first of each kind; later duplicates are
        // ignored.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image c when image is null: image = c; break;
                case Text c when text is null: text = c; break;
                case Button c when button is null: button = c; break;
                case Slider c when slider is null: slider = c; break;
                case InputField c when input is null: input = c; break;
                case Outline c when outline is null: outline = c; break;
            }
        }
        bool drawImage = image is not null && image.IsActiveAndEnabled;
        bool drawText = text is not null && text.IsActiveAndEnabled && !hiddenPlaceholders.Contains(text);
        // The built-in button face stands in when the object has no Image at all. A disabled Image
        // still counts as present and leaves the button without a face.
        bool drawButton = button is not null && button.IsActiveAndEnabled && image is null;
        bool drawSlider = slider is not null && slider.IsActiveAndEnabled;
        bool drawInput = input is not null && input.IsActiveAndEnabled;
        if (!(drawImage || drawText || drawButton || drawSlider || drawInput)) return;
        if (outline is not null && !outline.IsActiveAndEnabled) outline = null;

        var frame = FrameMatrix(rt, screenHeight);
        // The fourth row holds the translation. Label offsets count y up and the window counts it
        // down, hence the minus.
        frame.M41 += labelOffset.X;
        frame.M42 -= labelOffset.Y;
        currentFrame = frame;
        // Length of the x axis after the transform, so rotation does not disturb it: a quarter
        // turn at double size gives (0, 2) and still yields 2.
        pixelScale = MathF.Max(0.01f, new Vector2(frame.M11, frame.M12).Length());
        var size = rt.Size;
        Rlgl.PushMatrix();
        // Passes the address of the first of 16 consecutive floats. Matrix4x4 stores its
        // translation in elements 12 to 14, which is where rlgl reads it, so no transpose is
        // needed.
        Rlgl.MultMatrixf(&frame.M11);

        if (drawInput)
        {
            // Typed content hides the placeholder. This works for texts visited later in the walk,
            // such as children of the field.
            if (input!.Placeholder is not null && input.Content.Length > 0) hiddenPlaceholders.Add(input.Placeholder);
            if (input.IsFocused && input.TextComponent is not null) focusedTexts.Add(input.TextComponent);
            if (input.AllSelected && input.TextComponent is not null) selectedTexts.Add(input.TextComponent);
            // Without an Image the field would have no visible body, so a white rounded box with a
            // border is drawn, blue while focused.
            if (image is null)
            {
                var box = new Rectangle(0, 0, size.X, size.Y);
                float r = Roundness(size, MathF.Min(size.X, size.Y) * 0.25f);
                Raylib.DrawRectangleRounded(box, r, 8, new RColor(255, 255, 255, 235));
                // Two window pixels wide, but at least one local unit: at scale 0.5 that is 4
                // units, at scale 4 it is 1 unit.
                Raylib.DrawRectangleRoundedLinesEx(box, r, 8, MathF.Max(1f, 2f / pixelScale),
                    input.IsFocused ? new RColor(90, 150, 240, 255) : new RColor(180, 186, 200, 255));
                Shapes += 2;
            }
        }
        if (drawImage)
        {
            var col = Faded(image!.Color);
            if (button is not null) col = Shade(col, button);
            if (outline is not null)
            {
                var d = outline.EffectDistance;
                // Drawn before the image, so it shows where it sticks out. EffectDistance counts y
                // up, hence the flip, and its alpha follows the image's, so a faded or disabled
                // image fades its outline too.
                DrawShape(image, size, new Vector2(d.X, -d.Y), outline.EffectColor.WithAlpha(outline.EffectColor.a * col.a));
                Shapes++;
            }
            DrawShape(image, size, Vector2.Zero, col);
            Shapes++;
            if (MarkRecord is not null && Sprites.ShapeOf(image.Sprite) is MarkShape shape)
            {
                // Takes two opposite corners to window pixels; Min and Max put them in order if
                // the frame mirrors the box.
                var a = Vector2.Transform(Vector2.Zero, frame);
                var b = Vector2.Transform(size, frame);
                MarkRecord.Add((MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), shape));
            }
        }
        else if (drawButton)
        {
            var col = Shade(new PColor(0.96f, 0.96f, 0.98f), button!);
            Raylib.DrawRectangleRounded(new Rectangle(0, 0, size.X, size.Y), Roundness(size, MathF.Min(size.X, size.Y) * 0.2f), 8, SceneDrawer.ToRaylib(col));
            Shapes++;
        }
        if (drawSlider) { DrawSlider(slider!, size); Shapes += 4; }
        // Text comes last so that it lies over an image or button on the same object.
        if (drawText) DrawText(text!, size, outline);
        // Popped before DrawNode goes on to the children: their frames already contain the full
        // matrix, and leaving this one in place would transform them twice.
        Rlgl.PopMatrix();
    }

    /// <summary>Colour of the ring round the control the keyboard and a pad act on, and of its dark edge.</summary>
    internal static readonly RColor FocusRing = new(255, 210, 31, 255), FocusEdge = new(20, 20, 40, 230);

    /// <summary>The ring round the focused control of the open menu: a yellow band with a dark edge, seen on any colour.</summary>
    private void DrawKeyFocus(Engine engine)
    {
        // Any missing link, from no UI at all to a destroyed or inactive control, means no ring.
        if (engine.UIIfAny?.KeyFocus is not { } focus || focus.IsDestroyed || !focus.IsActiveAndEnabled) return;
        if (focus.Transform is not RectTransform rt) return;
        var frame = FrameMatrix(rt, screenHeight);
        float scale = MathF.Max(0.01f, new Vector2(frame.M11, frame.M12).Length());
        var size = rt.Size;
        // Band and gap are 4 and 3 window pixels whatever the control's scale: at scale 2 they
        // become 2 and 1.5 local units.
        float band = 4f / scale, gap = 3f / scale;
        var outer = new Rectangle(-gap - band, -gap - band, size.X + 2 * (gap + band), size.Y + 2 * (gap + band));
        float r = Roundness(new Vector2(outer.Width, outer.Height), MathF.Min(outer.Width, outer.Height) * 0.5f);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(&frame.M11);
        // The wider dark stroke goes down first and the yellow one over it, so dark remains where
        // the yellow does not reach.
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(outer.X - 1.5f / scale, outer.Y - 1.5f / scale, outer.Width + 3f / scale, outer.Height + 3f / scale),
            r, 12, band + 3f / scale, FocusEdge);
        Raylib.DrawRectangleRoundedLinesEx(outer, r, 12, band, FocusRing);
        Rlgl.PopMatrix();
        Shapes += 2;
    }

    /// <summary>
    /// Tints a colour by button state, with disabled taking precedence over pressed. Disabled pulls
    /// channels towards mid grey (1 becomes 0.85, 0 becomes 0.15) and cuts alpha to 70%; pressed
    /// darkens and leaves alpha alone.
    /// </summary>
    private static PColor Shade(PColor c, Button b)
    {
        if (!b.Interactable) return new PColor(c.r * 0.7f + 0.15f, c.g * 0.7f + 0.15f, c.b * 0.7f + 0.15f, c.a * 0.7f);
        if (b.Pressed) return new PColor(c.r * 0.78f, c.g * 0.78f, c.b * 0.78f, c.a);
        return c;
    }

    /// <summary>
    /// Converts a corner radius to Raylib's roundness, where 1 means a radius of half the shorter
    /// side. For 100 x 40, a radius of 10 gives 0.5 and 30 is clamped to 1. An empty size gives 0
    /// and avoids dividing by zero.
    /// </summary>
    private static float Roundness(Vector2 size, float radius)
    {
        float m = MathF.Min(size.X, size.Y);
        return m <= 0 ? 0 : Math.Clamp(2f * radius / m, 0f, 1f);
    }

    /// <summary>
    /// Draws an image by recognising its sprite, in order, the first match returning. A sprite that
    /// matches nothing becomes a plain rectangle. The offset is in frame units, y down.
    /// </summary>
    private static void DrawShape(Image image, Vector2 size, Vector2 offset, PColor color)
    {
        var c = SceneDrawer.ToRaylib(color);
        if (c.A == 0) return;
        float w = size.X, h = size.Y;
        float x = offset.X, y = offset.Y;
        var s = image.Sprite;
        if (s is null || ReferenceEquals(s, Sprites.Panel))
        {
            // The image's own radius wins. Otherwise an image without a sprite gets square corners
            // and the panel sprite gets 20% of the shorter side.
            float radius = image.CornerRadius > 0 ? image.CornerRadius : s is null ? 0f : MathF.Min(w, h) * 0.2f;
            var rec = new Rectangle(x, y, w, h);
            if (radius > 0) Raylib.DrawRectangleRounded(rec, Roundness(size, radius), 10, c);
            else Raylib.DrawRectangleRec(rec, c);
            return;
        }
        if (s.Stripes.Length > 0)
        {
            int n = s.Stripes.Length;
            for (int i = 0; i < n; i++)
            {
                var sc = SceneDrawer.ToRaylib(Multiply(s.Stripes[i], color));
                // Stripes are half a unit longer than their share, so no seam shows between them:
                // height 30 with three stripes gives tops at 0, 10 and 20, each 10.5 high.
                var rec = s.HorizontalStripes
                    ? new Rectangle(x, y + h * i / n, w, h / n + 0.5f)
                    : new Rectangle(x + w * i / n, y, w / n + 0.5f, h);
                Raylib.DrawRectangleRec(rec, sc);
            }
            return;
        }
        if (ReferenceEquals(s, Sprites.Arrow))
        {
            Raylib.DrawTriangle(new Vector2(x + w * 0.5f, y), new Vector2(x, y + h * 0.55f), new Vector2(x + w, y + h * 0.55f), c);
            // The shaft starts at 50% of the height while the head ends at 55%, so the overlap
            // leaves no gap between them.
            Raylib.DrawRectangleRec(new Rectangle(x + w * 0.32f, y + h * 0.5f, w * 0.36f, h * 0.5f), c);
            return;
        }
        if (ReferenceEquals(s, Sprites.Exclamation))
        {
            Raylib.DrawRectangleRounded(new Rectangle(x + w * 0.36f, y, w * 0.28f, h * 0.66f), 0.8f, 6, c);
            // The dot spans 76% to 100% of the height, leaving a gap below the bar, which ends at
            // 66%.
            UnitCircle(x + w * 0.5f, y + h * 0.88f, w * 0.16f, h * 0.12f, c, 0f);
            return;
        }
        if (ReferenceEquals(s, Sprites.Ring))
        {
            UnitCircle(x + w * 0.5f, y + h * 0.5f, w * 0.5f, h * 0.5f, c, 0.72f);
            return;
        }
        if (ReferenceEquals(s, Sprites.Circle))
        {
            UnitCircle(x + w * 0.5f, y + h * 0.5f, w * 0.5f, h * 0.5f, c, 0f);
            return;
        }
        // Tested after the ring and circle sprites, so Sprites.Circle fills its box instead of
        // becoming the smaller dot of MarkShape.Circle.
        if (Sprites.ShapeOf(s) is MarkShape mark)
        {
            DrawMark(mark, x, y, w, h, c);
            return;
        }
        Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), c);
    }

    /// <summary>A colour mark filling the box (x, y, w, h), y down.</summary>
    internal static void DrawMark(MarkShape shape, float x, float y, float w, float h, RColor c)
    {
        float cx = x + w * 0.5f, cy = y + h * 0.5f, rx = w * 0.5f, ry = h * 0.5f;
        Vector2 P(float u, float v) => new(cx + u * rx, cy - v * ry); // u right, v up, both -1..1
        switch (shape)
        {
            case MarkShape.Circle:
                // A dot rather than a full disc: a filled round blob of the mark's whole size would read as the heart.
                UnitCircle(cx, cy, rx * 0.5f, ry * 0.5f, c, 0f);
                break;
            case MarkShape.Frame:
                // Four bars around a square hole. The side bars fit between the top and bottom
                // ones without overlapping, so a see-through colour stays even at the corners.
                Raylib.DrawRectangleRec(new Rectangle(cx - rx * 0.72f, cy - ry * 0.72f, rx * 1.44f, ry * 0.36f), c);
                Raylib.DrawRectangleRec(new Rectangle(cx - rx * 0.72f, cy + ry * 0.36f, rx * 1.44f, ry * 0.36f), c);
                Raylib.DrawRectangleRec(new Rectangle(cx - rx * 0.72f, cy - ry * 0.36f, rx * 0.36f, ry * 0.72f), c);
                Raylib.DrawRectangleRec(new Rectangle(cx + rx * 0.36f, cy - ry * 0.36f, rx * 0.36f, ry * 0.72f), c);
                break;
            case MarkShape.Triangle:
                Tri(P(0, 0.9f), P(-0.95f, -0.75f), P(0.95f, -0.75f), c);
                break;
            case MarkShape.Diamond:
                Tri(P(0, 1f), P(-0.75f, 0), P(0.75f, 0), c);
                Tri(P(0, -1f), P(-0.75f, 0), P(0.75f, 0), c);
                break;
            case MarkShape.Star:
                for (int i = 0; i < 5; i++)
                {
                    // Tips start straight up and follow at 72 degree steps, with notches 36
                    // degrees to either side at 0.42 of the radius. Each pass adds one point and
                    // its slice of the centre, and five slices close the pentagon.
                    float a0 = MathF.PI * 0.5f + i * MathF.Tau / 5f;
                    float a1 = a0 + MathF.Tau / 10f, am = a0 - MathF.Tau / 10f;
                    var tip = P(MathF.Cos(a0), MathF.Sin(a0));
                    var left = P(MathF.Cos(a1) * 0.42f, MathF.Sin(a1) * 0.42f);
                    var right = P(MathF.Cos(am) * 0.42f, MathF.Sin(am) * 0.42f);
                    Tri(tip, left, right, c);
                    Tri(P(0, 0), left, right, c);
                }
                break;
            case MarkShape.Plus:
                Raylib.DrawRectangleRec(new Rectangle(cx - rx * 0.3f, cy - ry * 0.9f, rx * 0.6f, ry * 1.8f), c);
                Raylib.DrawRectangleRec(new Rectangle(cx - rx * 0.9f, cy - ry * 0.3f, rx * 1.8f, ry * 0.6f), c);
                break;
            case MarkShape.Cross:
                Quad(P(-0.85f, 0.6f), P(-0.6f, 0.85f), P(0.85f, -0.6f), P(0.6f, -0.85f), c);
                Quad(P(0.85f, 0.6f), P(0.6f, 0.85f), P(-0.85f, -0.6f), P(-0.6f, -0.85f), c);
                break;
            case MarkShape.Hourglass:
                Tri(P(-0.7f, 0.85f), P(0.7f, 0.85f), P(0, 0), c);
                Tri(P(-0.7f, -0.85f), P(0.7f, -0.85f), P(0, 0), c);
                break;
            case MarkShape.Bars:
                Raylib.DrawRectangleRec(new Rectangle(cx - rx * 0.8f, cy - ry * 0.85f, rx * 0.55f, ry * 1.7f), c);
                Raylib.DrawRectangleRec(new Rectangle(cx + rx * 0.25f, cy - ry * 0.85f, rx * 0.55f, ry * 1.7f), c);
                break;
            case MarkShape.Heart:
                // The lobes are centred 0.42 from the middle with radius 0.48, so they overlap
                // there. The triangle starts at v 0.12, inside the lobes, and joins them to the
                // lower tip.
                UnitCircle(cx - rx * 0.42f, cy - ry * 0.28f, rx * 0.48f, ry * 0.48f, c, 0f);
                UnitCircle(cx + rx * 0.42f, cy - ry * 0.28f, rx * 0.48f, ry * 0.48f, c, 0f);
                Tri(P(-0.88f, 0.12f), P(0.88f, 0.12f), P(0, -0.92f), c);
                break;
        }
    }

    private static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        // Either winding: the HUD is drawn with culling off.
        Raylib.DrawTriangle(a, b, c, col);
    }

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor col)
    {
        // a-b is one end, c-d the other (d beside c, b beside a).
        Tri(a, b, c, col);
        // Both triangles share the diagonal a-c, so the corners must run in order round the
        // outline; swapping c and d would give a bow tie.
        Tri(a, c, d, col);
    }

    private static PColor Multiply(PColor a, PColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>A disc (or a ring with the given inner radius fraction) stretched to an ellipse.</summary>
    private static void UnitCircle(float cx, float cy, float rx, float ry, RColor c, float inner)
    {
        // The circle is drawn at radius 1 and stretched by the matrix, which is how Raylib's round
        // shapes become ellipses. Push and pop keep the stretch off later shapes.
        Rlgl.PushMatrix();
        Rlgl.Translatef(cx, cy, 0);
        Rlgl.Scalef(rx, ry, 1);
        if (inner > 0) Raylib.DrawRing(Vector2.Zero, inner, 1f, 0, 360, 48, c);
        else Raylib.DrawCircleSector(Vector2.Zero, 1f, 0, 360, 48, c);
        Rlgl.PopMatrix();
    }

    private static void DrawSlider(Slider slider, Vector2 size)
    {
        float h = size.Y, w = size.X;
        // The track takes 30% of the height, at least 4 units, centred: a height of 40 gives a 12
        // unit track starting at 14.
        float trackH = MathF.Max(4f, h * 0.3f);
        var track = new Rectangle(0, (h - trackH) * 0.5f, w, trackH);
        Raylib.DrawRectangleRounded(track, 1f, 8, new RColor(214, 219, 230, 255));
        float t = Math.Clamp(slider.Normalized, 0f, 1f);
        if (t > 0) Raylib.DrawRectangleRounded(new Rectangle(0, track.Y, w * t, trackH), 1f, 8, new RColor(96, 160, 245, 255));
        // The knob's centre runs from 0 to the full width, so at either end half of the knob lies
        // outside the rectangle.
        var knob = new Vector2(w * t, h * 0.5f);
        Raylib.DrawCircleV(knob, h * 0.5f, new RColor(120, 128, 150, 255));
        // The white disc leaves a grey rim of 6% of the height, at least 1.5 units: height 40
        // gives radius 17.6 over 20.
        Raylib.DrawCircleV(knob, h * 0.5f - MathF.Max(1.5f, h * 0.06f), new RColor(255, 255, 255, 255));
    }

    /// <summary>
    /// Returns a layout that fits the text, size and fonts as they are now, building it on first
    /// use or when Matches says something changed.
    /// </summary>
    private TextLayout LayoutOf(Text text, Vector2 size)
    {
        if (!layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            layouts[text] = layout;
            layout.Build(text, size, fonts);
        }
        else if (!layout.Matches(text, size, fonts)) layout.Build(text, size, fonts);
        return layout;
    }

    /// <summary>
    /// Draws from back to front: outline copies, selection highlight, letters, caret.
    /// </summary>
    private void DrawText(Text text, Vector2 size, Outline? outline)
    {
        // An empty text is skipped unless it has focus, when its caret must still show.
        if (text.Content.Length == 0 && !focusedTexts.Contains(text)) return;
        // The negated comparison rejects NaN along with zero and negative sizes.
        if (!(text.FontSize > 0f) || float.IsInfinity(text.FontSize)) return; // nothing sensible to draw
        var layout = LayoutOf(text, size);
        var col = Faded(text.Color);
        if (outline is not null)
        {
            var d = outline.EffectDistance;
            var oc = outline.EffectColor.WithAlpha(outline.EffectColor.a * col.a);
            // All the way round, and at least two window pixels wide however small the HUD is drawn:
            // the letters stand out from whatever the map shows behind them.
            float least = MinOutlinePixels / pixelScale;
            // Signs are dropped because copies go out in eight directions anyway. At scale 0.5 the
            // least distance is 5 units, so an EffectDistance of 1 becomes 5.
            float dx = MathF.Max(MathF.Abs(d.X), least), dy = MathF.Max(MathF.Abs(d.Y), least);
            DrawGlyphs(layout, new Vector2(dx, dy), oc, true);
            DrawGlyphs(layout, new Vector2(-dx, dy), oc, true);
            DrawGlyphs(layout, new Vector2(dx, -dy), oc, true);
            DrawGlyphs(layout, new Vector2(-dx, -dy), oc, true);
            DrawGlyphs(layout, new Vector2(dx, 0), oc, true);
            DrawGlyphs(layout, new Vector2(-dx, 0), oc, true);
            DrawGlyphs(layout, new Vector2(0, dy), oc, true);
            DrawGlyphs(layout, new Vector2(0, -dy), oc, true);
        }
        if (selectedTexts.Contains(text) && layout.Glyphs.Count > 0)
        {
            // The whole text is selected: the next key replaces it.
            float x0 = layout.Glyphs[0].Position.X, y0 = layout.Glyphs[0].Position.Y;
            var end = layout.CaretPosition;
            // Spans from the first glyph to the caret, with the width held at zero or more. It is
            // drawn before the letters so that they stay readable on it.
            Raylib.DrawRectangleRec(new Rectangle(x0, y0, MathF.Max(0f, end.X - x0), layout.CaretHeight), new RColor(150, 190, 255, 150));
        }
        currentText = text;
        if (!TextFillOff) DrawGlyphs(layout, Vector2.Zero, col, false);
        currentText = null;
        // The caret blinks on the clock: visible for the first 0.55 of each second.
        if (focusedTexts.Contains(text) && (Raylib.GetTime() % 1.0) < 0.55)
        {
            var p = layout.CaretPosition;
            // At least two window pixels, or 6% of the font size when that is more: size 40 gives
            // 2.4 units.
            float w = MathF.Max(2f / pixelScale, text.FontSize * 0.06f);
            Raylib.DrawRectangleRec(new Rectangle(p.X + w, p.Y + layout.CaretHeight * 0.1f, w, layout.CaretHeight * 0.95f), SceneDrawer.ToRaylib(col));
        }
    }

    /// <summary>
    /// One pass over the laid out letters, shifted by offset. With single set, as for outlines,
    /// letters take the given colour instead of their own, and nothing is recorded.
    /// </summary>
    private void DrawGlyphs(TextLayout layout, Vector2 offset, PColor color, bool single)
    {
        var glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Codepoint == ' ') continue;
            // A letter's own colour replaces the text's but keeps its fade: alpha 0.8 in a text at
            // 0.5 gives 0.4.
            var c = single || g.Color is null ? color : g.Color.Value.WithAlpha(g.Color.Value.a * color.a);
            // A dark word in a line (a black target colour) gets a light outline: a dark one would swallow it.
            if (single && g.Color is { } own && Luminance(own) < DarkLetter && Luminance(color) < DarkLetter) c = LightOutline.WithAlpha(color.a);
            var rc = SceneDrawer.ToRaylib(c);
            if (rc.A == 0) continue;
            var pos = g.Position + offset;
            if (!single && Record is not null && currentText is not null) RecordGlyph(g.Codepoint, pos, g.Size, g.Bold, c);
            DrawGlyph(g.Codepoint, pos, g.Size, g.Bold, g.Italic, rc);
            // Without a bold face, weight is imitated by a second copy 5% of the size to the right
            // (2 units at size 40). It adds to the Glyphs count as well.
            if (g.Bold && !fonts.HasBold) DrawGlyph(g.Codepoint, pos + new Vector2(g.Size * 0.05f, 0), g.Size, false, g.Italic, rc);
        }
    }

    /// <summary>
    /// Repeats DrawGlyph's lookup and scaling so that the box belongs to the glyph drawn, but
    /// leaves out the atlas padding. Callers must have set Record and currentText.
    /// </summary>
    private void RecordGlyph(int codepoint, Vector2 pos, float size, bool bold, PColor c)
    {
        var font = fonts.Pick(bold, size * pixelScale);
        int i = fonts.GlyphIndex(font, codepoint);
        if (!fonts.Holds(font, i, codepoint)) return;
        var g = font.Glyphs[i];
        var rec = font.Recs[i];
        float k = size / font.BaseSize;
        float x0 = pos.X + g.OffsetX * k, y0 = pos.Y + g.OffsetY * k;
        float x1 = x0 + rec.Width * k, y1 = y0 + rec.Height * k;
        var a = Vector2.Transform(new Vector2(x0, y0), currentFrame);
        var b = Vector2.Transform(new Vector2(x1, y1), currentFrame);
        var c2 = Vector2.Transform(new Vector2(x0, y1), currentFrame);
        var d = Vector2.Transform(new Vector2(x1, y0), currentFrame);
        // Four corners are needed because a rotated letter's extremes can lie at any of them; the
        // result is the upright box around it.
        Record!.Add(new DrawnGlyph(currentText!, MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c2.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c2.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c2.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c2.Y, d.Y)), c, size * pixelScale, bold));
    }

    /// <summary>Thinnest outline of a text, in window pixels.</summary>
    internal const float MinOutlinePixels = 2.5f;

    /// <summary>Letters darker than this (relative luminance) get a light outline in place of a dark one.</summary>
    private const float DarkLetter = 0.18f;

    private static readonly PColor LightOutline = new(0.96f, 0.96f, 0.98f, 1f);

    /// <summary>
    /// Relative luminance: channels are decoded from sRGB to linear light, then weighted, the
    /// weights adding up to 1. Grey 0.5 gives about 0.21 and grey 0.4 about 0.13, on either side of
    /// DarkLetter.
    /// </summary>
    private static float Luminance(PColor c)
    {
        static float L(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * L(c.r) + 0.7152f * L(c.g) + 0.0722f * L(c.b);
    }

    private void DrawGlyph(int codepoint, Vector2 pos, float size, bool bold, bool italic, RColor c)
    {
        // The font is picked by size in window pixels, not local units, so a scaled element gets
        // glyphs suited to how large it appears.
        var font = fonts.Pick(bold, size * pixelScale);
        int i = fonts.GlyphIndex(font, codepoint);
        if (!fonts.Holds(font, i, codepoint)) return; // joins the atlases before the next frame
        var g = font.Glyphs[i];
        var rec = font.Recs[i];
        float pad = font.GlyphPadding;
        float k = size / font.BaseSize;
        // The quad grows by the padding on all sides, and the atlas rectangle below grows by the
        // same amount, so the glyph keeps its size and place while its padded edge is drawn too.
        // With BaseSize 64 and size 32, k is 0.5.
        float x0 = pos.X + (g.OffsetX - pad) * k, y0 = pos.Y + (g.OffsetY - pad) * k;
        float w = (rec.Width + 2 * pad) * k, h = (rec.Height + 2 * pad) * k;
        float tw = font.Texture.Width, th = font.Texture.Height;
        // Atlas pixels are divided by the texture's size to give coordinates from 0 to 1.
        float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
        float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
        float baseline = pos.Y + size * 0.8f;
        float skew = italic ? ItalicSkew : 0f;
        // Slants around a baseline set at 80% of the size. At size 20 from y 0 the baseline is 16:
        // a top at 2 moves 2.94 right and a bottom at 18 moves 0.42 left.
        float topShift = (baseline - y0) * skew, bottomShift = (baseline - (y0 + h)) * skew;
        Glyphs++;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        // Corners go top left, bottom left, bottom right, top right; texture and vertex must be
        // given in pairs, the coordinate first.
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0 + topShift, y0);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0 + bottomShift, y0 + h);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x0 + w + bottomShift, y0 + h);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x0 + w + topShift, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose() => fonts.Dispose();
}
