using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// The HUD of a level: start screen with nickname and side choice, lobby counter, Ready
/// countdown, target colour announcement, the three result screens with their reports,
/// Continue and Restart, the chat log and the combo line.
/// </summary>
public sealed class UIKontrol : Behaviour
{
    public const string VarsayilanNick = "Your name...";
    public const int NickUzunlugu = 20;

    public GameObject? continueObje;
    public GameObject? restartObje;
    public GameObject? retryObje;
    public GameObject? drawObje;
    public GameObject? readyObje;
    public GameObject? colorObje;
    public GameObject? levelObje;
    public GameObject? nickObje;
    public GameObject? citizenObje;
    public GameObject? traitorObje;
    public GameObject? roleTextObje;
    public GameObject? dangerGostergeObje;
    public GameObject? comboObje;
    public Text? ebeGeliyorText;
    public Text? ebeKalanSure;
    public Text? oyuncuBekleniyorText;
    public GameObject? npcPusulaKonteyner;
    public float yuk = 2160f;
    public GameObject? baslangicNoktasi;
    public GameObject? chatKonteyner;
    public static UIKontrol? ui;
    public static float ekranOrani = 1f;
    public float baslangicZamani;
    public Coroutine? vurusVeZonklamaCoroutine;
    public Coroutine? gorunmezlesmeCoroutine;
    public Text? comboTextiReferans;
    public Outline? ComboObjeOutlineReferans;
    public Transform? comboObjeTransform;

    /// <summary>The small notice that tells the player, once a run, that the settings are not being saved.</summary>
    public Text? kayitUyarisi;

    /// <summary>How long the notice that the settings are not being saved stays on screen, in seconds.</summary>
    public const float KayitUyarisiSuresi = 8f;

    public const string KayitUyarisiMetni = "Your progress cannot be saved: it is kept for this run only";

    private bool tarafSecildi;

    /// <summary>The traitor side's count while playing: bots caught of all the bots ("3/7").</summary>
    public Text? yakalananSayisi;

    /// <summary>Name of each result card's summary line: caught x of y, the time, the best combo.</summary>
    public const string OzetAdi = "Ozet";

    /// <summary>The longest chain of quick catches of this match.</summary>
    public int enIyiCombo;

    /// <summary>The moment the countdown ended and the match began to run, seconds since start.</summary>
    public float macBaslamaZamani = float.NaN;

    private int gosterilenYakalanan = -1, gosterilenToplam = -1;

    /// <summary>The line that tells a new player how to move, at the bottom, until the player first moves.</summary>
    public Text? nasilOynanirYazisi;

    public const string NasilOynanirMetni = "Drag anywhere, or arrows / WASD, to run";

    /// <summary>Up to this saved level the player counts as new and is told how to move.</summary>
    public const int YeniOyuncuSeviyesi = 3;

    private bool oyuncuKipirdadi;
    private Kontrol? joystick;

    // Who keeps their place when screen labels and markers meet: the HUD itself never moves,
    // then the tagger's marker (always shown), the player's own label, the tagger, the catch
    // phrases, then bots, nearer ones first (a bot's priority is this minus its distance).
    public const float OyuncuEtiketOnceligi = 3000f;
    public const float EbeEtiketOnceligi = 2000f;
    public const float BotEtiketOnceligi = 1000f;

    /// <summary>The floating catch phrases: after the tagger's label, before the bots' names.</summary>
    public const float YaziEtiketOnceligi = 1500f;

    /// <summary>
    /// The combo line's size at rest: the HUD's scale, or smaller when the line at its biggest
    /// (the hit's first step, tilted) would not fit the screen's width with a margin.
    /// </summary>
    public float comboTabanOlcegi = 1f;

    /// <summary>Share of the screen's width the combo line may take at its biggest.</summary>
    public const float ComboEnGenisPay = 0.9f;

    /// <summary>The combo line's first and biggest hit scale.</summary>
    public const float ComboVurusOlcegi = 2.2f;

    private ScreenLabel? oyuncuEtiketi;

    protected override void Awake()
    {
        ui = this;

        Goster(citizenObje, true);
        Goster(traitorObje, true);
        Goster(retryObje, false);
        Goster(drawObje, false);
        Goster(continueObje, false);
        Goster(restartObje, false);
        Goster(readyObje, false);
        Goster(colorObje, false);
        Goster(levelObje, true);
        Goster(nickObje, true);
        Goster(comboObje, false);
        Goster(roleTextObje, true);
        Goster(oyuncuBekleniyorText, false);
        Goster(ebeGeliyorText, false);
        Goster(ebeKalanSure, false);

        if (!Settings.HasKey("Level")) Settings.SetInt("Level", 1);
        else if (Settings.GetInt("Level") < 1)
        {
            Log.Warn($"Saved level {Settings.Describe("Level")} is not a level; starting from level 1");
            Settings.SetInt("Level", 1);
        }
        Yaz(levelObje, "Level " + KayitliLevel.ToString(CultureInfo.InvariantCulture));

        if (!Settings.HasKey("Nick")) Settings.SetString("Nick", VarsayilanNick);
        var nick = NickField;
        if (nick is not null) nick.Content = Settings.GetString("Nick");

        TumOgelerinBoyutunuDuzenle();

        if (LevelKontrol.lk.Alive()) LevelKontrol.lk.LevelYukle();

        if (comboObje.Alive())
        {
            comboObjeTransform = comboObje.Transform;
            comboTextiReferans = comboObje.GetComponent<Text>();
            ComboObjeOutlineReferans = comboObje.GetComponent<Outline>();
        }
    }

