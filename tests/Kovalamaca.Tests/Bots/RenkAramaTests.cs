/*
 * Exercises RenkArama, which either lets a bot wander between random points or, with rengeGit set,
 * sends it to a pickup of the target colour to take the weapon and become the tagger. The
 * wandering tests compare the agent's destination before and after a counted number of frames, and
 * one of them lets the bot really walk. The weapon tests first fill the scene's object, target and
 * colour lists through Pickuplar, then add the component and check what one frame did to the bot,
 * the lists and the pickups.
 */
using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Bots;

public class RenkAramaTests
{
    [Fact]
    public void A_wandering_bot_gets_its_first_destination_on_its_second_frame_and_stops_the_agent_moving_it()
    {
        using var s = new BotScene(4);
        var bot = s.Bot(new Vector3(5, 0, 5));
        s.Frames();
        bot.GameObject.AddComponent<RenkArama>();

        s.Frames();
        // From here on the agent only plans; it no longer writes its position to the transform.
        Assert.False(bot.ajan.UpdatePosition);
        Assert.Equal(bot.Transform.Position, bot.ajan.Destination);

        s.Frames();
        var hedef = bot.ajan.Destination;
        Assert.NotEqual(bot.Transform.Position, hedef);
        Assert.InRange(hedef.X, -40f, 50f);
        Assert.InRange(hedef.Z, -40f, 50f);
    }

    [Fact]
    public void A_wandering_bot_far_from_its_goal_picks_a_new_one_after_ten_seconds()
    {
        using var s = new BotScene(4);
        var bot = s.Bot(Vector3.Zero);
        s.Frames();
        var arama = bot.GameObject.AddComponent<RenkArama>();
        s.Frames(2);
        // About 64 units away, so the bot cannot count as having arrived; with the timer at zero,
        // only ten full seconds can bring a new point. 595 frames are about 9.92 seconds, and 605
        // about 10.08.
        bot.ajan.SetDestination(new Vector3(45, 0, 45));
        arama.zamanlayici = 0f;

        s.Frames(595);
        Assert.Equal(new Vector3(45, 0, 45), bot.ajan.Destination);
        s.Frames(10);
        Assert.NotEqual(new Vector3(45, 0, 45), bot.ajan.Destination);
    }

    [Fact]
    public void A_wandering_bot_walks_on_to_each_new_point_it_picks()
    {
        using var s = new BotScene(6);
        var zemin = new GameObject("Zemin");
        // The box is one unit high, so its top lies at height 0, where the bot stands. It reaches
        // 60 units each way, beyond the -40..50 in which points are drawn.
        zemin.Transform.Position = new Vector3(0, -0.5f, 0);
        zemin.AddComponent<BoxCollider>(c => c.Size = new Vector3(120, 1, 120));
        var bot = s.Bot(Vector3.Zero);
        s.Frames();
        bot.RenkAramayaBasla();
        s.Frames(3);

        for (int nokta = 0; nokta < 3; nokta++)
        {
            var hedef = bot.ajan.Destination;
            float once = Vector3.Distance(bot.Transform.Position, hedef);
            Assert.True(once > 5f, "a fresh point lies more than five units away");
            Assert.True(s.World.RunUntil(() => bot.ajan.Destination != hedef, 30), "the bot reaches its point and picks another");
            // The destination may also change because ten seconds ran out. Measuring the distance
            // to the old point tells an arrival from a timeout; the half unit above five allows
            // for movement in the frame of the switch.
            Assert.True(Vector3.Distance(bot.Transform.Position, hedef) < 5.5f, "the bot walked to the point it had picked");
            s.Frames();
        }
    }

