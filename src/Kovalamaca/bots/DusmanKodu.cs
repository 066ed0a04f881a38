using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// The bot on its root object: its name and label, its weapons, water watch, and every change
/// of role (weapon search, flee, tagger, death, victory dance).
/// </summary>
public sealed class DusmanKodu : Behaviour
{
    public Transform Sapkalar = null!;
    public Transform? secilmisSapka;
    public Animator animator = null!;
    public GameObject Vucut = null!;
    public Transform vucutTr = null!;
    public Transform dusmanMesh = null!;
    public NavMeshAgent ajan = null!;
    public Text dusmanIsim = null!;
    public Image? dusmanBayrak;
    public RectTransform dusmanIsimRectTransformu = null!;
    public bool botYasiyor = true;
    public bool ebeyim;
    public Vector3 isimKonumu;
    public float isimOffset = 2f;
    public GameObject? buBotunGostergesi;
    public Camera? kamera;

    /// <summary>The held weapon models, hidden in the template: hammer, pan, two boxing gloves.</summary>
    internal List<GameObject> silahlar = [];

    public bool degisim;
    public Vector3 ikiYukari;
    public Vector3 offsetVek;

    /// <summary>The label's place in the screen's label layout: nearer bots keep theirs, farther ones step aside.</summary>
    private ScreenLabel? etiketDuzeni;

    private const float KuvvetBuyuklugu = 1000f;
    private const float OlumKureYaricapi = 3f;
    private const float IsimTakipHizi = 50f;
    private const float YereInmeMesafesi = 3f;

    protected override void Awake()
    {
        if (dusmanIsim.Alive())
        {
            dusmanIsim.Transform.LocalScale *= UIKontrol.ekranOrani;
            etiketDuzeni = dusmanIsim.GameObject.GetComponent<ScreenLabel>() ?? dusmanIsim.GameObject.AddComponent<ScreenLabel>();
            etiketDuzeni.Priority = UIKontrol.BotEtiketOnceligi;
        }

        if (Transform.ChildCount > 0 && Transform.GetChild(0).ChildCount > 1)
        {
            vucutTr = Transform.GetChild(0).GetChild(1);
            Vucut = vucutTr.GameObject;
            foreach (var govde in Vucut.GetComponentsInChildren<Rigidbody>(true)) govde.IsKinematic = true;
        }
        else
        {
            Log.Warn($"Bot '{Name}' has no ragdoll body under its model");
        }

        YereBas();
    }

    /// <summary>
    /// A bot is set down a little above its place; it stands on the ground just below, as a body
    /// dropped there would settle. Its root body is kinematic, so nothing else would put it down.
    /// </summary>
    private void YereBas()
    {
        var konum = Transform.Position;
        if (!Physics.Raycast(konum + new Vector3(0, 0.1f, 0), new Vector3(0, -1, 0), out var zemin, YereInmeMesafesi)) return;
        if (zemin.Point.Y < konum.Y) Transform.Position = new Vector3(konum.X, zemin.Point.Y, konum.Z);
    }

    protected override void Start()
    {
        ikiYukari = new Vector3(0, 2, 0);
        degisim = false;
        kamera = Camera.Main;
        ajan = GetComponent<NavMeshAgent>()!;

        string isim = IsimSec();
        if (dusmanIsim.Alive()) dusmanIsim.Content = isim;
        if (buBotunGostergesi.Alive() && buBotunGostergesi!.Transform.ChildCount > 0)
        {
            var gostergeYazisi = buBotunGostergesi.Transform.GetChild(0).GameObject.GetComponent<Text>();
            if (gostergeYazisi is not null) gostergeYazisi.Content = isim;
        }

        animator = Transform.GetChild(0).GameObject.GetComponent<Animator>()!;
        if (dusmanIsim.Alive()) dusmanIsimRectTransformu = dusmanIsim.Rect;

        GameObject.Name = isim;
        BayrakSec();
        BayragiYerlestir(isim);

        offsetVek = new Vector3(0, isimOffset, 0);
        if (etiketDuzeni is not null && vucutTr.Alive())
        {
            etiketDuzeni.Follows = vucutTr;
            etiketDuzeni.FollowOffset = offsetVek;
        }
        if (kamera.Alive() && vucutTr.Alive() && dusmanIsimRectTransformu.Alive())
        {
            isimKonumu = kamera!.WorldToScreenPoint(vucutTr.Position + offsetVek);
            EtiketGrubunuDuzelt();
            dusmanIsimRectTransformu.Position = isimKonumu;
        }
    }

