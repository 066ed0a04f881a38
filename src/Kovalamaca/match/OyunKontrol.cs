using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// The match controller of a level: the state every component of a match shares, the match
/// configuration, the weapon pickups and the target colour, and the three ways a match ends.
/// </summary>
public sealed class OyunKontrol : Behaviour
{
    // ---- shared match state (survives loads; reset by every new controller except hainMi) ----
    public static Transform? kazanan;
    public static Transform? oyuncu;
    public static OyunKontrol? ok;
    public static Transform? ebe;
    public static Color hedefRenk = Color.Black;
    public static string? hedefRenkString;
    public static bool oyunaGirdi;
    public static bool oyunAkiyor;
    public static bool hainMi = true;

    // ---- match configuration and lists ----
    public int karakterSayisi;
    public int renkCesitSayisi;
    public List<GameObject> mevcutObjeListesi = [];
    public List<GameObject> objeSoketListesi = [];
    public List<string> dusmanIsimListesi = [];
    public List<string> catchTextListesi = [];
    public List<GameObject> dusmanListesi = [];
    public List<GameObject> hedefListesi = [];
    public Prefab? hedefAlmaEfekt;
    public Prefab? konfetiPrefab;
    public Prefab? chatLogPrefab;
    public Prefab? ekSureText;
    public float oyuncuEbelikSuresi;
    public float oyuncuEkSure;
    public float npcEbelikSuresi;
    public float kalanEbelikSuresi;
    public float buyumeKatsayisi;
    public float comboTolerans;
    public GameObject? objeKonteyner;
    public int objeAdet;
    public List<Prefab> objePrefabListesi = [];
    public List<Color> objeRenkListesi = [];
    public List<string> objeRenkStringListesi = [];
    public List<int> objeRenkAdetListesi = [];

    /// <summary>The game session the level was built for; its host hears of the match's end there. Null in a level built by hand.</summary>
    public GameSession? oturum;

    /// <summary>How this level's match ended, once it has; recorded here as it happens.</summary>
    public MatchResult? Sonuc { get; private set; }

    protected override void Awake()
    {
        ok = this;
        kazanan = null;
        oyuncu = null;
        ebe = null;
        hedefRenk = Color.Black;
        hedefRenkString = null;
        oyunAkiyor = false;
        oyunaGirdi = false;
        oturum?.LevelBuilt();
    }

    protected override void Start()
    {
        ObjelerUret();
        if (LevelKontrol.lk.Alive()) LevelKontrol.lk!.HaritaDuzenle();
        comboTolerans = 2f;
    }

    /// <summary>Places one pickup per colour left after the trim, then random-coloured extras up to objeAdet.</summary>
    public void ObjelerUret()
    {
        var harita = HaritaBilgi.harita;
        if (!harita.Alive())
        {
            Log.Warn("The level has no map info; no pickups are placed");
            return;
        }
        objeSoketListesi = harita.soketler;

        if (objeRenkListesi.Count != objeRenkStringListesi.Count)
        {
            int ortak = Math.Min(objeRenkListesi.Count, objeRenkStringListesi.Count);
            Log.Warn($"The level has {objeRenkListesi.Count} pickup colours but {objeRenkStringListesi.Count} colour names; using the first {ortak}");
            objeRenkListesi.RemoveRange(ortak, objeRenkListesi.Count - ortak);
            objeRenkStringListesi.RemoveRange(ortak, objeRenkStringListesi.Count - ortak);
        }

        for (int i = 0; i < objeRenkListesi.Count - renkCesitSayisi; i++)
        {
            int r = Rng.Range(0, objeRenkListesi.Count);
            objeRenkListesi.RemoveAt(r);
            objeRenkStringListesi.RemoveAt(r);
        }

        int renkSayisi = objeRenkListesi.Count;
        for (int c = 0; c < renkSayisi; c++)
        {
            var obje = ObjeKoy(c + 1);
            if (obje is null) return;
            Boya(obje, c);
            mevcutObjeListesi.Add(obje);
            objeRenkAdetListesi.Add(0);
            objeRenkAdetListesi[c]++;
        }

        for (int j = 0; j < objeAdet - renkSayisi; j++)
        {
            if (renkSayisi == 0) return;
            var obje = ObjeKoy(renkSayisi + j + 1);
            if (obje is null) return;
            int e = Rng.Range(0, renkSayisi);
            Boya(obje, e);
            mevcutObjeListesi.Add(obje);
            objeRenkAdetListesi[e]++;
        }
    }

