using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Bots;

/// <summary>
/// Bots walking past a player who stands still: on the way to a weapon and while fleeing they
/// go round the player instead of shoving it; the bot tagger still runs into its prey.
/// </summary>
public class BotAvoidanceTests
{
    private const float Itme = 0.3f;

    /// <summary>A flat floor and a motionless player built like the real one: a free body with a capsule, an obstacle disc for the bots.</summary>
    private static (BotScene s, Hareket oyuncu) Scene(Vector3 oyuncuKonumu, ulong seed = 3)
    {
        var s = new BotScene(seed);
        var zemin = new GameObject("Zemin");
        zemin.Transform.Position = new Vector3(0, -0.5f, 0);
        zemin.AddComponent<BoxCollider>(c => c.Size = new Vector3(120, 1, 120));

        var go = new GameObject("Oyuncu") { Tag = "Player", Layer = Physics.IgnoreRaycastLayer };
        go.Transform.Position = oyuncuKonumu;
        go.AddComponent<Rigidbody>(rb => { rb.FreezeRotation = true; rb.UseGravity = true; rb.Mass = 1f; });
        go.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
        go.AddComponent<NavMeshObstacle>(o => o.Radius = 0.4f);
        var h = go.AddComponent<Hareket>();
        OyunKontrol.oyuncu = go.Transform;
        s.Frames(10); // the player settles on the floor
        return (s, h);
    }

    private static float Yatay(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    private static Vector3 Yon(float derece) => new(MathF.Sin(derece * MathX.Deg2Rad), 0, MathF.Cos(derece * MathX.Deg2Rad));

    /// <summary>A bot sent for the one pickup of the target colour.</summary>
    private static DusmanKodu SilahaGiden(BotScene s, Vector3 botKonumu, Vector3 pickupKonumu)
    {
        var bot = s.Bot(botKonumu);
        var kap = new GameObject("Objeler");
        var pickup = DusmanKoduTests.Pickup("tava", "Red", Color.Red, pickupKonumu, kap.Transform);
        s.Ok.mevcutObjeListesi.Add(pickup);
        s.Ok.hedefListesi.Add(pickup);
        s.Ok.objeRenkStringListesi.Add("Red");
        s.Ok.objeRenkAdetListesi.Add(1);
        s.Frames();
        bot.RenkAramayaBasla();
        bot.GetComponent<RenkArama>()!.rengeGit = true; // before its first frame, as the countdown does
        return bot;
    }

    [Theory]
    [InlineData(0f, 0f)]      // straight through the player, along a grid axis
    [InlineData(45f, 0f)]     // on the diagonal
    [InlineData(120f, 0f)]
    [InlineData(200f, 0f)]
    [InlineData(0f, 0.3f)]    // the player a little to the right of the line
    [InlineData(0f, -0.3f)]   // and a little to the left
    [InlineData(300f, 0.6f)]  // the player's body overlaps the line by a little
    public void A_bot_going_for_a_weapon_walks_round_a_player_in_its_way(float aci, float yanKayma)
    {
        var oyuncuKonumu = new Vector3(2, 0, 1);
        var (s, oyuncu) = Scene(oyuncuKonumu);
        using var _s = s;
        var ileri = Yon(aci);
        var sag = Yon(aci + 90f);
        var ciz = oyuncu.Transform.Position - sag * yanKayma;
        var bot = SilahaGiden(s, ciz - 7f * ileri, ciz + 7f * ileri);
        var once = oyuncu.Transform.Position;

        float enYakin = float.PositiveInfinity, enCokItme = 0f;
        bool aldi = s.World.RunUntil(() =>
        {
            enYakin = MathF.Min(enYakin, Yatay(bot.Transform.Position, oyuncu.Transform.Position));
            enCokItme = MathF.Max(enCokItme, Yatay(oyuncu.Transform.Position, once));
            return bot.ebeyim;
        }, 8);

        Assert.True(aldi, $"the bot took the weapon (it stands at {bot.Transform.Position})");
        Assert.True(enCokItme < Itme, $"the player was shoved {enCokItme:0.00} units; the bot came within {enYakin:0.00}");
        Assert.True(enYakin > 0.8f, $"the bot walked into the player: {enYakin:0.00} units apart");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(160f)]
    public void A_fleeing_bot_runs_on_past_a_player_in_its_way(float aci)
    {
        var (s, oyuncu) = Scene(new Vector3(-1, 0, 2));
        using var _s = s;
        var ileri = Yon(aci);
        var bot = s.Bot(oyuncu.Transform.Position - 6f * ileri);
        var ebe = new GameObject("Ebe");
        ebe.Transform.Position = bot.Transform.Position - 3f * ileri;
        OyunKontrol.ebe = ebe.Transform;
        s.Frames();
        bot.RenkAramayaBasla();
        s.Frames();
        bot.EbedegilsenEbedenKac();
        var once = oyuncu.Transform.Position;

        float enCokItme = 0f;
        bool gecti = s.World.RunUntil(() =>
        {
            // The tagger stays three units behind the bot, on its heels all the way.
            ebe.Transform.Position = bot.Transform.Position - 3f * ileri;
            enCokItme = MathF.Max(enCokItme, Yatay(oyuncu.Transform.Position, once));
            return Vector3.Dot(bot.Transform.Position - once, ileri) > 4f;
        }, 6);

        Assert.NotNull(bot.GetComponent<Kacis>());
        Assert.True(gecti, $"the bot fled past the player (it stands at {bot.Transform.Position})");
        Assert.True(enCokItme < Itme, $"the player was shoved {enCokItme:0.00} units");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(225f)]
    public void The_bot_tagger_still_runs_into_a_motionless_player_and_catches_it(float aci)
    {
        var (s, oyuncu) = Scene(new Vector3(1, 0, -1));
        using var _s = s;
        var ebe = s.Bot(oyuncu.Transform.Position - 4f * Yon(aci));
        s.Frames();
        ebe.RenkAramayaBasla();
        s.Frames();
        GameObject.Destroy(ebe.GetComponent<RenkArama>()!);
        ebe.ebeyim = true;
        var npc = ebe.GameObject.AddComponent<KovalayanNPC>();
        s.Frames();

        Assert.True(s.World.RunUntil(() => !oyuncu.oyuncuYasiyor, 4), $"the tagger caught the player (it stands at {ebe.Transform.Position})");
        Assert.False(npc.ajan.AvoidObstacles);
    }
}