    /// <summary>
    /// A bot that joined after the lobby's flags ran out still carries the template's empty
    /// picture: it takes the flag the fewest other bots show, the first of the flags among equals.
    /// </summary>
    private void BayrakSec()
    {
        if (!dusmanBayrak.Alive() || FlagSprites.IsFlag(dusmanBayrak.Sprite)) return;
        var bayraklar = FlagSprites.All;
        if (bayraklar.Count == 0) return;
        var ok = OyunKontrol.ok;
        Sprite? secilen = null;
        int enAz = int.MaxValue;
        for (int i = 0; i < bayraklar.Count && enAz > 0; i++)
        {
            int kullanan = 0;
            if (ok.Alive())
            {
                foreach (var bot in ok.dusmanListesi)
                {
                    if (!bot.Alive() || bot == GameObject) continue;
                    var kod = bot.GetComponent<DusmanKodu>();
                    if (kod is not null && kod.dusmanBayrak.Alive() && kod.dusmanBayrak.Sprite == bayraklar[i]) kullanan++;
                }
            }
            if (kullanan < enAz)
            {
                enAz = kullanan;
                secilen = bayraklar[i];
            }
        }
        dusmanBayrak.Sprite = secilen;
    }

    /// <summary>Sets the flag just left of the name, whose width follows its length.</summary>
    private void BayragiYerlestir(string isim)
    {
        if (!dusmanBayrak.Alive() || !dusmanIsim.Alive() || dusmanBayrak.Transform.Parent != dusmanIsim.Transform) return;
        var bayrak = dusmanBayrak.Rect;
        float yariGenislik = TextMetrics.Measure(isim, dusmanIsim.FontSize, dusmanIsim.FontStyle, false).Width * 0.5f;
        bayrak.AnchoredPosition = new Vector2(-(yariGenislik + 10f + bayrak.SizeDelta.X * 0.5f), bayrak.AnchoredPosition.Y);
    }

    /// <summary>
    /// Takes the name at a random place of the list and strikes that name off at its first place
    /// (the same entry unless the list holds the name twice); a list that has run out gives
    /// "Bot N" instead.
    /// </summary>
    private string IsimSec()
    {
        var ok = OyunKontrol.ok;
        if (ok.Alive() && ok.dusmanIsimListesi.Count > 0)
        {
            int i = Rng.Range(0, ok.dusmanIsimListesi.Count);
            string isim = ok.dusmanIsimListesi[i];
            ok.dusmanIsimListesi.Remove(isim);
            return isim;
        }

        Log.Warn("The bot name list has run out; giving the bot a numbered name");
        for (int n = 1; ; n++)
        {
            string aday = "Bot " + n;
            if (!IsimKullaniliyor(aday)) return aday;
        }
    }

    private bool IsimKullaniliyor(string isim)
    {
        var ok = OyunKontrol.ok;
        if (!ok.Alive()) return false;
        foreach (var bot in ok.dusmanListesi)
            if (bot.Alive() && bot != GameObject && bot.Name == isim) return true;
        return false;
    }

    protected override void Update()
    {
        EtiketiTasi();

        bool sudayim = SuHareket.SudaMi(Transform.Position);
        if (sudayim && !degisim)
        {
            degisim = true;
            if (animator.Alive()) animator.SetBool("Suda", true);
        }
        else if (!sudayim && degisim)
        {
            degisim = false;
            if (animator.Alive()) animator.SetBool("Suda", false);
        }
    }

    private void EtiketiTasi()
    {
        if (!kamera.Alive())
        {
            kamera = Camera.Main;
            if (!kamera.Alive()) return;
        }
        if (!vucutTr.Alive() || !dusmanIsimRectTransformu.Alive()) return;

        isimKonumu = kamera!.WorldToScreenPoint(vucutTr.Position + offsetVek);
        EtiketGrubunuDuzelt();

        // A point behind the camera projects to a mirrored place on the screen: no label there.
        bool onde = isimKonumu.Z > 0f;
        var etiket = dusmanIsim.GameObject;
        if (etiket.ActiveSelf != onde)
        {
            etiket.SetActive(onde);
            if (onde) dusmanIsimRectTransformu.Position = isimKonumu;
        }
        if (!onde) return;

        if (etiketDuzeni is not null)
            etiketDuzeni.Priority = ebeyim ? UIKontrol.EbeEtiketOnceligi : UIKontrol.BotEtiketOnceligi - isimKonumu.Z;

        var simdiki = dusmanIsimRectTransformu.Position;
        dusmanIsimRectTransformu.Position = MathX.Lerp(simdiki, isimKonumu, MathF.Min(1f, Time.DeltaTime * IsimTakipHizi));
    }

