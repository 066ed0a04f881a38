/*
 * Paints small pictures into byte arrays and compares what AccessibilityCheck reads from them with
 * answers known beforehand. Fill makes an even ground and Box paints rectangles onto it in place,
 * so a test that needs the picture both with and without its letter paints on a clone. The letter
 * tests also pass a DrawnGlyph that says where the letter lies, while the mark test passes just
 * the square to look in. The colour simulation test works on single colours and needs no picture.
 */
using Kovalamaca.Desktop;
using Kovalamaca.Desktop.Drawing;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Rendering;

/// <summary>The screenshot tour's checks on pictures made by hand: they pass what reads and fail what does not.</summary>
public class AccessibilityCheckTests
{
    /// <summary>
    /// Every picture has this size, 40 * 24 * 4 = 3840 bytes, and the same W and H must go to the
    /// checks along with the array.
    /// </summary>
    private const int W = 40, H = 24;

    private static byte[] Fill(byte r, byte g, byte b)
    {
        var p = new byte[W * H * 4];
        for (int i = 0; i < p.Length; i += 4) { p[i] = r; p[i + 1] = g; p[i + 2] = b; p[i + 3] = 255; }
        return p;
    }

    /// <summary>
    /// The far edges are left out: 18, 6 to 22, 18 paints 4 by 12 pixels. Opacity stays as Fill set
    /// it. Coordinates must lie inside the picture, since an x of 40 or more would run on into the
    /// next row.
    /// </summary>
    private static void Box(byte[] p, int x0, int y0, int x1, int y1, byte r, byte g, byte b)
    {
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * W + x) * 4;
                p[i] = r; p[i + 1] = g; p[i + 2] = b;
            }
    }

    [Theory]
    [InlineData("a dark outline", 30, true)]
    [InlineData("a pale floor", 235, false)]
    [InlineData("a middle grey", 150, false)]
    public void A_white_letter_passes_on_what_stands_out_behind_it_and_fails_on_what_does_not(string what, byte grey, bool passes)
    {
        using var world = new TestWorld();
        var text = new GameObject("Label").AddComponent<Text>(t => t.Content = "I");
        var behind = Fill(grey, grey, grey);
        var picture = (byte[])behind.Clone();
        Box(picture, 18, 6, 22, 18, 255, 255, 255); // the letter
        // The glyph's rectangle matches the painted one exactly. Size 16 without bold puts it
        // under the stricter limit for body text, where 19 and bold in the next test earns the
        // lower one.
        var glyph = new HudDrawer.DrawnGlyph(text, 18, 6, 22, 18, Color.White, 16f, false);

        var result = Assert.Single(AccessibilityCheck.Texts(picture, behind, W, H, [glyph]));
        Assert.Equal(AccessibilityCheck.BodyContrast, result.Needed);
        Assert.True(result.Passes == passes, $"{what}: {result}");
        // Uses the class's own formulas on the known colours, so what is tested is whether Texts
        // picks the right pixels for letter and ground, not the formulas themselves.
        double expected = AccessibilityCheck.Contrast(1.0, AccessibilityCheck.Luminance(grey, grey, grey));
        Assert.Equal(expected, result.Ratio, 2);
    }

    [Fact]
    public void Large_or_bold_letters_need_less_contrast_and_fading_ones_are_not_judged()
    {
        using var world = new TestWorld();
        var text = new GameObject("Big").AddComponent<Text>();
        var behind = Fill(110, 110, 110);
        var picture = (byte[])behind.Clone();
        Box(picture, 18, 6, 22, 18, 255, 255, 255);
        var big = AccessibilityCheck.Texts(picture, behind, W, H, [new HudDrawer.DrawnGlyph(text, 18, 6, 22, 18, Color.White, 19f, true)]);
        Assert.Equal(AccessibilityCheck.LargeContrast, Assert.Single(big).Needed);
        var fading = AccessibilityCheck.Texts(picture, behind, W, H, [new HudDrawer.DrawnGlyph(text, 18, 6, 22, 18, Color.White.WithAlpha(0.5f), 19f, true)]);
        // A half-transparent letter yields no entry at all, neither a pass nor a failure.
        Assert.Empty(fading);
    }

    [Fact]
    public void The_simulations_take_away_what_each_eye_lacks_and_leave_grey_alone()
    {
        foreach (var kind in Enum.GetValues<ColourVision>())
        {
            var (r, g, b) = AccessibilityCheck.Simulate(kind, 128, 128, 128);
            // Grey may move by two steps a channel, which leaves room for rounding on the way
            // through the simulation.
            Assert.InRange(r, 126, 130);
            Assert.InRange(g, 126, 130);
            Assert.InRange(b, 126, 130);
        }
        // Red and green, far apart to most eyes, come close without red or green cones; blue and yellow do not.
        var red = ((byte)229, (byte)57, (byte)53);
        var green = ((byte)46, (byte)173, (byte)75);
        double normal = AccessibilityCheck.DeltaE(red, green);
        foreach (var kind in new[] { ColourVision.Protanopia, ColourVision.Deuteranopia })
        {
            var a = AccessibilityCheck.Simulate(kind, red.Item1, red.Item2, red.Item3);
            var b = AccessibilityCheck.Simulate(kind, green.Item1, green.Item2, green.Item3);
            // Asks that the simulated pair lie less than half as far apart as the true colours, a
            // relative limit that does not hang on the scale of DeltaE.
            Assert.True(AccessibilityCheck.DeltaE(a, b) < normal / 2, $"{kind}: {AccessibilityCheck.DeltaE(a, b)} against {normal}");
        }
    }

    [Fact]
    public void A_mark_is_read_from_the_picture_and_two_shapes_are_told_apart_by_their_overlap()
    {
        var picture = Fill(20, 20, 40);
        Box(picture, 2, 2, 22, 22, 20, 20, 40);
        // A plus on the left box, a frame on the right one.
        Box(picture, 10, 4, 14, 20, 255, 255, 255);
        // Crosses the upright bar in a 4 by 4 square, so the plus covers 64 + 64 - 16 = 112 pixels
        // of the 20 by 20 area that is read.
        Box(picture, 4, 10, 20, 14, 255, 255, 255);
        var (plus, plusContrast) = AccessibilityCheck.ReadMark(picture, W, H, 2, 2, 22, 22);
        Assert.True(plusContrast > 10);
        var other = Fill(20, 20, 40);
        Box(other, 5, 5, 19, 8, 255, 255, 255);
        Box(other, 5, 16, 19, 19, 255, 255, 255);
        Box(other, 5, 5, 8, 19, 255, 255, 255);
        Box(other, 16, 5, 19, 19, 255, 255, 255);
        var (frame, _) = AccessibilityCheck.ReadMark(other, W, H, 2, 2, 22, 22);
        // The frame covers 132 pixels and shares 48 with the plus, 12 at each of the four places
        // where a bar crosses it, so the shapes touch and still have to count as different.
        Assert.True(AccessibilityCheck.Overlap(plus, frame) < AccessibilityCheck.MostOverlap);
        Assert.Equal(1.0, AccessibilityCheck.Overlap(plus, plus));

        // A mark drawn in a colour close to its disc hardly stands out.
        var faint = Fill(20, 20, 40);
        // The mark is 20 steps brighter than its ground in each channel.
        Box(faint, 10, 4, 14, 20, 40, 40, 60);
        Assert.True(AccessibilityCheck.ReadMark(faint, W, H, 2, 2, 22, 22).Contrast < AccessibilityCheck.MarkContrast);
    }
}
