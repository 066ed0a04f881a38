using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Match;

/// <summary>
/// A tiny level built in code: a map info with sockets in a row, a match controller with
/// simple pickup templates and the colours asked for, and nothing else unless asked.
/// </summary>
internal sealed class PickupScene : IDisposable
{
    public TestWorld World { get; }
    public OyunKontrol Ok { get; }
    public HaritaBilgi Harita { get; }
    public GameObject Konteyner { get; }
    public List<Vector3> SoketKonumlari { get; } = [];

    public static readonly string[] RenkAdlari = ["c0", "c1", "c2", "c3", "c4", "c5", "c6", "c7", "c8", "c9"];

    public PickupScene(ulong seed, int renkSayisi, int renkCesitSayisi, int objeAdet, int soketSayisi = 16)
    {
        World = new TestWorld(seed);
        var haritaGo = new GameObject("Harita");
        var soketler = new List<GameObject>();
        for (int i = 0; i < soketSayisi; i++)
        {
            var s = new GameObject("Soket", haritaGo.Transform);
            s.Transform.Position = new Vector3(3f * i, 0.5f, 7f);
            soketler.Add(s);
            SoketKonumlari.Add(s.Transform.Position);
        }
        Harita = haritaGo.AddComponent<HaritaBilgi>(h => h.soketler = soketler);
        Konteyner = new GameObject("Objeler");
        Ok = new GameObject("OyunKontrol").AddComponent<OyunKontrol>(ok =>
        {
            ok.renkCesitSayisi = renkCesitSayisi;
            ok.objeAdet = objeAdet;
            ok.objeKonteyner = Konteyner;
            ok.objePrefabListesi.AddRange(MatchTemplates.Pickups);
            for (int i = 0; i < renkSayisi; i++)
            {
                ok.objeRenkListesi.Add(Color.HSVToRGB(i / 10f, 1f, 1f));
                ok.objeRenkStringListesi.Add(RenkAdlari[i]);
            }
        });
    }

    public static Color PickupRengi(GameObject pickup) =>
        pickup.GetComponent<Obje>()!.hedefMesh!.GetComponent<Renderer>()!.Material.Color;

    public void Dispose()
    {
        World.Dispose();
    }
}

/// <summary>A HUD with only the elements a test names, built like the real one: children first, then the component.</summary>
internal static class KucukHud
{
    public static GameObject Eleman(Transform kok, string ad, bool yazili = false)
    {
        var go = new GameObject(ad, kok, rectTransform: true);
        if (yazili) go.AddComponent<Text>();
        return go;
    }

    public static UIKontrol Build(Action<UIKontrol, Transform> elemanlar)
    {
        var kok = new GameObject("HUD", rectTransform: true);
        kok.AddComponent<Canvas>();
        return kok.AddComponent<UIKontrol>(u => elemanlar(u, kok.Transform));
    }
}

/// <summary>The real game: every map scene, started in the first, with a settings store in memory or on disk.</summary>
internal sealed class MatchScene : IDisposable
{
    public TestWorld World { get; }
    public Engine Engine => World.Engine;

    public MatchScene(ulong seed = 1, string? dataDir = null, int characters = 0, Action<SettingsStore>? ayarlar = null,
        int width = 1080, int height = 1920)
    {
        World = new TestWorld(seed, dataDir, width, height);
        ayarlar?.Invoke(Engine.Settings);
        Oturum = GameSetup.Install(Engine, new GameOptions { Characters = characters });
    }

    /// <summary>The game as the host sees it: the results the match controller records.</summary>
    public GameSession Oturum { get; }

    public UIKontrol Ui => UIKontrol.ui!;
    public OyunKontrol Ok => OyunKontrol.ok!;
    public LevelKontrol Lk => LevelKontrol.lk!;

    public void Frames(int n = 1, double saniye = TestWorld.Frame60) => World.Frames(n, saniye);

    public bool Bekle(Func<bool> kosul, double saniye, double kare = TestWorld.Frame60) => World.RunUntil(kosul, saniye, kare);

    public void Dispose()
    {
        World.Dispose();
    }
}
