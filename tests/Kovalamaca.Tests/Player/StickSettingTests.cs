/*
 * Drives the stick slider with simulated pointer input and checks that its value reaches
 * Kontrol.hiz, the label and the saved settings. The persistence test runs two MatchScene games in
 * turn over one data directory, so the settings on disk are all that links them. The other tests
 * use a single game: one watches when the key is written during a drag, the other plants a saved
 * text and reads back the radius. Each test runs two frames before it looks at the slider.
 */
using System.Numerics;
using Kovalamaca.Platform;
using Kovalamaca.Tests.Match;

namespace Kovalamaca.Tests.Player;

/// <summary>The joystick radius the player sets with the "Stick" slider is kept for the next game.</summary>
public class StickSettingTests
{
    private static Slider StickSlider(MatchScene w) =>
        w.Ui.nickObje!.GetComponentInChildren<Slider>(true)!;

    private static Text Miktar => GameObject.FindObjectOfType<Kontrol>()!.miktar!;

    /// <summary>Presses the slider at <paramref name="t"/> of its width, drags along it and lets go.</summary>
    private static void Kaydir(MatchScene w, Slider slider, float t)
    {
        var koseler = new Vector3[4];
        ((RectTransform)slider.Transform).GetWorldCorners(koseler);
        // Corners 0 and 2 are opposite, so f runs from one side edge (0) to the other (1) at
        // mid-height.
        Vector2 At(float f) => new(koseler[0].X + (koseler[2].X - koseler[0].X) * f, (koseler[0].Y + koseler[2].Y) / 2f);
        var input = w.Engine.Input;
        input.PointerPosition = At(0.5f);
        input.PointerHeld = true;
        // The press gets a frame of its own at the centre, so the move that follows is a drag of a
        // held pointer and not a new press.
        w.Frames();
        input.PointerPosition = At(t);
        w.Frames();
        input.PointerHeld = false;
        w.Frames();
    }

    [Fact]
    public void The_radius_set_on_the_slider_comes_back_in_the_next_game()
    {
        // Declared outside both games so that the directory outlives the first and the second
        // opens the same path.
        using var dir = new TempDir();
        float secilen;
        using (var w = new MatchScene(seed: 1, dataDir: dir.Path))
        {
            w.Frames(2);
            var slider = StickSlider(w);
            Assert.Equal(100f, slider.Value);
            Kaydir(w, slider, 0.8f);
            secilen = slider.Value;
            // A straight mapping of 0.8 onto 40 to 300 gives 248; the loose range avoids depending
            // on the slider's exact geometry.
            Assert.InRange(secilen, 200f, 300f);
            Assert.Equal(secilen, GameObject.FindObjectOfType<Kontrol>()!.hiz);
            w.Engine.Quit();
        }

        using (var w = new MatchScene(seed: 2, dataDir: dir.Path))
        {
            w.Frames(2);
            var kontrol = GameObject.FindObjectOfType<Kontrol>()!;
            Assert.Equal(secilen, kontrol.hiz);
            Assert.Equal(secilen, StickSlider(w).Value);
            // The label shows a whole number, while hiz and the slider keep the fraction.
            Assert.Equal(MathX.RoundToInt(secilen).ToString(System.Globalization.CultureInfo.InvariantCulture), Miktar.Content);

            // A Restart builds the level again: the radius stays.
            w.Ui.UI_Restart();
            w.Frames(3);
            Assert.Equal(secilen, GameObject.FindObjectOfType<Kontrol>()!.hiz);
        }
    }

    [Fact]
    public void The_radius_is_saved_when_the_drag_ends_not_at_every_step()
    {
        using var w = new MatchScene(seed: 1);
        w.Frames(2);
        var slider = StickSlider(w);
        var input = w.Engine.Input;
        Span<Vector3> koseler = stackalloc Vector3[4];
        ((RectTransform)slider.Transform).GetWorldCorners(koseler);
        float y = (koseler[0].Y + koseler[2].Y) / 2f;
        // One unit inside the edge, so the pointer still lands on the slider.
        input.PointerPosition = new Vector2(koseler[2].X - 1f, y);
        input.PointerHeld = true;
        w.Frames(3);
        Assert.False(w.Engine.Settings.HasKey(Kontrol.YaricapAnahtari));
        input.PointerHeld = false;
        w.Frames();
        Assert.True(w.Engine.Settings.HasKey(Kontrol.YaricapAnahtari));
    }

    /// <summary>
    /// Text that gives no finite number falls back to 100. Finite values are clamped to 40 to 300,
    /// so 36.5 becomes 40 while 123.25 keeps its fraction.
    /// </summary>
    public static TheoryData<string, string, float> SavedValues => new()
    {
        { "not a number", "fast", 100f },
        { "not finite", "NaN", 100f },
        { "beyond the slider", "5000", 300f },
        { "below the slider", "-3", 40f },
        { "a fraction", "36.5", 40f },
        { "in range", "123.25", 123.25f },
    };

    [Theory]
    [MemberData(nameof(SavedValues))]
    public void A_saved_radius_that_makes_no_sense_is_ignored_or_brought_within_the_slider(string what, string saved, float expected)
    {
        using var w = new MatchScene(seed: 1, ayarlar: s => s.SetString(Kontrol.YaricapAnahtari, saved));
        w.Frames(2);
        Assert.True(expected == GameObject.FindObjectOfType<Kontrol>()!.hiz, what);
        Assert.Equal(expected, StickSlider(w).Value);
    }
}
