/*
 * Checks that screen-space layout follows a change of window size while a match scene is open. The
 * HUD test takes snapshots of the scaled elements through Oku, changes the engine's screen size
 * through Boyut, and compares the snapshots with Yakin or exact equality. The expected scale is
 * the screen height divided by 2160, so width does not enter into it. The other two tests apply
 * the same resize to the result card and to a held joystick. A frame must run after a new size is
 * set, before anything is read back.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Match;

/// <summary>A window that changes size gets its HUD laid out again for the new height, as a new level would.</summary>
public class ResizeTests
{
    /// <summary>Every scaled thing on the screen, as the game shows it now.</summary>
    private sealed record Olcu(float Oran, Vector2 DevamKonum, Vector3 DevamOlcek, Vector3 RestartOlcek, Vector3 OyuncuEtiketi,
        Vector3[] BotEtiketleri, Vector3[] Gostergeler, float[] GostergeKenarlari, Vector2 GostergeEkrani);

    /// <summary>
    /// Reads the live objects and the static OyunKontrol and UIKontrol state into plain values, so
    /// a snapshot keeps its numbers after the next resize. The match must have started, since the
    /// player and at least one marker are needed. The arrays keep the order of FindObjectsOfType,
    /// and the test pairs two snapshots by index.
    /// </summary>
    private static Olcu Oku(MatchScene w)
    {
        var ui = w.Ui;
        var hareket = OyunKontrol.oyuncu!.GameObject.GetComponent<Hareket>()!;
        var botlar = GameObject.FindObjectsOfType<DusmanKodu>();
        var gostergeler = GameObject.FindObjectsOfType<Gosterge>();
        return new Olcu(UIKontrol.ekranOrani,
            ui.continueObje!.RectTransform!.AnchoredPosition, ui.continueObje.Transform.LocalScale,
            ui.restartObje!.Transform.LocalScale, hareket.isimRectTransformu!.LocalScale,
            [.. botlar.Select(b => b.dusmanIsim.Transform.LocalScale)],
            [.. gostergeler.Where(g => g.Transform.Parent != ui.Transform).Select(g => g.Transform.LocalScale)],
            [.. gostergeler.Select(g => g.borderSize)],
            new Vector2(gostergeler[0].genislik, gostergeler[0].yukseklik));
    }

    private static void Boyut(MatchScene w, int genislik, int yukseklik)
    {
        w.Engine.ScreenWidth = genislik;
        w.Engine.ScreenHeight = yukseklik;
        // The new size takes effect in the layout during this frame; reading before it would give
        // the old values.
        w.Frames();
    }

    /// <summary>
    /// The tolerance grows with the expected vector: a length of 3 allows a distance of 0.0004, a
    /// length near zero 0.0001.
    /// </summary>
    private static void Yakin(Vector3 beklenen, Vector3 gercek, string ne) =>
        Assert.True(Vector3.Distance(beklenen, gercek) <= 1e-4f * (1f + beklenen.Length()), $"{ne}: {gercek}, not {beklenen}");

    [Fact]
    public void A_resized_window_scales_the_hud_labels_and_markers_to_its_height_and_back_without_drift()
    {
        using var w = new MatchScene(seed: 4, characters: 5);
        w.Frames(2);
        w.Ui.UI_Basla(true);
        Assert.True(w.Bekle(() => OyunKontrol.oyunAkiyor, 30), "the match did not start");
        w.Frames(3); // the markers have had their first frame
        var ilk = Oku(w);
        // The scene starts 1920 high, which gives 0.8889; at 960 the ratio is 0.4444, hence the
        // division by two below.
        Assert.Equal(1920f / 2160f, ilk.Oran, 5);
        Assert.Equal(4, ilk.BotEtiketleri.Length);

        // Shrunk to half the height: everything is half as large as at the start, the margins too.
        Boyut(w, 540, 960);
        var yarim = Oku(w);
        Assert.Equal(960f / 2160f, yarim.Oran, 5);
        Yakin(new Vector3(ilk.DevamKonum / 2f, 0f), new Vector3(yarim.DevamKonum, 0f), "Continue's place");
        Yakin(ilk.DevamOlcek / 2f, yarim.DevamOlcek, "Continue's size");
        Yakin(ilk.RestartOlcek / 2f, yarim.RestartOlcek, "Restart's size");
        Yakin(ilk.OyuncuEtiketi / 2f, yarim.OyuncuEtiketi, "the player's name label");
        for (int i = 0; i < ilk.BotEtiketleri.Length; i++) Yakin(ilk.BotEtiketleri[i] / 2f, yarim.BotEtiketleri[i], $"bot label {i}");
        for (int i = 0; i < ilk.Gostergeler.Length; i++) Yakin(ilk.Gostergeler[i] / 2f, yarim.Gostergeler[i], $"marker {i}");
        for (int i = 0; i < ilk.GostergeKenarlari.Length; i++) Assert.Equal(ilk.GostergeKenarlari[i] / 2f, yarim.GostergeKenarlari[i], 3);
        Assert.Equal(new Vector2(540, 960), yarim.GostergeEkrani);

        // A drag of the window's edge goes through many sizes; back at the start, all is as it was.
        foreach (var (gen, yuk) in new[] { (700, 1333), (2000, 3000), (333, 577), (1280, 720), (1081, 1921), (1080, 1920) })
            Boyut(w, gen, yuk);
        // The last size of the drag equals the starting one, so an error that built up over the
        // steps would show here. Labels and markers get a small tolerance.
        var son = Oku(w);
        Assert.Equal(ilk.Oran, son.Oran);
        Yakin(new Vector3(ilk.DevamKonum, 0f), new Vector3(son.DevamKonum, 0f), "Continue's place");
        Assert.Equal(ilk.DevamOlcek, son.DevamOlcek); // the HUD's own elements come back exactly
        Assert.Equal(ilk.RestartOlcek, son.RestartOlcek);
        Yakin(ilk.OyuncuEtiketi, son.OyuncuEtiketi, "the player's name label");
        for (int i = 0; i < ilk.BotEtiketleri.Length; i++) Yakin(ilk.BotEtiketleri[i], son.BotEtiketleri[i], $"bot label {i}");
        for (int i = 0; i < ilk.Gostergeler.Length; i++) Yakin(ilk.Gostergeler[i], son.Gostergeler[i], $"marker {i}");
        Assert.Equal(ilk.GostergeEkrani, son.GostergeEkrani);
    }

    [Fact]
    public void The_result_card_fits_a_shrunk_window_and_grows_back_with_it()
    {
        using var w = new MatchScene(seed: 6, characters: 3);
        w.Frames(2);
        w.Ui.UI_Basla(false);
        Assert.True(w.Bekle(() => OyunKontrol.oyunAkiyor, 30));
        OyunKontrol.ok!.OyuncuKaybetti();
        w.Frames();
        // The card is shown by the lost match, so the corners are read only after that frame.
        var kart = (RectTransform)w.Ui.retryObje!.Transform;
        Assert.True(kart.GameObject.ActiveInHierarchy);

        Span<Vector3> koseler = stackalloc Vector3[4];
        foreach (var (gen, yuk) in new[] { (300, 420), (1080, 1920), (1600, 900) })
        {
            Boyut(w, gen, yuk);
            kart.GetWorldCorners(koseler);
            // The card sits inside the screen, its width the design's share of the height.
            Assert.InRange(koseler[0].X, 0f, gen);
            // Corners 0 and 2 are opposite ones, so together they bound the card in both
            // directions.
            Assert.InRange(koseler[2].X, 0f, gen);
            Assert.InRange(koseler[0].Y, 0f, yuk);
            Assert.InRange(koseler[2].Y, 0f, yuk);
            // For 300 by 420 the width is 920 * 420 / 2160 = 178.9; for 1600 by 900 it is 383.3,
            // although the window is far wider.
            Assert.Equal(920f * yuk / 2160f, koseler[2].X - koseler[0].X, 1);
        }
    }

    [Fact]
    public void The_joystick_keeps_its_anchor_on_the_screen_when_the_centre_moves()
    {
        using var w = new MatchScene(seed: 2);
        w.Frames(2);
        var kontrol = GameObject.FindObjectOfType<Kontrol>()!;
        w.Engine.Input.PointerPosition = new Vector2(300, 500);
        w.Engine.Input.PointerHeld = true;
        w.Frames();
        // ilkNokta is measured from the screen centre: (300, 500) less (540, 960) is (-240, -460).
        Assert.Equal(new Vector2(300, 500) - new Vector2(540, 960), kontrol.ilkNokta);

        w.Engine.ScreenWidth = 600;
        w.Engine.ScreenHeight = 800;
        w.Frames();
        Assert.Equal(new Vector2(300, 400), kontrol.fazlalik);
        // With the centre now at (300, 400) the anchor becomes (0, 100). Were it left at (-240,
        // -460), the resting finger would read as a drag, which the zero joystick vector below
        // rules out.
        Assert.Equal(new Vector2(300, 500) - kontrol.fazlalik, kontrol.ilkNokta); // the same pixel as before
        Assert.Equal(Vector2.Zero, kontrol.JoyVektoru);
    }
}
