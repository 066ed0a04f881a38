/*
 * Tests three separate helpers of the desktop window without opening one: KeyboardPointer, which
 * turns arrow keys into a pointer, HudDrawer.FrameMatrix, which places HUD elements, and
 * ScreenshotCheck, which judges a picture's pixels.
 */
using System.Numerics;
using Kovalamaca.Desktop;
using Kovalamaca.Desktop.Drawing;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Rendering;

public sealed class WindowPartsTests
{
    [Fact]
    public void Arrow_keys_drag_a_pointer_from_the_centre_and_the_mouse_wins()
    {
        // The pointer remembers whether the keys were already held, so the order of these calls
        // matters: the same arguments give the centre the first time and a point 60 px away the
        // next.
        var keys = new KeyboardPointer();
        var centre = new Vector2(270, 480);
        var mouse = new Vector2(10, 20);

        Assert.Equal((false, mouse), keys.Resolve(false, mouse, Vector2.Zero, centre));
        // Press lands on the centre first so the joystick anchors there, then pulls 60 px.
        Assert.Equal((true, centre), keys.Resolve(false, mouse, new Vector2(1, 0), centre));
        Assert.Equal((true, centre + new Vector2(60, 0)), keys.Resolve(false, mouse, new Vector2(1, 0), centre));
        var diag = keys.Resolve(false, mouse, new Vector2(-1, 1), centre).Position - centre;
        // A diagonal is scaled to the same 60 px and not 60 on each axis, which would make it
        // about 85 long.
        Assert.Equal(60f, diag.Length(), 3);
        // A real press takes over at once.
        Assert.Equal((true, mouse), keys.Resolve(true, mouse, new Vector2(1, 0), centre));
        Assert.Equal((false, mouse), keys.Resolve(false, mouse, Vector2.Zero, centre));
    }

    [Fact]
    public void An_element_frame_maps_its_top_left_to_window_pixels_from_the_top()
    {
        using var world = new TestWorld(width: 540, height: 960);
        var canvas = new GameObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var el = new GameObject("Box", canvas.Transform, rectTransform: true).RectTransform!;
        el.SetAnchor(new Vector2(0, 0));
        el.Pivot = Vector2.Zero;
        el.SizeDelta = new Vector2(100, 50);
        el.AnchoredPosition = new Vector2(20, 30); // bottom left at (20, 30) from the screen's bottom left

        // UI positions count up from the bottom and window pixels down from the top, so the height
        // of 960 flips them. The top edge is 30 + 50 = 80 above the bottom, which is pixel row
        // 880.
        var m = HudDrawer.FrameMatrix(el, 960);
        Assert.Equal(new Vector2(20, 960 - 80), Vector2.Transform(Vector2.Zero, m));     // top left
        Assert.Equal(new Vector2(120, 960 - 30), Vector2.Transform(new Vector2(100, 50), m)); // bottom right

        // Turned a quarter anticlockwise on screen about its pivot: its top edge points left.
        el.LocalRotation = QuaternionX.Euler(0, 0, 90);
        var top = Vector2.Transform(Vector2.Zero, HudDrawer.FrameMatrix(el, 960));
        // The pivot is the bottom left corner, at pixel (20, 930). The top left corner was 50
        // above it and now lies 50 to its left, at (-30, 930).
        Assert.Equal(20f - 50f, top.X, 3);
        Assert.Equal(960f - 30f, top.Y, 3);
    }

    [Fact]
    public void A_blank_screenshot_is_told_from_a_drawn_one()
    {
        const int w = 64, h = 64;
        // Four bytes per pixel; one opaque colour throughout counts as blank, although it is not
        // black.
        var blank = new byte[w * h * 4];
        for (int i = 0; i < blank.Length; i += 4) { blank[i] = 140; blank[i + 1] = 200; blank[i + 2] = 240; blank[i + 3] = 255; }
        Assert.False(ScreenshotCheck.Measure(blank, w, h).LooksDrawn);

        var drawn = (byte[])blank.Clone();
        for (int y = 16; y < 48; y++)
            for (int x = 16; x < 48; x++)
            {
                int i = (y * w + x) * 4;
                // The middle 32 by 32 square, a quarter of the picture, gets a gradient, so its
                // pixels differ from the background and from one another.
                drawn[i] = (byte)(x * 4); drawn[i + 1] = (byte)(y * 4); drawn[i + 2] = 90;
            }
        var stats = ScreenshotCheck.Measure(drawn, w, h);
        Assert.True(stats.LooksDrawn, stats.ToString());
    }
}
