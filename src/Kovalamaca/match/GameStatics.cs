using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// The game's state that outlives scene loads in static fields (the shared match state, the
/// singletons, the HUD scale, the joystick's output, the colours of the palette's shared
/// materials), taken as a whole: <see cref="Capture"/> keeps it, <see cref="Restore"/> puts it
/// back, <see cref="Reset"/> makes it as a new run of the program finds it. A second game run in
/// the same process (watching a replay of the match just played) starts from <see cref="Reset"/>
/// and leaves the first as it found it.
/// </summary>
public sealed class GameStatics
{
    private Transform? kazanan, oyuncu, ebe;
    private OyunKontrol? ok;
    private Color hedefRenk, duvar, zemin, taban;
    private string? hedefRenkString;
    private bool oyunaGirdi, oyunAkiyor, hainMi, restartAtildi;
    private LevelKontrol? lk;
    private UIKontrol? ui;
    private float ekranOrani;
    private HaritaBilgi? harita;
    private Vector3 hareketDegeri;
    private Prefab? parcaDuvar;

    private GameStatics() { }

    public static GameStatics Capture()
    {
        var palet = MapPalettes.Palet;
        return new GameStatics
        {
            kazanan = OyunKontrol.kazanan, oyuncu = OyunKontrol.oyuncu, ebe = OyunKontrol.ebe, ok = OyunKontrol.ok,
            hedefRenk = OyunKontrol.hedefRenk, hedefRenkString = OyunKontrol.hedefRenkString,
            oyunaGirdi = OyunKontrol.oyunaGirdi, oyunAkiyor = OyunKontrol.oyunAkiyor, hainMi = OyunKontrol.hainMi,
            lk = LevelKontrol.lk, restartAtildi = LevelKontrol.restartAtildi,
            ui = UIKontrol.ui, ekranOrani = UIKontrol.ekranOrani,
            harita = HaritaBilgi.harita, hareketDegeri = Hareket.hareketDegeri, parcaDuvar = Kontrol.parcaDuvar,
            duvar = palet.duvarMaterial.Color, zemin = palet.zeminMaterial.Color, taban = palet.baseMaterial.Color,
        };
    }

    public void Restore()
    {
        OyunKontrol.kazanan = kazanan;
        OyunKontrol.oyuncu = oyuncu;
        OyunKontrol.ebe = ebe;
        OyunKontrol.ok = ok;
        OyunKontrol.hedefRenk = hedefRenk;
        OyunKontrol.hedefRenkString = hedefRenkString;
        OyunKontrol.oyunaGirdi = oyunaGirdi;
        OyunKontrol.oyunAkiyor = oyunAkiyor;
        OyunKontrol.hainMi = hainMi;
        LevelKontrol.lk = lk;
        LevelKontrol.restartAtildi = restartAtildi;
        UIKontrol.ui = ui;
        UIKontrol.ekranOrani = ekranOrani;
        HaritaBilgi.harita = harita;
        Hareket.hareketDegeri = hareketDegeri;
        Kontrol.parcaDuvar = parcaDuvar;
        var palet = MapPalettes.Palet;
        palet.duvarMaterial.Color = duvar;
        palet.zeminMaterial.Color = zemin;
        palet.baseMaterial.Color = taban;
    }

    /// <summary>
    /// The statics as a new run of the program has them. The palette's colours are left: every
    /// level puts its own on at its first frame, and they change only the picture.
    /// </summary>
    public static void Reset()
    {
        var palet = MapPalettes.Palet;
        SuHareket.HavuzlariUnut();
        new GameStatics
        {
            hedefRenk = Color.Black, hainMi = true, ekranOrani = 1f,
            duvar = palet.duvarMaterial.Color, zemin = palet.zeminMaterial.Color, taban = palet.baseMaterial.Color,
        }.Restore();
    }
}
