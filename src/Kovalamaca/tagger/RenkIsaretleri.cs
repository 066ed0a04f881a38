using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// Draws the colour marks over the match: on every weapon pickup its colour's mark, and for a
/// traitor-side player the target colour's mark at the tip of the pointer and on every other mark
/// of the trail. Each mark is a disc of its colour round a dark disc holding the white shape, so
/// it reads on any floor and to any eye. Nothing shows while the marks are switched off.
/// </summary>
[ExecutionOrder(1001)]
[RunWhilePaused]
public sealed class RenkIsaretleri : Behaviour
{
    /// <summary>Sizes of the marks in HUD pixels (scaled by the HUD's factor): on a pickup, at the pointer, on the trail.</summary>
    public float objeBoyutu = 84f, okBoyutu = 72f, izBoyutu = 50f;

    /// <summary>Height above a pickup's centre at which its mark floats, world units.</summary>
    public float objeYuksekligi = 1.2f;

    /// <summary>Distance ahead of the pointer's centre at which its mark sits, world units.</summary>
    public float okMesafesi = 2.6f;

    /// <summary>Colour of the dark disc under the white shape.</summary>
    public static readonly Color Zemin = new(0.08f, 0.08f, 0.16f, 0.92f);

    private readonly List<(GameObject Kok, Image Halka, Image Sekil)> havuz = [];
    private int kullanilan;
    private EnYakinHedefeDonme? ok;
    private HedefeYolGosterme? yol;

    /// <summary>Marks shown in the last frame (for the tests and the screenshot checks).</summary>
    public int Gosterilen => kullanilan;

    protected override void Update()
    {
        kullanilan = 0;
        var kamera = Camera.Main;
        var oyun = OyunKontrol.ok;
        // Shown while the match runs: the pickups are unmarked before the colour is chosen, and gone at its end.
        if (kamera is not null && oyun.Alive() && OyunKontrol.oyunAkiyor && RenkIsaretTablosu.Acik)
        {
            Objeler(kamera, oyun!);
            OkVeIz(kamera);
            Duyuru();
        }
        for (int i = kullanilan; i < havuz.Count; i++)
            if (havuz[i].Kok.ActiveSelf) havuz[i].Kok.SetActive(false);
    }

    private void Objeler(Camera kamera, OyunKontrol oyun)
    {
        var liste = oyun.mevcutObjeListesi;
        for (int i = 0; i < liste.Count; i++)
        {
            var obje = liste[i];
            if (!obje.Alive() || !obje.ActiveInHierarchy) continue;
            var bilgi = obje.GetComponent<Obje>();
            if (bilgi is null || RenkIsaretTablosu.Sekil(bilgi.objeRenkString) is not MarkShape sekil) continue;
            var govde = obje.GetComponentInChildren<MeshRenderer>();
            var renk = govde is not null ? govde.Material.Color : Color.White;
            Koy(kamera, obje.Transform.Position + new Vector3(0f, objeYuksekligi, 0f), sekil, renk, objeBoyutu);
        }
    }

    private void OkVeIz(Camera kamera)
    {
        if (!OyunKontrol.hainMi || RenkIsaretTablosu.Sekil(OyunKontrol.hedefRenkString) is not MarkShape sekil) return;
        var renk = OyunKontrol.hedefRenk;
        if (!ok.Alive()) ok = OyunKontrol.oyuncu.Alive() ? OyunKontrol.oyuncu!.GameObject.GetComponentInChildren<EnYakinHedefeDonme>() : null;
        if (ok.Alive() && ok!.gostergeImaj.Alive() && ok.gostergeImaj!.GameObject.ActiveInHierarchy)
            Koy(kamera, ok.Transform.Position + ok.Transform.Forward * okMesafesi, sekil, renk, okBoyutu);
        if (!yol.Alive()) yol = OyunKontrol.oyuncu.Alive() ? OyunKontrol.oyuncu!.GameObject.GetComponentInChildren<HedefeYolGosterme>() : null;
        if (!yol.Alive() || !yol!.gorunur) return;
        var izler = yol.izler;
        for (int i = 1; i < izler.Length; i += 2)
            if (izler[i].Alive() && izler[i].GameObject.ActiveInHierarchy) Koy(kamera, izler[i].Position, sekil, renk, izBoyutu);
    }

    /// <summary>Size of the mark over the colour's name in the announcement, HUD pixels.</summary>
    public float duyuruBoyutu = 84f;

    private string? olculenDuyuru;
    private Vector2 duyuruYeri;

