/*
 * Checks the combo line's fade, its pulsing scale and the end of a combo chain. Each test builds a
 * bare line with Line, then steps the world and reads the component's fields. The two-second combo
 * window is passed either with one long frame or by moving the tagger's stored time back.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Tagger;

public sealed class ComboTextTests
{
    private static (Text text, Outline outline, ComboText combo) Line()
    {
        var go = new GameObject("ComboLine", rectTransform: true);
        var text = go.AddComponent<Text>(t => t.Color = Color.Yellow);
        var outline = go.AddComponent<Outline>(o => o.EffectColor = Color.Black);
        // Added last, when the text and outline it fades are already on the object.
        var combo = go.AddComponent<ComboText>();
        return (text, outline, combo);
    }

    [Fact]
    public void Without_a_tagger_the_line_fades_from_the_first_late_frame_and_switches_off_after_a_second()
    {
        using var world = new TestWorld();
        new GameObject("Oyun").AddComponent<OyunKontrol>();
        OyunKontrol.oyuncu = new GameObject("Player").Transform;
        world.Frames(1);
        world.Frames(1, 2.5); // past the two-second window since the game started

        var (text, outline, combo) = Line();
        world.Frames(1);
        Assert.False(combo.alphaBaslat);
        // The fade is stamped with the time of the frame in which it begins, and outline and text
        // share one alpha from then on.
        Assert.Equal(Time.Now, combo.destroyTime);
        Assert.Equal(text.Color.a, outline.EffectColor.a, 5);

        float before = text.Color.a;
        // Half a second in, the line is fainter but still active; the 0.6 s below bring the fade
        // to 1.1 s.
        world.Frames(10, 0.05);
        Assert.True(text.Color.a < before);
        Assert.True(combo.GameObject.ActiveSelf);

        world.Frames(12, 0.05); // more than a second since the fade began
        Assert.False(combo.GameObject.ActiveSelf);
        Assert.True(combo.alphaBaslat);
    }

    [Fact]
    public void The_line_breathes_between_0_9_and_1_1()
    {
        using var world = new TestWorld();
        new GameObject("Oyun").AddComponent<OyunKontrol>();
        var (_, _, combo) = Line();
        combo.comboZaman = 1000f; // never lapses
        // Both start outside the possible range, so the first sample replaces them.
        float min = 9, max = 0;
        for (int i = 0; i < 120; i++)
        {
            world.Frames(1);
            var s = combo.Transform.LocalScale.X;
            Assert.InRange(s, 0.9f - 1e-5f, 1.1f + 1e-5f);
            min = MathF.Min(min, s);
            max = MathF.Max(max, s);
            Assert.Equal(1f + MathF.Sin(6f * Time.Now) / 10f, s, 5);
        }
        // 120 frames last two seconds and sin(6t) repeats about every 1.05 s, so nearly the whole
        // 0.2 spread gets sampled.
        Assert.True(max - min > 0.19f);
    }

    [Fact]
    public void The_lapsed_window_of_the_player_tagger_ends_its_combo_count()
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world);
        var ebe = scene.MakeTagger(scene.Player.GameObject);
        var (_, _, combo) = Line();
        TaggerScene.Touch(ebe, scene.Bots[0]);
        world.Frames(1);
        Assert.Equal(1, ebe.comboAdet);
        Assert.True(combo.alphaBaslat);

        // Moves the last catch 2.1 s into the past instead of waiting out the window.
        ebe.comboZaman = Time.Now - 2.1f;
        world.Frames(1);
        Assert.Equal(0, ebe.comboAdet);
        Assert.False(combo.alphaBaslat);
    }
}
