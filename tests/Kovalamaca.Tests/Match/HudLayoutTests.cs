/*
 * Runs matches at several screen sizes and checks that what the HUD draws fits the screen and does
 * not overlap. The rectangles of drawn things come from Engine.Labels.TryBounds: Hepsi gathers the
 * live components, Cizilen gives a label's drawn place, Engeller lists what labels must keep off,
 * and ClutterYok compares them. A test opens a MatchScene, runs two frames, and in most cases
 * calls UI_Basla, where true means the traitor side. Tests about a bot tagger get one from
 * BotEbeli and hold it in place with Tut.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Match;

/// <summary>The HUD as a player reads it: the combo line on the screen, labels and markers that do not pile up.</summary>
public class HudLayoutTests
{
    // ---- the combo line ----

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(360, 640)]
    public void The_combo_line_fits_the_screen_at_its_hit_and_at_rest(int w, int h)
    {
        using var g = new MatchScene(2, width: w, height: h);
        g.Frames(2);
        var combo = g.Ui.comboObje!;
        // A one-digit and a two-digit count, so the fit is checked for a short and a longer text.
        foreach (int n in new[] { 2, 64 })
        {
            g.Ui.ComboTextiEkranaVur(n);
            // Measured before any frame has run, while the line still has the full size of the
            // hit.
            var vurus = Kapsam(g, combo.Transform);
            g.Frames(12); // the hit phase is five steps of 0.02 s
            var dinlenme = Kapsam(g, combo.Transform);

            foreach (var (ne, r) in new[] { ("hit", vurus), ("rest", dinlenme) })
            {
                // Leaves a margin of 4 percent on each side: on a screen 540 wide the line must
                // stay between 21.6 and 518.4.
                Assert.True(r.X >= w * 0.04f && r.Right <= w * 0.96f, $"COMBO X{n} at {ne} spans {r.X:0} to {r.Right:0} on a screen {w} wide");
                Assert.True(r.Y >= 0f && r.Top <= h, $"COMBO X{n} at {ne} spans {r.Y:0} to {r.Top:0} on a screen {h} high");
            }
            // The hit is 2.2 times the size at rest; the range leaves room for the tilt, which
            // changes the width of the bounds.
            Assert.InRange(vurus.Width / dinlenme.Width, 2.0f, 2.3f);
            // The line is as big as the HUD's scale makes it, unless its hit would not fit: then the
            // hit takes nearly the whole width, so the line at rest is as big as it can be.
            float olcek = g.Ui.comboTabanOlcegi;
            // The small factors here and below absorb float rounding, so a scale equal to the
            // HUD's counts neither as larger nor as reduced.
            Assert.True(olcek <= UIKontrol.ekranOrani * 1.0001f, $"COMBO X{n} rests at scale {olcek}, the HUD's is {UIKontrol.ekranOrani}");
            if (olcek < UIKontrol.ekranOrani * 0.999f)
                Assert.True(vurus.Width >= w * 0.85f, $"COMBO X{n} was made smaller than the HUD's scale, but its hit takes only {vurus.Width:0} px of {w}");
        }
    }

    /// <summary>
    /// Fails with the object's name when nothing is drawn, so callers do not go on to compare an
    /// empty rectangle that would fit anywhere.
    /// </summary>
    private static ScreenRect Kapsam(MatchScene g, Transform t)
    {
        Assert.True(g.Engine.Labels.TryBounds(t, out var r), $"{t.Name} draws nothing");
        return r;
    }

    // ---- labels and markers ----

    private static IEnumerable<T> Hepsi<T>(Engine e) where T : Component
    {
        // The walk is lazy and happens while the caller iterates, so callers do not step frames
        // inside the loop. Destroyed objects and components are skipped, and the type test also
        // accepts types derived from T.
        foreach (var go in e.Objects)
        {
            if (go.IsDestroyed) continue;
            foreach (var c in go.Components)
                if (c is T t && !t.IsDestroyed) yield return t;
        }
    }

    /// <summary>What a player sees of a label: its letters and pictures where the drawing puts them, when drawn at all.</summary>
    private static bool Cizilen(Engine e, ScreenLabel l, out ScreenRect r)
    {
        // An out parameter must be set before the early returns; when the result is false the
        // rectangle is empty and means nothing.
        r = default;
        if (!l.IsActiveAndEnabled || !l.Shown || l.Opacity <= 0f) return false;
        if (!e.Labels.TryBounds(l.Transform, out var k)) return false;
        // The label is drawn shifted by its Offset, so the bounds have to move with it. Without
        // this the tests would compare places where nothing is seen.
        r = k.Moved(l.Offset);
        return true;
    }

    /// <summary>
    /// Lists the bounds of the active obstacles that draw something. The flag comes from
    /// MayBeCovered and marks those that an urgent label is allowed to lie over.
    /// </summary>
    private static List<(ScreenRect Rect, bool Yazi)> Engeller(Engine e)
    {
        var list = new List<(ScreenRect, bool)>();
        foreach (var o in Hepsi<ScreenObstacle>(e))
            if (o.IsActiveAndEnabled && e.Labels.TryBounds(o.Transform, out var r)) list.Add((r, o.MayBeCovered));
        return list;
    }

    /// <summary>
    /// Nothing drawn of two labels overlaps, no label covers a shown text, button or panel of the HUD,
    /// and markers stay inside the screen.
    /// </summary>
    private static int ClutterYok(Engine e, string when)
    {
        // The obstacles are measured once per call, since nothing moves between two frames.
        var engeller = Engeller(e);
        var cizilen = new List<(string, ScreenRect, bool)>();
        foreach (var l in Hepsi<ScreenLabel>(e))
        {
            if (!Cizilen(e, l, out var r)) continue;
            cizilen.Add((l.Name + " of " + (l.Transform.Parent?.Parent?.Name ?? "?"), r, l.Urgent));
            // A marker and the name beside it never run off the screen.
            if (l.GetComponent<Gosterge>() is not null)
                Assert.True(r.Overhang(e.ScreenWidth, e.ScreenHeight) < 0.5f, $"{when}: the marker {l.Name} reaches past the screen at {r}");
        }
        for (int a = 0; a < cizilen.Count; a++)
        {
            // The tagger's marker, which must always be seen, may cover a text (never a button or the clock).
            foreach (var (o, yazi) in engeller)
                if (!(yazi && cizilen[a].Item3))
                    Assert.False(cizilen[a].Item2.Overlaps(o), $"{when}: {cizilen[a].Item1} at {cizilen[a].Item2} covers the HUD at {o}");
            // Starting at a + 1 compares each pair once and no label with itself. An urgent label
            // gets no exemption here: it may cover some texts, but not another label.
            for (int b = a + 1; b < cizilen.Count; b++)
                Assert.False(cizilen[a].Item2.Overlaps(cizilen[b].Item2), $"{when}: {cizilen[a].Item1} and {cizilen[b].Item1} overlap");
        }
        // With no labels drawn the checks above pass without testing anything, so the count goes
        // back to the caller, which can demand a minimum.
        return cizilen.Count;
    }

    [Theory]
    [InlineData(false, 540, 960)]
    [InlineData(true, 540, 960)]
    [InlineData(false, 1920, 1080)]
    public void In_a_crowded_match_no_label_or_marker_covers_another_or_the_hud(bool hain, int w, int h)
    {
        using var g = new MatchScene(7, characters: 33, width: w, height: h);
        g.Frames(2);
        g.Ui.UI_Basla(hain);
        g.World.Runner.BeforeFrame += new Autopilot(SideNames.Of(hain), true, 1).BeforeFrame;
        int enCok = 0, kare = 0;
        bool macBasladi = false;
        // oyunAkiyor is false both before the match and after it, so the loop stops on false only
        // once the match has been seen running. The limit of 2,400 frames ends it otherwise.
        while (kare < 60 * 40 && !(macBasladi && !OyunKontrol.oyunAkiyor))
        {
            g.Frames();
            kare++;
            macBasladi |= OyunKontrol.oyunAkiyor;
            // Every label is compared with every other one and with the HUD, so the check runs on
            // every third frame; enCok keeps the largest number seen at once.
            if (kare % 3 == 0) enCok = Math.Max(enCok, ClutterYok(g.Engine, $"frame {kare}"));
        }
        Assert.True(macBasladi);
        // 33 characters are the player and 32 bots. Fewer than 8 labels at once would mean the
        // match was not crowded enough to prove anything.
        Assert.True(enCok >= 8, $"at most {enCok} labels showed at once in a crowd of 32 bots");
    }

    [Fact]
    public void A_bot_that_joins_the_lobby_shows_nothing_on_its_first_frame_and_no_marker_flashes_at_the_centre()
    {
        using var g = new MatchScene(3, characters: 24, width: 540, height: 960);
        g.Frames(2);
        g.Ui.UI_Basla(false);
        var bilinen = new HashSet<DusmanKodu>();
        // The middle of the 540 by 960 screen opened above; it has to change together with that
        // size.
        var merkez = new Vector2(270, 480);
        int katilan = 0;
        for (int kare = 0; kare < 60 * 15 && !OyunKontrol.oyunaGirdi; kare++)
        {
            g.Frames();
            foreach (var bot in Hepsi<DusmanKodu>(g.Engine))
            {
                // Add returns false for a bot seen before, so the checks below run once per bot,
                // on the first frame in which it exists.
                if (!bilinen.Add(bot)) continue;
                katilan++;
                var etiket = bot.dusmanIsim.GetComponent<ScreenLabel>()!;
                Assert.False(Cizilen(g.Engine, etiket, out _), $"{bot.Name}'s label drew on the frame it joined");
                var isaret = bot.buBotunGostergesi!.GetComponent<ScreenLabel>()!;
                Assert.False(Cizilen(g.Engine, isaret, out _), $"{bot.Name}'s marker drew on the frame it joined");
            }
            foreach (var gosterge in Hepsi<Gosterge>(g.Engine))
            {
                var l = gosterge.GetComponent<ScreenLabel>()!;
                // A marker counts only when it is really drawn; one that exists near the centre
                // but stays hidden is allowed.
                if (Cizilen(g.Engine, l, out var r))
                    Assert.True(Vector2.Distance(r.Center, merkez) > 60f, $"frame {kare}: a marker drew at the screen's centre");
            }
        }
        // 24 characters less the player make 23 bots. Without this a lobby that stayed empty would
        // pass.
        Assert.True(katilan >= 23, $"{katilan} bots joined");
    }

    public static TheoryData<string, bool> SonucEkranlari => new()
    {
        { "lose", false }, { "win", false }, { "draw", true }, { "win", true },
    };

    [Theory]
    [MemberData(nameof(SonucEkranlari))]
    public void A_result_screen_shows_no_label_marker_or_clock(string sonuc, bool hain)
    {
        using var g = new MatchScene(5, characters: 24, width: 540, height: 960);
        g.Frames(2);
        g.Ui.UI_Basla(hain);
        var pilot = new Autopilot(SideNames.Of(hain), true, 1);
        g.World.Runner.BeforeFrame += pilot.BeforeFrame;
        int kare = 0;
        // Play on until someone is the tagger and its clock runs, with labels and markers up.
        while (kare++ < 60 * 60 && !(OyunKontrol.ebe.Alive() && OyunKontrol.oyunAkiyor && g.Ui.ebeKalanSure!.GameObject.ActiveInHierarchy))
            g.Frames();
        // The pilot is taken off so that it no longer steers while the test itself decides how the
        // match ends.
        g.World.Runner.BeforeFrame -= pilot.BeforeFrame;
        g.Frames(30);
        Assert.True(OyunKontrol.oyunAkiyor, "the match was still running");
        // Something must be on the screen before the result, or the check that all of it
        // disappears would hold trivially.
        Assert.True(Hepsi<ScreenLabel>(g.Engine).Any(l => Cizilen(g.Engine, l, out _)), "labels showed during the match");

        switch (sonuc)
        {
            case "lose": g.Ok.OyuncuKaybetti(); break;
            case "win": g.Ok.OyuncuKazandi(); break;
            default: g.Ok.OyuncuBerabere(); break;
        }
        // Checks from the first frame after the result, so a label that lingers briefly or comes
        // back within 90 frames is caught too.
        for (int i = 0; i < 90; i++)
        {
            g.Frames();
            var cizilen = Hepsi<ScreenLabel>(g.Engine).Where(l => Cizilen(g.Engine, l, out _)).Select(l => l.Name).ToList();
            Assert.True(cizilen.Count == 0, $"the {sonuc} screen shows {string.Join(", ", cizilen)}");
            Assert.False(g.Ui.ebeKalanSure!.GameObject.ActiveInHierarchy, $"the {sonuc} screen shows the clock");
        }
    }

    // ---- the tagger's marker ----

    /// <summary>A citizen's match with a bot tagger whose clock runs; the tagger is then held where the test puts it.</summary>
    private static (MatchScene G, Transform Ebe, ScreenLabel Isaret) BotEbeli(int w, int h)
    {
        // The scene is returned open, so the caller has to dispose it. Starting on the citizen
        // side leaves the tagger's role to a bot.
        var g = new MatchScene(5, characters: 12, width: w, height: h);
        g.Frames(2);
        g.Ui.UI_Basla(false);
        Assert.True(g.Bekle(() => OyunKontrol.ebe.Alive() && OyunKontrol.oyunAkiyor, 40), "no bot became the tagger");
        var ebe = OyunKontrol.ebe!;
        // The chasing components would move the tagger on their own and work against the positions
        // that Tut sets.
        foreach (var k in ebe.GameObject.GetComponents<KovalayanNPC>()) k.Enabled = false;
        var isaret = DogrudanCocuk(g.Ui.Transform, Ebe.GostergeAdi).GetComponent<ScreenLabel>()!;
        return (g, ebe, isaret);
    }

    /// <summary>
    /// Looks through direct children only, in order, and returns the first with that name. A
    /// missing child throws with the name, so the caller needs no null check.
    /// </summary>
    private static Transform DogrudanCocuk(Transform t, string ad)
    {
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Name == ad) return t.GetChild(i);
        throw new InvalidOperationException(ad);
    }

    /// <summary>Holds the tagger at an offset from the player for some frames; calls <paramref name="kontrol"/> after each.</summary>
    private static void Tut(MatchScene g, Transform ebe, Vector3 fark, int kare, Action<int> kontrol)
    {
        for (int i = 0; i < kare; i++)
        {
            // Set again before every frame and measured from where the player is now, so the
            // offset holds even if the player or the tagger moves in between.
            ebe.Position = OyunKontrol.oyuncu!.Position + fark;
            g.Frames();
            kontrol(i);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_citizen_always_sees_the_tagger_ahead_past_the_top_edge_over_texts_and_labels_clear_of_the_clock_and_restart(int w, int h)
    {
        var (g, ebe, isaret) = BotEbeli(w, h);
        using var _ = g;
        var saat = g.Ui.ebeKalanSure!.Transform;
        var restart = g.Ui.restartObje!.Transform;
        // Three sideways offsets times ten distances from 18 to 45. The first distance runs 40
        // frames and is checked from frame 30, since the marker has to travel to the border; the
        // others run 12 and are checked from frame 4. Steps of 3 are exact in a float, so
        // comparing d with 18 is reliable.
        foreach (float x in new[] { 0f, -3f, 4f })
            for (float d = 18f; d <= 45f; d += 3f)
                Tut(g, ebe, new Vector3(x, 0f, d), d == 18f ? 40 : 12, i =>
                {
                    if (i < (d == 18f ? 30 : 4)) return; // the marker glides onto the border
                    string ne = $"{w}x{h}, tagger {d} ahead and {x} aside, frame {i}";
                    Assert.True(Cizilen(g.Engine, isaret, out var r), $"{ne}: the tagger's marker is not drawn");
                    Assert.True(r.Overhang(w, h) < 0.5f, $"{ne}: the marker reaches past the screen at {r}");
                    // Screen Y grows upwards, so a centre above three quarters of the height means
                    // the top border.
                    Assert.True(r.Center.Y > h * 0.75f, $"{ne}: the marker at {r} is not on the top border");
                    foreach (var firm in new[] { saat, restart })
                        if (g.Engine.Labels.TryBounds(firm, out var f))
                            Assert.False(r.Overlaps(f), $"{ne}: the marker at {r} covers {firm.Name} at {f}");
                    // The marker is compared with every other label drawn: those have to make way
                    // for it.
                    foreach (var l in Hepsi<ScreenLabel>(g.Engine))
                        if (l != isaret && Cizilen(g.Engine, l, out var o))
                            Assert.False(r.Overlaps(o), $"{ne}: {l.Name} at {o} lies on the tagger's marker at {r}");
                });
    }

    [Theory]
    [InlineData(900, 960)]
    [InlineData(400, 960)]
    [InlineData(540, 600)]
    [InlineData(1280, 720)]
    public void After_a_resize_of_either_side_a_far_marker_sits_on_the_new_border(int w, int h)
    {
        var (g, ebe, isaret) = BotEbeli(540, 960);
        using var _ = g;
        // Puts the marker on the border of the old size first, so that the resize has a stale
        // place to correct. An offset of 60 on both axes lies far to the upper right.
        Tut(g, ebe, new Vector3(60f, 0f, 60f), 10, _ => { });
        g.Engine.ScreenWidth = w;
        g.Engine.ScreenHeight = h;
        Tut(g, ebe, new Vector3(60f, 0f, 60f), 40, i =>
        {
            // The first 30 frames after the resize are left for the marker to glide to the new
            // border; the last ten are checked.
            if (i < 30) return;
            Assert.True(Cizilen(g.Engine, isaret, out var r), $"{w}x{h}: the tagger's marker is not drawn");
            Assert.True(r.Overhang(w, h) < 0.5f, $"{w}x{h}: the marker reaches past the screen at {r}");
            Assert.True(r.Center.X > w * 0.7f && r.Center.Y > h * 0.6f, $"{w}x{h}: a marker for a tagger far up-right sits at {r}");
        });
    }

    // ---- catch phrases ----

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_burst_of_catches_keeps_its_phrases_off_the_clock_restart_combo_line_player_and_each_other(int w, int h)
    {
        using var g = new MatchScene(5, characters: 16, width: w, height: h);
        g.Frames(2);
        g.Ui.UI_Basla(true);
        Assert.True(g.Bekle(() => OyunKontrol.oyunAkiyor, 30), "the match did not start");
        // Makes the player the tagger, so that a bot placed on the player is caught.
        g.Ui.EbelikVer();
        g.Frames(2);
        var oyuncu = OyunKontrol.oyuncu!;
        var hareket = oyuncu.GameObject.GetComponent<Hareket>()!;
        var kam = Camera.Main!;
        var ui = g.Ui;
        // The parts of the HUD that a phrase must keep off. The combo line is held to the clock
        // and restart alone, hence the two exceptions further down.
        var sabitler = new[] { ui.ebeKalanSure!.Transform, ui.restartObje!.Transform, ui.colorObje!.Transform, ui.ebeGeliyorText!.Transform };
        int yakalama = 0, enCokYazi = 0;
        bool comboGoruldu = false;
        for (int kare = 0; kare < 200; kare++)
        {
            // Six catches in a second: a living bot is put on the player every tenth frame.
            if (kare % 10 == 0 && yakalama < 6)
            {
                // Bots already caught are passed over. If no living bot is left the count does not
                // rise, and the final assertion of six reports it.
                var bot = g.Ok.dusmanListesi.Select(b => b.GetComponent<DusmanKodu>()).FirstOrDefault(b => b is not null && b.botYasiyor);
                if (bot is not null) { bot.Transform.Position = oyuncu.Position; yakalama++; }
            }
            g.Frames();
            Assert.True(ui.ebeKalanSure.GameObject.ActiveInHierarchy, "the clock is not shown");

            string ne = $"{w}x{h}, frame {kare}";
            var yazilar = new List<ScreenRect>();
            foreach (var u in Hepsi<UcucuText>(g.Engine))
                if (Cizilen(g.Engine, u.GetComponent<ScreenLabel>()!, out var r)) yazilar.Add(r);
            enCokYazi = Math.Max(enCokYazi, yazilar.Count);
            // Null unless the line is both active and drawn, so a hidden combo line takes no part
            // in the overlap checks.
            ScreenRect? combo = ui.comboObje!.ActiveInHierarchy && g.Engine.Labels.TryBounds(ui.comboObje.Transform, out var c) ? c : null;
            comboGoruldu |= combo is not null;

            foreach (var t in sabitler)
            {
                if (!t.GameObject.ActiveInHierarchy || !g.Engine.Labels.TryBounds(t, out var f)) continue;
                foreach (var y in yazilar) Assert.False(y.Overlaps(f), $"{ne}: a catch phrase at {y} covers {t.Name} at {f}");
                if (combo is { } cr && t != ui.colorObje.Transform && t != ui.ebeGeliyorText.Transform)
                    Assert.False(cr.Overlaps(f), $"{ne}: the combo line at {cr} covers {t.Name} at {f}");
            }
            // Halfway between the player's position and the tip of the head, which is the middle
            // of the body, projected onto the screen. The rectangle of 2 by 2 pixels around it
            // makes the overlap test one for a point.
            var govde = kam.WorldToScreenPoint((oyuncu.Position + hareket.basUcuKonumu!.Position) * 0.5f);
            for (int a = 0; a < yazilar.Count; a++)
            {
                if (combo is { } cr) Assert.False(yazilar[a].Overlaps(cr), $"{ne}: a catch phrase at {yazilar[a]} lies on the combo line at {cr}");
                Assert.False(yazilar[a].Overlaps(new ScreenRect(govde.X - 1f, govde.Y - 1f, 2f, 2f)), $"{ne}: a catch phrase at {yazilar[a]} sits on the player");
                for (int b = a + 1; b < yazilar.Count; b++)
                    Assert.False(yazilar[a].Overlaps(yazilar[b]), $"{ne}: two catch phrases overlap");
            }
        }
        Assert.Equal(6, yakalama);
        // Two phrases at once are needed for the comparison between phrases to test anything; the
        // next line asks the same of the combo line.
        Assert.True(enCokYazi >= 2, $"at most {enCokYazi} phrases showed at once");
        Assert.True(comboGoruldu, "the burst showed no combo line");
    }

    // ---- how did I do ----

    public static TheoryData<string, bool, int, int> SonucKartlari => new()
    {
        { "win", true, 540, 960 }, { "draw", true, 540, 960 }, { "lose", false, 540, 960 }, { "win", false, 540, 960 },
        { "win", true, 1280, 720 }, { "draw", true, 1280, 720 }, { "lose", false, 1280, 720 }, { "lose", true, 360, 640 },
    };

    /// <summary>
    /// Makes the summary long on purpose: 512 characters give "of 511", and the best combo is set
    /// by hand to three digits. The result is called without playing a match, since only the width
    /// of the text on its card matters.
    /// </summary>
    [Fact]
    public void A_long_summary_is_set_smaller_rather_than_run_off_its_card()
    {
        using var g = new MatchScene(5, characters: 512, width: 540, height: 960);
        g.Frames(2);
        g.Ui.UI_Basla(true);
        g.Ui.enIyiCombo = 123;
        g.Ok.OyuncuBerabere();
        g.Frames(2);
        var ozet = g.Ui.drawObje!.Transform.Find(UIKontrol.OzetAdi)!.GetComponent<Text>()!;
        Assert.Contains("of 511", ozet.Content);
        Assert.True(g.Engine.Labels.TryBounds(g.Ui.drawObje.Transform, out var kart));
        Assert.True(g.Engine.Labels.TryBounds(ozet.Transform, out var r));
        Assert.True(r.X >= kart.X && r.Right <= kart.Right, $"the summary at {r} runs off its card at {kart}");
    }

    /// <summary>
    /// The traitor side counts the bots caught while playing ("3/15"); every result card then says
    /// how the match went (caught x of y, the time, the best combo) with nothing on it overlapping.
    /// </summary>
    [Theory]
    [MemberData(nameof(SonucKartlari))]
    public void The_count_of_bots_caught_shows_while_playing_and_every_result_card_sums_the_match_up(string sonuc, bool hain, int w, int h)
    {
        using var g = new MatchScene(5, characters: 16, width: w, height: h);
        g.Frames(2);
        g.Ui.UI_Basla(hain);
        Assert.True(g.Bekle(() => OyunKontrol.oyunAkiyor, 30), "the match did not start");
        var sayi = g.Ui.yakalananSayisi!;
        g.Frames(2);
        int yakalanan = 0;
        if (hain)
        {
            Assert.True(sayi.GameObject.ActiveInHierarchy, "the count does not show on the traitor side");
            // 16 characters less the player leave 15 bots to catch.
            Assert.Equal("0/15", sayi.Content);
            g.Ui.EbelikVer();
            g.Frames(2);
            // Three quick catches: a combo of three.
            for (int n = 0; n < 3; n++)
            {
                // First throws when no living bot is left, which ends the test at once. The ten
                // frames that follow let the catch register before the next bot is moved.
                var bot = g.Ok.dusmanListesi.Select(b => b.GetComponent<DusmanKodu>()).First(b => b is not null && b.botYasiyor)!;
                bot.Transform.Position = OyunKontrol.oyuncu!.Position;
                g.Frames(10);
            }
            // Counted from the bots left in the list: 12 left means 3 caught. The assertion
            // accepts more, since another bot may run into the player meanwhile.
            yakalanan = 15 - g.Ok.dusmanListesi.Count;
            Assert.True(yakalanan >= 3, $"{yakalanan} bots caught");
            Assert.Equal($"{yakalanan}/15", sayi.Content);
        }
        else Assert.False(sayi.GameObject.ActiveInHierarchy, "the count shows on the citizen side");
        g.Frames(60);
        // Read just before the result is called, because the time on the card must match the
        // length of the match up to that moment.
        float sure = Time.Now - g.Ui.macBaslamaZamani;
        // Counted again, as the 60 frames since may have added catches; on the citizen side this
        // is the first count.
        yakalanan = 15 - g.Ok.dusmanListesi.Count;

        switch (sonuc)
        {
            case "lose": g.Ok.OyuncuKaybetti(); break;
            case "win": g.Ok.OyuncuKazandi(); break;
            default: g.Ok.OyuncuBerabere(); break;
        }
        g.Frames(3);
        Assert.False(sayi.GameObject.ActiveInHierarchy, "the count stays over the result card");
        var kart = sonuc switch { "lose" => g.Ui.retryObje!, "win" => g.Ui.continueObje!, _ => g.Ui.drawObje! };
        var ozet = kart.Transform.Find(UIKontrol.OzetAdi)!.GetComponent<Text>()!;
        // A combo starts at two catches, so a best of 0 or 1 reads as "No combo".
        string combo = g.Ui.enIyiCombo >= 2 ? $"Best combo x{g.Ui.enIyiCombo}" : "No combo";
        if (hain) Assert.Equal(3, g.Ui.enIyiCombo);
        // The cast cuts off the fraction: 75.9 seconds become 75 and are shown as 1:15.
        int s = (int)sure;
        Assert.Equal($"Caught {yakalanan} of 15  \u00B7  {s / 60}:{s % 60:00}  \u00B7  {combo}", ozet.Content);

        // Nothing on the card overlaps, everything lies on the card, and the card on the screen.
        // (The Replay button, under the card, shows only where the program can replay: not here.)
        Assert.True(g.Engine.Labels.TryBounds(kart.Transform, out var kartYeri));
        Assert.True(kartYeri.X >= 0 && kartYeri.Right <= w && kartYeri.Y >= 0 && kartYeri.Top <= h, $"{w}x{h}: the {sonuc} card at {kartYeri} runs off the screen");
        var parcalar = new List<(string, ScreenRect)>();
        // Takes the direct children that are active and draw something; hidden parts cannot
        // overlap anything a player sees.
        for (int c = 0; c < kart.Transform.ChildCount; c++)
        {
            var t = kart.Transform.GetChild(c);
            if (t.GameObject.ActiveSelf && g.Engine.Labels.TryBounds(t, out var r)) parcalar.Add((t.Name, r));
        }
        Assert.True(parcalar.Count >= 3, $"{parcalar.Count} parts drawn on the card");
        for (int a = 0; a < parcalar.Count; a++)
        {
            // The replay button may lie outside the card, but it still takes part in the overlap
            // check below.
            if (parcalar[a].Item1 != UIKontrol.TekrarDugmesiAdi)
                Assert.True(parcalar[a].Item2.X >= kartYeri.X && parcalar[a].Item2.Right <= kartYeri.Right && parcalar[a].Item2.Y >= kartYeri.Y && parcalar[a].Item2.Top <= kartYeri.Top,
                    $"{w}x{h}: {parcalar[a].Item1} at {parcalar[a].Item2} leaves the card at {kartYeri}");
            for (int b = a + 1; b < parcalar.Count; b++)
                Assert.False(parcalar[a].Item2.Overlaps(parcalar[b].Item2), $"{w}x{h}: {parcalar[a].Item1} and {parcalar[b].Item1} overlap on the {sonuc} card");
        }
    }

    // ---- how do I move ----

    [Theory]
    [InlineData(1, true, 540, 960)]
    [InlineData(3, false, 1280, 720)]
    [InlineData(1, true, 360, 640)]
    [InlineData(4, true, 540, 960)]
    public void A_new_player_is_told_how_to_move_clear_of_the_hud_until_the_first_move(int level, bool hain, int w, int h)
    {
        // The level is written to the settings as the scene is built, since it decides whether the
        // player counts as new.
        using var g = new MatchScene(5, characters: 8, ayarlar: s => s.SetInt("Level", level), width: w, height: h);
        g.Frames(2);
        var satir = g.Ui.nasilOynanirYazisi!;
        g.Ui.UI_Basla(hain);
        while (!OyunKontrol.oyunAkiyor)
        {
            Assert.False(satir.GameObject.ActiveInHierarchy, "the line shows before the match runs");
            g.Frames();
        }
        g.Frames(30);
        // Above this level the line must stay away. The rest of the test measures the line, so it
        // ends here.
        if (level > UIKontrol.YeniOyuncuSeviyesi)
        {
            Assert.False(satir.GameObject.ActiveInHierarchy, $"the line shows at level {level}");
            return;
        }
        Assert.True(satir.GameObject.ActiveInHierarchy, "no line says how to move");
        Assert.Equal(UIKontrol.NasilOynanirMetni, satir.Content);
        Assert.True(g.Engine.Labels.TryBounds(satir.Transform, out var r));
        Assert.True(r.X >= 0 && r.Right <= w && r.Y >= 0 && r.Top <= h, $"{w}x{h}: the line at {r} runs off the screen");
        // Clear of the HUD: no other shown text, button or panel, and no label.
        foreach (var o in Hepsi<ScreenObstacle>(g.Engine))
            if (o.Transform != satir.Transform && o.IsActiveAndEnabled && g.Engine.Labels.TryBounds(o.Transform, out var f))
                Assert.False(r.Overlaps(f), $"{w}x{h}: the line at {r} covers {o.Name} at {f}");
        foreach (var l in Hepsi<ScreenLabel>(g.Engine))
            if (Cizilen(g.Engine, l, out var lr)) Assert.False(r.Overlaps(lr), $"{w}x{h}: {l.Name} at {lr} lies on the line");

        // The first drag takes it away, and it stays away once the finger is lifted.
        var orta = new Vector2(w * 0.5f, h * 0.5f);
        g.Engine.Input.PointerPosition = orta;
        // The press gets a frame of its own at the centre, so the move of 60 pixels afterwards is
        // a drag from a known start rather than a press somewhere else.
        g.Engine.Input.PointerHeld = true;
        g.Frames();
        g.Engine.Input.PointerPosition = orta + new Vector2(60f, 0f);
        g.Frames(2);
        Assert.False(satir.GameObject.ActiveInHierarchy, "the line stays after the player moved");
        g.Engine.Input.PointerHeld = false;
        // Waits 120 frames with the pointer up, to show that the line is gone for good and not
        // merely hidden while the finger is down.
        g.Frames(120);
        Assert.False(satir.GameObject.ActiveInHierarchy, "the line came back");
    }
}