    // One pickup on a random free socket, at a random multiple of 30 degrees, from a random template.
    private GameObject? ObjeKoy(int numara)
    {
        if (objeSoketListesi.Count == 0 || objePrefabListesi.Count == 0)
        {
            Log.Warn($"Pickup {numara} has no free socket or no template; placement stops");
            return null;
        }
        int s = Rng.Range(0, objeSoketListesi.Count);
        var soket = objeSoketListesi[s];
        Vector3 konum = soket.Alive() ? soket.Transform.Position : Vector3.Zero;
        objeSoketListesi.RemoveAt(s);
        var donme = QuaternionX.Euler(0f, 30f * Rng.Range(0, 12), 0f);
        int t = Rng.Range(0, objePrefabListesi.Count);
        var sablon = objePrefabListesi[t];
        var obje = GameObject.Instantiate(sablon, konum, donme, objeKonteyner.Alive() ? objeKonteyner!.Transform : null);
        obje.Name = numara.ToString(System.Globalization.CultureInfo.InvariantCulture) + ". " + sablon.Name;
        obje.Layer = 8;
        return obje;
    }

    private void Boya(GameObject obje, int renk)
    {
        var bilgi = obje.GetComponent<Obje>();
        if (bilgi is null) return;
        var mr = bilgi.hedefMesh.Alive() ? bilgi.hedefMesh!.GetComponent<Renderer>() : null;
        if (mr is not null) mr.Material.Color = objeRenkListesi[renk];
        bilgi.objeRenkString = objeRenkStringListesi[renk];
    }

    /// <summary>Chooses and announces the target colour and marks the pickups that carry it.</summary>
    public void RenkTayin()
    {
        for (int i = objeRenkAdetListesi.Count - 1; i >= 0; i--)
        {
            if (objeRenkAdetListesi[i] != 0) continue;
            objeRenkAdetListesi.RemoveAt(i);
            if (i < objeRenkListesi.Count) objeRenkListesi.RemoveAt(i);
            if (i < objeRenkStringListesi.Count) objeRenkStringListesi.RemoveAt(i);
        }
        if (objeRenkListesi.Count == 0 || objeRenkStringListesi.Count == 0)
        {
            Log.Warn("No pickup colour is left to choose a target from");
            return;
        }

        int a = Rng.Range(0, objeRenkListesi.Count);
        if (UIKontrol.ui.Alive()) UIKontrol.ui!.UI_Color(objeRenkListesi[a], objeRenkStringListesi[a]);
        hedefRenk = objeRenkListesi[a];
        hedefRenkString = objeRenkStringListesi[a];

        foreach (var obje in mevcutObjeListesi)
        {
            if (!obje.Alive()) continue;
            obje.GetComponent<Obje>()?.HedefAyarla(hedefRenkString);
        }
    }

    /// <summary>Every bot that is not the tagger starts fleeing.</summary>
    public void NPCleriKovalamacayaAyarla()
    {
        for (int i = 0; i < dusmanListesi.Count; i++)
        {
            var bot = dusmanListesi[i];
            if (bot.Alive()) bot.GetComponent<DusmanKodu>()?.EbedegilsenEbedenKac();
        }
    }

    public void OyuncuKaybetti()
    {
        if (IkinciSonuc(MatchOutcome.Loss)) return;
        oyunaGirdi = false;
        oyunAkiyor = false;
        if (UIKontrol.ui.Alive()) UIKontrol.ui!.UI_Kaybetti();
        SonucuKaydet(MatchOutcome.Loss);
    }

    public void OyuncuKazandi()
    {
        if (IkinciSonuc(MatchOutcome.Win)) return;
        oyunaGirdi = false;
        oyunAkiyor = false;
        if (UIKontrol.ui.Alive()) UIKontrol.ui!.UI_Kazandi();
        SonucuKaydet(MatchOutcome.Win);
    }

    public void OyuncuBerabere()
    {
        if (IkinciSonuc(MatchOutcome.Draw)) return;
        oyunaGirdi = false;
        oyunAkiyor = false;
        if (UIKontrol.ui.Alive()) UIKontrol.ui!.UI_Berabere();
        SonucuKaydet(MatchOutcome.Draw);
    }

    /// <summary>
    /// A match ends once: an outcome that comes after this match's has been recorded is a fault of
    /// its caller, logged and dropped, so the result screen, analytics and the session see one end.
    /// </summary>
    private bool IkinciSonuc(MatchOutcome nasil)
    {
        if (Sonuc is not { } onceki) return false;
        Log.Error($"The match already ended ({onceki.Outcome.Name()}); a second end ({nasil}) is ignored");
        return true;
    }

    /// <summary>
    /// Records how the match ended, after the result screen has shown and reported it, with the
    /// level and the seconds that report gave, and tells the session.
    /// </summary>
    private void SonucuKaydet(MatchOutcome nasil)
    {
        var ui = UIKontrol.ui;
        var kayit = new MatchResult(nasil, SideNames.Of(hainMi), UIKontrol.KayitliLevel, ui.Alive() ? ui!.GecenSure() : 0);
        Sonuc = kayit;
        oturum?.Record(kayit);
    }
}
