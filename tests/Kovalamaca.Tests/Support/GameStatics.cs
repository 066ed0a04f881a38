using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

// The game's components share static state (the match state, the singletons, the joystick's
// direction), so every test class that runs the game in this process is in one collection and
// they run one at a time. A class that only starts the program as a child process names its own
// collection (ProcessOnly) and runs beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]

namespace Kovalamaca.Tests;

/// <summary>The game's statics, put back to how a fresh run starts: every game test's world begins here.</summary>
internal static class GameStatics
{
    public static void Reset()
    {
        OyunKontrol.ok = null;
        OyunKontrol.oyuncu = null;
        OyunKontrol.ebe = null;
        OyunKontrol.kazanan = null;
        OyunKontrol.hedefRenk = Color.Black;
        OyunKontrol.hedefRenkString = null;
        OyunKontrol.oyunaGirdi = false;
        OyunKontrol.oyunAkiyor = false;
        OyunKontrol.hainMi = true;
        UIKontrol.ui = null;
        UIKontrol.ekranOrani = 1f;
        LevelKontrol.lk = null;
        LevelKontrol.restartAtildi = false;
        HaritaBilgi.harita = null;
        Hareket.hareketDegeri = Vector3.Zero;
        Kontrol.parcaDuvar = null;
        var palet = MapPalettes.Palet;
        palet.duvarMaterial.Color = Color.White;
        palet.baseMaterial.Color = Color.White;
        palet.zeminMaterial.Color = Color.White;
    }
}

public sealed partial class TestWorld
{
    partial void Prepare() => GameStatics.Reset();
}
