using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Tagger;

public sealed class TaggerRoleTests
{
    [Fact]
    public void Quick_catches_show_the_combo_from_the_second_catch_and_a_late_catch_starts_a_new_chain()
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world, bots: 5);
        var ebe = scene.MakeTagger(scene.Player.GameObject);
        var combo = scene.Ui.comboTextiReferans!;

        scene.FramesFor(0.5);
        TaggerScene.Touch(ebe, scene.Bots[0]);       // first catch, inside the window from the start
        Assert.False(scene.Ui.comboObje!.ActiveSelf);
        Assert.Equal(1, ebe.comboAdet);

        scene.FramesFor(1.5);
        TaggerScene.Touch(ebe, scene.Bots[1]);
        Assert.True(scene.Ui.comboObje.ActiveSelf);
        Assert.Equal("COMBO X2", combo.Content);

        scene.FramesFor(1.9);
        TaggerScene.Touch(ebe, scene.Bots[2]);
        Assert.Equal("COMBO X3", combo.Content);

        scene.FramesFor(2.5);                        // the chain closed on the way and the line fades
        Assert.Equal(0, ebe.comboAdet);
        Assert.True(combo.Color.a < 1f);
        TaggerScene.Touch(ebe, scene.Bots[3]);
        Assert.Equal(1, ebe.comboAdet);
        Assert.Equal("COMBO X3", combo.Content);
        scene.FramesFor(1);
        Assert.False(scene.Ui.comboObje.ActiveSelf);
        Assert.Equal("COMBO X3", combo.Content);
    }

    [Fact]
    public void A_catch_grows_the_tagger_knocks_the_bot_away_kills_it_and_kicks()
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world);
        // Starting from size one makes the expected values plain products.
        scene.Player.Transform.LocalScale = Vector3.One;
        var ebe = scene.MakeTagger(scene.Player.GameObject);
        var bot = scene.Bots[1];
        var before = bot.Transform.Position;
        // Position and direction are taken before the touch, because the catch itself moves the
        // bot.
        var away = Vector3.Normalize(before - scene.Player.Transform.Position);

        TaggerScene.Touch(ebe, bot);

        // One factor of 1.1 is the role's own growth and the other comes from the catch, giving
        // 1.21. The label offset of 2 grows by the same product, to 2.42.
        Assert.Equal(1.1f * 1.1f, ebe.tempScale.X, 4);
        Assert.Equal(2f * 1.1f * 1.1f, ebe.tempIsimOffset, 4);
        Assert.False(bot.botYasiyor);
        Assert.DoesNotContain(bot.GameObject, scene.Ok.dusmanListesi);
        var moved = bot.Transform.Position - before;
        // The bot is moved exactly one unit, straight away from the player, within the same call.
        Assert.Equal(1f, moved.Length(), 3);
        Assert.True(Vector3.Dot(moved, away) > 0.999f);
        // Either kick may be picked, so both states are accepted.
        Assert.Contains(scene.PlayerModel.PlayedState, new[] { "Tekme", "FlyingKick" });
    }

    [Fact]
    public void Catches_grow_the_tagger_up_to_eight_times_its_size_and_then_count_without_growing()
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world, bots: 31, timeLimit: 100f);
        scene.Player.Transform.LocalScale = Vector3.One;
        var ebe = scene.MakeTagger(scene.Player.GameObject);
        scene.FramesFor(0.1);
        float label = ebe.tempIsimOffset;

        foreach (var bot in scene.Bots.Skip(1)) TaggerScene.Touch(ebe, bot); // one bot is left: the match goes on
        Assert.Equal(30, ebe.comboAdet); // every catch counts
        scene.FramesFor(2);

        Assert.Equal(Ebe.EnBuyukOlcek, ebe.tempScale.X, 3);
        Assert.Equal(Ebe.EnBuyukOlcek / 1.1f, ebe.tempIsimOffset / label, 3);
        Assert.InRange(scene.Player.Transform.LocalScale.X, Ebe.EnBuyukOlcek - 0.01f, Ebe.EnBuyukOlcek + 0.001f);
    }

    [Fact]
    public void A_catch_throws_up_a_floating_phrase_under_the_hud_in_the_body_colour()
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world);
        var ebe = scene.MakeTagger(scene.Player.GameObject);
        scene.FramesFor(0.4);

        TaggerScene.Touch(ebe, scene.Bots[0]);

        var floating = scene.Ui.GetComponentsInChildren<UcucuText>(true).Single();
        var text = floating.GetComponent<Text>()!;
        Assert.Same(scene.Ui.Transform, floating.Transform.Parent);
        Assert.Contains(text.Content, scene.Ok.catchTextListesi);
        Assert.Contains((int)text.FontSize, new[] { 60, 70, 80, 90 });
        Assert.Contains(floating.hiz, new[] { 300, 400, 500, 600 });
        Assert.Equal(scene.PlayerBody.Material.Color, text.Color);
        Assert.NotEqual(TaggerScene.PlayerColour, text.Color); // the rainbow is on
        Assert.Equal(new Vector3(UIKontrol.ekranOrani), floating.Transform.LocalScale);
        var screen = Camera.Main!.WorldToScreenPoint(scene.Player.Transform.Position + new Vector3(0, 0.5f, 0));
        Assert.Equal(screen.X, floating.Transform.Position.X, 2);
        Assert.Equal(screen.Y, floating.Transform.Position.Y, 2);
    }

    [Fact]
    public void Without_catch_phrases_the_catch_still_happens()
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world);
        // An empty phrase list leaves out the floating text and must not stop the rest of the
        // catch.
        scene.Ok.catchTextListesi.Clear();
        var ebe = scene.MakeTagger(scene.Player.GameObject);

        TaggerScene.Touch(ebe, scene.Bots[0]);

        Assert.False(scene.Bots[0].botYasiyor);
        Assert.Empty(scene.Ui.GetComponentsInChildren<UcucuText>(true));
    }

    [Fact]
    public void A_dead_bot_is_not_caught_again_and_a_bot_tagger_catches_nothing_here()
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world);
        var ebe = scene.MakeTagger(scene.Player.GameObject);
        TaggerScene.Touch(ebe, scene.Bots[0]);
        var scale = ebe.tempScale;

        TaggerScene.Touch(ebe, scene.Bots[0]);
        // An unchanged target size and count show that the second touch was ignored completely,
        // growth included.
        Assert.Equal(scale, ebe.tempScale);
        Assert.Equal(1, ebe.comboAdet);

        // Touching something that is not a bot does nothing either.
        var crate = new GameObject("Crate").AddComponent<BoxCollider>();
        ebe.CallTriggerEnter(crate);
        Assert.Equal(scale, ebe.tempScale);
    }

    [Fact]
    public void Bot_tagger_touching_another_bot_here_is_no_catch()
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world);
        var ebe = scene.MakeTagger(scene.Bots[0].GameObject);
        TaggerScene.Touch(ebe, scene.Bots[1]);
        // The role's trigger handler acts for a player tagger; a bot tagger's catch goes through
        // KovalayanNPC, as GrownTaggerTests exercises it.
        Assert.True(scene.Bots[1].botYasiyor);
    }

    [Fact]
    public void Player_tagger_setup_clears_targets_names_the_tagger_and_shows_the_countdown()
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world);
        // A pickup and a visible colour line are put in place first, so the setup has something to
        // clear and hide.
        scene.Ok.hedefListesi.Add(new GameObject("Pickup"));
        scene.ColourLine.SetActive(true);

        var ebe = scene.MakeTagger(scene.Player.GameObject);

        Assert.Empty(scene.Ok.hedefListesi);
        Assert.Same(scene.Player.Transform, OyunKontrol.ebe);
        Assert.False(scene.ColourLine.ActiveSelf);
        Assert.True(scene.Countdown.GameObject.ActiveSelf);
        // A player tagger is not flagged as an NPC and gets no indicator, since that one points at
        // a bot tagger.
        Assert.False(ebe.NPCdir);
        Assert.Null(ebe.gosterge);
        Assert.Same(scene.PlayerLabel, ebe.karakterIsmi);
        Assert.Equal(10f, ebe.tempHiz);
        // The other characters switch to fleeing as part of the same setup.
        Assert.All(scene.Bots, b => Assert.NotNull(b.GetComponent<Kacis>()));
        Assert.NotNull(scene.PlayerBody.GetComponent<RengarenkText>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tagger_grows_speeds_up_and_its_label_rises_easing_there_over_its_time(bool botTagger)
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world, growth: 1.2f);
        var bot = scene.Bots[1];
        var who = botTagger ? bot.GameObject : scene.Player.GameObject;
        who.Transform.LocalScale = Vector3.One;
        var agent = bot.GetComponent<NavMeshAgent>()!;
        float hiz0 = botTagger ? agent.Speed : scene.Player.hiz;
        float Hiz() => botTagger ? agent.Speed : scene.Player.hiz;
        float Ofset() => botTagger ? bot.isimOffset : scene.Player.isimOffset;
        var ebe = scene.MakeTagger(who);

        // One frame on: on the way, not there yet.
        Assert.InRange(who.Transform.LocalScale.X, 1.0001f, 1.1999f);
        Assert.InRange(Hiz(), hiz0 + 0.0001f, hiz0 * 1.35f - 0.0001f);
        Assert.InRange(Ofset(), 2.0001f, 2.3999f);

        scene.FramesFor(3);

        Assert.Equal(1.2f, who.Transform.LocalScale.X, 3);
        Assert.InRange(Hiz(), hiz0 * 1.35f - 0.01f, hiz0 * 1.35f + 0.01f);
        Assert.Equal(2.4f, Ofset(), 3);
        if (botTagger) Assert.Equal(2.4f, bot.offsetVek.Y, 3);
        var etiket = botTagger ? ebe.karakterIsmi! : scene.PlayerLabel;
        Assert.Equal(1.2f * UIKontrol.ekranOrani, etiket.LocalScale.X, 3);
        Assert.Equal(10f - ebe.ebelikSuresi, scene.Ok.kalanEbelikSuresi, 4);
    }

    [Fact]
    public void A_catch_through_a_part_of_the_bot_finds_the_bot_and_pushes_it_away()
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world);
        var ebe = scene.MakeTagger(scene.Player.GameObject);
        var bot = scene.Bots[2];
        var parca = new GameObject("Kol", bot.Transform.GetChild(0)) { Tag = "NPC" };
        var kol = parca.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
        var before = bot.Transform.Position;
        var away = Vector3.Normalize(before - scene.Player.Transform.Position);

        ebe.CallTriggerEnter(kol);

        Assert.False(bot.botYasiyor);
        var moved = bot.Transform.Position - before;
        Assert.Equal(1f, moved.Length(), 3);
        Assert.True(Vector3.Dot(moved, away) > 0.999f);
    }

    [Fact]
    public void Catches_play_both_kicks()
    {
        using var world = new TestWorld(11);
        var scene = new TaggerScene(world, bots: 8, timeLimit: 100f);
        var ebe = scene.MakeTagger(scene.Player.GameObject);
        var tekmeler = new HashSet<string?>();
        foreach (var bot in scene.Bots)
        {
            TaggerScene.Touch(ebe, bot);
            tekmeler.Add(scene.PlayerModel.PlayedState);
            world.Frames(1);
        }
        Assert.Equal(new HashSet<string?> { "Tekme", "FlyingKick" }, tekmeler);
    }

    [Fact]
    public void Bot_tagger_setup_chases_hides_its_marker_and_drives_the_tagger_indicator()
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world);
        var bot = scene.Bots[2];
        var marker = new GameObject("Marker");
        // Assigned before the role is given, because the setup is what hides the bot's own marker.
        bot.buBotunGostergesi = marker;

        var ebe = scene.MakeTagger(bot.GameObject);

        Assert.True(ebe.NPCdir);
        Assert.NotNull(bot.GetComponent<KovalayanNPC>());
        Assert.Null(bot.GetComponent<RenkArama>());
        Assert.False(marker.ActiveSelf);
        Assert.Equal(30f, bot.GetComponent<NavMeshAgent>()!.Acceleration);
        Assert.Same(scene.TaggerIndicator, ebe.gosterge);
        Assert.Same(bot.Transform, scene.TaggerIndicator.hedef);
        // The label is found by its place in the bot's hierarchy, so reordering those children
        // would break the link.
        Assert.Same(bot.Transform.GetChild(1).GetChild(0), ebe.karakterIsmi);
        Assert.True(scene.Countdown.GameObject.ActiveSelf, "the citizen player sees the bot tagger's clock");

        // Destruction takes effect with the next frame. It clears the tagger reference, the
        // indicator's target and the clock, and puts the acceleration back from 30 to 10, but
        // leaves the bot's own marker hidden.
        GameObject.Destroy(ebe);
        world.Frames(1);
        Assert.Null(OyunKontrol.ebe);
        Assert.Equal(10f, bot.GetComponent<NavMeshAgent>()!.Acceleration);
        Assert.Null(scene.TaggerIndicator.hedef);
        Assert.False(scene.TaggerIndicator.gostergeImaj!.Enabled);
        Assert.False(marker.ActiveSelf);
        Assert.False(scene.Countdown.GameObject.ActiveSelf, "the clock goes with the role");
    }

    /// <summary>
    /// The size falls in a straight line from 2.5 at distance 0 to 0.2 at 100, so 50 gives 2.5 -
    /// 1.15 = 1.35. Beyond 100 it stays at 0.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.5f)]
    [InlineData(50f, 1.35f)]
    [InlineData(100f, 0.2f)]
    [InlineData(160f, 0.2f)]
    public void Tagger_indicator_is_larger_the_nearer_the_bot_tagger(float distance, float size)
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world);
        var bot = scene.Bots[0];
        var ebe = scene.MakeTagger(bot.GameObject);
        scene.Player.Transform.Position = bot.Transform.Position + new Vector3(0, 0, distance);
        world.Frames(1);

        Assert.Equal(size * UIKontrol.ekranOrani, scene.TaggerIndicator.Transform.LocalScale.X, 3);
        Assert.True(ebe.IsActiveAndEnabled);
    }

    [Fact]
    public void Missing_tagger_indicator_is_no_obstacle()
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world);
        scene.TaggerIndicator.GameObject.Name = "Baska";
        var ebe = scene.MakeTagger(scene.Bots[0].GameObject);
        scene.FramesFor(0.5);
        Assert.Null(ebe.gosterge);
        GameObject.Destroy(ebe);
        world.Frames(1);
        Assert.Null(OyunKontrol.ebe);
    }

    /// <summary>
    /// Digits past the tenth are dropped, not rounded: 12.39 gives 12.3. Whole values show no
    /// decimals, and -0.05 is cut to a plain 0 without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(12.39f, "12.3")]
    [InlineData(5f, "5")]
    [InlineData(0.99f, "0.9")]
    [InlineData(-0.05f, "0")]
    [InlineData(-0.15f, "-0.1")]
    public void Countdown_shows_tenths_cut_towards_zero(float left, string shown)
    {
        Assert.Equal(shown, Ebe.SureYazisi(left));
    }

    [Fact]
    public void Countdown_text_follows_the_time_left()
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world, timeLimit: 12.5f);
        scene.MakeTagger(scene.Player.GameObject); // one frame as tagger
        world.Frames(5, 0.02);                      // 0.1 s more, about 12.38 s left
        // The first check ties the text to the live clock, the second to a worked value, so an
        // error shared by clock and text would still show.
        Assert.Equal(Ebe.SureYazisi(scene.Ok.kalanEbelikSuresi), scene.Countdown.Content);
        Assert.Equal("12.3", scene.Countdown.Content);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_clock_counts_the_taggers_time_down_for_either_side_and_goes_with_the_role(bool botTagger)
    {
        using var world = new TestWorld();
        // The player is on the side opposite to a bot tagger, so the clock is checked from both
        // sides.
        var scene = new TaggerScene(world, timeLimit: 12.5f, traitor: !botTagger);
        var ebe = scene.MakeTagger(botTagger ? scene.Bots[1].GameObject : scene.Player.GameObject);

        Assert.True(scene.Countdown.GameObject.ActiveSelf);
        var shown = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            // Half a second each round, two seconds over the loop.
            world.Frames(30, 1.0 / 60);
            Assert.Equal(Ebe.SureYazisi(scene.Ok.kalanEbelikSuresi), scene.Countdown.Content);
            // The clock writes a point as its decimal mark, so parsing must not depend on the
            // machine's culture.
            shown.Add(float.Parse(scene.Countdown.Content, System.Globalization.CultureInfo.InvariantCulture));
        }
        // Comparing the list with its own descending order proves that the clock did not go up
        // between samples.
        Assert.Equal(shown.OrderByDescending(x => x), shown);
        // One setup frame and two seconds leave about 10.48, which the clock cuts to 10.4.
        Assert.InRange(shown[^1], 10.4f, 10.6f); // two seconds gone of 12.5

        GameObject.Destroy(ebe);
        world.Frames(1);
        Assert.False(scene.Countdown.GameObject.ActiveSelf);
    }

    [Fact]
    public void Bot_tagger_out_of_time_makes_the_player_win_the_others_dance_and_the_tagger_draws()
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world, timeLimit: 1f);
        var tagger = scene.Bots[1];
        var ebe = scene.MakeTagger(tagger.GameObject);
        OyunKontrol.oyunAkiyor = true;

        scene.FramesFor(1.1);

        Assert.False(OyunKontrol.oyunAkiyor);
        Assert.True(scene.PlayerModel.GetBool("Dans"));
        Assert.False(ebe.Alive());
        Assert.True(tagger.animator.GetBool("Draw"));
        Assert.False(tagger.animator.GetBool("Kosma"));
        Assert.False(tagger.animator.GetBool("Dans"));
        Assert.Null(tagger.GetComponent<KovalayanNPC>());
        foreach (var bot in scene.Bots.Where(b => b != tagger))
            Assert.True(bot.animator.GetBool("Dans"));
        Assert.False(scene.Ui.ebeGeliyorText!.GameObject.ActiveSelf);
        // Nothing of the role is left on the tagger: no rainbow on the hat, no weapon in hand, no marker pointing at it.
        world.Frames(1);
        if (tagger.secilmisSapka is { } sapka) Assert.Null(sapka.GameObject.GetComponent<RengarenkText>());
        Assert.NotEmpty(tagger.silahlar);
        Assert.All(tagger.silahlar, silah => Assert.Null(silah.Transform.Parent));
        Assert.Null(scene.TaggerIndicator.hedef);
        Assert.False(scene.TaggerIndicator.gostergeImaj!.Enabled);
    }

    [Fact]
    public void Player_tagger_out_of_time_draws_and_every_bot_dances()
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world, timeLimit: 1f);
        var ebe = scene.MakeTagger(scene.Player.GameObject);
        OyunKontrol.oyunAkiyor = true;
        TaggerScene.Touch(ebe, scene.Bots[0]);

        scene.FramesFor(1.1);

        Assert.False(OyunKontrol.oyunAkiyor);
        Assert.True(scene.PlayerModel.GetBool("Draw"));
        Assert.False(ebe.Alive());
        Assert.False(scene.Countdown.GameObject.ActiveSelf);
        foreach (var bot in scene.Bots.Skip(1))
            Assert.True(bot.animator.GetBool("Dans"));
        Assert.False(scene.Bots[0].animator.GetBool("Dans"));
    }

    [Fact]
    public void Time_out_does_nothing_while_the_match_is_stopped()
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world, timeLimit: 1f);
        OyunKontrol.oyunAkiyor = false;
        var ebe = scene.MakeTagger(scene.Bots[0].GameObject);

        scene.FramesFor(2);

        Assert.True(ebe.Alive());
        Assert.True(scene.Ok.kalanEbelikSuresi < -0.9f);
        Assert.False(scene.PlayerModel.GetBool("Dans"));
        Assert.All(scene.Bots.Skip(1), b => Assert.False(b.animator.GetBool("Dans")));
    }

    [Fact]
    public void When_the_role_ends_the_body_colour_returns_while_size_and_speed_stay()
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world, growth: 1.5f);
        scene.Player.Transform.LocalScale = Vector3.One;
        var ebe = scene.MakeTagger(scene.Player.GameObject);
        scene.FramesFor(1.3);
        Assert.NotEqual(TaggerScene.PlayerColour, scene.PlayerBody.Material.Color);
        Assert.Equal(TaggerScene.PlayerColour, ebe.tempColor);

        GameObject.Destroy(ebe);
        world.Frames(1);
        var size = scene.Player.Transform.LocalScale;
        float speed = scene.Player.hiz;
        world.Frames(30);

        Assert.Equal(TaggerScene.PlayerColour, scene.PlayerBody.Material.Color);
        Assert.Null(scene.PlayerBody.GetComponent<RengarenkText>());
        Assert.Equal(size, scene.Player.Transform.LocalScale);
        Assert.True(size.X > 1.4f);
        Assert.Equal(speed, scene.Player.hiz);
        Assert.True(speed > 13f);
        Assert.Null(OyunKontrol.ebe);
        Assert.False(scene.Countdown.GameObject.ActiveSelf);
        Assert.False(scene.Ui.comboObje!.ActiveSelf);
    }
}
