using System.Globalization;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// The settings panel, opened from the start screen and from the pause panel: the sound (its
/// rows are the sound settings' own controls), the joystick's radius, the colour marks, the
/// window filling the screen, and the keys for moving and pausing. A key button waits for the
/// next key pressed and binds it; a key the game does not know, one kept for something else, or
/// one already bound is refused with the reason on the panel. Escape (a pad's B) or Back closes it;
/// opened from the pause panel it also goes when the game resumes.
/// </summary>
[RunWhilePaused]
public sealed class AyarPaneli : Behaviour
{
    public GameObject? panel;

    /// <summary>The pause panel: the settings opened from it go with it.</summary>
    public GameObject? duraklatmaPaneli;

    public Kontrol? kontrol;
    public Slider? cubukSlider;
    public Text? cubukYazi;
    public Text? isaretYazi;
    public Text? tamEkranYazi;

    /// <summary>The labels of the key buttons, in the order of <see cref="KeyBindings.Actions"/>.</summary>
    public Text?[] tusYazilari = new Text?[KeyBindings.Actions.Length];

    /// <summary>What the last key choice came to: the new key, or why it was refused.</summary>
    public Text? mesaj;

    /// <summary>The action waiting for its key, if any.</summary>
    public KeyAction? bekleyen;

    private bool duraklatmadan;
    private bool yeniBekliyor;
    private bool gosterilenTamEkran;

    /// <summary>Escape or a pad's B on the panel: a key choice is given up first, then the panel closes.</summary>
    public void UI_Geri()
    {
        if (bekleyen is not null)
        {
            bekleyen = null;
            Yaz(mesaj, "No key chosen");
            Goster();
            return;
        }
        UI_Kapat();
    }

    /// <summary>Whether the panel is showing.</summary>
    public bool Acik => panel.Alive() && panel!.ActiveInHierarchy;

    /// <summary>Opens the panel over the start screen.</summary>
    public void UI_Ac() => Ac(false);

    /// <summary>Opens the panel over the pause panel.</summary>
    public void UI_DuraklatmadanAc() => Ac(true);

    private void Ac(bool duraklatmadanAcildi)
    {
        if (!panel.Alive()) return;
        duraklatmadan = duraklatmadanAcildi;
        bekleyen = null;
        panel!.SetActive(true);
        if (kontrol.Alive() && cubukSlider is not null) cubukSlider.SetValueWithoutNotify(kontrol!.hiz);
        Yaz(mesaj, "");
        Goster();
    }

    /// <summary>Closes the panel (the start screen's stick slider takes the radius chosen here).</summary>
    public void UI_Kapat()
    {
        bekleyen = null;
        if (panel.Alive()) panel!.SetActive(false);
        if (kontrol.Alive() && kontrol!.ayarSlider is not null) kontrol.ayarSlider.SetValueWithoutNotify(kontrol.hiz);
    }

    public void UI_Isaretler()
    {
        Settings.SetInt(RenkIsaretTablosu.AyarAnahtari, RenkIsaretTablosu.Acik ? 0 : 1);
        Goster();
    }

    public void UI_TamEkran() => Application.ToggleFullscreen();

    /// <summary>The key button of <paramref name="eylem"/>: the next key pressed becomes its key.</summary>
    public void UI_Tus(KeyAction eylem)
    {
        bekleyen = eylem;
        yeniBekliyor = true;
        Yaz(mesaj, "Press a key to " + KeyBindings.Describe(eylem) + " (Escape: keep " + Ad(Baglar[eylem]) + ")");
        Goster();
    }

    /// <summary>Every key back to the game's own.</summary>
    public void UI_TuslariSifirla()
    {
        var b = Baglar;
        b.Reset();
        b.Save(Settings.Store);
        bekleyen = null;
        Yaz(mesaj, "Keys as they came");
        Goster();
    }

    protected override void Update()
    {
        if (!Acik) return;
        if (duraklatmadan && !(duraklatmaPaneli.Alive() && duraklatmaPaneli!.ActiveInHierarchy))
        {
            UI_Kapat();
            return;
        }
        if (Application.Fullscreen != gosterilenTamEkran) Goster();
        // The press that started the wait is not the key chosen.
        if (yeniBekliyor) { yeniBekliyor = false; return; }
        if (bekleyen is not KeyAction eylem) return;
        string ad = Input.KeyName;
        if (ad.Length == 0) return;
        Sec(eylem, ad);
    }

    /// <summary>Binds <paramref name="ad"/> to <paramref name="eylem"/>, or says why not; the wait ends either way.</summary>
    public void Sec(KeyAction eylem, string ad)
    {
        bekleyen = null;
        var b = Baglar;
        var sorun = b.TryBind(eylem, ad);
        if (sorun is not null)
        {
            Yaz(mesaj, sorun);
            Log.Info("Key refused: " + sorun);
        }
        else
        {
            b.Save(Settings.Store);
            Yaz(mesaj, Ad(ad) + " now is the key to " + KeyBindings.Describe(eylem));
        }
        Goster();
    }

    private static KeyBindings Baglar => KeyBindings.Read(Settings.Store);

    /// <summary>Every label as the settings are now.</summary>
    public void Goster()
    {
        if (kontrol.Alive()) Yaz(cubukYazi, MathF.Round(kontrol!.hiz, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture));
        Yaz(isaretYazi, RenkIsaretTablosu.Acik ? "Colour marks: ON" : "Colour marks: OFF");
        gosterilenTamEkran = Application.Fullscreen;
        Yaz(tamEkranYazi, gosterilenTamEkran ? "Fullscreen: ON" : "Fullscreen: OFF");
        var b = Baglar;
        for (int i = 0; i < KeyBindings.Actions.Length && i < tusYazilari.Length; i++)
        {
            var eylem = KeyBindings.Actions[i];
            string tus = bekleyen == eylem ? "..." : Ad(b[eylem]);
            Yaz(tusYazilari[i], Etiket(eylem) + ": " + tus);
        }
    }

    private static string Etiket(KeyAction eylem) => eylem switch
    {
        KeyAction.MoveUp => "Up",
        KeyAction.MoveDown => "Down",
        KeyAction.MoveLeft => "Left",
        KeyAction.MoveRight => "Right",
        _ => "Pause",
    };

    /// <summary>A key's name as the panel shows it ("none" for no key).</summary>
    public static string Ad(string tus) => tus.Length == 0 ? "none" : tus;

    private static void Yaz(Text? yazi, string metin)
    {
        if (yazi.Alive()) yazi!.Content = metin;
    }
}
