using System.Collections;
using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// The spawn point: a ring of starting places with the player on the first, and the lobby that
/// fills the other places with bots one by one (some leave again and are replaced).
/// </summary>
public sealed class BaslangicNoktasi : Behaviour
{
    public int karakterSayisi;
    public float karakterlarArasiAci;
    public const float tamAci = 360f;
    public float karakterlerMerkezdenUzaklik = 2f;
    public Prefab? dusmanPrefab;
    public Prefab? oyuncuPrefab;
    public Prefab? npcUiPusulasi;
    public List<Sprite> bayrakListesi = [];
    public Prefab? karakterAltiPrefab;
    public List<Color> dusmanRenkListesi = [];
    public List<GameObject> NPCKonumListesi = [];

    /// <summary>Up to this many characters stand on one ring (when all its places are open ground); a bigger crowd stands on rows of rings.</summary>
    public const int TekHalkaSiniri = 64;

    /// <summary>
    /// Up to this many characters the one ring (a radius of at most 7.2 units round the spawn point) is
    /// open ground on every shipped map (the spawn tests check every count on every map) and is not
    /// looked at again; a wider ring is checked place by place when the level starts.
    /// </summary>
    public const int AcikHalkaSiniri = 40;

    /// <summary>Radius of the innermost of the rows of rings, and the player's distance from the centre.</summary>
    public const float IcHalkaYaricapi = 2f;

    /// <summary>Space between neighbours on a row of rings, and between the rows: a body's width and a little.</summary>
    public const float SiraAraligi = 1.1f;

    /// <summary>The lobby of a crowd lets this many bots join per wait of one join.</summary>
    private const int KalabalikBeklemesi = 32;

    protected override void Start()
    {
        var ok = OyunKontrol.ok;
        karakterSayisi = ok.Alive() ? ok.karakterSayisi : karakterSayisi;
        if (karakterSayisi < 1)
        {
            Log.Warn("The match has no characters; nobody is spawned");
            return;
        }
        karakterlarArasiAci = tamAci / karakterSayisi;
        for (int i = 0; i < karakterSayisi; i++)
            dusmanRenkListesi.Add(Color.HSVToRGB((float)i / karakterSayisi, 0.3f, 1f));

        var p = Transform.Position;
        var yukari = Vector3.UnitY;
        var ileri = Transform.Forward;
        // A crowd stands on rows of rings, the player on the innermost; so does a wide ring that would
        // cross a wall, water or the map's edge.
        bool tekHalka = karakterSayisi <= TekHalkaSiniri &&
            (karakterSayisi <= AcikHalkaSiniri || HalkaAcik(p, ileri, karakterlerMerkezdenUzaklik));
        float r = tekHalka ? karakterlerMerkezdenUzaklik : IcHalkaYaricapi;

        if (oyuncuPrefab is not null)
        {
            var oyuncu = GameObject.Instantiate(oyuncuPrefab, p + yukari, Quaternion.Identity);
            oyuncu.Name = "Oyuncu";
            oyuncu.Transform.Position = p + yukari;
            oyuncu.Transform.Translate(ileri * r);
            oyuncu.Transform.LocalRotation = QuaternionX.Euler(0f, 180f, 0f);

            int c = Rng.Range(0, karakterSayisi);
            var hareket = oyuncu.GetComponent<Hareket>();
            var mesh = hareket is not null && hareket.oyuncuMesh.Alive() ? hareket.oyuncuMesh.GameObject.GetComponent<Renderer>() : null;
            if (mesh is not null) mesh.Material.Color = dusmanRenkListesi[c];
            dusmanRenkListesi.RemoveAt(c);
            OyunKontrol.oyuncu = oyuncu.Transform;
        }
        else Log.Warn("The spawn point has no player template");

        if (!tekHalka)
        {
            SiraliHalkalar(p, ileri);
            return;
        }

        for (int i = 1; i <= karakterSayisi; i++)
        {
            var donme = QuaternionX.Euler(0f, karakterlarArasiAci * i, 0f);
            GameObject yer;
            if (karakterAltiPrefab is not null) yer = GameObject.Instantiate(karakterAltiPrefab, p + yukari, donme);
            else
            {
                yer = new GameObject("Yer");
                yer.Transform.Position = p + yukari;
                yer.Transform.Rotation = donme;
            }
            yer.Transform.Translate(ileri * r);
            yer.Transform.Rotate(new Vector3(0f, 180f, 0f));
            yer.Transform.SetParent(Transform);
            NPCKonumListesi.Add(yer);
        }
        NPCKonumListesi.RemoveAt(NPCKonumListesi.Count - 1);
    }