    internal static int KayitliLevel => Settings.GetInt("Level");

    protected override void Update()
    {
        if (oyuncuEtiketi is null) OyuncuEtiketiniBagla();
        KayitUyarisiniGoster();
        YakalananSayisiniGoster();
        NasilOynanirGizle();
    }

    /// <summary>The how-to-move line goes at the player's first move (or the end of the match) and does not come back in this match.</summary>
    private void NasilOynanirGizle()
    {
        if (!nasilOynanirYazisi.Alive() || !nasilOynanirYazisi.GameObject.ActiveSelf) return;
        if (!joystick.Alive()) joystick = GameObject.FindObjectOfType<Kontrol>();
        bool kipirdadi = joystick is not null && joystick.JoyVektoru != Vector2.Zero;
        if (!kipirdadi && OyunKontrol.oyunAkiyor) return;
        oyuncuKipirdadi |= kipirdadi;
        Goster(nasilOynanirYazisi, false);
    }

    /// <summary>Bots caught so far and bots in all, as the count shows them.</summary>
    private static (int Yakalanan, int Toplam) Sayim()
    {
        var ok = OyunKontrol.ok;
        if (!ok.Alive()) return (0, 0);
        int toplam = Math.Max(0, ok.karakterSayisi - 1);
        return (Math.Clamp(toplam - ok.dusmanListesi.Count, 0, toplam), toplam);
    }