    /// <summary>
    /// The label group hangs under the bot but lives in screen pixels: it is kept free of the
    /// bot's turn and size so that its rectangles are placed in plain screen coordinates.
    /// </summary>
    private void EtiketGrubunuDuzelt()
    {
        var grup = dusmanIsimRectTransformu.Parent;
        if (grup is null || grup == Transform) return;
        grup.Rotation = Quaternion.Identity;
        var s = Transform.LossyScale;
        if (s.X != 0 && s.Y != 0 && s.Z != 0) grup.LocalScale = new Vector3(1f / s.X, 1f / s.Y, 1f / s.Z);
    }

    /// <summary>The bot starts its weapon search at the end of the countdown.</summary>
    public void RenkAramayaBasla()
    {
        if (ajan.Alive()) ajan.Enabled = true;
        else if (GetComponent<NavMeshAgent>() is { } a) { ajan = a; a.Enabled = true; }
        AnimasyonBool("Kosma", true);
        AnimasyonBool("Draw", false);
        if (GetComponent<SphereCollider>() is { } kure) kure.Enabled = true;
        GameObject.AddComponent<RenkArama>();
    }

    /// <summary>Stops fleeing and running.</summary>
    public void Dur()
    {
        if (GetComponent<Kacis>() is { } kacis) GameObject.Destroy(kacis);
        ebeyim = false;
        AnimasyonBool("Kosma", false);
    }

    /// <summary>A bot that is not the tagger starts fleeing from it.</summary>
    public void EbedegilsenEbedenKac()
    {
        if (ebeyim) return;
        var mevcut = GetComponent<Kacis>();
        if (mevcut is null || mevcut.IsDestroyRequested) GameObject.AddComponent<Kacis>();
        if (GetComponent<RenkArama>() is { } arama) GameObject.Destroy(arama);
        if (GetComponent<SphereCollider>() is { } kure) kure.Enabled = false;
    }

    /// <summary>The bot has taken a weapon of the target colour and becomes the tagger.</summary>
    public void EbeOl()
    {
        ebeyim = true;
        Log.Info($"{Name} is the tagger now");

        var ui = UIKontrol.ui;
        if (ui.Alive() && ui.ebeGeliyorText.Alive())
        {
            var renk = GetComponentInChildren<SkinnedMeshRenderer>(true)?.Material.Color ?? Color.White;
            string isim = dusmanIsim.Alive() ? dusmanIsim.Content : Name;
            ui.ebeGeliyorText.GameObject.SetActive(true);
            ui.ebeGeliyorText.Content = "Traitor is <color=#" + renk.ToHexRGB() + ">" + isim + "</color>!";
        }

        GameObject.AddComponent<Ebe>();
    }

    /// <summary>Shows the weapon model of the taken pickup's kind, in the pickup's colour.</summary>
    public void SilahAc(Transform other)
    {
        var obje = other.Alive() ? other.GameObject.GetComponent<Obje>() : null;
        if (obje is null) return;

        switch (obje.tur)
        {
            case "cekic": SilahGoster(0, obje); break;
            case "tava": SilahGoster(1, obje); break;
            case "boks": SilahGoster(2, obje); SilahGoster(3, obje); break;
        }
    }

    private void SilahGoster(int i, Obje obje)
    {
        if (i >= silahlar.Count || !silahlar[i].Alive())
        {
            Log.Warn($"Bot '{Name}' has no weapon model {i}");
            return;
        }
        var silah = silahlar[i];
        silah.SetActive(true);
        var kaynak = obje.hedefMesh.Alive() ? obje.hedefMesh.GetComponent<Renderer>() : null;
        if (kaynak is null) return;
        var malzeme = kaynak.Material;
        foreach (var r in silah.GetComponentsInChildren<Renderer>(true)) r.Material = new Material(malzeme);
    }

    /// <summary>The weapons come loose and fall.</summary>
    public void SilahlariBirak()
    {
        foreach (var silah in silahlar)
        {
            if (!silah.Alive()) continue;
            silah.Transform.SetParent(null, true);
            if (silah.GetComponent<Rigidbody>() is null) silah.AddComponent<Rigidbody>();
            if (silah.GetComponent<BoxCollider>() is null)
            {
                var kutu = silah.AddComponent<BoxCollider>();
                kutu.Size = ModelBoyu(silah);
            }
        }
    }

