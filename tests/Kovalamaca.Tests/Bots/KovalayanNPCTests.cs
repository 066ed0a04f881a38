/*
 * Exercises KovalayanNPC, which steers a bot tagger: it takes a target from trigger reports,
 * follows it, catches it when close, drops it when it gets out of range, and roams while it has
 * none. Kovalayan builds the tagger at the origin; a test then hands a character's capsule to
 * CallTriggerStay directly, without waiting for physics, and calls Frames so that the chase acts
 * on it. Targets are reported first and moved afterwards, which separates picking a target from
 * judging its distance. Several tests also park a distant bot in the scene, because a tagger with
 * no one left to catch celebrates and loses its KovalayanNPC.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Bots;

public class KovalayanNPCTests
{
    /// <summary>A bot tagger with chase steering, its agent held still, and a detection radius of 5.</summary>
    private static (BotScene s, DusmanKodu ebe, KovalayanNPC npc) Kovalayan(bool rol = true)
    {
        var s = new BotScene(9);
        var ebe = s.Bot(Vector3.Zero);
        ebe.GetComponent<SphereCollider>()!.Radius = 5f;
        s.Frames();
        ebe.ebeyim = true;
        // The Ebe component carries the growth values that the catch test reads; tests concerned
        // with range alone pass rol: false and do without it.
        if (rol) ebe.GameObject.AddComponent<Ebe>();
        var npc = ebe.GameObject.AddComponent<KovalayanNPC>();
        s.Frames();
        return (s, ebe, npc);
    }

    private static CapsuleCollider Govde(Component c) => c.GameObject.GetComponent<CapsuleCollider>()!;

    /// <summary>
    /// The range is kept squared. At scale 1 it is (5 × 1 + 1)² = 36, and at scale 1.5 it is (5 ×
    /// 1.5 + 1)² = 8.5² = 72.25: the scale applies to the radius, not to the extra unit. The second
    /// report of the same character must refresh the value, or a tagger that has grown would keep
    /// its old reach.
    /// </summary>
    [Fact]
    public void The_chase_range_is_the_scaled_detection_radius_plus_one()
    {
        var (s, ebe, npc) = Kovalayan(rol: false);
        using var _s = s;
        var bot = s.Bot(new Vector3(3, 0, 0));
        s.Frames();

        ebe.Transform.LocalScale = Vector3.One;
        npc.CallTriggerStay(Govde(bot));
        Assert.Equal(36f, npc.sqrAzamiTakipMenzili, 3);

        ebe.Transform.LocalScale = new Vector3(1.5f);
        npc.CallTriggerStay(Govde(bot));
        Assert.Equal(8.5f * 8.5f, npc.sqrAzamiTakipMenzili, 3);
    }

    [Fact]
    public void Only_the_first_living_character_reported_is_chased()
    {
        var (s, _, npc) = Kovalayan();
        using var _s = s;
        var olu = s.Bot(new Vector3(2, 0, 3));
        var ilk = s.Bot(new Vector3(3, 0, 0));
        var ikinci = s.Bot(new Vector3(-3, 0, 0));
        s.Frames();
        olu.botYasiyor = false;

        // The dead bot is reported first: if it were accepted, it would hold the target slot and
        // the living one after it would be turned away.
        npc.CallTriggerStay(Govde(olu));
        Assert.True(npc.bosGeziyorum);
        npc.CallTriggerStay(Govde(ilk));
        npc.CallTriggerStay(Govde(ikinci));
        Assert.False(npc.bosGeziyorum);
        Assert.Same(ilk.Transform, npc.kovalananKarakter);

        s.Frames();
        // The destination is written by the frame update, not by the trigger report, so a frame
        // has to pass before it is read.
        Assert.Equal(ilk.Transform.Position, npc.ajan.Destination);
    }

    [Fact]
    public void A_character_that_outruns_the_range_is_dropped()
    {
        var (s, _, npc) = Kovalayan(rol: false);
        using var _s = s;
        var bot = s.Bot(new Vector3(4, 0, 0));
        s.Frames();
        npc.CallTriggerStay(Govde(bot));

        // Just past the range of 5 + 1 = 6, so the target is lost, and losing it must not count as
        // a catch.
        bot.Transform.Position = new Vector3(6.01f, 0, 0);
        s.Frames();
        Assert.True(npc.bosGeziyorum);
        Assert.Null(npc.kovalananKarakter);
        Assert.True(bot.botYasiyor);
    }

    [Theory]
    [InlineData(2.0f, false)]
    [InlineData(1.99f, true)]
    public void A_bot_closer_than_two_units_is_caught_and_the_tagger_grows(float mesafe, bool yakalanir)
    {
        var (s, ebe, npc) = Kovalayan();
        using var _s = s;
        var bot = s.Bot(new Vector3(4, 0, 0));
        // Keeps the caught bot from being the last one, so the tagger goes on roaming; it also
        // shows that a catch touches only the target.
        var baska = s.Bot(new Vector3(-20, 0, 0));
        s.Frames();
        npc.CallTriggerStay(Govde(bot));
        bot.Transform.Position = new Vector3(mesafe, 0, 0);
        var rol = ebe.GetComponent<Ebe>()!;
        // Scale and name height are read before the catch, as growth multiplies whatever they were
        // by 1.2.
        var olcek = rol.tempScale;
        float isimYuksekligi = rol.tempIsimOffset;

        s.Frames();

        var kick = ebe.Transform.GetChild(0).GameObject.GetComponent<Animator>()!.PlayedState;
        Assert.Equal(!yakalanir, bot.botYasiyor);
        Assert.Equal(!yakalanir, npc.kovalananKarakter == bot.Transform);
        if (yakalanir)
        {
            Assert.Equal(olcek * 1.2f, rol.tempScale);
            Assert.Equal(isimYuksekligi * 1.2f, rol.tempIsimOffset, 4);
            // The kick is drawn at random, so either name is accepted.
            Assert.Contains(kick, new[] { "FlyingKick", "Tekme" });
            Assert.True(npc.bosGeziyorum);
            Assert.True(baska.botYasiyor);
        }
        else
        {
            Assert.Equal(olcek, rol.tempScale);
            Assert.Null(kick);
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_caught_player_is_pushed_away_and_falls_and_a_lone_tagger_celebrates(bool baskaBotVar, bool dans)
    {
        var (s, ebe, npc) = Kovalayan();
        using var _s = s;
        if (baskaBotVar) s.Bot(new Vector3(-30, 0, 0));
        var oyuncu = s.Oyuncu(new Vector3(0, 0, 4));
        s.Frames();
        npc.CallTriggerStay(oyuncu.GameObject.GetComponent<CapsuleCollider>()!);
        Assert.Same(oyuncu.Transform, npc.kovalananKarakter);
        oyuncu.Transform.Position = new Vector3(0, 0, 1.5f);

        s.Frames();

        Assert.False(oyuncu.oyuncuYasiyor);
        // The player stood at 1.5 and is pushed one unit further along the line from the tagger,
        // to 2.5.
        Assert.Equal(2.5f, oyuncu.Transform.Position.Z, 3);
        Assert.Equal(dans, ebe.animator.GetBool("Dans"));
        // With no one left to catch, the tagger dances and its chase component is removed; while
        // another bot lives, neither happens.
        Assert.Equal(dans, ebe.GetComponent<KovalayanNPC>() is null);
    }

    [Fact]
    public void A_tagger_whose_time_runs_out_as_it_reaches_the_player_ends_the_match_once_and_catches_no_one()
    {
        var (s, ebe, npc) = Kovalayan();
        using var _s = s;
        s.Bot(new Vector3(-30, 0, 0));
        var oyuncu = s.Oyuncu(new Vector3(0, 0, 4));
        s.Frames();
        npc.CallTriggerStay(oyuncu.GameObject.GetComponent<CapsuleCollider>()!);
        // The match has to be flagged as running for the tagger's time to count.
        OyunKontrol.oyunAkiyor = true;
        var rol = ebe.GetComponent<Ebe>()!;
        rol.ebelikSuresi = s.Ok.oyuncuEbelikSuresi; // the time runs out in the next frame
        oyuncu.Transform.Position = new Vector3(0, 0, 1.5f); // and the tagger reaches the player in it

        s.Frames();

        Assert.True(oyuncu.oyuncuYasiyor, "the player was caught after the tagger's time had run out");
        Assert.Equal(MatchOutcome.Win, s.Ok.Sonuc?.Outcome);
        // Time-out and catch fall in the same frame; a single report shows that the match was
        // closed once, by the time-out.
        Assert.Single(s.World.Engine.Analytics.Reported, e => e.Name == "level_finish");
        Assert.Equal(0, s.World.Engine.ErrorCount);
    }

    [Fact]
    public void Both_kicks_are_played_over_many_catches()
    {
        var (s, ebe, npc) = Kovalayan();
        using var _s = s;
        var anim = ebe.Transform.GetChild(0).GameObject.GetComponent<Animator>()!;
        var goruldu = new HashSet<string>();
        s.Bot(new Vector3(-30, 0, 0));
        // If the two kicks were equally likely, 24 catches would miss one of them about once in
        // eight million runs. Each round needs a fresh bot, as a caught one is no longer alive; at
        // one unit it is caught in the frame after its report.
        for (int i = 0; i < 24; i++)
        {
            var bot = s.Bot(new Vector3(1, 0, 0));
            s.Frames();
            npc.CallTriggerStay(Govde(bot));
            s.Frames();
            Assert.False(bot.botYasiyor);
            goruldu.Add(anim.PlayedState!);
        }
        Assert.Equal(new HashSet<string> { "FlyingKick", "Tekme" }, goruldu);
    }

    [Fact]
    public void A_roaming_tagger_picks_a_new_point_when_near_its_goal_and_every_ten_seconds()
    {
        var (s, ebe, npc) = Kovalayan();
        using var _s = s;
        // A tagger standing on its goal picks a new point on the very next frame.
        Assert.Equal(npc.yeniMenzilBelirlemePeriyodu, npc.zamanlayici);
        s.Frames();
        Assert.NotEqual(ebe.Transform.Position, npc.ajan.Destination);

        // Far from its goal it keeps it for ten seconds.
        npc.ajan.SetDestination(new Vector3(-48, 0, -48));
        // Leaves about 124 units to the goal, so the rule for being near it cannot fire and only
        // the timer can change the destination.
        ebe.Transform.Position = new Vector3(40, 0, 40);
        npc.zamanlayici = 0f;
        // 590 frames are about 9.83 seconds, still inside the period; 15 more make about 10.08 and
        // pass it.
        s.Frames(590);
        Assert.Equal(new Vector3(-48, 0, -48), npc.ajan.Destination);
        s.Frames(15);
        Assert.NotEqual(new Vector3(-48, 0, -48), npc.ajan.Destination);
    }
}
