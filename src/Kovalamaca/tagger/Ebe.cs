using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// The tagger role, on the one character (player or bot) that is the tagger: it grows and
/// speeds the character up, makes it glow in rainbow colours, counts its time down, performs
/// the player's catches and combos, and ends the match when the time runs out. Removing it
/// ends the role and undoes what must not outlive it.
/// </summary>
[RequireComponent(typeof(Rigidbody))]
public sealed class Ebe : Behaviour
{
    public const string GostergeAdi = "EbeninYeriGostergesi";
    public const float HizCarpani = 1.35f;
    public const float Yakinsama = 10f;

    /// <summary>
    /// The largest size a tagger grows to (times its own), reached after 22 catches: the body still fits the
    /// maze's corridors, the camera still frames it, and the physics works in numbers it can hold. Every
    /// catch after that counts but no longer grows it.
    /// </summary>
    public const float EnBuyukOlcek = 8f;

    /// <summary>Seconds spent as tagger.</summary>
    public float ebelikSuresi;
    public Gosterge? gosterge;
    public SkinnedMeshRenderer? mesh;
    public RectTransform? karakterIsmi;
    public DusmanKodu? varsaDusmanKodu;
    public Hareket? varsaHareket;
    public NavMeshAgent? varsaNMA;

    /// <summary>The local scale the character grows towards.</summary>
    public Vector3 tempScale;

    /// <summary>The name-label height the label moves towards.</summary>
    public float tempIsimOffset;
    public float tempHiz;
    public float buyumeKatsayisi;
    public bool NPCdir;

    /// <summary>The body colour when the role began, before the rainbow.</summary>
    public Color tempColor;

    /// <summary>Time of the last catch; the role's start time until the first catch.</summary>
    public float comboZaman;
    public int comboAdet;
    public float ebelikBaslamaZamani;

    private Renderer? govde;
    private RengarenkText? govdeRengi;
    private RengarenkText? sapkaRengi;
    private Animator? tekmeAnimator;
    private Camera? kamera;
    private bool sureBitti;
    private float baslangicOlcegi = 1f;

    /// <summary>This tagger's time has run out: the match is over, and it catches no one more.</summary>
    public bool SureBitti => sureBitti;

    // Countdown texts by tenths of a second, made once each.
    private static readonly Dictionary<int, string> SureYazilari = [];

    protected override void Start()
    {
        var ok = OyunKontrol.ok;
        var ui = UIKontrol.ui;
        float katsayi = ok.Alive() ? ok.buyumeKatsayisi : 1f;

        ebelikBaslamaZamani = comboZaman = Time.Now;
        comboAdet = 0;
        buyumeKatsayisi = katsayi;

        govde = GetComponentInChildren<SkinnedMeshRenderer>(true);
        if (govde is not null)
        {
            tempColor = govde.Material.Color;
            govdeRengi = govde.GameObject.AddComponent<RengarenkText>();
        }

        if (ok.Alive())
        {
            ok.hedefListesi.Clear();
            SureYazilariniHazirla(ok.oyuncuEbelikSuresi);
        }

        if (Transform.ChildCount > 0)
        {
            var model = Transform.GetChild(0);
            tekmeAnimator = model.GameObject.GetComponent<Animator>();
            if (model.ChildCount > 0) mesh = model.GetChild(0).GameObject.GetComponent<SkinnedMeshRenderer>();
        }

        OyunKontrol.ebe = Transform;
        // The crowd flees from the tagger, and a bot tagger chases, over one field of distances from it.
        NavMesh.FieldSource = Transform;
        if (ui.Alive() && ui.colorObje.Alive()) ui.colorObje.SetActive(false);

        baslangicOlcegi = Transform.LocalScale.X;
        if (!(MathF.Abs(baslangicOlcegi) > 0f) || !float.IsFinite(baslangicOlcegi)) baslangicOlcegi = 1f;
        tempScale = Transform.LocalScale * buyumeKatsayisi;
        NPCdir = CompareTag("NPC");
        kamera = Camera.Main;

        if (NPCdir) BotEbeyiKur(ui, ok, katsayi);
        else OyuncuEbeyiKur(ui, katsayi);

        if (ok.Alive()) ok.NPCleriKovalamacayaAyarla();
    }

