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
        float r = karakterlerMerkezdenUzaklik;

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

    /// <summary>The lobby: bots join one by one, now and then one leaves again; then the countdown starts.</summary>
    public IEnumerator Baslangic()
    {
        var ui = UIKontrol.ui;
        var gostergeParent = ui.Alive() && ui.npcPusulaKonteyner.Alive() ? ui.npcPusulaKonteyner.Transform : null;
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
                yield return new WaitForSeconds(Rng.Range(0.05f, 0.1f));
                // The leaver takes its marker with it, so no marker is left pointing at nothing.
                if (kod is not null && kod.buBotunGostergesi.Alive()) GameObject.Destroy(kod.buBotunGostergesi);
                Audio.PlayAt(SoundBank.LobbyLeave, bot.Transform.Position);
                GameObject.Destroy(bot);
                if (OyunKontrol.ok.Alive()) OyunKontrol.ok.dusmanListesi.Remove(bot);
                if (UIKontrol.ui.Alive()) UIKontrol.ui.UI_FindingPlayer();
                yield return new WaitForSeconds(Rng.Range(0.2f, 0.4f));
            }
            else
            {
                yield return new WaitForSeconds(Rng.Range(0.1f, 0.2f));
                dusmanRenkListesi.Remove(renk);
                if (rb < bayrakListesi.Count) bayrakListesi.RemoveAt(rb);
                NPCKonumListesi.Remove(yer);
                i++;
            }
        }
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