    /// <summary>A box that fits the model's mesh in its own axes, so the dropped weapon rests on its shape.</summary>
    private static Vector3 ModelBoyu(GameObject silah)
    {
        var mr = silah.GetComponent<MeshRenderer>();
        if (mr is null) return new Vector3(0.3f);
        var b = mr.Mesh.LocalBounds.Size;
        return new Vector3(MathF.Max(b.X, 0.05f), MathF.Max(b.Y, 0.05f), MathF.Max(b.Z, 0.05f));
    }

    /// <summary>The bot is knocked out: it goes limp and flies away from the one who caught it.</summary>
    public void Olum(Vector3 vurulanKonum)
    {
        if (!botYasiyor) return;

        var ok = OyunKontrol.ok;
        if (ok.Alive()) ok.dusmanListesi.Remove(GameObject);

        Dur();
        if (animator.Alive()) animator.Enabled = false;

        if (GetComponent<SphereCollider>() is { } kure)
        {
            kure.Enabled = true;
            kure.Radius = OlumKureYaricapi;
        }

        // The body flies off on its own; what stays behind at the root must not stand in anyone's way.
        if (GetComponent<CapsuleCollider>() is { } kapsul) kapsul.Enabled = false;
        if (ajan.Alive()) ajan.Enabled = false;

        var yon = MathX.NormalizedOrZero(Transform.Position - vurulanKonum);
        if (Vucut.Alive())
        {
            foreach (var govde in Vucut.GetComponentsInChildren<Rigidbody>(true))
            {
                govde.IsKinematic = false;
                govde.AddForce(yon * KuvvetBuyuklugu, ForceMode.Force);
            }
        }

        botYasiyor = false;

        if (Vucut.Alive()) Vucut.AddComponent<DuvarKirma>();

        if (secilmisSapka.Alive())
        {
            var sapka = secilmisSapka!.GameObject;
            if (sapka.GetComponent<Rigidbody>() is null) sapka.AddComponent<Rigidbody>();
            if (sapka.GetComponent<MeshCollider>() is null) sapka.AddComponent<MeshCollider>();
            secilmisSapka.SetParent(null, true);
        }

        if (dusmanIsim.Alive() && dusmanIsim.Transform.Parent is { } etiketGrubu) etiketGrubu.GameObject.SetActive(false);
        if (buBotunGostergesi.Alive()) buBotunGostergesi!.SetActive(false);

        if (ok.Alive() && ok.dusmanListesi.Count == 0) OyunKazanildi();

        if (vucutTr.Alive()) vucutTr.SetParent(null, true);

        // Its label is hidden and its body is the physics' now: a knocked-out bot has nothing to do each frame.
        Enabled = false;
    }

    /// <summary>The bot has won: it dances and drops its steering.</summary>
    public void BotKazandi()
    {
        OyunKontrol.kazanan = Transform;
        if (secilmisSapka.Alive()) secilmisSapka.GameObject.AddComponent<RengarenkText>();
        AnimasyonBool("Dans", true);
        if (GetComponent<Ebe>() is { } ebe) GameObject.Destroy(ebe);
        if (GetComponent<Kacis>() is { } kacis) GameObject.Destroy(kacis);
        if (GetComponent<KovalayanNPC>() is { } kovalayan) GameObject.Destroy(kovalayan);
        if (GetComponent<Rigidbody>() is { } govde) govde.IsKinematic = true;
    }

    /// <summary>The last bot has fallen: the player wins.</summary>
    public void OyunKazanildi()
    {
        var oyuncu = OyunKontrol.oyuncu;
        if (!oyuncu.Alive()) return;
        oyuncu.GameObject.GetComponent<Hareket>()?.OyuncuKazandi();
    }

    /// <summary>Two confetti bursts above the bot, along the world axes.</summary>
    public void KonfetiPatlat()
    {
        var ok = OyunKontrol.ok;
        if (!ok.Alive() || ok.konfetiPrefab is null) return;
        var ust = Transform.Position + new Vector3(0, 6.5f, 0);
        GameObject.Instantiate(ok.konfetiPrefab, ust + 1.5f * new Vector3(-1, 0, 0), Quaternion.Identity);
        GameObject.Instantiate(ok.konfetiPrefab, ust - 1.5f * new Vector3(0, 0, 1), Quaternion.Identity);
    }

    private void AnimasyonBool(string ad, bool deger)
    {
        if (animator.Alive()) animator.SetBool(ad, deger);
        else if (Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.GetComponent<Animator>() is { } a)
        {
            animator = a;
            a.SetBool(ad, deger);
        }
    }
}
