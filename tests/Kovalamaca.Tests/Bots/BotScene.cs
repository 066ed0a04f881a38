using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Bots;

/// <summary>
/// A tiny match for bot tests: a fresh engine, a match controller and HUD that are awake but
/// idle, a main camera looking at the origin, and bots made from the real bot template.
/// </summary>
internal sealed class BotScene : IDisposable
{
    public TestWorld World { get; }
    public OyunKontrol Ok { get; }
    public UIKontrol Ui { get; }
    public Camera Kamera { get; }

    public BotScene(ulong seed = 1, params string[] isimler)
    {
        World = new TestWorld(seed);

        var okGo = new GameObject("OyunKontrol");
        Ok = okGo.AddComponent<OyunKontrol>();
        Ok.Enabled = false;
        OyunKontrol.ok = Ok;
        Ok.dusmanIsimListesi.Clear();
        Ok.dusmanIsimListesi.AddRange(isimler.Length > 0 ? isimler : ["Ayse", "Mehmet", "Zeynep", "Can", "Elif", "Deniz"]);
        Ok.dusmanListesi.Clear();
        Ok.buyumeKatsayisi = 1.2f;

        var uiGo = new GameObject("UI", rectTransform: true);
        Ui = uiGo.AddComponent<UIKontrol>();
        Ui.Enabled = false;
        UIKontrol.ui = Ui;
        var duyuru = new GameObject("EbeGeliyor", uiGo.Transform, rectTransform: true);
        Ui.ebeGeliyorText = duyuru.AddComponent<Text>();
        duyuru.SetActive(false);

        var kameraGo = new GameObject("Kamera") { Tag = Camera.MainCameraTag };
        kameraGo.Transform.Position = new Vector3(0, 10, -10);
        kameraGo.Transform.LookAt(Vector3.Zero);
        Kamera = kameraGo.AddComponent<Camera>();
    }

    /// <summary>A bot from the template, listed as a living bot like the lobby does.</summary>
    public DusmanKodu Bot(Vector3 konum, Color? renk = null, bool gosterge = true)
    {
        var go = BotTemplate.Prefab.Instantiate(konum, Quaternion.Identity);
        var dk = go.GetComponent<DusmanKodu>()!;
        if (renk is { } c) dk.dusmanMesh.GetComponent<Renderer>()!.Material.Color = c;
        var sapka = dk.Sapkalar.GetChild(0);
        sapka.GameObject.SetActive(true);
        dk.secilmisSapka = sapka;
        if (gosterge)
        {
            var g = new GameObject("Gosterge", Ui.Transform, rectTransform: true);
            new GameObject("Unlem", g.Transform, rectTransform: true).AddComponent<Text>();
            dk.buBotunGostergesi = g;
        }
        Ok.dusmanListesi.Add(go);
        return dk;
    }

    /// <summary>Runs one frame so that new components take their first step.</summary>
    public void Frames(int n = 1, double saniye = TestWorld.Frame60) => World.Frames(n, saniye);

    public void Dispose()
    {
        World.Dispose();
    }
}

internal static class BotSahnesindeOyuncu
{
    /// <summary>A bare player character: its root tagged "Player" with the movement component.</summary>
    public static Hareket Oyuncu(this BotScene s, Vector3 konum)
    {
        var go = new GameObject("Oyuncu") { Tag = "Player" };
        go.Transform.Position = konum;
        go.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        go.AddComponent<CapsuleCollider>();
        var h = go.AddComponent<Hareket>();
        h.oyuncuYasiyor = true;
        OyunKontrol.oyuncu = go.Transform;
        return h;
    }
}
