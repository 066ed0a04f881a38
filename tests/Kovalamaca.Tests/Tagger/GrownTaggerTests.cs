using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;
using Kovalamaca.Tests.Bots;

namespace Kovalamaca.Tests.Tagger;

/// <summary>
/// A tagger that has grown big still catches whoever it touches: its body holds the other
/// character off by the sum of their radii, which at 4 times the size is already 2 units.
/// </summary>
public sealed class GrownTaggerTests
{
    /// <summary>
    /// Ground for the physics bodies: a box one unit high centred at -0.5, so its top lies at y =
    /// 0.
    /// </summary>
    private static GameObject Zemin()
    {
        var zemin = new GameObject("Zemin");
        zemin.Transform.Position = new Vector3(0, -0.5f, 0);
        zemin.AddComponent<BoxCollider>(c => c.Size = new Vector3(100, 1, 100));
        return zemin;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(4f)]
    [InlineData(5f)]
    [InlineData(8f)]
    public void A_grown_bot_tagger_catches_a_player_who_stands_still(float olcek)
    {
        using var s = new BotScene(3);
        Zemin();
        var oyuncuGo = PlayerTemplate.Prefab.Instantiate(new Vector3(0, 0, 4), Quaternion.Identity);
        OyunKontrol.oyuncu = oyuncuGo.Transform;
        var oyuncu = oyuncuGo.GetComponent<Hareket>()!;
        var ebe = s.Bot(Vector3.Zero);
        s.Bot(new Vector3(-40, 0, -40)); // someone else still standing, so the match goes on
        s.Frames(2);
        ebe.RenkAramayaBasla();
        s.Frames(2);
        ebe.EbeOl();
        s.Frames(2);
        var rol = ebe.GetComponent<Ebe>()!;
        ebe.Transform.LocalScale = new Vector3(olcek);
        rol.tempScale = new Vector3(olcek);

        Assert.True(s.World.RunUntil(() => !oyuncu.oyuncuYasiyor, 4), $"a tagger of size {olcek} only shoves the player along");
        Assert.InRange(oyuncuGo.Transform.Position.Y, -1f, 1f); // caught on the ground, not pushed off the map
    }

    [Theory]
    [InlineData(1f, 1.99f, true)]
    [InlineData(1f, 2.0f, false)]
    [InlineData(5f, 2.5f, true)]
    [InlineData(5f, 3.1f, false)]
    [InlineData(8f, 3.7f, true)]
    [InlineData(8f, 4.3f, false)]
    public void A_grown_bot_tagger_catches_at_touching_distance_and_not_from_afar(float olcek, float mesafe, bool yakalanir)
    {
        // Bodies of radius 0.4 each: at size 5 they touch 2.4 units apart, at size 8 3.6 apart.
        using var s = new BotScene(3);
        var ebe = s.Bot(Vector3.Zero);
        s.Bot(new Vector3(-40, 0, -40));
        s.Frames();
        ebe.ebeyim = true;
        ebe.GameObject.AddComponent<Ebe>();
        var npc = ebe.GameObject.AddComponent<KovalayanNPC>();
        var oyuncuGo = PlayerTemplate.Prefab.Instantiate(new Vector3(0, 0, 3), Quaternion.Identity);
        oyuncuGo.GetComponent<Rigidbody>()!.IsKinematic = true;
        OyunKontrol.oyuncu = oyuncuGo.Transform;
        s.Frames();
        ebe.Transform.LocalScale = new Vector3(olcek);
        ebe.GetComponent<Ebe>()!.tempScale = new Vector3(olcek);
        npc.CallTriggerStay(oyuncuGo.GetComponent<CapsuleCollider>()!);
        Assert.Same(oyuncuGo.Transform, npc.kovalananKarakter);

        oyuncuGo.Transform.Position = new Vector3(0, 0, mesafe);
        s.Frames();

        var oyuncu = oyuncuGo.GetComponent<Hareket>()!;
        Assert.Equal(!yakalanir, oyuncu.oyuncuYasiyor);
        Assert.Equal(!yakalanir, npc.kovalananKarakter == oyuncuGo.Transform);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    [InlineData(6f)]
    [InlineData(8f)]
    public void A_grown_player_tagger_running_into_a_bot_catches_it(float olcek)
    {
        using var world = new TestWorld();
        var scene = new TaggerScene(world, bots: 2);
        Zemin();
        var player = PlayerTemplate.Prefab.Instantiate(Vector3.Zero, Quaternion.Identity);
        OyunKontrol.oyuncu = player.Transform;
        var bot = scene.Bots[0];
        // The offset grows with the tagger's radius, so the gap between the surfaces is 3.6 units
        // at each size: at size 8 the centres are 7.2 apart, less 3.2 and 0.4.
        bot.Transform.Position = new Vector3(0, 0, 4 + 0.4f * olcek);
        world.Frames(2);
        var ebe = player.AddComponent<Ebe>();
        world.Frames(2);
        player.Transform.LocalScale = new Vector3(olcek);
        ebe.tempScale = new Vector3(olcek);
        var govde = player.GetComponent<Rigidbody>()!;
        govde.IsKinematic = false;

        // Run straight at the bot for up to three seconds.
        for (int i = 0; i < 150 && bot.botYasiyor; i++)
        {
            // The vertical speed is carried over so that gravity still acts; just the forward
            // speed is renewed, since contacts and drag would reduce it.
            govde.Velocity = new Vector3(0, govde.Velocity.Y, 5f);
            world.Frames(1, 0.02);
        }

        Assert.False(bot.botYasiyor, $"a tagger of size {olcek} ran into the bot without catching it");
        Assert.Equal(1, ebe.comboAdet);
        Assert.True(scene.Bots[1].botYasiyor);
    }
}
