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
/// <para>Every mutable static of the game is a row of <see cref="Table"/>, or named in
/// <see cref="NotGameState"/> with the reason; a test fails on a static that is in neither.</para>
/// </summary>
public sealed class GameStatics
{
    /// <summary>One static: its name (type.member), how to read and write it, and what a new run finds in it.</summary>
    private sealed record Row(string Name, Func<object?> Read, Action<object?> Write, Func<object?> Fresh);

    private static Row Of<T>(string name, Func<T> read, Action<T> write, T fresh) =>
        new(name, () => read(), v => write((T)v!), () => fresh);

    /// <summary>A static a new run leaves as it is (the palette's colours: every level paints its own at its first frame).</summary>
    private static Row Kept<T>(string name, Func<T> read, Action<T> write) =>
        new(name, () => read(), v => write((T)v!), () => read());

    private static readonly Row[] Table =
    [
        Of("OyunKontrol.kazanan", () => OyunKontrol.kazanan, v => OyunKontrol.kazanan = v, null),
        Of("OyunKontrol.oyuncu", () => OyunKontrol.oyuncu, v => OyunKontrol.oyuncu = v, null),
        Of("OyunKontrol.ok", () => OyunKontrol.ok, v => OyunKontrol.ok = v, null),
        Of("OyunKontrol.ebe", () => OyunKontrol.ebe, v => OyunKontrol.ebe = v, null),
        Of("OyunKontrol.hedefRenk", () => OyunKontrol.hedefRenk, v => OyunKontrol.hedefRenk = v, Color.Black),
        Of("OyunKontrol.hedefRenkString", () => OyunKontrol.hedefRenkString, v => OyunKontrol.hedefRenkString = v, null),
        Of("OyunKontrol.oyunaGirdi", () => OyunKontrol.oyunaGirdi, v => OyunKontrol.oyunaGirdi = v, false),
        Of("OyunKontrol.oyunAkiyor", () => OyunKontrol.oyunAkiyor, v => OyunKontrol.oyunAkiyor = v, false),
        Of("OyunKontrol.hainMi", () => OyunKontrol.hainMi, v => OyunKontrol.hainMi = v, true),
        Of("LevelKontrol.lk", () => LevelKontrol.lk, v => LevelKontrol.lk = v, null),
        Of("LevelKontrol.restartAtildi", () => LevelKontrol.restartAtildi, v => LevelKontrol.restartAtildi = v, false),
        Of("UIKontrol.ui", () => UIKontrol.ui, v => UIKontrol.ui = v, null),
        Of("UIKontrol.ekranOrani", () => UIKontrol.ekranOrani, v => UIKontrol.ekranOrani = v, 1f),
        Of("HaritaBilgi.harita", () => HaritaBilgi.harita, v => HaritaBilgi.harita = v, null),
        Of("Hareket.hareketDegeri", () => Hareket.hareketDegeri, v => Hareket.hareketDegeri = v, Vector3.Zero),
        Of("Kontrol.parcaDuvar", () => Kontrol.parcaDuvar, v => Kontrol.parcaDuvar = v, null),
        Of("SuHareket.Havuzlar", SuHareket.HavuzlarAl, SuHareket.HavuzlarKoy, []),
        Kept("MapPalettes.Palet.duvarMaterial.Color", () => MapPalettes.Palet.duvarMaterial.Color, v => MapPalettes.Palet.duvarMaterial.Color = v),
        Kept("MapPalettes.Palet.zeminMaterial.Color", () => MapPalettes.Palet.zeminMaterial.Color, v => MapPalettes.Palet.zeminMaterial.Color = v),
        Kept("MapPalettes.Palet.baseMaterial.Color", () => MapPalettes.Palet.baseMaterial.Color, v => MapPalettes.Palet.baseMaterial.Color = v),
    ];

    /// <summary>Mutable statics that hold no state of a game, and why they need no row.</summary>
    public static IReadOnlyDictionary<string, string> NotGameState { get; } = new Dictionary<string, string>
    {
        ["SceneList.levelSirasi"] = "the level order, worked out once from the content: the same for every game",
        ["Ebe.SureYazilari"] = "the countdown's texts, made once each: the same for every game",
        ["CharacterClips.All"] = "the characters' clips, made once from the content: the same for every game",
    };

    /// <summary>The names of the statics in the table (type.member).</summary>
    public static IEnumerable<string> Names => Table.Select(r => r.Name);

    private readonly object?[] values;

    private GameStatics(object?[] values) => this.values = values;

    public static GameStatics Capture() => new([.. Table.Select(r => r.Read())]);

    public void Restore()
    {
        for (int i = 0; i < Table.Length; i++) Table[i].Write(values[i]);
    }

    /// <summary>The statics as a new run of the program has them (the palette's colours are left as they are).</summary>
    public static void Reset()
    {
        new GameStatics([.. Table.Select(r => r.Fresh())]).Restore();
    }
}
