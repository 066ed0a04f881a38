/*
 * Measures where a crowd starts. The first test loads a scene, collects the bots' places from
 * BaslangicNoktasi along with the player's position, and checks each place against the navigation
 * and against the other places. The second runs the Baslangic coroutine and times how long the
 * lobby takes to fill.
 */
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
        GameSetup.Install(w.Engine, new GameOptions { Characters = kisi });
        if (sahne != 0) w.Engine.Scenes.LoadSceneNow(sahne);
        w.Frames(2);
        var spawn = GameObject.FindObjectOfType<BaslangicNoktasi>()!;
        var nav = w.Engine.Navigation;
        var yerler = spawn.NPCKonumListesi.Select(y => y.Transform.Position).ToList();
        // The list holds bots only, so the player's place completes the count: 511 places and the
        // player make 512.
        yerler.Add(OyunKontrol.oyuncu!.Position);

        Assert.Equal(kisi, yerler.Count);
        foreach (var p in yerler)
        {
            Assert.InRange(p.X, -49.5f, 49.5f);
            Assert.InRange(p.Z, -49.5f, 49.5f);
            Assert.True(nav.IsReachable(spawn.Transform.Position, p), $"the place at {p} cannot be walked to");
            // A point off the walkable ground would be moved to its edge, so a horizontal shift
            // under 0.01 means it was already on it; height is ignored.
            var zemin = nav.NearestWalkable(p);
            Assert.True(Vector2.Distance(new(zemin.X, zemin.Z), new(p.X, p.Z)) < 0.01f, $"the place at {p} is off the walkable ground");
        }
        float enYakin = float.MaxValue;
        // Starting k after i compares each pair once and no place with itself.
        for (int i = 0; i < yerler.Count; i++)
            for (int k = i + 1; k < yerler.Count; k++)
                enYakin = MathF.Min(enYakin, Vector2.Distance(new(yerler[i].X, yerler[i].Z), new(yerler[k].X, yerler[k].Z)));
        Assert.True(enYakin >= 0.9f, $"two places are only {enYakin} apart");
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
