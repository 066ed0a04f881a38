/*
 * Tests two text effects. UcucuText lets a caption float upwards, fade together with its outline
 * and vanish after two seconds; RengarenkText runs the colour of a text, or of a renderer if there
 * is no text, through the hues. The tests set the clock through the length and number of frames
 * and then read the colours, the position or whether the object is still alive.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Scenery;

public sealed class TextEffectTests
{
    /// <summary>
    /// Builds the caption under a canvas in the current world, so a TestWorld must exist first. The
    /// outline starts at full alpha, which lets it be compared with the text.
    /// </summary>
    private static (GameObject go, Text text, Outline outline, UcucuText ucucu) FloatingText(int hiz)
    {
        var canvas = new GameObject("Hud", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Catch", canvas.Transform, rectTransform: true);
        var text = go.AddComponent<Text>();
        var outline = go.AddComponent<Outline>(o => o.EffectColor = Color.Black);
        var ucucu = go.AddComponent<UcucuText>(u => u.hiz = hiz);
        return (go, text, outline, ucucu);
    }

    [Fact]
    public void Floating_text_lives_exactly_two_seconds()
    {
        using var world = new TestWorld();
        var (go, _, _, ucucu) = FloatingText(300);

        // Three halves give exactly 1.5 in floating point, so the timer can be compared without a
        // tolerance. The fourth step reaches 2.0 and removes the object.
        world.Frames(3, 0.5);
        Assert.True(go.Alive());
        Assert.Equal(1.5f, ucucu.timer);

        world.Frames(1, 0.5);
        Assert.False(go.Alive());
    }

    [Fact]
    public void Floating_text_rises_along_its_own_up_axis_at_its_speed()
    {
        using var world = new TestWorld();
        var (go, _, _, _) = FloatingText(300);
        // Turning by -90 degrees about Z takes up from +Y to +X, so a speed of 300 for one second
        // must show in X and not in Y.
        go.Transform.Rotation = QuaternionX.Euler(0, 0, -90); // its up is screen right
        var start = go.Transform.Position;

        world.Frames(60, 1.0 / 60); // one second

        var moved = go.Transform.Position - start;
        Assert.Equal(300f, moved.X, 1f);
        Assert.Equal(0f, moved.Y, 1f);
    }

    [Fact]
    public void Floating_text_and_its_outline_fade_faster_and_faster()
    {
        using var world = new TestWorld();
        var (_, text, outline, _) = FloatingText(300);

        world.Frames(1);
        Assert.Equal(1f, text.Color.a);         // first frame: no age yet
        float previous = text.Color.a, previousDrop = 0f;
        for (int i = 0; i < 20; i++)
        {
            world.Frames(1);
            float drop = previous - text.Color.a;
            // Each frame must take away more alpha than the one before, which a steady fade would
            // fail.
            Assert.True(drop > previousDrop);
            previousDrop = drop;
            previous = text.Color.a;
        }
        Assert.Equal(text.Color.a - 0f, outline.EffectColor.a, 4);
        Assert.Equal(1f, text.Color.r);
    }

    [Fact]
    public void Floating_text_is_clear_after_about_0_58_seconds_at_60_fps()
    {
        using var world = new TestWorld();
        var (_, text, _, _) = FloatingText(300);
        // The first frame has no age, so 34 frames mean 33/60 = 0.55 s and two more mean 35/60,
        // about 0.583 s. Full transparency must come between them.
        world.Frames(34);
        Assert.True(text.Color.a > 0f);
        world.Frames(2);
        Assert.True(text.Color.a <= 0f);
    }

    [Theory]
    [InlineData(0.5, 0.5f)]
    [InlineData(1.5, 0.5f)]
    [InlineData(1.0, 1.0f)]
    [InlineData(2.0, 0.0f)]
    [InlineData(2.25, 0.25f)]
    public void Rainbow_hue_is_a_triangle_wave_of_two_seconds(double seconds, float hue)
    {
        // The hue rises from 0 to 1 in the first second and falls back in the next: 1.5 s gives
        // 0.5 again, and 2.25 s is 0.25 into the second wave.
        using var world = new TestWorld();
        var go = new GameObject("Label", rectTransform: true);
        var text = go.AddComponent<Text>();
        go.AddComponent<RengarenkText>();
        world.Frames(1, seconds);

        var expected = Color.HSVToRGB(hue, 1f, 1f);
        Assert.Equal(expected.r, text.Color.r, 4);
        Assert.Equal(expected.g, text.Color.g, 4);
        Assert.Equal(expected.b, text.Color.b, 4);
        Assert.Equal(1f, text.Color.a);
    }

    [Fact]
    public void Rainbow_on_a_renderer_uses_softer_colours_and_gives_the_colour_back_when_removed()
    {
        using var world = new TestWorld();
        var go = new GameObject("Body");
        var r = go.AddComponent<MeshRenderer>();
        var own = new Color(0.2f, 0.4f, 0.6f);
        r.Material.Color = own;
        var rainbow = go.AddComponent<RengarenkText>();

        world.Frames(1, 0.5); // cyan at 0.8 saturation and value
        // Hue 0.5 with saturation and value 0.8 gives red 0.8 * (1 - 0.8) = 0.16 and blue 0.8.
        var cyan = Color.HSVToRGB(0.5f, 0.8f, 0.8f);
        Assert.Equal(cyan.r, r.Material.Color.r, 4);
        Assert.Equal(cyan.b, r.Material.Color.b, 4);

        // Destroys only the component; the object lives on, and its renderer must get back the
        // colour it had before.
        GameObject.Destroy(rainbow);
        world.Frames(1);
        Assert.Equal(own, r.Material.Color);
    }

    [Fact]
    public void Rainbow_on_a_text_keeps_its_last_colour_when_removed()
    {
        using var world = new TestWorld();
        var go = new GameObject("Label", rectTransform: true);
        // Starts white, so the last assertion can tell a kept rainbow colour from a restored one.
        var text = go.AddComponent<Text>(t => t.Color = Color.White);
        var rainbow = go.AddComponent<RengarenkText>();
        world.Frames(1, 0.5);
        GameObject.Destroy(rainbow);
        world.Frames(1); // removal takes effect at the end of this frame
        var last = text.Color;

        // A rainbow still running would have changed the hue during these frames.
        world.Frames(3);
        Assert.Equal(last, text.Color);
        Assert.NotEqual(Color.White, text.Color);
    }

    [Fact]
    public void Rainbow_prefers_the_text_when_the_object_has_both()
    {
        using var world = new TestWorld();
        var go = new GameObject("Both", rectTransform: true);
        var text = go.AddComponent<Text>();
        var r = go.AddComponent<MeshRenderer>();
        // Read before the rainbow is added, to show that the renderer is left alone while the text
        // takes the full-strength colour.
        var own = r.Material.Color;
        go.AddComponent<RengarenkText>();
        world.Frames(1, 0.5);
        Assert.Equal(Color.HSVToRGB(0.5f, 1f, 1f), text.Color);
        Assert.Equal(own, r.Material.Color);
    }
}