    // The target colour's mark just above its name in the announcement (measured once per text).
    private void Duyuru()
    {
        var ui = UIKontrol.ui;
        if (!OyunKontrol.hainMi || !ui.Alive() || !ui!.colorObje.Alive() || !ui.colorObje!.ActiveInHierarchy) return;
        var ad = OyunKontrol.hedefRenkString;
        if (RenkIsaretTablosu.Sekil(ad) is not MarkShape sekil) return;
        var yazi = ui.colorObje.GetComponent<Text>();
        if (yazi is null || yazi.Transform is not RectTransform rt) return;
        string metin = yazi.Content;
        if (!ReferenceEquals(metin, olculenDuyuru))
        {
            olculenDuyuru = metin;
            int i = metin.IndexOf(">" + ad + "</color>", StringComparison.Ordinal);
            if (i < 0) { duyuruYeri = new Vector2(float.NaN, 0f); return; }
            float once = TextMetrics.Measure(metin[..(i + 1)], yazi.FontSize, yazi.FontStyle, yazi.RichText).Width;
            var (sonra, h) = TextMetrics.Measure(metin[..(i + 1 + ad!.Length)], yazi.FontSize, yazi.FontStyle, yazi.RichText);
            float tum = TextMetrics.Measure(metin, yazi.FontSize, yazi.FontStyle, yazi.RichText).Width;
            duyuruYeri = new Vector2((once + sonra) * 0.5f - tum * 0.5f, h * 0.5f + duyuruBoyutu * 0.55f);
        }
        if (float.IsNaN(duyuruYeri.X)) return;
        float olcek = rt.LossyScale.X;
        var merkez = rt.Position;
        YereKoy(new Vector3(merkez.X + duyuruYeri.X * olcek, merkez.Y + duyuruYeri.Y * olcek, 0f), sekil, OyunKontrol.hedefRenk, duyuruBoyutu);
    }

    private void Koy(Camera kamera, Vector3 dunya, MarkShape sekil, Color renk, float boyut)
    {
        var p = kamera.WorldToScreenPoint(dunya);
        if (!(p.Z > 0.1f) || p.X < -boyut || p.Y < -boyut || p.X > Screen.Width + boyut || p.Y > Screen.Height + boyut) return;
        YereKoy(p, sekil, renk, boyut);
    }

    /// <summary>Shows one more mark at the screen point <paramref name="ekran"/> until the next frame (the screenshot tour's chart of every mark).</summary>
    internal void EkranaKoy(Vector2 ekran, MarkShape sekil, Color renk, float boyut) => YereKoy(new Vector3(ekran, 0f), sekil, renk, boyut);

    private void YereKoy(Vector3 p, MarkShape sekil, Color renk, float boyut)
    {
        var (kok, halka, sekilResmi) = kullanilan < havuz.Count ? havuz[kullanilan] : Yeni();
        kullanilan++;
        if (!kok.ActiveSelf) kok.SetActive(true);
        // The HUD has scaled this container by its factor already (or not, outside the HUD).
        float olcek = Transform.LossyScale.X;
        float k = boyut * UIKontrol.ekranOrani / (olcek > 0f ? olcek : 1f);
        var rt = kok.RectTransform!;
        rt.SizeDelta = new Vector2(k, k);
        rt.Position = new Vector3(p.X, p.Y, 0f);
        halka.Color = renk.WithAlpha(1f);
        sekilResmi.Sprite = Sprites.Mark(sekil);
    }

    private (GameObject, Image, Image) Yeni()
    {
        var kok = new GameObject("RenkIsareti", Transform, rectTransform: true);
        var rt = kok.RectTransform!;
        rt.SetAnchor(Vector2.Zero);
        var halka = kok.AddComponent<Image>(i => { i.Sprite = Sprites.Circle; i.RaycastTarget = false; });
        var ic = Parca("Zemin", kok.Transform, 0.78f);
        ic.AddComponent<Image>(i => { i.Sprite = Sprites.Circle; i.Color = Zemin; i.RaycastTarget = false; });
        var sekil = Parca("Sekil", ic.Transform, 0.72f).AddComponent<Image>(i => { i.Color = Color.White; i.RaycastTarget = false; });
        var parca = (kok, halka, sekil);
        havuz.Add(parca);
        return parca;
    }

    // A child filling the share of its parent's box, centred.
    private static GameObject Parca(string ad, Transform ust, float pay)
    {
        var go = new GameObject(ad, ust, rectTransform: true);
        var rt = go.RectTransform!;
        rt.AnchorMin = new Vector2((1f - pay) * 0.5f, (1f - pay) * 0.5f);
        rt.AnchorMax = new Vector2((1f + pay) * 0.5f, (1f + pay) * 0.5f);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return go;
    }
}