    /// <summary>On the traitor side, while the match runs, the count of bots caught says how far the player has got.</summary>
    private void YakalananSayisiniGoster()
    {
        if (!yakalananSayisi.Alive()) return;
        bool goster = OyunKontrol.hainMi && OyunKontrol.oyunAkiyor && OyunKontrol.ok.Alive();
        if (goster != yakalananSayisi.GameObject.ActiveSelf) Goster(yakalananSayisi, goster);
        if (!goster) return;
        var (yakalanan, toplam) = Sayim();
        if (yakalanan == gosterilenYakalanan && toplam == gosterilenToplam) return;
        gosterilenYakalanan = yakalanan;
        gosterilenToplam = toplam;
        yakalananSayisi.Content = yakalanan.ToString(CultureInfo.InvariantCulture) + "/" + toplam.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The result card's summary: how many bots were caught of how many, how long the match ran
    /// (from the end of the countdown) and the best combo, as "Caught 5 of 7 · 0:42 · Best combo x3".
    /// </summary>
    public static string OzetYazisi(int yakalanan, int toplam, float saniye, int enIyiCombo)
    {
        int s = float.IsFinite(saniye) && saniye > 0f ? (int)MathF.Min(saniye, 359_999f) : 0;
        string sure = (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
        string combo = enIyiCombo >= 2 ? "Best combo x" + enIyiCombo.ToString(CultureInfo.InvariantCulture) : "No combo";
        return "Caught " + yakalanan.ToString(CultureInfo.InvariantCulture) + " of " + toplam.ToString(CultureInfo.InvariantCulture)
            + "  \u00B7  " + sure + "  \u00B7  " + combo;
    }

    private void OzetiYaz(GameObject? kart)
    {
        Goster(yakalananSayisi, false);
        Goster(nasilOynanirYazisi, false);
        var yazi = kart.Alive() ? kart!.Transform.Find(OzetAdi)?.GameObject.GetComponent<Text>() : null;
        if (yazi is null) return;
        var (yakalanan, toplam) = Sayim();
        float sure = float.IsNaN(macBaslamaZamani) ? 0f : Time.Now - macBaslamaZamani;
        yazi.Content = OzetYazisi(yakalanan, toplam, sure, enIyiCombo);
        // A long count (hundreds of bots, a big combo) is set smaller rather than run off the card.
        if (yazi.Transform is RectTransform rt)
        {
            var (w, _) = TextMetrics.Measure(yazi.Content, OzetPuntosu, yazi.FontStyle, yazi.RichText);
            float sigan = rt.SizeDelta.X;
            yazi.FontSize = w > sigan && w > 0f ? OzetPuntosu * sigan / w : OzetPuntosu;
        }
    }

    /// <summary>Font size of the result card's summary line, in the HUD's design pixels.</summary>
    public const float OzetPuntosu = 44f;

    /// <summary>
    /// The first time in a run that the settings cannot be kept on disk, the player is told so for
    /// a few seconds (on through a scene load), and never again in that run.
    /// </summary>
    private void KayitUyarisiniGoster()
    {
        if (!kayitUyarisi.Alive()) return;
        if (Settings.ProblemNoticeUntil is null)
        {
            if (Settings.Problem is null) return;
            Settings.ProblemNoticeUntil = Time.Now + KayitUyarisiSuresi;
        }
        bool goster = Time.Now < Settings.ProblemNoticeUntil;
        if (goster == kayitUyarisi.GameObject.ActiveSelf) return;
        Goster(kayitUyarisi, goster);
        if (goster) kayitUyarisi.Content = KayitUyarisiMetni;
    }

    /// <summary>The player's name label joins the screen's label layout with the first place.</summary>
    private void OyuncuEtiketiniBagla()
    {
        var hareket = OyuncuHareket;
        if (hareket is null || !hareket.isim.Alive()) return;
        var go = hareket.isim.GameObject;
        oyuncuEtiketi = go.GetComponent<ScreenLabel>() ?? go.AddComponent<ScreenLabel>();
        oyuncuEtiketi.Priority = OyuncuEtiketOnceligi;
        if (hareket.vucut.Alive())
        {
            oyuncuEtiketi.Follows = hareket.vucut!.Transform;
            oyuncuEtiketi.FollowOffset = new Vector3(0f, hareket.isimOffset, 0f);
        }
    }

    private InputField? NickField => nickObje.Alive() ? nickObje.GetComponentInChildren<InputField>(true) : null;

    private BaslangicNoktasi? SpawnNoktasi =>
        baslangicNoktasi.Alive() ? baslangicNoktasi.GetComponent<BaslangicNoktasi>() : GameObject.FindObjectOfType<BaslangicNoktasi>();

    private static Hareket? OyuncuHareket => OyunKontrol.oyuncu.Alive() ? OyunKontrol.oyuncu.GameObject.GetComponent<Hareket>() : null;

    /// <summary>Scales every direct child of the HUD (position and size) to the screen height.</summary>
    public void TumOgelerinBoyutunuDuzenle()
    {
        ekranOrani = yuk > 0f ? Screen.Height / yuk : 1f;
        tasarim.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var cocuk = Transform.GetChild(i);
            tasarim.Add((cocuk, Konum(cocuk), cocuk.LocalScale));
            if (cocuk is RectTransform rt) rt.AnchoredPosition *= ekranOrani;
            else cocuk.LocalPosition = new Vector3(cocuk.LocalPosition.X * ekranOrani, cocuk.LocalPosition.Y * ekranOrani, cocuk.LocalPosition.Z);
            cocuk.LocalScale *= ekranOrani;
        }
    }

    // ---- a new screen size ----

    // The HUD's children as designed (before any scaling), to lay them out again without drift.
    private readonly List<(Transform Obje, Vector2 Konum, Vector3 Olcek)> tasarim = [];
    private Canvas? tuval;

    protected override void Start()
    {
        tuval = GetComponent<Canvas>();
        if (tuval is not null) tuval.Resized += EkranBoyutuDegisti;
    }

    protected override void OnDestroy()
    {
        if (tuval is not null) tuval.Resized -= EkranBoyutuDegisti;
        // A level that goes in the middle of its match (Restart, Quit) takes its music with it.
        if (Engine.HasCurrent) Audio.StopMusic();
    }

    /// <summary>
    /// Lays the HUD out again for the screen's height: the factor <see cref="ekranOrani"/> is
    /// computed anew and every element scaled with the old one is scaled with the new one
    /// instead: the HUD's children as designed (those that something else has since moved or
    /// resized itself are left to it), the characters' name labels, the markers (size, margin,
    /// screen size). The joystick reads the factor each frame. Runs when the screen changes size.
    /// </summary>
    public void EkranBoyutuDegisti()
    {
        float eski = ekranOrani;
        float yeni = yuk > 0f ? Screen.Height / yuk : 1f;
        if (!(eski > 0f) || !float.IsFinite(yeni) || yeni <= 0f) return;
        // A new width alone scales nothing, but the markers must know the screen they keep to.
        foreach (var gosterge in GameObject.FindObjectsOfType<Gosterge>())
        {
            if (gosterge.gosterge is null) continue; // not started: it reads the screen itself
            gosterge.genislik = Screen.Width;
            gosterge.yukseklik = Screen.Height;
        }
        if (yeni == eski)
        {
            Log.Info($"HUD laid out again for a screen {Screen.Width}x{Screen.Height} (scale {yeni:0.###})");
            return;
        }
        ekranOrani = yeni;
        float k = yeni / eski;

        foreach (var (obje, konum, olcek) in tasarim)
        {
            if (!obje.Alive()) continue;
            if (Yakin(Konum(obje), konum * eski)) KonumVer(obje, konum * yeni);
            if (Yakin(obje.LocalScale, olcek * eski)) obje.LocalScale = olcek * yeni;
        }
        // Screen elements that the components scaled themselves with the old factor.
        foreach (var bot in GameObject.FindObjectsOfType<DusmanKodu>())
            if (bot.dusmanIsim.Alive()) bot.dusmanIsim.Transform.LocalScale *= k;
        foreach (var hareket in GameObject.FindObjectsOfType<Hareket>())
            if (hareket.isimRectTransformu.Alive()) hareket.isimRectTransformu.LocalScale *= k; // set on its first frame
        foreach (var gosterge in GameObject.FindObjectsOfType<Gosterge>())
        {
            if (gosterge.gosterge is null) continue; // not started: it scales itself with the new factor
            gosterge.borderSize *= k;
            gosterge.ekranOrani = yeni;
            if (!Tasarimda(gosterge.Transform)) gosterge.Transform.LocalScale *= k;
        }
        Log.Info($"HUD laid out again for a screen {Screen.Width}x{Screen.Height} (scale {yeni:0.###})");
    }

    private bool Tasarimda(Transform t)
    {
        foreach (var (obje, _, _) in tasarim)
            if (ReferenceEquals(obje, t)) return true;
        return false;
    }

    private static Vector2 Konum(Transform t) =>
        t is RectTransform rt ? rt.AnchoredPosition : new Vector2(t.LocalPosition.X, t.LocalPosition.Y);

    private static void KonumVer(Transform t, Vector2 konum)
    {
        if (t is RectTransform rt) rt.AnchoredPosition = konum;
        else t.LocalPosition = new Vector3(konum.X, konum.Y, t.LocalPosition.Z);
    }

    // Still where the last layout put it (within rounding), so not moved or resized by anything else.
    private static bool Yakin(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= 0.01f + 1e-4f * b.Length();

    private static bool Yakin(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= 1e-4f * (1f + b.Length());

    // ---- start screen and lobby ----

    /// <summary>The side choice: false for citizen, true for traitor. Starts the lobby.</summary>
    public void UI_Basla(bool hain)
    {
        if (tarafSecildi)
        {
            Log.Warn("A side was already chosen for this match; the second choice is ignored");
            return;
        }
        tarafSecildi = true;
        if (OyunKontrol.ok.Alive()) OyunKontrol.ok!.oturum?.SideChosen();
        Goster(citizenObje, false);
        Goster(traitorObje, false);
        Goster(roleTextObje, false);
        Goster(restartObje, true);
        Goster(levelObje, false);

        Goster(oyuncuBekleniyorText, true);
        LobiSayaci(OyunKontrol.ok.Alive() ? OyunKontrol.ok.dusmanListesi.Count : 0);

        string nick = TemizNick(NickField?.Content ?? Settings.GetString("Nick", VarsayilanNick));
        var hareket = OyuncuHareket;
        if (hareket is not null && hareket.isim.Alive())
        {
            hareket.isim.RichText = false;
            hareket.isim.Content = nick;
        }
        Settings.SetString("Nick", nick);
        if (OyunKontrol.oyuncu.Alive()) OyunKontrol.oyuncu.GameObject.Name = nick;

        Goster(nickObje, false);

        var spawn = SpawnNoktasi;
        if (spawn is not null) spawn.StartCoroutine("Baslangic");
        else Log.Warn("The level has no spawn point; the lobby cannot start");

        AnalizScript.LevelStarted(KayitliLevel);
        OyunKontrol.hainMi = hain;
        if (!hain && OyunKontrol.oyuncu.Alive())
        {
            var toplama = OyunKontrol.oyuncu.GameObject.GetComponent<HedefToplama>();
            if (toplama is not null) GameObject.Destroy(toplama);
        }
        baslangicZamani = Time.Now;
    }

    /// <summary>
    /// The nickname as it is kept and shown: control characters dropped, blanks trimmed, at most
    /// twenty characters; an empty name falls back to the default.
    /// </summary>
    public static string TemizNick(string? yazilan)
    {
        var temiz = InputField.Sanitize(yazilan ?? "", NickUzunlugu).Trim();
        return temiz.Length == 0 ? VarsayilanNick : temiz;
    }

    /// <summary>The lobby counter counts the bots that have joined plus the player.</summary>
    public void UI_FindingPlayer()
    {
        LobiSayaci(OyunKontrol.ok.Alive() ? OyunKontrol.ok.dusmanListesi.Count + 1 : 1);
    }

    private void LobiSayaci(int n)
    {
        if (!oyuncuBekleniyorText.Alive()) return;
        int k = OyunKontrol.ok.Alive() ? OyunKontrol.ok.karakterSayisi : 0;
        oyuncuBekleniyorText.Content = "<i>Finding players...</i> <color=#CFCFCF>" + n.ToString(CultureInfo.InvariantCulture)
            + "/" + k.ToString(CultureInfo.InvariantCulture) + "</color>";
    }

    /// <summary>Stops every bot and takes the tagger role away from whoever carries it.</summary>
    public void TumKarakterleriDurdur()
    {
        var ok = OyunKontrol.ok;
        if (ok.Alive())
        {
            var botlar = ok.dusmanListesi;
            for (int i = 0; i < botlar.Count; i++)
                if (botlar[i].Alive()) botlar[i].GetComponent<DusmanKodu>()?.Dur();
        }
        var ebe = GameObject.FindObjectOfType<Ebe>();
        if (ebe is not null) GameObject.Destroy(ebe);
    }

    /// <summary>The Ready countdown: 3, 2, 1, half a second each, then the match runs.</summary>
    public IEnumerator ReadyText()
    {
        TumKarakterleriDurdur();
        Goster(oyuncuBekleniyorText, false);
        var ok = OyunKontrol.ok;
        if (ok.Alive())
            foreach (var obje in ok.mevcutObjeListesi)
                if (obje.Alive()) obje.Tag = "Untagged";
        OyunKontrol.oyunaGirdi = true;
        Goster(readyObje, true);
        Goster(colorObje, false);
        Yaz(readyObje, "<i>Ready!.. 3</i>");
        Audio.Play(SoundBank.Countdown);
        yield return new WaitForSeconds(0.5f);
        Yaz(readyObje, "<i>Ready!.. 2</i>");
        Audio.Play(SoundBank.Countdown);
        yield return new WaitForSeconds(0.5f);
        Yaz(readyObje, "<i>Ready!.. 1</i>");
        Audio.Play(SoundBank.Countdown);
        yield return new WaitForSeconds(0.5f);

        Goster(readyObje, false);
        Audio.Play(SoundBank.Go);
        Audio.PlayMusic(SoundBank.MusicFor(Settings.GetInt("Level")));
        ok = OyunKontrol.ok;
        if (ok.Alive())
        {
            ok.RenkTayin();
            var botlar = ok.dusmanListesi;
            for (int i = 0; i < botlar.Count; i++)
                if (botlar[i].Alive()) botlar[i].GetComponent<DusmanKodu>()?.RenkAramayaBasla();
            if (!OyunKontrol.hainMi && botlar.Count > 0)
            {
                var secilen = botlar[Rng.Range(0, botlar.Count)];
                var arama = secilen.Alive() ? secilen.GetComponent<RenkArama>() : null;
                if (arama is not null) arama.rengeGit = true;
            }
        }
        OyunKontrol.oyunAkiyor = true;
        macBaslamaZamani = Time.Now;
        if (KayitliLevel <= YeniOyuncuSeviyesi && !oyuncuKipirdadi && nasilOynanirYazisi.Alive())
        {
            nasilOynanirYazisi.Content = NasilOynanirMetni;
            Goster(nasilOynanirYazisi, true);
        }
        if (ok.Alive()) ok!.oturum?.MatchBegan(Time.Now, MathF.Max(ok.npcEbelikSuresi, ok.oyuncuEbelikSuresi));
        var hareket = OyuncuHareket;
        if (hareket is not null && hareket.altGosterge.Alive()) hareket.altGosterge.SetActive(true);
        var kamera = Camera.Main;
        var takip = kamera is not null ? kamera.GameObject.GetComponent<KameraTakip>() : null;
        if (takip is not null) takip.baslangic = false;
    }

    /// <summary>Shows the target colour announcement for the player's side.</summary>
    public void UI_Color(Color renk, string renkString)
    {
        Goster(colorObje, true);
        Audio.Play(SoundBank.Announce);
        if (!OyunKontrol.hainMi) Yaz(colorObje, "Run from the traitor!");
        else
            Yaz(colorObje, "<i>Find " + Tanimlik(renkString) + "</i>  <size=75><color=#" + renk.ToHexRGB() + ">" + renkString + "</color></size> <i>weapon!</i>");
    }

    /// <summary>"an" before a colour name that starts with a vowel ("an Orange weapon"), else "a".</summary>
    public static string Tanimlik(string renkAdi)
    {
        var ad = renkAdi.AsSpan().TrimStart();
        return ad.Length > 0 && "AEIOUaeiou".Contains(ad[0]) ? "an" : "a";
    }

    // ---- result screens ----

    /// <summary>The name of the Replay button under each result card.</summary>
    public const string TekrarDugmesiAdi = "ReplayDugme";

    /// <summary>The Replay button of the result screens: asks the program to show the match just finished again.</summary>
    public void UI_Replay()
    {
        var ok = OyunKontrol.ok;
        if (ok.Alive()) ok!.oturum?.RequestReplay();
    }

    // A result card shows its Replay button only where the program can show the match again.
    private static void TekrarDugmesi(GameObject? kart)
    {
        var dugme = kart.Alive() ? kart!.Transform.Find(TekrarDugmesiAdi) : null;
        var ok = OyunKontrol.ok;
        if (dugme is not null) dugme.GameObject.SetActive(ok.Alive() && ok!.oturum is { ReplaysAvailable: true });
    }

    // The start every result screen shares: its card's Replay button and summary, the match music stopped, the card's cue.
    private void SonucuDuyur(GameObject? kart, string ses)
    {
        TekrarDugmesi(kart);
        OzetiYaz(kart);
        Audio.StopMusic();
        Audio.Play(ses);
    }

    // The card shown, and what the match showed hidden behind it: Restart, the tagger line (a win
    // leaves it: it names who was the traitor), the danger warning, the player's name tag, the
    // tagger's clock (a tagger that caught the player keeps its role, but its clock means nothing
    // now) and the markers.
    private void SonucKartiniGoster(GameObject? kart, bool ebeSatiriKalir = false)
    {
        Goster(kart, true);
        Goster(restartObje, false);
        if (!ebeSatiriKalir) Goster(ebeGeliyorText, false);
        Goster(dangerGostergeObje, false);
        IsimEtiketiniGizle();
        Goster(ebeKalanSure, false);
        EtiketleriGizle();
    }

    public void UI_Kaybetti()
    {
        SonucuDuyur(retryObje, SoundBank.Lose);
        SonucKartiniGoster(retryObje);

        var ok = OyunKontrol.ok;
        float sure = ok.Alive() ? ok.npcEbelikSuresi : 0f;
        var ebe = OyunKontrol.ebe.Alive() ? OyunKontrol.ebe.GameObject.GetComponent<Ebe>() : null;
        float gecen = ebe is not null ? Time.Now - ebe.ebelikBaslamaZamani : 0f;
        int ilerleme = sure > 0f ? (int)(gecen / sure * 100f) : 0;
        AnalizScript.LevelFinished(KayitliLevel, MatchOutcome.Loss, GecenSure(), ilerleme);
    }

    public void UI_Kazandi()
    {
        SonucuDuyur(continueObje, SoundBank.Win);
        if (OyunKontrol.kazanan.Alive())
        {
            // The winner's own glow: a tagger's rainbow on the body goes with the role, which the
            // win ends, and must not take the winner's glow with it.
            var govde = OyunKontrol.kazanan.GameObject.GetComponentInChildren<SkinnedMeshRenderer>(true);
            if (govde is not null && !KazananParliyor(govde.GameObject))
                govde.GameObject.AddComponent<RengarenkText>(r => r.kazananIcin = true);
        }
        SonucKartiniGoster(continueObje, ebeSatiriKalir: true);
        if (continueObje.Alive() && continueObje.Transform.ChildCount > 0)
        {
            var yazi = continueObje.Transform.GetChild(0).GameObject.GetComponent<Text>();
            if (yazi is not null) yazi.Content = OyunKontrol.hainMi ? "Traitor wins!" : "Citizens won!";
        }
        AnalizScript.LevelFinished(KayitliLevel, MatchOutcome.Win, GecenSure(), ElemeYuzdesi());
    }

    private static bool KazananParliyor(GameObject govde)
    {
        foreach (var r in govde.GetComponents<RengarenkText>())
            if (r.kazananIcin) return true;
        return false;
    }

    public void UI_Berabere()
    {
        SonucuDuyur(drawObje, SoundBank.Draw);
        SonucKartiniGoster(drawObje);
        AnalizScript.LevelFinished(KayitliLevel, MatchOutcome.Draw, GecenSure(), ElemeYuzdesi());
    }

    /// <summary>Whole seconds since the side was chosen, as the level's finish reports them.</summary>
    internal int GecenSure() => MathX.RoundToInt(Time.Now - baslangicZamani);

    // Share of the bots eliminated, in whole percent.
    private static int ElemeYuzdesi()
    {
        var ok = OyunKontrol.ok;
        if (!ok.Alive() || ok.karakterSayisi < 2) return 0;
        float k = ok.karakterSayisi;
        return (int)((k - ok.dusmanListesi.Count - 1f) / (k - 1f) * 100f);
    }

    /// <summary>A result screen shows only itself: the bots' name labels and every marker go.</summary>
    private void EtiketleriGizle()
    {
        Goster(npcPusulaKonteyner, false);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var cocuk = Transform.GetChild(i);
            if (cocuk.Name == Ebe.GostergeAdi) cocuk.GameObject.SetActive(false);
        }
        foreach (var bot in GameObject.FindObjectsOfType<DusmanKodu>())
        {
            if (!bot.dusmanIsim.Alive()) continue;
            var grup = bot.dusmanIsim.Transform.Parent;
            if (grup is not null && grup != bot.Transform) grup.GameObject.SetActive(false);
            else bot.dusmanIsim.GameObject.SetActive(false);
        }
    }

    private static void IsimEtiketiniGizle()
    {
        var hareket = OyuncuHareket;
        if (hareket is not null && hareket.isim.Alive()) hareket.isim.GameObject.SetActive(false);
    }

    // ---- Continue and Restart ----

    /// <summary>Next level with another palette.</summary>
    public void UI_Continue()
    {
        Settings.SetInt("Level", KayitliLevel == int.MaxValue ? KayitliLevel : KayitliLevel + 1); // the last level repeats rather than wrapping round
        var lk = LevelKontrol.lk;
        if (!lk.Alive())
        {
            Log.Warn("No level controller; Continue reloads the current scene");
            StartCoroutine(OyunuDurdurmadanYukle());
            return;
        }

        int paletSayisi = lk.palet.paletler.Count;
        var adaylar = new List<int>(paletSayisi);
        for (int i = 0; i < paletSayisi; i++)
            if (i != lk.paletNu) adaylar.Add(i);
        if (adaylar.Count > 0)
        {
            int secim = adaylar[Rng.Range(0, adaylar.Count)];
            Settings.SetInt("tempPalet", secim);
            lk.paletNu = secim;
        }

        // The next level may use the map already showing: play a fresh copy of it then.
        int hedef = lk.HaritaIndeksi(KayitliLevel);
        if (hedef < 0 || hedef == Scenes.ActiveBuildIndex) StartCoroutine(OyunuDurdurmadanYukle());
        else lk.LevelYukle();
    }

    /// <summary>The same level again, with the same palette.</summary>
    public void UI_Restart()
    {
        LevelKontrol.restartAtildi = true;
        StartCoroutine(OyunuDurdurmadanYukle());
    }

    /// <summary>Loads a fresh copy of the scene showing, then waits a frame.</summary>
    public IEnumerator OyunuDurdurmadanYukle()
    {
        Scenes.LoadSceneAsync(Scenes.ActiveBuildIndex);
        yield return null;
    }

    /// <summary>Makes the player the tagger, when the player may take weapons.</summary>
    public void EbelikVer()
    {
        if (!OyunKontrol.oyuncu.Alive()) return;
        OyunKontrol.oyuncu.GameObject.GetComponent<HedefToplama>()?.EbeOl();
    }

    // ---- chat log ----

    /// <summary>Adds the line "chaser catches caught" at the top of the chat log for two seconds.</summary>
    public void UI_ChatLog(Transform kovalayan, Transform kovalanan)
    {
        var ok = OyunKontrol.ok;
        if (!ok.Alive() || ok.chatLogPrefab is null || !chatKonteyner.Alive()) return;

        var ebe = kovalayan.GameObject.GetComponent<Ebe>();
        Color kovalayanRengi = ebe is not null ? ebe.tempColor : Color.White;
        var govde = kovalanan.GameObject.GetComponentInChildren<SkinnedMeshRenderer>(true);
        Color kovalananRengi = govde is not null ? govde.Material.Color : Color.White;

        var satir = GameObject.Instantiate(ok.chatLogPrefab, chatKonteyner.Transform);
        var yazi = satir.GetComponentInChildren<Text>(true);
        if (yazi is not null)
        {
            yazi.Content = "<color=#" + kovalayanRengi.ToHexRGB() + ">" + EtiketsizYazi(kovalayan.GameObject.Name)
                + "</color> <color=#EAEAEA>catches</color> <color=#" + kovalananRengi.ToHexRGB() + ">"
                + EtiketsizYazi(kovalanan.GameObject.Name) + "</color>";
        }
        int c = chatKonteyner.Transform.ChildCount;
        if (satir.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(30f, 1920f - 50f * c);
        else satir.Transform.LocalPosition = new Vector3(30f, 1920f - 50f * c, 0f);
        satir.Transform.LocalRotation = Quaternion.Identity;
        GameObject.Destroy(satir, 2f);
        if (c > 3) GameObject.Destroy(chatKonteyner.Transform.GetChild(0).GameObject);
    }

    /// <summary>
    /// A player's name inside a rich-text line: every '&lt;' is followed by a zero-width space, so
    /// the name shows as typed and can never open a tag.
    /// </summary>
    public static string EtiketsizYazi(string ad)
    {
        if (ad.IndexOf('<') < 0) return ad;
        var sb = new StringBuilder(ad.Length + 4);
        foreach (char ch in ad)
        {
            sb.Append(ch);
            if (ch == '<') sb.Append('\u200B');
        }
        return sb.ToString();
    }

    // ---- combo line ----

    /// <summary>Punches "COMBO X n" onto the screen and pulses it for the combo window.</summary>
    public void ComboTextiEkranaVur(int comboAdet)
    {
        if (comboAdet > enIyiCombo) enIyiCombo = comboAdet;
        if (vurusVeZonklamaCoroutine is not null) StopCoroutine(vurusVeZonklamaCoroutine);
        if (gorunmezlesmeCoroutine is not null) StopCoroutine(gorunmezlesmeCoroutine);
        if (comboTextiReferans is not null)
        {
            comboTextiReferans.Content = "COMBO X" + comboAdet.ToString(CultureInfo.InvariantCulture);
            comboTextiReferans.Color = new Color(1f, 0.9665772f, 0f, 1f);
        }
        comboTabanOlcegi = ComboTabanOlcegiHesapla(comboTextiReferans, Screen.Width, ekranOrani);
        Olcekle(1f);
        if (ComboObjeOutlineReferans is not null) ComboObjeOutlineReferans.EffectColor = new Color(0f, 0f, 0f, 1f);
        Goster(comboObje, true);
        vurusVeZonklamaCoroutine = StartCoroutine(ComboTextAnimasyonu());
    }

    /// <summary>The chain has closed: the combo line fades away.</summary>
    public void ComboBiter()
    {
        if (vurusVeZonklamaCoroutine is not null) StopCoroutine(vurusVeZonklamaCoroutine);
        gorunmezlesmeCoroutine = StartCoroutine(ComboTextGorunmezlesmesi());
    }

    /// <summary>The hit (shrinking from 2.2 to 1) and the pulse that lasts the rest of the combo window.</summary>
    public IEnumerator ComboTextAnimasyonu()
    {
        float VurulduguAndanItibaranGorunmezligeBaslamaZamani = OyunKontrol.ok.Alive() ? OyunKontrol.ok.comboTolerans : 2f;
        if (comboObjeTransform.Alive()) comboObjeTransform.EulerAngles = new Vector3(0f, 0f, -10f);

        float anlikScale = 2.5f;
        float deltaTime = 0.02f;
        // One wait object per loop, yielded at every step: the animation allocates nothing while it runs.
        var bekle = new WaitForSeconds(deltaTime);
        for (int i = 0; i < 5; i++)
        {
            anlikScale -= 0.3f;
            Olcekle(anlikScale);
            yield return bekle;
        }

        float d = VurulduguAndanItibaranGorunmezligeBaslamaZamani - 0.1f;
        int zonklamaAnimasyonCozunurlugu = (int)(float)(d * 50f);
        float deltaTeta = 3f / zonklamaAnimasyonCozunurlugu;
        deltaTime = d / zonklamaAnimasyonCozunurlugu;
        float anlikTeta = 0f;
        Func<float, float> SifirdanBirePeriyodikDegerVerenFonksiyon = P;
        bekle = new WaitForSeconds(deltaTime);
        for (int i = 0; i < zonklamaAnimasyonCozunurlugu; i++)
        {
            anlikTeta += deltaTeta;
            Olcekle(1f + SifirdanBirePeriyodikDegerVerenFonksiyon(anlikTeta) * 0.20000005f);
            yield return bekle;
        }
    }

    /// <summary>The fade: twenty steps of 0.02 s, then the line is hidden.</summary>
    public IEnumerator ComboTextGorunmezlesmesi()
    {
        float deltaTime = 0.02f;
        float anlikZaman = 0f;
        var bekle = new WaitForSeconds(deltaTime);
        for (int i = 0; i < 20; i++)
        {
            anlikZaman += deltaTime;
            TextFade.LowerAlpha(comboTextiReferans, ComboObjeOutlineReferans, anlikZaman * anlikZaman / 3f);
            yield return bekle;
        }
        Goster(comboObje, false);
        yield return null;
    }

    /// <summary>Triangle wave of period 1: 0 at whole numbers, 1 halfway between.</summary>
    public static float P(float x)
    {
        float u = 2f * (x - MathF.Truncate(x));
        return u < 1f ? u : 2f - u;
    }

    private void Olcekle(float s)
    {
        s *= comboTabanOlcegi;
        if (comboObjeTransform.Alive()) comboObjeTransform.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>
    /// The combo line's rest scale on a screen <paramref name="genislik"/> pixels wide: the HUD's
    /// scale, cut down so that the line, tilted and at its first hit size, takes at most
    /// <see cref="ComboEnGenisPay"/> of the width.
    /// </summary>
    public static float ComboTabanOlcegiHesapla(Text? yazi, float genislik, float hudOlcegi)
    {
        if (yazi is null || !(hudOlcegi > 0f)) return hudOlcegi > 0f ? hudOlcegi : 1f;
        var (w, h) = TextMetrics.Measure(yazi.Content, yazi.FontSize, yazi.FontStyle, yazi.RichText);
        float egik = ComboEgikGenislik(w, h);
        if (!(egik > 0f)) return hudOlcegi;
        return MathF.Min(hudOlcegi, genislik * ComboEnGenisPay / (egik * ComboVurusOlcegi));
    }

    /// <summary>Width of a box of the line's letters turned by the line's tilt of ten degrees.</summary>
    public static float ComboEgikGenislik(float w, float h) => w * 0.98480775f + h * 0.17364818f;

    // ---- helpers ----

    private static void Goster(GameObject? obje, bool acik)
    {
        if (obje.Alive()) obje.SetActive(acik);
    }

    private static void Goster(Component? parca, bool acik)
    {
        if (parca.Alive()) parca.GameObject.SetActive(acik);
    }

    private static void Yaz(GameObject? obje, string yazi)
    {
        if (!obje.Alive()) return;
        var text = obje.GetComponent<Text>() ?? obje.GetComponentInChildren<Text>(true);
        if (text is not null) text.Content = yazi;
    }
}