    /// <summary>
    /// A crowd's places: rings round the spawn point from <see cref="IcHalkaYaricapi"/> outwards,
    /// <see cref="SiraAraligi"/> apart and with neighbours as far apart, each place facing the centre;
    /// a place that is not on ground the player can walk to from the spawn point (a wall, water, the
    /// world's edge) is skipped, so every character starts on the map. The player's own place (in
    /// the spawn point's forward direction on the innermost ring) is not among them.
    /// </summary>
    private void SiraliHalkalar(Vector3 p, Vector3 ileri)
    {
        var merkez = p + Vector3.UnitY;
        var oyuncuYeri = merkez + ileri * IcHalkaYaricapi;
        YerKur(merkez, 0f, IcHalkaYaricapi, ileri); // the marker at the player's feet
        NPCKonumListesi.Clear();
        int gerekli = karakterSayisi - 1;
        for (int halka = 0; NPCKonumListesi.Count < gerekli && halka < 200; halka++)
        {
            float r = IcHalkaYaricapi + halka * SiraAraligi;
            int adet = Math.Max(1, (int)MathF.Floor(2f * MathF.PI * r / SiraAraligi));
            float aralik = tamAci / adet;
            // Alternate rows are turned half a step, so nobody stands right behind anyone.
            float kayma = (halka % 2) * 0.5f * aralik;
            for (int k = 0; k < adet && NPCKonumListesi.Count < gerekli; k++)
            {
                float aci = kayma + aralik * k;
                if (halka == 0 && k == 0) continue; // the player's place
                var yon = Vector3.Transform(ileri, QuaternionX.Euler(0f, aci, 0f));
                var yerKonum = merkez + yon * r;
                if (Vector3.DistanceSquared(yerKonum, oyuncuYeri) < 0.25f * SiraAraligi * SiraAraligi) continue;
                if (!AyakBasilir(p, yerKonum)) continue;
                NPCKonumListesi.Add(YerKur(merkez, aci, r, ileri));
            }
        }
        if (NPCKonumListesi.Count < gerekli)
            Log.Warn($"Only {NPCKonumListesi.Count + 1} of {karakterSayisi} characters find a place round the spawn point");
    }

    /// <summary>
    /// Whether every place of the one ring of radius <paramref name="r"/> round <paramref name="p"/>,
    /// the player's included, is on ground the player can walk to from the spawn point.
    /// </summary>
    private bool HalkaAcik(Vector3 p, Vector3 ileri, float r)
    {
        var merkez = p + Vector3.UnitY;
        for (int i = 0; i < karakterSayisi; i++)
        {
            var yon = Vector3.Transform(ileri, QuaternionX.Euler(0f, karakterlarArasiAci * i, 0f));
            if (!AyakBasilir(p, merkez + yon * r)) return false;
        }
        return true;
    }

    private static bool AyakBasilir(Vector3 merkez, Vector3 yer)
    {
        if (!NavMesh.HasGrid) return MathF.Abs(yer.X) < 49f && MathF.Abs(yer.Z) < 49f;
        var zemin = NavMesh.NearestWalkable(yer);
        float dx = zemin.X - yer.X, dz = zemin.Z - yer.Z;
        return dx * dx + dz * dz < 1e-4f && MathF.Abs(zemin.Y - (yer.Y - 1f)) < 0.3f && NavMesh.IsReachable(merkez, zemin);
    }

    /// <summary>A place marker on the ring of radius <paramref name="r"/>, turned <paramref name="aci"/> from forward, facing the centre.</summary>
    private GameObject YerKur(Vector3 merkez, float aci, float r, Vector3 ileri)
    {
        var donme = QuaternionX.Euler(0f, aci, 0f);
        GameObject yer;
        if (karakterAltiPrefab is not null) yer = GameObject.Instantiate(karakterAltiPrefab, merkez, donme);
        else
        {
            yer = new GameObject("Yer");
            yer.Transform.Position = merkez;
            yer.Transform.Rotation = donme;
        }
        yer.Transform.Translate(ileri * r);
        yer.Transform.Rotate(new Vector3(0f, 180f, 0f));
        yer.Transform.SetParent(Transform);
        return yer;
    }

