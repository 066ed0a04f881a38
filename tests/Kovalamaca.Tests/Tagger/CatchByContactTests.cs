/*
 * Lets the physics step report the contact between a walking player tagger and a standing bot,
 * where other tagger tests call the trigger handler by hand. The floor, player and bot are placed
 * first, and the role is added once they have run two frames.
 */
using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Tagger;

public sealed class CatchByContactTests
{
    [Fact]
    public void The_player_tagger_running_into_a_bot_catches_it_through_the_physics()
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world, bots: 2);
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(100, 1, 100));

        var player = PlayerTemplate.Prefab.Instantiate(new Vector3(0, 0, 10), Quaternion.Identity);
        OyunKontrol.oyuncu = player.Transform;
        var bot = scene.Bots[0];
        bot.Transform.Position = new Vector3(0, 0, 14);
        world.Frames(2);
        var ebe = player.AddComponent<Ebe>();
        world.Frames(2);
        Assert.True(bot.botYasiyor);

        // Walk the player into the bot.
        for (int i = 0; i < 60 && bot.botYasiyor; i++)
        {
            // Each 0.02 s step moves the player 0.1 units, so 60 steps cover 6 units, enough to
            // cross the 4 units between them.
            player.Transform.Position += new Vector3(0, 0, 0.1f);
            world.Frames(1, 0.02);
        }

        Assert.False(bot.botYasiyor);
        Assert.Equal(1, ebe.comboAdet);
        Assert.NotNull(bot.Vucut.GetComponent<DuvarKirma>());
    }
}
