/*
 * Plays a match to its end in two ways, a traitor catching the last bot and a bot tagger running
 * out of time, and checks that the winner dances and glows. Both tests first confirm that the
 * tagger role is gone, then hand the winner's body to Parliyor, which watches its colour frame by
 * frame. That order matters, because it ties the glow to the win and not to the role.
 */
using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Tagger;

/// <summary>The winner dances in rainbow colours, whichever side won.</summary>
public sealed class WinnerGlowTests
{
    /// <summary>
    /// Over two seconds of the dance the body is never in its plain colour and keeps changing
    /// colour; the glow is still on at the end.
    /// </summary>
    private static void Parliyor(TestWorld world, SkinnedMeshRenderer govde, Color duz)
    {
        // Read before the first frame, so a change on that frame counts too; at least 101 of the
        // 120 frames must differ from the one before.
        var onceki = govde.Material.Color;
        int degisen = 0;
        for (int f = 0; f < 120; f++)
        {
            world.Frames(1);
            var renk = govde.Material.Color;
            Assert.NotEqual(duz, renk);
            if (renk != onceki) degisen++;
            onceki = renk;
        }
        Assert.True(degisen > 100, $"the body changed colour on only {degisen} of 120 frames");
        Assert.NotNull(govde.GetComponent<RengarenkText>());
    }

    [Fact]
    public void The_traitor_that_runs_into_the_last_bot_dances_in_rainbow_colours_after_its_role_ends()
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world, bots: 1, timeLimit: 30f);
        // The box is 1 high and centred at y = -0.5, which puts its top at y = 0, where the player
        // and bot stand.
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(100, 1, 100));
        // A player from the real template takes over from the scene's simple one, so the static
        // reference has to be moved to it as well.
        var player = PlayerTemplate.Prefab.Instantiate(new Vector3(0, 0, 10), Quaternion.Identity);
        OyunKontrol.oyuncu = player.Transform;
        var govde = player.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // Taken before the role is added, while the body still has its own colour.
        var duz = govde.Material.Color;
        var bot = scene.Bots[0];
        bot.Transform.Position = new Vector3(0, 0, 14);
        world.Frames(2);
        var ebe = player.AddComponent<Ebe>();
        OyunKontrol.oyunAkiyor = true;
        world.Frames(2);

        // The gap is 4 units and each step covers 0.1, so 60 steps give up to 6 units of travel.
        // The loop ends as soon as the bot is caught.
        for (int i = 0; i < 60 && bot.botYasiyor; i++)
        {
            player.Transform.Position += new Vector3(0, 0, 0.1f);
            world.Frames(1, 0.02);
        }

        Assert.False(bot.botYasiyor);
        Assert.False(OyunKontrol.oyunAkiyor);
        Assert.Equal(player.Transform, OyunKontrol.kazanan);
        Assert.True(player.GetComponent<Hareket>()!.animatorKontrol!.GetBool("Dans"));
        Assert.False(ebe.Alive());
        Parliyor(world, govde, duz);

        // With the win's glow gone too, the body has its plain colour back, not a rainbow colour.
        foreach (var r in govde.GameObject.GetComponents<RengarenkText>()) GameObject.Destroy(r);
        // Gives the destroyed components time to go before the colour is read.
        world.Frames(2);
        Assert.Equal(duz, govde.Material.Color);
    }

    [Fact]
    public void The_citizen_still_standing_when_the_bot_taggers_time_runs_out_dances_in_rainbow_colours()
    {
        using var world = new TestWorld();
        // With a 1 s limit the wait of at most 2 s below is enough, and a role that never ends
        // fails the test instead of hanging it.
        var scene = new TaggerScene(world, timeLimit: 1f, traitor: false);
        var ebe = scene.MakeTagger(scene.Bots[1].GameObject);
        OyunKontrol.oyunAkiyor = true;

        Assert.True(world.RunUntil(() => !OyunKontrol.oyunAkiyor, 2), "the bot tagger's time never ran out");
        Assert.True(scene.PlayerModel.GetBool("Dans"));
        // The role's component is checked one frame after the match stops, not in the same frame.
        world.Frames(1);
        Assert.False(ebe.Alive());
        Parliyor(world, scene.PlayerBody, TaggerScene.PlayerColour);
    }
}