    /// <summary>Three pickups in one container: two red (the target colour) and a blue one.</summary>
    private static (GameObject kap, GameObject kirmizi, GameObject mavi) Pickuplar(BotScene s, Vector3 kirmiziKonum)
    {
        // One red and one blue pickup hang under this container; only the red one enters the
        // target list.
        var kap = new GameObject("Objeler");
        var kirmizi = DusmanKoduTests.Pickup("tava", "Red", Color.Red, kirmiziKonum, kap.Transform);
        var mavi = DusmanKoduTests.Pickup("cekic", "Blue", Color.Blue, new Vector3(-10, 0, 0), kap.Transform);
        s.Ok.mevcutObjeListesi.AddRange([kirmizi, mavi]);
        s.Ok.hedefListesi.Add(kirmizi);
        // Names and counts are parallel lists: index 0 is blue, index 1 is red, with one of each.
        s.Ok.objeRenkStringListesi.AddRange(["Blue", "Red"]);
        s.Ok.objeRenkAdetListesi.AddRange([1, 1]);
        s.Ok.hedefAlmaEfekt = new Prefab("Burst", () =>
        {
            var go = new GameObject("Burst");
            go.AddComponent<ParticleSystem>();
            return go;
        });
        return (kap, kirmizi, mavi);
    }

    /// <summary>
    /// 0.77² = 0.5929 lies under 0.6 and 0.78² = 0.6084 over it, so the two rows close in on the
    /// limit from both sides.
    /// </summary>
    [Theory]
    [InlineData(0.77f, true)]
    [InlineData(0.78f, false)]
    public void The_weapon_is_taken_only_within_a_squared_distance_of_0_6(float mesafe, bool alir)
    {
        using var s = new BotScene(2);
        var bot = s.Bot(Vector3.Zero);
        var (kap, kirmizi, _) = Pickuplar(s, new Vector3(mesafe, 0, 0));
        s.Frames();
        // The flag is set in the callback so that the component's first frame already heads for
        // the weapon.
        bot.GameObject.AddComponent<RenkArama>(r => r.rengeGit = true);

        s.Frames();

        // Holds in both rows: the bot heads for the pickup whether or not it can take it yet.
        Assert.Equal(kirmizi.Transform.Position, bot.ajan.Destination);
        Assert.Equal(alir, bot.ebeyim);
        Assert.Equal(alir ? 0 : 1, s.Ok.objeRenkAdetListesi[1]);
        Assert.Equal(1, s.Ok.objeRenkAdetListesi[0]);
        // Taking one weapon clears the whole container, blue pickup included, yet only the taken
        // colour's count goes down.
        Assert.Equal(alir, kap.IsDestroyed);
        Assert.Equal(alir ? 0 : 2, s.Ok.mevcutObjeListesi.Count);
        Assert.Equal(alir, bot.silahlar[1].ActiveSelf);

        var patlamalar = GameObject.FindObjectsOfType<ParticleSystem>();
        // One burst for each pickup removed, tinted with that pickup's colour at 0.7 alpha.
        Assert.Equal(alir ? 2 : 0, patlamalar.Length);
        if (alir)
        {
            Assert.Contains(patlamalar, p => p.StartColor == new Color(1, 0, 0, 0.7f));
            Assert.Contains(patlamalar, p => p.StartColor == new Color(0, 0, 1, 0.7f));
        }
    }

    [Fact]
    public void The_bot_sent_for_a_weapon_heads_for_a_pickup_of_the_target_colour()
    {
        // Several seeds, because the choice between the two red pickups is open; either is right,
        // the blue one never.
        for (ulong seed = 1; seed <= 6; seed++)
        {
            using var s = new BotScene(seed);
            var bot = s.Bot(new Vector3(0, 0, 20));
            var (_, kirmizi, _) = Pickuplar(s, new Vector3(10, 0, 0));
            var ikinci = DusmanKoduTests.Pickup("boks", "Red", Color.Red, new Vector3(0, 0, -10));
            s.Ok.hedefListesi.Add(ikinci);
            s.Frames();
            var arama = bot.GameObject.AddComponent<RenkArama>(r => r.rengeGit = true);
            s.Frames();
            Assert.Contains(arama.arananRenk!.GameObject, s.Ok.hedefListesi);
            Assert.Equal(arama.arananRenk.Position, bot.ajan.Destination);
        }
    }
}
