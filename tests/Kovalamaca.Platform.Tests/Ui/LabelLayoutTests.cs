using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Ui;

public class LabelLayoutTests
{
    /// <summary>
    /// Screen size shared by the solver, the reference and the random boxes; they must agree or the
    /// comparison means nothing.
    /// </summary>
    private const float W = 540f, H = 960f;

    private sealed record Label(ScreenRect Rect, float Priority, LabelPush Push, Vector2 Previous, bool Inside, bool Urgent = false, int Steps = 0);

    private sealed record Obstacle(ScreenRect Rect, bool Yazi);

    /// <summary>The rules written out plainly: every candidate checked against everything placed so far.</summary>
    private static (bool[] Shown, Vector2[] Offsets) Reference(List<Obstacle> engeller, List<Label> etiketler, float gap, int steps)
    {
        var shown = new bool[etiketler.Count];
        var offsets = new Vector2[etiketler.Count];
        var placed = new List<ScreenRect>();
        // A NaN priority goes after every other.
        var order = Enumerable.Range(0, etiketler.Count).OrderByDescending(i => float.IsNaN(etiketler[i].Priority) ? float.MinValue : etiketler[i].Priority).ToList();
        foreach (int i in order)
        {
            var e = etiketler[i];
            if (!(e.Rect.Width > 0) || !(e.Rect.Height > 0) || !float.IsFinite(e.Rect.X) || !float.IsFinite(e.Rect.Y)) continue;
            // One that must stay inside the screen is first brought in from the borders it fits between.
            var ic = Vector2.Zero;
            if (e.Inside)
            {
                var k = e.Rect;
                if (k.Width <= W) ic.X = k.X < 0 ? -k.X : k.Right > W ? W - k.Right : 0;
                if (k.Height <= H) ic.Y = k.Y < 0 ? -k.Y : k.Top > H ? H - k.Top : 0;
            }
            var r = e.Rect.Moved(ic);
            var adaylar = new List<Vector2> { Vector2.Zero };
            int adim = e.Steps > 0 ? e.Steps : steps;
            bool dikey = (e.Push & LabelPush.Vertical) != 0, yatay = (e.Push & LabelPush.Horizontal) != 0, yukari = (e.Push & LabelPush.Up) != 0;
            var p = e.Previous - ic;
            bool onceki = p != Vector2.Zero && !(p.X != 0 && p.Y != 0)
                && (p.X == 0 || (yatay && MathF.Abs(p.X) <= r.Width * 0.5f * adim + 0.01f))
                && (p.Y == 0 || ((dikey || (yukari && p.Y > 0)) && MathF.Abs(p.Y) <= r.Height * 0.5f * adim + 0.01f));
            if (onceki) adaylar.Add(p);
            for (int s = 1; s <= adim; s++)
            {
                if (dikey) { adaylar.Add(new Vector2(0, r.Height * 0.5f * s)); adaylar.Add(new Vector2(0, -r.Height * 0.5f * s)); }
                else if (yukari) adaylar.Add(new Vector2(0, r.Height * 0.5f * s));
                if (yatay) { adaylar.Add(new Vector2(r.Width * 0.5f * s, 0)); adaylar.Add(new Vector2(-r.Width * 0.5f * s, 0)); }
            }
            float sinir = r.Overhang(W, H) + (e.Inside ? 0.01f : 0.5f);
            foreach (var a in adaylar)
            {
                var c = r.Moved(a);
                var g = c.Grown(gap);
                if (c.Overhang(W, H) > sinir) continue;
                // An urgent label may cover a text; nothing else.
                if (engeller.Any(o => !(e.Urgent && o.Yazi) && g.Overlaps(o.Rect)) || placed.Any(o => g.Overlaps(o))) continue;
                shown[i] = true;
                offsets[i] = ic + a;
                placed.Add(c);
                break;
            }
            if (!shown[i] && e.Urgent)
            {
                // Never hidden: with no free place it shows where it is.
                shown[i] = true;
                offsets[i] = ic;
                placed.Add(r);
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
        var layout = new LabelLayout { ScreenWidth = W, ScreenHeight = H };
        for (int seed = 0; seed < 400; seed++)
        {
            var r = new Random(seed);
            var engeller = new List<Obstacle>();
            var etiketler = new List<Label>();
            // Now and then more obstacles than the layout first makes room for.
            int engelSayisi = r.Next(0, seed % 5 == 0 ? 40 : 9), etiketSayisi = r.Next(0, seed % 4 == 0 ? 120 : 40);
            for (int i = 0; i < engelSayisi; i++) engeller.Add(new Obstacle(RastgeleKutu(r, seed % 5 == 0 ? 120f : 300f), r.Next(0, 2) == 0));
            for (int i = 0; i < etiketSayisi; i++)
            {
                var kutu = RastgeleKutu(r, 160f);
                // A few that cannot be placed: no size, or a position that is not a number.
                kutu = r.Next(0, 25) switch
                {
                    0 => kutu with { Width = 0f },
                    1 => kutu with { Height = -3f },
                    2 => kutu with { X = float.NaN },
                    3 => kutu with { Y = float.PositiveInfinity },
                    4 => kutu with { Width = float.NaN },
                    _ => kutu,
                };
                var push = (LabelPush)r.Next(0, 8);
                // Some were moved last time: half a height up, a whole one down, or somewhere not allowed.
                var onceki = r.Next(0, 4) switch
                {
                    0 => new Vector2(0, kutu.Height * 0.5f),
                    1 => new Vector2(0, -kutu.Height),
                    2 => new Vector2(kutu.Width * 3f, kutu.Height),
                    _ => Vector2.Zero,
                };
                float oncelik = r.Next(0, 30) == 0 ? float.NaN : r.Next(0, 6);
                etiketler.Add(new Label(kutu, oncelik, push, onceki, r.Next(0, 3) == 0, Urgent: r.Next(0, 15) == 0, Steps: r.Next(0, 4) == 0 ? r.Next(1, 12) : 0));
            }

            layout.Clear();
            foreach (var o in engeller) layout.AddObstacle(o.Rect, o.Yazi);
            foreach (var e in etiketler) layout.AddLabel(e.Rect, e.Priority, e.Push, e.Previous, e.Inside, e.Urgent, e.Steps);
            layout.Solve();

            var (shown, offsets) = Reference(engeller, etiketler, layout.Gap, layout.Steps);
            for (int i = 0; i < etiketler.Count; i++)
            {
                Assert.True(shown[i] == layout.IsShown(i), $"seed {seed}, label {i}: shown {layout.IsShown(i)}, the reference says {shown[i]}");
                if (shown[i]) Assert.Equal(offsets[i], layout.OffsetOf(i));
            }
            for (int i = 0; i < etiketler.Count; i++)
            {
                var yer = layout.PlacedRect(i);
                if (layout.IsShown(i) && etiketler[i].Inside && yer.Width <= W && yer.Height <= H)
                    Assert.True(yer.Overhang(W, H) < 0.01f, $"seed {seed}: label {i} must stay inside the screen but reaches past it at {yer}");
            }
            // Urgent ones aside (they show even when boxed in), nothing shown covers an obstacle or another label.
            var gosterilen = Enumerable.Range(0, etiketler.Count).Where(i => layout.IsShown(i) && !etiketler[i].Urgent).Select(layout.PlacedRect).ToList();
            for (int a = 0; a < gosterilen.Count; a++)
            {
                Assert.DoesNotContain(engeller, o => o.Rect.Overlaps(gosterilen[a]));
                for (int b = a + 1; b < gosterilen.Count; b++)
                    Assert.False(gosterilen[a].Overlaps(gosterilen[b]), $"seed {seed}: two shown labels overlap");
            }
            for (int i = 0; i < etiketler.Count; i++)
            {
                var k = etiketler[i].Rect;
                bool yerlesebilir = k.Width > 0 && k.Height > 0 && float.IsFinite(k.X) && float.IsFinite(k.Y);
                if (!yerlesebilir) Assert.False(layout.IsShown(i), $"seed {seed}: label {i} at {k} was placed");
                else if (etiketler[i].Urgent) Assert.True(layout.IsShown(i), $"seed {seed}: urgent label {i} was hidden");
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

    /// <summary>
    /// A label whose own place is covered steps two half-heights up, unless the offset it had last
    /// time is still one it may be given: along its push, within its steps, not diagonal.
    /// </summary>
    [Theory]
    [InlineData(LabelPush.Vertical, 0f, -40f, 0f, -40f)]    // remembered and allowed: kept
    [InlineData(LabelPush.Vertical, 60f, 0f, 0f, 40f)]      // sideways for one that moves only up and down
    [InlineData(LabelPush.Horizontal, 0f, -40f, 100f, 0f)]  // up and down for one that moves only sideways
    [InlineData(LabelPush.Vertical, 0f, -100f, 0f, 40f)]    // further than its four half-height steps
    [InlineData(LabelPush.Both, 60f, -40f, 0f, 40f)]        // diagonal
    [InlineData(LabelPush.Both, -150f, 0f, -150f, 0f)]      // sideways within its reach
    [InlineData(LabelPush.Up, 0f, -40f, 0f, 40f)]           // down for one that moves only up
    [InlineData(LabelPush.Up | LabelPush.Horizontal, 0f, 60f, 0f, 60f)]
    public void A_remembered_offset_is_kept_only_when_still_allowed(LabelPush push, float px, float py, float ex, float ey)
    {
        var layout = new LabelLayout { ScreenWidth = W, ScreenHeight = H, Gap = 0f };
        var kutu = new ScreenRect(200, 500, 100, 40);
        layout.AddObstacle(kutu);
        int i = layout.AddLabel(kutu, 1f, push, new Vector2(px, py));
        layout.Solve();
        Assert.True(layout.IsShown(i));
        Assert.Equal(new Vector2(ex, ey), layout.OffsetOf(i));
    }

    [Fact]
    public void A_nan_priority_goes_last_and_an_urgent_label_covers_texts_but_never_hides()
    {
        var layout = new LabelLayout { ScreenWidth = W, ScreenHeight = H, Gap = 0f };
        var kutu = new ScreenRect(200, 500, 100, 40);
        int nan = layout.AddLabel(kutu, float.NaN, LabelPush.Vertical);
        int sifir = layout.AddLabel(kutu, -1e30f, LabelPush.Vertical);
        layout.Solve();
        Assert.Equal(Vector2.Zero, layout.OffsetOf(sifir));
        Assert.NotEqual(Vector2.Zero, layout.OffsetOf(nan));

        // Boxed in by a text and a button: the urgent label covers the text, keeps off the
        // button, and with every step blocked shows where it is; a plain label there hides.
        layout.Clear();
        layout.AddObstacle(new ScreenRect(0, 400, W, 240), mayBeCovered: true);
        layout.AddObstacle(new ScreenRect(0, 520, W, 20));
        int acil = layout.AddLabel(new ScreenRect(200, 490, 100, 40), 10f, LabelPush.Vertical, isUrgent: true);
        int sade = layout.AddLabel(new ScreenRect(200, 450, 100, 40), 5f, LabelPush.Vertical);
        layout.Solve();
        Assert.True(layout.IsShown(acil));
        Assert.Equal(new Vector2(0f, -20f), layout.OffsetOf(acil)); // off the button, over the text
        Assert.False(layout.IsShown(sade));

        layout.Clear();
        layout.AddObstacle(new ScreenRect(0, 0, W, H));
        acil = layout.AddLabel(new ScreenRect(-30, 480, 100, 40), 10f, LabelPush.Both, keepInside: true, isUrgent: true);
        layout.Solve();
        Assert.True(layout.IsShown(acil));
        Assert.Equal(new Vector2(30f, 0f), layout.OffsetOf(acil));
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var layout = new LabelLayout { ScreenWidth = W, ScreenHeight = H };
        var r = new Random(5);
        var kutular = Enumerable.Range(0, 200).Select(_ => RastgeleKutu(r, 120f)).ToArray();
        void Frames()
        {
            layout.Clear();
            layout.AddObstacle(new ScreenRect(0, 900, W, 60));
            for (int i = 0; i < kutular.Length; i++) layout.AddLabel(kutular[i], i % 7, LabelPush.Both);
            layout.Solve();
        }
        // Warmed up over several frames: a busy machine may still be compiling the loops' code on this
        // thread during the first ones, which is the runtime's work, not the layout's.
        for (int f = 0; f < 20; f++) Frames();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 20; f++) Frames();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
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
    private static (Text text, ScreenLabel label) Label(Transform parent, string ad, Vector2 merkez, float oncelik)
    {
        var r = UiScene.Rect(ad, parent, merkez, new Vector2(300, 60));
        var text = r.GameObject.AddComponent<Text>(t => { t.Content = ad; t.FontSize = 40f; });
        var label = r.GameObject.AddComponent<ScreenLabel>(l => l.Priority = oncelik);
        return (text, label);
    }

    [Fact]
    public void A_label_fades_in_after_a_blank_first_frame_steps_aside_in_the_drawing_only_and_comes_straight_back()
    {
        using var s = new UiScene();
        var (_, yakin) = Label(s.Canvas.Transform, "Yakin", new Vector2(500, 1000), 10f);
        var (_, uzak) = Label(s.Canvas.Transform, "Uzak", new Vector2(510, 1010), 5f);
        var uzakYeri = uzak.Transform.Position;

        s.World.Frames(1);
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
        var engel = UiScene.Rect("Duyuru", s.Canvas.Transform, new Vector2(500, 1000), new Vector2(1080, 700));
        engel.GameObject.AddComponent<Image>();
        engel.GameObject.AddComponent<ScreenObstacle>();
        s.World.Frames(1);
        Assert.False(yakin.Shown);
        Assert.Equal(0f, yakin.Opacity);
        engel.GameObject.SetActive(false);
        s.World.Frames(1);
        Assert.True(yakin.Shown);
        Assert.Equal(1f, yakin.Opacity, 3);
    }

    [Fact]
    public void A_label_with_nothing_to_draw_takes_no_room()
    {
        using var s = new UiScene();
        var (bosYazi, bos) = Label(s.Canvas.Transform, "Bos", new Vector2(500, 1000), 10f);
        var (_, dolu) = Label(s.Canvas.Transform, "Dolu", new Vector2(500, 1000), 5f);
        bosYazi.Content = "";
        s.World.Frames(3);
        Assert.False(bos.Shown);
        Assert.True(dolu.Shown);
        Assert.Equal(Vector2.Zero, dolu.Offset);
    }
}