    private void BotEbeyiKur(UIKontrol? ui, OyunKontrol? ok, float katsayi)
    {
        if (GetComponent<KovalayanNPC>() is null) GameObject.AddComponent<KovalayanNPC>();
        if (GetComponent<RenkArama>() is { } arama) GameObject.Destroy(arama);

        varsaDusmanKodu = GetComponent<DusmanKodu>();
        varsaNMA = GetComponent<NavMeshAgent>();
        if (varsaDusmanKodu is not null && varsaDusmanKodu.buBotunGostergesi.Alive())
            varsaDusmanKodu.buBotunGostergesi.SetActive(false);

        if (varsaNMA is not null)
        {
            tempHiz = varsaNMA.Speed;
            varsaNMA.Acceleration = 30f;
        }
        if (varsaDusmanKodu is not null)
        {
            tempIsimOffset = varsaDusmanKodu.isimOffset * katsayi;
            if (varsaDusmanKodu.secilmisSapka.Alive())
                sapkaRengi = varsaDusmanKodu.secilmisSapka.GameObject.AddComponent<RengarenkText>();
        }
        karakterIsmi = IsimEtiketi(1);

        // The citizen player sees the bot tagger's time run down, where a traitor sees its own.
        if (ui.Alive() && ui.ebeKalanSure.Alive())
        {
            if (ok.Alive()) ui.ebeKalanSure.Content = SureYazisi(ok.oyuncuEbelikSuresi);
            ui.ebeKalanSure.GameObject.SetActive(true);
        }

        var yer = ui.Alive() ? DogrudanCocuk(ui.Transform, GostergeAdi) : null;
        gosterge = yer?.GameObject.GetComponent<Gosterge>();
        if (gosterge is not null) gosterge.hedef = Transform;
        else Log.Info($"The HUD has no '{GostergeAdi}'; the tagger {Name} goes without an indicator");
    }

    private void OyuncuEbeyiKur(UIKontrol? ui, float katsayi)
    {
        karakterIsmi = IsimEtiketi(2);
        varsaHareket = GetComponent<Hareket>();
        if (varsaHareket is not null)
        {
            tempHiz = varsaHareket.hiz;
            tempIsimOffset = varsaHareket.isimOffset * katsayi;
        }
        if (ui.Alive() && ui.ebeKalanSure.Alive()) ui.ebeKalanSure.GameObject.SetActive(true);
    }

    /// <summary>The name label: the first child of the character's child <paramref name="cocuk"/>.</summary>
    private RectTransform? IsimEtiketi(int cocuk)
    {
        if (Transform.ChildCount <= cocuk) return null;
        var grup = Transform.GetChild(cocuk);
        return grup.ChildCount > 0 ? grup.GetChild(0) as RectTransform : null;
    }

    private static Transform? DogrudanCocuk(Transform ust, string ad)
    {
        for (int i = 0; i < ust.ChildCount; i++)
            if (ust.GetChild(i).Name == ad) return ust.GetChild(i);
        return null;
    }