    /// <summary>The lobby: bots join one by one, now and then one leaves again; then the countdown starts.</summary>
    public IEnumerator Baslangic()
    {
        var ui = UIKontrol.ui;
        var gostergeParent = ui.Alive() && ui.npcPusulaKonteyner.Alive() ? ui.npcPusulaKonteyner.Transform : null;
        // A crowd fills in seconds: its waits are shortened, and bots join without a wait until one is due.
        int grup = Math.Max(1, (karakterSayisi - 1 + KalabalikBeklemesi - 1) / KalabalikBeklemesi);
        float borc = 0f;
        int i = 1;
        while (i < karakterSayisi)
        {
            var ok = OyunKontrol.ok;
            if (!ok.Alive() || dusmanPrefab is null || NPCKonumListesi.Count == 0 || dusmanRenkListesi.Count == 0)
            {
                Log.Warn("The lobby cannot place more bots; the countdown starts");
                break;
            }

            int s = Rng.Range(0, NPCKonumListesi.Count);
            var yer = NPCKonumListesi[s];
            var yerYaw = yer.Alive() ? yer.Transform.EulerAngles.Y : 0f;
            var bot = GameObject.Instantiate(dusmanPrefab, yer.Alive() ? yer.Transform.Position : Transform.Position,
                QuaternionX.Euler(0f, yerYaw, 0f));
            var kod = bot.GetComponent<DusmanKodu>();

            int rr = Rng.Range(0, dusmanRenkListesi.Count);
            var renk = dusmanRenkListesi[rr];
            var govde = kod is not null && kod.dusmanMesh.Alive() ? kod.dusmanMesh.GameObject.GetComponent<Renderer>() : null;
            if (govde is not null) govde.Material.Color = renk;

            var sapkalar = kod?.Sapkalar;
            int sapkaSayisi = sapkalar.Alive() ? sapkalar.ChildCount : 0;
            int h = Rng.Range(0, Math.Max(sapkaSayisi, 1));
            if (sapkaSayisi > 0 && kod is not null)
            {
                var sapka = sapkalar!.GetChild(h);
                sapka.GameObject.SetActive(true);
                Color.RGBToHSV(renk, out float hue, out _, out _);
                var sapkaRenderer = sapka.GameObject.GetComponent<MeshRenderer>();
                if (sapkaRenderer is not null) sapkaRenderer.Material.Color = Color.HSVToRGB(hue, 0.3f, 0.7f);
                kod.secilmisSapka = sapka;
            }

            int rb = Rng.Range(0, Math.Max(bayrakListesi.Count, 1));
            if (kod is not null && kod.dusmanBayrak.Alive() && bayrakListesi.Count > 0) kod.dusmanBayrak.Sprite = bayrakListesi[rb];

            GostergeKur(bot, kod, govde, gostergeParent);

            ok.dusmanListesi.Add(bot);
            if (ui.Alive()) ui.UI_FindingPlayer();
            Audio.PlayAt(SoundBank.LobbyJoin, bot.Transform.Position);

            int x = Rng.Range(0, 10);
            if (x == 0 && ok.dusmanIsimListesi.Count > 0)
            {
                yield return new WaitForSeconds(Rng.Range(0.05f, 0.1f) / grup);
                // The leaver takes its marker with it, so no marker is left pointing at nothing.
                if (kod is not null && kod.buBotunGostergesi.Alive()) GameObject.Destroy(kod.buBotunGostergesi);
                Audio.PlayAt(SoundBank.LobbyLeave, bot.Transform.Position);
                GameObject.Destroy(bot);
                if (OyunKontrol.ok.Alive()) OyunKontrol.ok.dusmanListesi.Remove(bot);
                if (UIKontrol.ui.Alive()) UIKontrol.ui.UI_FindingPlayer();
                yield return new WaitForSeconds(Rng.Range(0.2f, 0.4f) / grup);
            }
            else
            {
                borc += Rng.Range(0.1f, 0.2f) / grup;
                if (grup == 1 || borc >= 0.1f)
                {
                    yield return new WaitForSeconds(borc);
                    borc = 0f;
                }
                dusmanRenkListesi.Remove(renk);
                if (rb < bayrakListesi.Count) bayrakListesi.RemoveAt(rb);
                NPCKonumListesi.Remove(yer);
                i++;
            }
        }
        // The waits still owed, the last bot's among them: the full counter stays up that long, and
        // at least a tenth of a second, before the countdown takes its place, as in a small lobby.
        if (borc > 0f) yield return new WaitForSeconds(MathF.Max(borc, 0.1f));
        if (UIKontrol.ui.Alive()) UIKontrol.ui.StartCoroutine("ReadyText");
    }

    // The bot's off-screen marker in its body colour, a little see-through. A marker that cannot
    // be built is skipped; the bot joins anyway.
    private void GostergeKur(GameObject bot, DusmanKodu? kod, Renderer? govde, Transform? parent)
    {
        if (npcUiPusulasi is null || parent is null) return;
        try
        {
            var gosterge = GameObject.Instantiate(npcUiPusulasi, parent);
            var imaj = gosterge.GetComponent<Image>();
            var renk = govde is not null ? govde.Material.Color : Color.White;
            renk.a -= 0.3f;
            if (imaj is not null) imaj.Color = renk;
            var g = gosterge.GetComponent<Gosterge>();
            if (g is not null) g.hedef = bot.Transform;
            if (gosterge.Transform.ChildCount > 0)
            {
                var yazi = gosterge.Transform.GetChild(0).GameObject.GetComponent<Text>();
                if (yazi is not null) yazi.Color = renk;
            }
            if (kod is not null) kod.buBotunGostergesi = gosterge;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warn($"A bot's marker could not be built ({e.Message})");
        }
    }
}
