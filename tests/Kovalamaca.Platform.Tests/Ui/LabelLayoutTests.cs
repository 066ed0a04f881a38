/*
 * Checks how screen labels are kept from covering each other and the HUD. LabelLayoutTests drives
 * the solver directly: Clear, add obstacles and labels, Solve, then read the result by label
 * index. Its random scenes are compared with Reference, a slow and plain version of the same
 * rules, so a change to the rules must be made in both. ScreenLabelTests then runs the components
 * in real frames, where fading and the drawn offset come in.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Ui;

public class LabelLayoutTests
{
    /// <summary>
    /// Screen size shared by the solver, the reference and the random boxes; they must agree or the
    /// comparison means nothing.
    /// </summary>
    private const float W = 540f, H = 960f;

    /// <summary>
    /// One label as given to AddLabel, kept so that the reference can work from the same input.
    /// </summary>
    private sealed record Etiket(ScreenRect Rect, float Priority, LabelPush Push, Vector2 Previous, bool Inside);

    /// <summary>The rules written out plainly: every candidate checked against everything placed so far.</summary>
    private static (bool[] Shown, Vector2[] Offsets) Reference(List<ScreenRect> engeller, List<Etiket> etiketler, float gap, int steps)
    {
        // Both arrays start as hidden and unmoved, which is the result for a label that is skipped
        // or finds no place.
        var shown = new bool[etiketler.Count];
        var offsets = new Vector2[etiketler.Count];
        var placed = new List<ScreenRect>();
        // The sort is stable, so labels of equal priority keep the order in which they were added.
        // The random priorities go from 0 to 5, so ties are common.
        var order = Enumerable.Range(0, etiketler.Count).OrderByDescending(i => etiketler[i].Priority).ToList();
        foreach (int i in order)
        {
            var e = etiketler[i];
            // Written as a negated test so that a NaN size is skipped as well as a zero or
            // negative one.
            if (!(e.Rect.Width > 0) || !(e.Rect.Height > 0)) continue;
            // One that must stay inside the screen is first brought in from the borders it fits between.
            var ic = Vector2.Zero;
            if (e.Inside)
            {
                // A box at X = -20 moves 20 right; one whose right edge is at 560 moves 20 left.
                // On an axis where it is larger than the screen it stays put.
                var k = e.Rect;
                if (k.Width <= W) ic.X = k.X < 0 ? -k.X : k.Right > W ? W - k.Right : 0;
                if (k.Height <= H) ic.Y = k.Y < 0 ? -k.Y : k.Top > H ? H - k.Top : 0;
            }
            var r = e.Rect.Moved(ic);
            // The order of this list is the order of preference, because the first free candidate
            // wins: its own place, last time's place, then steps outward.
            var adaylar = new List<Vector2> { Vector2.Zero };
            bool dikey = (e.Push & LabelPush.Vertical) != 0, yatay = (e.Push & LabelPush.Horizontal) != 0;
            // Offsets are reported from the label's original box, but candidates start from the
            // box already brought inside, so that shift is taken off first.
            var p = e.Previous - ic;
            // Last time's place is tried again only if it is a real move along one axis, in an
            // allowed direction and within reach of the steps; 0.01 allows for rounding. A move on
            // both axes is refused.
            bool onceki = p != Vector2.Zero && !(p.X != 0 && p.Y != 0)
                && (p.X == 0 || (yatay && MathF.Abs(p.X) <= r.Width * 0.5f * steps + 0.01f))
                && (p.Y == 0 || (dikey && MathF.Abs(p.Y) <= r.Height * 0.5f * steps + 0.01f));
            if (onceki) adaylar.Add(p);
            for (int s = 1; s <= steps; s++)
            {
                // Steps are half the box's own size, up before down. A box 40 high tries 20, -20,
                // 40, -40 and so on.
                if (dikey) { adaylar.Add(new Vector2(0, r.Height * 0.5f * s)); adaylar.Add(new Vector2(0, -r.Height * 0.5f * s)); }
                if (yatay) { adaylar.Add(new Vector2(r.Width * 0.5f * s, 0)); adaylar.Add(new Vector2(-r.Width * 0.5f * s, 0)); }
            }
            // A label may stick out as far as it already does, plus half a pixel, so stepping
            // aside cannot push it further off the screen.
            float sinir = r.Overhang(W, H) + 0.5f;
            foreach (var a in adaylar)
            {
                var c = r.Moved(a);
                // Only the candidate is grown; placed boxes are stored as they are, so the gap
                // between two labels is counted once, not twice.
                var g = c.Grown(gap);
                if (c.Overhang(W, H) > sinir) continue;
                if (engeller.Any(o => g.Overlaps(o)) || placed.Any(o => g.Overlaps(o))) continue;
                shown[i] = true;
                // Measured from the original box, so the shift that brought it inside is included.
                offsets[i] = ic + a;
                placed.Add(c);
                break;
            }
        }
        return (shown, offsets);
    }

    /// <summary>
    /// Corners run from -50 to 50 past the screen, so some boxes hang over an edge or lie wholly
    /// outside. Heights are at most 8 plus 0.4 of the given size, which makes them wide like text.
    /// </summary>
    private static ScreenRect RastgeleKutu(Random r, float enBuyuk) =>
        new(r.NextSingle() * (W + 100f) - 50f, r.NextSingle() * (H + 100f) - 50f, 10f + r.NextSingle() * enBuyuk, 8f + r.NextSingle() * enBuyuk * 0.4f);

    [Fact]
    public void The_layout_matches_a_plain_reference_and_nothing_it_shows_overlaps()
    {
        // One layout serves all 400 scenes, so anything that Clear left behind would show up as a
        // difference.
        var layout = new LabelLayout { ScreenWidth = W, ScreenHeight = H };
        for (int seed = 0; seed < 400; seed++)
        {
            var r = new Random(seed);
            var engeller = new List<ScreenRect>();
            var etiketler = new List<Etiket>();
            // The upper bounds are exclusive: up to 8 obstacles and 39 labels, or 119 in every
            // fourth scene for crowding.
            int engelSayisi = r.Next(0, 9), etiketSayisi = r.Next(0, seed % 4 == 0 ? 120 : 40);
            for (int i = 0; i < engelSayisi; i++) engeller.Add(RastgeleKutu(r, 300f));
            for (int i = 0; i < etiketSayisi; i++)
            {
                var kutu = RastgeleKutu(r, 160f);
                var push = (LabelPush)r.Next(0, 4);
                // Some were moved last time: half a height up, a whole one down, or somewhere not allowed.
                var onceki = r.Next(0, 4) switch
                {
                    0 => new Vector2(0, kutu.Height * 0.5f),
                    1 => new Vector2(0, -kutu.Height),
                    2 => new Vector2(kutu.Width * 3f, kutu.Height),
                    _ => Vector2.Zero,
                };
                etiketler.Add(new Etiket(kutu, r.Next(0, 6), push, onceki, r.Next(0, 3) == 0));
            }

            layout.Clear();
            foreach (var o in engeller) layout.AddObstacle(o);
            foreach (var e in etiketler) layout.AddLabel(e.Rect, e.Priority, e.Push, e.Previous, e.Inside);
            layout.Solve();

            // Gap and step count are read from the layout, so changing its defaults does not break
            // the comparison.
            var (shown, offsets) = Reference(engeller, etiketler, layout.Gap, layout.Steps);
            for (int i = 0; i < etiketler.Count; i++)
            {
                Assert.True(shown[i] == layout.IsShown(i), $"seed {seed}, label {i}: shown {layout.IsShown(i)}, the reference says {shown[i]}");
                // The offsets must be exactly equal, with no tolerance, so the solver has to
                // arrive at the same floats as the reference.
                if (shown[i]) Assert.Equal(offsets[i], layout.OffsetOf(i));
            }
            for (int i = 0; i < etiketler.Count; i++)
            {
                var yer = layout.PlacedRect(i);
                if (layout.IsShown(i) && etiketler[i].Inside && yer.Width <= W && yer.Height <= H)
                    Assert.True(yer.Overhang(W, H) < 0.01f, $"seed {seed}: label {i} must stay inside the screen but reaches past it at {yer}");
            }
            // Checked without the reference, so a mistake made in both versions would still be
            // caught if it let boxes overlap.
            var gosterilen = Enumerable.Range(0, etiketler.Count).Where(layout.IsShown).Select(layout.PlacedRect).ToList();
            for (int a = 0; a < gosterilen.Count; a++)
            {
                Assert.DoesNotContain(engeller, o => o.Overlaps(gosterilen[a]));
                for (int b = a + 1; b < gosterilen.Count; b++)
                    Assert.False(gosterilen[a].Overlaps(gosterilen[b]), $"seed {seed}: two shown labels overlap");
            }
        }
    }

    [Fact]
    public void The_higher_priority_keeps_its_place_the_lower_steps_aside_and_a_boxed_in_one_hides()
    {
        // The gap is set to zero so that the distances below can be worked out from the boxes
        // alone.
        var layout = new LabelLayout { ScreenWidth = W, ScreenHeight = H, Gap = 0f };
        var kutu = new ScreenRect(200, 500, 100, 40);
        int yakin = layout.AddLabel(kutu, 900f, LabelPush.Vertical);
        // Spans y 505 to 545, against 500 to 540 for the first label, so it cannot stay where it
        // is.
        int uzak = layout.AddLabel(kutu.Moved(new Vector2(10, 5)), 800f, LabelPush.Vertical);
        // A label on a HUD panel at the bottom, with a text just above the panel and the screen's edge below:
        // no free place within its reach of four half-heights.
        layout.AddObstacle(new ScreenRect(0, 0, W, 100));
        layout.AddObstacle(new ScreenRect(0, 100, W, 60));
        // Steps are 15 px, so four of them lift it to y 90 at most, still on the obstacles that
        // reach up to 160. Downward it stays on the panel and then leaves the screen. The highest
        // priority does not help against obstacles.
        int sikisik = layout.AddLabel(new ScreenRect(100, 30, 80, 30), 5000f, LabelPush.Vertical);
        int sabit = layout.AddLabel(new ScreenRect(400, 700, 80, 30), 1f, LabelPush.None);
        layout.Solve();

        Assert.True(layout.IsShown(yakin));
        Assert.Equal(Vector2.Zero, layout.OffsetOf(yakin));
        Assert.True(layout.IsShown(uzak));
        // One step down, at 485 to 525, is also taken. Two steps up start at 545, just past the
        // first label's top at 540.
        Assert.Equal(new Vector2(0, 40), layout.OffsetOf(uzak)); // one step up is 20 px: still on the first; two steps clear it
        Assert.False(layout.IsShown(sikisik), $"placed at {layout.OffsetOf(sikisik)}");
        Assert.True(layout.IsShown(sabit));
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var layout = new LabelLayout { ScreenWidth = W, ScreenHeight = H };
        var r = new Random(5);
        var kutular = Enumerable.Range(0, 200).Select(_ => RastgeleKutu(r, 120f)).ToArray();
        void Kare()
        {
            layout.Clear();
            layout.AddObstacle(new ScreenRect(0, 900, W, 60));
            for (int i = 0; i < kutular.Length; i++) layout.AddLabel(kutular[i], i % 7, LabelPush.Both);
            layout.Solve();
        }
        // The first run lets the layout's buffers grow to 200 labels. The second does the same
        // work and must find them large enough.
        Kare();
        long once = GC.GetAllocatedBytesForCurrentThread();
        Kare();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - once);
    }

    [Theory]
    [InlineData("COMBO X2", 48f, FontStyle.Bold, false, 6.006f, 1.15f)]
    [InlineData("Ali", 100f, FontStyle.Normal, false, 1.24f, 1.15f)]
    [InlineData("<i>Find a</i>  <size=75><color=#FF0000>red</color></size>", 100f, FontStyle.Normal, true, 4.935f, 1.15f)]
    [InlineData("two\nlines", 10f, FontStyle.Normal, false, 2.326f, 2.3f)]
    [InlineData("Yuki", 10f, FontStyle.Italic, false, 2.272f, 1.15f)]
    public void Text_is_measured_from_the_faces_the_window_draws_with(string text, float size, FontStyle style, bool rich, float em, float lines)
    {
        // Expected sizes are multiples of the font size: "two\nlines" at 10 is 2 × 1.15 × 10 = 23
        // high. In the rich row the tags add no width, and the smaller word does not lower the
        // line.
        var (w, h) = TextMetrics.Measure(text, size, style, rich);
        Assert.Equal(em * size, w, 0.6f);
        Assert.Equal(lines * size, h, 0.01f);
    }
}

public class ScreenLabelTests
{
    /// <summary>
    /// Uses the name as the text too, so each label has something to draw unless a test empties it.
    /// </summary>
    private static (Text text, ScreenLabel label) Etiket(Transform parent, string ad, Vector2 merkez, float oncelik)
    {
        var r = UiSahne.Rect(ad, parent, merkez, new Vector2(300, 60));
        var text = r.GameObject.AddComponent<Text>(t => { t.Content = ad; t.FontSize = 40f; });
        var label = r.GameObject.AddComponent<ScreenLabel>(l => l.Priority = oncelik);
        return (text, label);
    }

    [Fact]
    public void A_label_fades_in_after_a_blank_first_frame_steps_aside_in_the_drawing_only_and_comes_straight_back()
    {
        using var s = new UiSahne();
        var (_, yakin) = Etiket(s.Canvas.Transform, "Yakin", new Vector2(500, 1000), 10f);
        var (_, uzak) = Etiket(s.Canvas.Transform, "Uzak", new Vector2(510, 1010), 5f);
        // Taken before any frame has run, to prove later that stepping aside never moves the
        // object itself.
        var uzakYeri = uzak.Transform.Position;

        s.World.Frames(1);
        // Shown means that a place was found, not that the label is visible yet: both have one
        // while their opacity is still 0.
        Assert.True(yakin.Shown && uzak.Shown);
        Assert.Equal(0f, yakin.Opacity);
        Assert.Equal(0f, uzak.Opacity);

        s.World.Frames(10);
        Assert.Equal(1f, yakin.Opacity);
        Assert.Equal(Vector2.Zero, yakin.Offset);
        Assert.NotEqual(Vector2.Zero, uzak.Offset);
        Assert.False(yakin.ShownRect.Overlaps(uzak.ShownRect));
        Assert.Equal(uzakYeri, uzak.Transform.Position);

        // A HUD text appears over the nearer label for one frame: it hides, then comes back at once.
        var engel = UiSahne.Rect("Duyuru", s.Canvas.Transform, new Vector2(500, 1000), new Vector2(1080, 700));
        engel.GameObject.AddComponent<Image>();
        engel.GameObject.AddComponent<ScreenObstacle>();
        s.World.Frames(1);
        Assert.False(yakin.Shown);
        Assert.Equal(0f, yakin.Opacity);
        engel.GameObject.SetActive(false);
        s.World.Frames(1);
        Assert.True(yakin.Shown);
        // A single frame brings it back to full opacity, unlike its first appearance, so a brief
        // cover does not start the fade again.
        Assert.Equal(1f, yakin.Opacity, 3);
    }

    [Fact]
    public void A_label_with_nothing_to_draw_takes_no_room()
    {
        using var s = new UiSahne();
        // Has the same centre as the second label and the higher priority, so it would push that
        // one aside if an empty text still took up room.
        var (bosYazi, bos) = Etiket(s.Canvas.Transform, "Bos", new Vector2(500, 1000), 10f);
        var (_, dolu) = Etiket(s.Canvas.Transform, "Dolu", new Vector2(500, 1000), 5f);
        bosYazi.Content = "";
        s.World.Frames(3);
        Assert.False(bos.Shown);
        Assert.True(dolu.Shown);
        // A zero offset shows that the second label got the shared place itself, not one next to
        // it.
        Assert.Equal(Vector2.Zero, dolu.Offset);
    }
}