    protected override void Update()
    {
        var ok = OyunKontrol.ok;
        var ui = UIKontrol.ui;
        float dt = Time.DeltaTime;
        float ekranOrani = UIKontrol.ekranOrani;

        // Indicator size: large when the bot tagger is close to the player.
        if (NPCdir && gosterge.Alive() && OyunKontrol.oyuncu.Alive())
        {
            float d = Vector3.Distance(Transform.Position, OyunKontrol.oyuncu.Position);
            float f = (100f - MathF.Min(d, 100f)) / 100f * 2.3f + 0.2f;
            gosterge.Transform.LocalScale = new Vector3(f, f, f) * ekranOrani;
        }

        ebelikSuresi += dt;
        float sinir = ok.Alive() ? ok.oyuncuEbelikSuresi : float.PositiveInfinity;
        if (ok.Alive()) ok.kalanEbelikSuresi = sinir - ebelikSuresi;
        SonSaniyeleriSay(sinir - ebelikSuresi);

        if (ebelikSuresi > sinir && OyunKontrol.oyunAkiyor && !sureBitti) SureDoldu(ok!, ui);

        Transform.LocalScale = MathX.Lerp(Transform.LocalScale, tempScale, Yakinsama * dt);
        if (karakterIsmi.Alive()) karakterIsmi.LocalScale = Transform.LocalScale * ekranOrani;

        float t = Yakinsama * dt;
        if (NPCdir)
        {
            if (varsaDusmanKodu.Alive())
            {
                varsaDusmanKodu.isimOffset = MathX.Lerp(varsaDusmanKodu.isimOffset, tempIsimOffset, t);
                varsaDusmanKodu.offsetVek = Vector3.UnitY * varsaDusmanKodu.isimOffset;
            }
            if (varsaNMA.Alive()) varsaNMA.Speed = MathX.Lerp(varsaNMA.Speed, tempHiz * HizCarpani, t);
        }
        else
        {
            if (varsaHareket.Alive())
            {
                varsaHareket.isimOffset = MathX.Lerp(varsaHareket.isimOffset, tempIsimOffset, t);
                varsaHareket.hiz = MathX.Lerp(varsaHareket.hiz, tempHiz * HizCarpani, t);
            }
            float tolerans = ok.Alive() ? ok.comboTolerans : 2f;
            if (Time.Now - comboZaman > tolerans && comboAdet != 0)
            {
                comboAdet = 0;
                if (ui.Alive()) ui.ComboBiter();
            }
        }

        if (ok.Alive() && ui.Alive() && ui.ebeKalanSure.Alive())
            ui.ebeKalanSure.Content = SureYazisi(ok.kalanEbelikSuresi);
    }

    /// <summary>Most whole seconds left at which the clock starts ticking aloud.</summary>
    public const int TikSaniyesi = 5;

    // The whole second of the last tick; each of the last seconds ticks once, as the clock reaches it.
    private int sonTik = int.MaxValue;

    // The music has lifted for the clock's last seconds.
    private bool muzikYukseldi;

    /// <summary>
    /// The clock's last seconds: the music lifts as <see cref="SoundBank.MusicLiftSeconds"/> are left,
    /// and the last five tick aloud, once as each of 5, 4, 3, 2 and 1 seconds is left.
    /// </summary>
    private void SonSaniyeleriSay(float kalan)
    {
        if (!OyunKontrol.oyunAkiyor || !(kalan > 0f)) return;
        if (!muzikYukseldi && kalan <= SoundBank.MusicLiftSeconds)
        {
            muzikYukseldi = true;
            Audio.LiftMusic();
        }
        int saniye = (int)MathF.Ceiling(kalan);
        if (saniye > TikSaniyesi || saniye >= sonTik) return;
        sonTik = saniye;
        Audio.Play(SoundBank.Tick, SoundBank.TickPitch(saniye));
    }

    private void SureDoldu(OyunKontrol ok, UIKontrol? ui)
    {
        sureBitti = true;
        var oyuncuHareket = OyunKontrol.oyuncu.Alive() ? OyunKontrol.oyuncu.GameObject.GetComponent<Hareket>() : null;
        var botlar = ok.dusmanListesi;
        if (NPCdir)
        {
            if (ui.Alive() && ui.ebeGeliyorText.Alive()) ui.ebeGeliyorText.GameObject.SetActive(false);
            oyuncuHareket?.OyuncuKazandi();
            for (int i = 0; i < botlar.Count; i++)
            {
                var bot = botlar[i];
                if (!bot.Alive() || bot == GameObject) continue;
                bot.GetComponent<DusmanKodu>()?.BotKazandi();
            }
            if (varsaDusmanKodu.Alive() && varsaDusmanKodu.animator.Alive())
            {
                varsaDusmanKodu.animator.SetBool("Kosma", false);
                varsaDusmanKodu.animator.SetBool("Draw", true);
            }
            if (GetComponent<KovalayanNPC>() is { } kovalama) GameObject.Destroy(kovalama);
        }
        else
        {
            oyuncuHareket?.OyuncuBerabere();
            for (int i = 0; i < botlar.Count; i++)
            {
                var bot = botlar[i];
                if (bot.Alive()) bot.GetComponent<DusmanKodu>()?.BotKazandi();
            }
        }
        GameObject.Destroy(this);
    }

