/*
 * Checks the combo line of UIKontrol: the punch of a hit, the pulse that follows for the combo
 * window, and the dimming when the chain closes. ComboScene builds a small HUD with just that
 * line, plus an OyunKontrol that supplies the length of the window. It steps a millisecond per
 * frame, so frame counts in these tests read as milliseconds.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Match;

public class ComboLineTests
{
    private sealed class ComboScene : IDisposable
    {
        public TestWorld World { get; } = new();
        public UIKontrol Ui { get; }
        public OyunKontrol Ok { get; }
        public GameObject Combo => Ui.comboObje!;
        public Text Yazi => Ui.comboTextiReferans!;
        public Outline Cerceve => Ui.ComboObjeOutlineReferans!;
        /// <summary>The line's scale as a multiple of its size at rest.</summary>
        public float Olcek => Combo.Transform.LocalScale.X / Ui.comboTabanOlcegi;

        public ComboScene(float tolerans = 2f)
        {
            Ok = new GameObject("OyunKontrol").AddComponent<OyunKontrol>();
            // Switched off so that no match logic runs; the component is here for its
            // comboTolerans, which sets how long the line pulses.
            Ok.Enabled = false;
            Ok.comboTolerans = tolerans;
            Ui = KucukHud.Build((u, k) =>
            {
                u.comboObje = KucukHud.Eleman(k, "Combo", yazili: true);
                u.comboObje.AddComponent<Outline>();
            });
        }

        public void Frames(int n) => World.Frames(n, 1.0 / 1000.0);

        public void Dispose()
        {
            World.Dispose();
        }
    }

    /// <summary>
    /// Rises from 0 to 1 over the first half of a period and falls back over the second. For 2.6
    /// the whole periods drop out, and 0.6 gives (1 - 0.6) * 2 = 0.8.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(2.6f, 0.8f)]
    public void The_pulse_is_a_triangle_wave_of_period_one(float x, float beklenen) =>
        Assert.Equal(beklenen, UIKontrol.P(x), 4);

    [Fact]
    public void A_hit_punches_the_line_in_big_and_a_second_hit_starts_it_over()
    {
        using var s = new ComboScene();
        s.Ui.ComboTextiEkranaVur(2);
        Assert.True(s.Combo.ActiveSelf);
        Assert.Equal("COMBO X2", s.Yazi.Content);
        Assert.Equal(2.2f, s.Olcek, 4);
        // Euler angles read back between 0 and 360, so a tilt of -10 degrees comes out as 350.
        Assert.Equal(-10f, s.Combo.Transform.EulerAngles.Z - 360f, 3);
        s.Frames(50);
        Assert.True(s.Olcek < 2.0f);

        // Dimmed by hand, so the assertions below prove that a new hit brings back full opacity as
        // well as the scale.
        s.Yazi.Color = s.Yazi.Color.WithAlpha(0.3f);
        s.Ui.ComboTextiEkranaVur(3);
        Assert.Equal("COMBO X3", s.Yazi.Content);
        Assert.Equal(2.2f, s.Olcek, 4);
        Assert.Equal(new Color(1f, 0.9665772f, 0f, 1f), s.Yazi.Color);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), s.Cerceve.EffectColor);
    }

    [Fact]
    public void The_line_pulses_for_the_combo_window_and_settles_at_full_size()
    {
        using var s = new ComboScene(2f);
        s.Ui.ComboTextiEkranaVur(2);
        float enBuyuk = 0f;
        int kare = 0;
        while (s.Ui.vurusVeZonklamaCoroutine!.IsRunning && kare < 4000)
        {
            s.Frames(1);
            kare++;
            // The first 120 ms are left out because the hit's scale of up to 2.2 would hide the
            // peak of the pulse, which is 1.2.
            if (kare > 120) enBuyuk = MathF.Max(enBuyuk, s.Olcek);
        }
        Assert.InRange(kare / 1000f, 2.0f, 2.15f);
        Assert.InRange(enBuyuk, 1.19f, 1.2001f);
        Assert.Equal(1f, s.Olcek, 3);
        Assert.True(s.Combo.ActiveSelf);
    }

    [Fact]
    public void A_short_window_leaves_no_time_to_pulse()
    {
        using var s = new ComboScene(0.12f);
        s.Ui.ComboTextiEkranaVur(2);
        s.Frames(400);
        Assert.Equal(1.0000002f, s.Olcek, 5);
        Assert.False(s.Ui.vurusVeZonklamaCoroutine!.IsRunning);
    }

    [Fact]
    public void When_the_chain_closes_the_line_dims_and_hides()
    {
        using var s = new ComboScene();
        s.Ui.ComboTextiEkranaVur(4);
        s.Frames(300);
        float olcek = s.Olcek;
        s.Ui.ComboBiter();
        s.Frames(200);
        // Exactly equal after 200 ms: closing the chain stops the pulse where it is and leaves the
        // scale alone.
        Assert.Equal(olcek, s.Olcek);
        Assert.InRange(s.Yazi.Color.a, 0.9f, 0.99f);
        Assert.Equal(s.Yazi.Color.a, s.Cerceve.EffectColor.a, 4);
        s.Frames(250);
        Assert.False(s.Combo.ActiveSelf);
        // The line is hidden while its opacity is still about 0.617; it does not fade all the way
        // to zero.
        Assert.Equal(1f - 0.3827f, s.Yazi.Color.a, 3);
    }
}
