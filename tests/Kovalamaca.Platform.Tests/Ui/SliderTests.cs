using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Ui;

public class SliderTests
{
    /// <summary>A slider from 10 to 110 spanning x 340..740 at y 300.</summary>
    private static Slider Yaricap(UiScene s, List<float> values)
    {
        var r = UiScene.Rect("Yaricap", s.Canvas.Transform, new Vector2(540, 300), new Vector2(400, 40));
        var slider = r.GameObject.AddComponent<Slider>(x => { x.MinValue = 10; x.MaxValue = 110; });
        slider.SetValueWithoutNotify(60);
        slider.OnValueChanged += values.Add;
        return slider;
    }

    [Fact]
    public void Pressing_and_dragging_sets_the_value_under_the_finger()
    {
        using var s = new UiScene();
        var values = new List<float>();
        var slider = Yaricap(s, values);

        s.Down(new Vector2(440, 300));          // a quarter of the way
        Assert.Equal(35f, slider.Value, 3);
        s.Move(new Vector2(640, 330));          // three quarters; off the bar vertically still drags
        Assert.Equal(85f, slider.Value, 3);
        s.Move(new Vector2(2000, 300));         // past the end: held at the maximum
        Assert.Equal(110f, slider.Value, 3);
        s.Up(new Vector2(2000, 300));
        s.Move(new Vector2(340, 300));          // released: moving no longer changes it
        Assert.Equal(110f, slider.Value, 3);

        Assert.Equal(new[] { 35f, 85f, 110f }, values.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_press_elsewhere_dragged_over_the_slider_leaves_it_alone()
    {
        using var s = new UiScene();
        var values = new List<float>();
        var slider = Yaricap(s, values);
        s.Down(new Vector2(540, 800));
        s.Move(new Vector2(440, 300));
        s.Up(new Vector2(440, 300));
        Assert.Equal(60f, slider.Value);
        Assert.Empty(values);
    }

    [Fact]
    public void Whole_numbers_snap_and_a_turned_slider_measures_along_its_own_width()
    {
        using var s = new UiScene();
        var values = new List<float>();
        var slider = Yaricap(s, values);
        slider.WholeNumbers = true;
        s.Down(new Vector2(441.5f, 300));
        Assert.Equal(35f, slider.Value);
        s.Up(new Vector2(441.5f, 300));

        // Turned a quarter counter-clockwise: its left end is now at the bottom.
        slider.Transform.LocalRotation = QuaternionX.Euler(0, 0, 90);
        s.Down(new Vector2(540, 400)); // three quarters of the way up
        Assert.Equal(85f, slider.Value);
    }
}
