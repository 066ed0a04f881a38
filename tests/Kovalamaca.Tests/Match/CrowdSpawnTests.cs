using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Match;

/// <summary>
/// A crowd fits its map: at every character count the game accepts, every starting place is on
/// ground the player can walk to from the spawn point, inside the arena, a body's width from the
/// others; and the lobby of a crowd fills in seconds.
/// </summary>
public class CrowdSpawnTests
{
    /// <summary>
    /// Each pair is a scene index and a character count; index 0 is used as GameSetup.Install
    /// leaves it, without a further load.
    /// </summary>
    public static TheoryData<int, int> Cases => new()
    {
        { 0, 512 }, { 1, 512 }, { 2, 512 }, { 3, 512 }, { 4, 512 },
        { 0, 65 }, { 3, 200 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_place_of_a_crowd_is_on_walkable_ground_in_the_arena_and_apart_from_the_others(int sahne, int kisi)
    {
        using var w = new TestWorld(5);
        MapScene.Open(w, sahne, kisi);
        var spawn = GameObject.FindObjectOfType<BaslangicNoktasi>()!;
        Assert.Null(Sorun(w.Engine, spawn, kisi));
    }

    /// <summary>What is wrong with the places <paramref name="spawn"/> made for <paramref name="kisi"/> characters, or null.</summary>
    private static string? Sorun(Engine engine, BaslangicNoktasi spawn, int kisi)
    {
        var nav = engine.Navigation;
        var yerler = spawn.NPCKonumListesi.Select(y => y.Transform.Position).ToList();
        yerler.Add(OyunKontrol.oyuncu!.Position);

        if (yerler.Count != kisi) return $"{kisi} characters: {yerler.Count} places";
        foreach (var p in yerler)
        {
            string ne = p == OyunKontrol.oyuncu.Position ? "the player's place" : "the place";
            if (MathF.Abs(p.X) > 49.5f || MathF.Abs(p.Z) > 49.5f) return $"{kisi} characters: {ne} at {p} is off the arena";
            if (!nav.IsReachable(spawn.Transform.Position, p)) return $"{kisi} characters: {ne} at {p} cannot be walked to";
            var zemin = nav.NearestWalkable(p);
            if (Vector2.Distance(new(zemin.X, zemin.Z), new(p.X, p.Z)) >= 0.01f || MathF.Abs(zemin.Y - (p.Y - 1f)) > 0.3f)
                return $"{kisi} characters: {ne} at {p} is off the walkable ground (nearest {zemin})";
        }
        float enYakin = float.MaxValue;
        for (int i = 0; i < yerler.Count; i++)
            for (int k = i + 1; k < yerler.Count; k++)
                enYakin = MathF.Min(enYakin, Vector2.Distance(new(yerler[i].X, yerler[i].Z), new(yerler[k].X, yerler[k].Z)));
        return enYakin >= 0.9f ? null : $"{kisi} characters: two places are only {enYakin} apart";
    }

    public static TheoryData<int> Haritalar => new(0, 1, 2, 3, 4);

    /// <summary>The counts checked on every map: every single ring, then crowds of every size the rows of rings take.</summary>
    private static IEnumerable<int> Sayilar()
    {
        for (int k = 2; k <= 70; k++) yield return k;
        foreach (int k in new[] { 100, 128, 200, 256, 400, 512 }) yield return k;
    }

    [Theory]
    [MemberData(nameof(Haritalar))]
    public void Every_place_of_every_count_is_open_ground_the_player_can_walk_to(int sahne)
    {
        using var w = new TestWorld(5);
        MapScene.Open(w, sahne);
        var asil = GameObject.FindObjectOfType<BaslangicNoktasi>()!.Transform;
        var ok = OyunKontrol.ok!;
        var sorunlar = new List<string>();
        foreach (int kisi in Sayilar())
        {
            // A fresh spawn point of the map for this count, as the level builds it.
            ok.karakterSayisi = kisi;
            var go = new GameObject("Deneme");
            go.Transform.Position = asil.Position;
            go.Transform.Rotation = asil.Rotation;
            var spawn = go.AddComponent<BaslangicNoktasi>(b =>
            {
                b.oyuncuPrefab = PlayerTemplate.Prefab;
                b.karakterlerMerkezdenUzaklik = MapBuilder.HalkaYaricapi(kisi);
            });
            w.Frames(1);
            if (Sorun(w.Engine, spawn, kisi) is { } sorun) sorunlar.Add(sorun);
            GameObject.Destroy(OyunKontrol.oyuncu!.GameObject);
            GameObject.Destroy(go);
            w.Frames(1);
        }
        Assert.True(sorunlar.Count == 0, string.Join("\n", sorunlar));
    }

    [Fact]
    public void The_lobby_of_512_fills_in_seconds()
    {
        using var w = new TestWorld(6);
        GameSetup.Install(w.Engine, new GameOptions { Characters = 512 });
        w.Frames(2);
        var spawn = GameObject.FindObjectOfType<BaslangicNoktasi>()!;
        spawn.StartCoroutine(spawn.Baslangic());
        double start = Time.NowAsDouble;
        // The lobby is full when 511 bots have joined beside the player and no starting place is
        // left in the list.
        Assert.True(w.RunUntil(() => OyunKontrol.ok!.dusmanListesi.Count == 511 && spawn.NPCKonumListesi.Count == 0, 15),
            $"the lobby held {OyunKontrol.ok!.dusmanListesi.Count} bots after 15 s");
        // The lower bound also fails a lobby that fills all at once.
        Assert.InRange(Time.NowAsDouble - start, 1, 12);
    }
}
