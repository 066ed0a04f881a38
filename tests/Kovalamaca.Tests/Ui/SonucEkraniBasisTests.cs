using System.Numerics;
using Kovalamaca.Desktop;
using Kovalamaca.Platform;
using Kovalamaca.Tests.Match;

namespace Kovalamaca.Tests.Ui;

/// <summary>
/// A press or an arrow key that began before a result card appeared never presses the card's
/// buttons, wherever it is let go; a fresh press after the card appeared does.
/// </summary>
public class SonucEkraniBasisTests
{
    public enum Sonuc { Kaybetti, Kazandi, Berabere }

    public static TheoryData<Sonuc, bool, int, int> Durumlar
    {
        get
        {
            var d = new TheoryData<Sonuc, bool, int, int>();
            foreach (var sonuc in Enum.GetValues<Sonuc>())
                foreach (bool tus in new[] { false, true })
                {
                    d.Add(sonuc, tus, 540, 960);
                    d.Add(sonuc, tus, 1280, 720);
                }
            return d;
        }
    }

    private static Vector2 Orta(GameObject go)
    {
        Span<Vector3> k = stackalloc Vector3[4];
        go.RectTransform!.GetWorldCorners(k);
        var o = (k[0] + k[2]) / 2f;
        return new Vector2(o.X, o.Y);
    }

    [Theory]
    [MemberData(nameof(Durumlar))]
    public void A_press_held_into_a_result_card_does_not_press_its_button(Sonuc sonuc, bool tus, int genislik, int yukseklik)
    {
        using var w = new MatchScene(seed: 9, characters: 4, width: genislik, height: yukseklik);
        w.Frames(2);
        w.Ui.UI_Basla(false);
        Assert.True(w.Bekle(() => OyunKontrol.oyunAkiyor, 10), "the match did not start");
        var girdi = w.Engine.Input;
        var orta = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        var klavye = new KeyboardPointer();
        var fare = orta + new Vector2(0, Screen.Height * 0.2f);
        var yon = Vector2.Zero;
        bool fareBasili = false;
        void Frames(int n = 1)
        {
            for (int i = 0; i < n; i++)
            {
                // As the window hands the pointer over: a held arrow key is a drag from the centre.
                var (held, at) = klavye.Resolve(fareBasili, fare, yon, orta);
                girdi.PointerHeld = held;
                girdi.PointerPosition = at;
                w.Frames();
            }
        }

        if (tus) yon = new Vector2(0, -1);
        else fareBasili = true;
        Frames(20);

        var hareket = OyunKontrol.oyuncu!.GameObject.GetComponent<Hareket>()!;
        switch (sonuc)
        {
            case Sonuc.Kaybetti: hareket.OyuncuOlum(); break;
            case Sonuc.Kazandi: hareket.OyuncuKazandi(); break;
            case Sonuc.Berabere: hareket.OyuncuBerabere(); break;
        }
        var kart = sonuc switch { Sonuc.Kaybetti => w.Ui.retryObje!, Sonuc.Kazandi => w.Ui.continueObje!, _ => w.Ui.drawObje! };
        Assert.True(w.Bekle(() => kart.ActiveInHierarchy, 5), "no result card");
        var dugme = kart.GetComponentsInChildren<Button>(false).First(b => b.GameObject.Name == "Dugme");
        int yuklemeler = w.Engine.Scenes.LoadCount;

        // Held on, onto the card's button, and let go there.
        if (tus) yon = new Vector2(0, -1);
        fare = Orta(dugme.GameObject);
        Frames(10);
        if (tus)
        {
            // The key goes, the mouse was resting on the button all along.
            yon = Vector2.Zero;
            Frames(10);
        }
        else
        {
            fareBasili = false;
            Frames(10);
        }
        Assert.Equal(yuklemeler, w.Engine.Scenes.LoadCount);

        // A press begun on the card's button presses it.
        fareBasili = true;
        Frames(2);
        fareBasili = false;
        Frames(3);
        Assert.Equal(yuklemeler + 1, w.Engine.Scenes.LoadCount);
    }
}
