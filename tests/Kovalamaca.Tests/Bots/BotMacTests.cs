/*
 * Plays the installed game in a TestWorld, with an Autopilot hooked in before each frame to choose
 * the side. The first test follows one match through its phases: start, a bot taking the weapon,
 * the others fleeing, then a catch or the end of play. The second leaves the player standing and
 * measures how far the bots move it. Both read the match through the statics of OyunKontrol, which
 * are only used once oyunAkiyor shows that the match is running.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Bots;

/// <summary>The bots through a whole citizen-side match on the real first level.</summary>
public class BotMacTests
{
    [Theory]
    [InlineData(2UL)]
    [InlineData(5UL)]
    public void On_the_citizen_side_one_bot_arms_itself_the_rest_flee_and_the_tagger_knocks_someone_down(ulong seed)
    {
        using var w = new TestWorld(seed);
        GameSetup.Install(w.Engine);
        // Must be hooked up before the first step, since the match is waited for right below.
        w.Runner.BeforeFrame += new Autopilot(Side.Citizen, false, 1).BeforeFrame;
        var engine = w.Engine;
        void Frames() => w.Runner.Step();
        bool Bekle(Func<bool> kosul, double saniye) => w.RunUntil(kosul, saniye);

        Assert.True(Bekle(() => OyunKontrol.oyunAkiyor, 20), "the match starts");
        var ok = OyunKontrol.ok!;
        var botlar = ok.dusmanListesi.Select(b => b.GetComponent<DusmanKodu>()!).ToList();
        Assert.NotEmpty(botlar);
        Assert.Equal(botlar.Count, botlar.Select(b => b.Name).Distinct().Count());
        // Exactly one bot is sent for the weapon at the start; the others carry RenkArama too, but
        // with rengeGit off.
        Assert.Single(botlar, b => b.GetComponent<RenkArama>()!.rengeGit);
        Frames();
        Assert.All(botlar, b => Assert.False(b.ajan.UpdatePosition));

        var baslangic = botlar.Select(b => b.Transform.Position).ToList();
        Assert.True(Bekle(() => botlar.Any(b => b.ebeyim), 60), "a bot takes the weapon");
        // Single also fails when two bots became tagger in the same frame.
        var ebe = botlar.Single(b => b.ebeyim);
        Assert.Contains(">" + ebe.GameObject.Name + "</color>!", UIKontrol.ui!.ebeGeliyorText!.Content);
        Assert.True(botlar.Zip(baslangic).Any(p => Vector3.Distance(p.First.Transform.Position, p.Second) > 2f), "bots walk");

        // The roles are read from the attached components, which are given two frames to be
        // swapped after the weapon is taken.
        Frames();
        Frames();
        Assert.NotNull(ebe.GetComponent<KovalayanNPC>());
        Assert.All(botlar.Where(b => b != ebe && b.botYasiyor), b =>
        {
            Assert.Single(b.GameObject.GetComponents<Kacis>());
            Assert.Null(b.GetComponent<RenkArama>());
        });

        int canli = ok.dusmanListesi.Count;
        var oyuncu = OyunKontrol.oyuncu!.GameObject.GetComponent<Hareket>()!;
        // Three endings count: a bot leaves the list, the player is caught, or play stops. The
        // count is taken beforehand so that a drop can be seen.
        Assert.True(Bekle(() => ok.dusmanListesi.Count < canli || !oyuncu.oyuncuYasiyor || !OyunKontrol.oyunAkiyor, 90),
            "the tagger catches someone or its time runs out");
        // A NaN or infinite position would not fail the distance checks above in a clear way, so
        // every object is checked at the end.
        foreach (var go in engine.Objects) Assert.True(MathX.IsFinite(go.Transform.Position), $"{go.Name} has a broken position");
    }
    [Theory]
    [InlineData(Side.Citizen, 1UL, 0)]
    [InlineData(Side.Citizen, 2UL, 0)]
    [InlineData(Side.Citizen, 3UL, 0)]
    [InlineData(Side.Citizen, 7UL, 16)]
    [InlineData(Side.Traitor, 1UL, 0)]
    [InlineData(Side.Traitor, 2UL, 0)]
    [InlineData(Side.Traitor, 3UL, 0)]
    [InlineData(Side.Traitor, 7UL, 16)]
    public void A_player_who_stands_still_from_the_start_is_not_shoved_by_the_bots(Side taraf, ulong seed, int karakter)
    {
        using var w = new TestWorld(seed);
        GameSetup.Install(w.Engine, new GameOptions { Characters = karakter });
        // Presses the side button and nothing else: the player never moves.
        w.Runner.BeforeFrame += new Autopilot(taraf, false, 1).BeforeFrame;
        var engine = w.Engine;
        void Frames() => w.Runner.Step();

        // Gives up after 1800 steps, so a match that does not start fails the assert below instead
        // of hanging.
        for (int i = 0; i < 60 * 30 && !OyunKontrol.oyunAkiyor; i++) Frames();
        Assert.True(OyunKontrol.oyunAkiyor, "the match starts");
        var oyuncu = OyunKontrol.oyuncu!.GameObject.GetComponent<Hareket>()!;
        var baslangic = oyuncu.Transform.Position;

        float enCok = 0f;
        string itenler = "";
        for (int i = 0; i < 60 * 10 && oyuncu.oyuncuYasiyor; i++)
        {
            Frames();
            // A catch throws the player a unit away; that is the tagger's touch, not a shove.
            if (!oyuncu.oyuncuYasiyor) break;
            var p = oyuncu.Transform.Position;
            // Horizontal distance only, so settling in height does not count as a shove.
            float d = new Vector2(p.X - baslangic.X, p.Z - baslangic.Z).Length();
            // Only a new maximum goes on, so itenler ends up naming the bots within 1.5 units at
            // the moment of the greatest displacement.
            if (d <= enCok) continue;
            enCok = d;
            itenler = string.Join(", ", OyunKontrol.ok!.dusmanListesi
                .Where(b => b.Alive() && Vector3.Distance(b.Transform.Position, p) < 1.5f)
                .Select(b => b.GetComponent<DusmanKodu>()!.ebeyim ? b.Name + " (tagger)" : b.Name));
        }

        Assert.True(enCok < 0.3f, $"the player was moved {enCok:0.00} units; bots nearby then: {itenler}");
    }
}