    /// <summary>
    /// A catch grows the tagger (the size it eases towards, and its name label's height with it) by
    /// <paramref name="katsayi"/>, up to <see cref="EnBuyukOlcek"/> times its size when the role began.
    /// </summary>
    public void Buyu(float katsayi)
    {
        float simdiki = MathF.Abs(tempScale.X);
        float tavan = EnBuyukOlcek * MathF.Abs(baslangicOlcegi);
        if (!(katsayi > 0f) || !float.IsFinite(katsayi) || !(simdiki > 0f)) return;
        float k = MathF.Min(katsayi, tavan / simdiki);
        if (!(k > 1f) && katsayi > 1f) return;
        tempScale *= k;
        tempIsimOffset *= k;
    }

    /// <summary>Makes the countdown texts of a whole role once, so that the countdown allocates nothing.</summary>
    private static void SureYazilariniHazirla(float sure)
    {
        int onda = (int)MathX.Clamp(MathF.Truncate(sure * 10f), 0f, 36_000f);
        for (int i = onda; i >= 0; i--) SureYazisi(i / 10f + 0.01f);
    }

    /// <summary>
    /// The countdown as shown: the seconds left cut to tenths towards zero, without trailing
    /// zeros (12.39 shows "12.3", 5.0 shows "5", -0.05 shows "0").
    /// </summary>
    public static string SureYazisi(float kalan)
    {
        float kesik = MathF.Truncate(kalan * 10f);
        if (!float.IsFinite(kesik)) kesik = 0f;
        int onda = (int)MathX.Clamp(kesik, -1_000_000f, 1_000_000f);
        if (SureYazilari.TryGetValue(onda, out var yazi)) return yazi;
        int mutlak = Math.Abs(onda);
        string govdeYazi = (mutlak / 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (mutlak % 10 != 0) govdeYazi += "." + (char)('0' + mutlak % 10);
        yazi = onda < 0 ? "-" + govdeYazi : govdeYazi;
        SureYazilari[onda] = yazi;
        return yazi;
    }

    protected override void OnTriggerEnter(Collider other) => DokunmaVar(other);

    /// <summary>
    /// The body itself running into a bot catches it too. A player tagger that has grown very big
    /// holds the bots so far off with its body, or rolls over them, that its catch volume no
    /// longer reaches them: touching counts at every size.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision) => DokunmaVar(collision.Collider);

    private void DokunmaVar(Collider other)
    {
        if (!other.CompareTag("NPC") || !CompareTag("Player")) return;
        var kurban = other.GameObject.GetComponent<DusmanKodu>() ?? other.GameObject.GetComponentInParent<DusmanKodu>(true);
        if (kurban is null || !kurban.botYasiyor) return;
        Yakala(kurban);
    }

    /// <summary>The player tagger catches a living bot.</summary>
    private void Yakala(DusmanKodu kurban)
    {
        var ok = OyunKontrol.ok;
        var ui = UIKontrol.ui;

        Buyu(buyumeKatsayisi);

        var kendiKonum = Transform.Position;
        var kurbanTr = kurban.Transform;
        kurbanTr.Position += MathX.NormalizedOrZero(kurbanTr.Position - kendiKonum);

        kurban.Olum(kendiKonum);

        int tekme = Rng.Range(0, 2);
        if (tekmeAnimator.Alive()) tekmeAnimator.Play(tekme == 0 ? "Tekme" : "FlyingKick");

        float now = Time.Now;
        float tolerans = ok.Alive() ? ok.comboTolerans : 2f;
        comboAdet++;
        Audio.PlayAt(SoundBank.Catch, kurbanTr.Position, SoundBank.ComboPitch(comboAdet));
        if (now - comboZaman <= tolerans && comboAdet >= 2 && ui.Alive()) ui.ComboTextiEkranaVur(comboAdet);
        comboZaman = now;

        YakalamaYazisi(ok, ui, kendiKonum);
    }

    private int yakalamaYazisiSayisi;

    private void YakalamaYazisi(OyunKontrol? ok, UIKontrol? ui, Vector3 kendiKonum)
    {
        if (!ok.Alive() || !ui.Alive() || ok.ekSureText is null || ok.catchTextListesi.Count == 0) return;
        if (!kamera.Alive()) kamera = Camera.Main;
        if (!kamera.Alive()) return;

        // Thrown up from over the head, so it does not sit on the character; the screen's label
        // layout keeps it off the HUD's clock, buttons and texts, the combo line, the player's name
        // and the other phrases, moving it only up or sideways (never down onto the player).
        var tepe = varsaHareket is not null ? varsaHareket.basUcuKonumu : null;
        var ekran = kamera.WorldToScreenPoint(tepe.Alive() ? tepe.Position + 0.4f * Vector3.UnitY : kendiKonum + 0.5f * Vector3.UnitY);
        var obje = GameObject.Instantiate(ok.ekSureText, ekran, Quaternion.Identity, ui.Transform);
        var yazi = obje.GetComponentInChildren<Text>(true);
        var ucucu = obje.GetComponentInChildren<UcucuText>(true);
        if (yazi is not null)
        {
            yazi.Transform.LocalScale *= UIKontrol.ekranOrani;
            yazi.Content = ok.catchTextListesi[Rng.Range(0, ok.catchTextListesi.Count)];
            yazi.FontSize = 10 * Rng.Range(6, 10);
        }
        if (ucucu is not null) ucucu.hiz = 100 * Rng.Range(3, 7);
        if (yazi is not null && govde is not null) yazi.Color = govde.Material.Color;
        // The newest phrase keeps its place; the older ones rise or slide out of its way.
        yakalamaYazisiSayisi++;
        var etiket = obje.GetComponent<ScreenLabel>();
        if (etiket is not null) etiket.Priority = UIKontrol.YaziEtiketOnceligi + MathF.Min(yakalamaYazisiSayisi, 400f);

    }

    /// <summary>Ends the jump pose; the player's animation calls it by name.</summary>
    private void ZiplamaKapatma()
    {
        var h = varsaHareket ?? GetComponent<Hareket>();
        if (h is not null && h.animatorKontrol.Alive()) h.animatorKontrol.SetBool("Zipla", false);
    }

    protected override void OnDestroy()
    {
        OyunKontrol.ebe = null;
        if (NavMesh.FieldSource == Transform) NavMesh.FieldSource = null;
        if (govdeRengi.Alive()) GameObject.Destroy(govdeRengi);

        if (CompareTag("NPC"))
        {
            if (varsaNMA.Alive()) varsaNMA.Acceleration = 10f;
            if (sapkaRengi.Alive()) GameObject.Destroy(sapkaRengi);
            if (gosterge.Alive())
            {
                gosterge.hedef = null;
                gosterge.Kapatma();
            }
            (varsaDusmanKodu ?? GetComponent<DusmanKodu>())?.SilahlariBirak();
        }
        else
        {
            GetComponent<HedefToplama>()?.SilahlariBirak();
        }

        var ui = UIKontrol.ui;
        if (ui.Alive())
        {
            if (ui.ebeKalanSure.Alive()) ui.ebeKalanSure.GameObject.SetActive(false);
            if (ui.comboObje.Alive()) ui.comboObje.SetActive(false);
        }
    }
}
