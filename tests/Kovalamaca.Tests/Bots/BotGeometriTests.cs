/*
 * Places bots among box colliders with hand-picked coordinates, steps the scene a frame at a time
 * and reads back what the bots sensed and decided. Kutu builds each floor, pool and wall. The
 * ground tests read the bot's position and its "Suda" animator flag, while the flee tests get a
 * bot with a running Kacis from KacanBot and read that component's rays, direction and
 * destination. Expected values follow from the geometry, so moving a box means working them out
 * again.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Bots;

/// <summary>Bots among real colliders: the ground probe over water and the flee rays against walls.</summary>
public class BotGeometriTests
{
    /// <summary>
    /// The position is the centre of the box and yaw is in degrees, so a floor one unit thick at
    /// height -0.5 has its top at height 0.
    /// </summary>
    private static GameObject Kutu(string ad, Vector3 merkez, Vector3 boy, float yaw = 0f, string tag = "Untagged")
    {
        var go = new GameObject(ad) { Tag = tag };
        go.Transform.Position = merkez;
        go.Transform.Rotation = QuaternionX.Euler(0, yaw, 0);
        go.AddComponent<BoxCollider>(c => c.Size = boy);
        return go;
    }

    [Fact]
    public void A_bot_set_down_above_the_ground_stands_on_it()
    {
        using var s = new BotScene();
        Kutu("Zemin", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ustunde = s.Bot(new Vector3(1, 1, 0));
        // The floor reaches from x = -5 to 5, so this bot has nothing below it and must keep its
        // height of 1, while the other drops from 1 to 0.
        var bosta = s.Bot(new Vector3(30, 1, 0));
        Assert.Equal(new Vector3(1, 0, 0), ustunde.Transform.Position);
        Assert.Equal(new Vector3(30, 1, 0), bosta.Transform.Position);
    }

    [Fact]
    public void The_water_flag_is_written_once_on_entering_and_once_on_leaving_water()
    {
        using var s = new BotScene();
        Kutu("Zemin", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // The pool covers x from 15 to 25 with its surface level with the floor, so only what lies
        // below the bot differs, not the height.
        Kutu("Su", new Vector3(20, -0.5f, 0), new Vector3(10, 1, 10), tag: "Respawn").AddComponent<SuHareket>();
        var bot = s.Bot(Vector3.Zero);
        s.Frames(2);
        var anim = bot.animator;
        Assert.False(anim.GetBool("Suda"));

        bot.Transform.Position = new Vector3(20, 0, 0);
        s.Frames();
        Assert.True(anim.GetBool("Suda"));

        // While the bot stays in the water nothing is written again.
        anim.SetBool("Suda", false);
        // The flag was just set to the opposite of the bot's real state by hand; if the bot wrote
        // it each frame, it would be back to true here.
        s.Frames(3);
        Assert.False(anim.GetBool("Suda"));

        // Put back to true by hand, so that the false below can only come from the bot leaving the
        // water.
        anim.SetBool("Suda", true);
        bot.Transform.Position = new Vector3(2, 0, 0);
        s.Frames();
        Assert.False(anim.GetBool("Suda"));

        anim.SetBool("Suda", true);
        s.Frames(3);
        Assert.True(anim.GetBool("Suda"));

        // With nothing at all below, the last state stands.
        anim.SetBool("Suda", false);
        bot.Transform.Position = new Vector3(200, 0, 0);
        s.Frames(2);
        Assert.False(anim.GetBool("Suda"));
        Assert.False(bot.degisim);
    }

    /// <summary>
    /// Heading in degrees: 0 along +z, positive towards +x, the right of a bot running along +z.
    /// </summary>
    private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * MathX.Rad2Deg;

    /// <summary>A bot at the origin fleeing along +z from a tagger two units behind, among the given walls.</summary>
    private static (BotScene s, Kacis kacis) KacanBot(params (Vector3 merkez, Vector3 boy, float yaw)[] duvarlar)
    {
        // The walls stand before Kacis takes its first step, and the tagger at z = -2 makes
        // straight away from it mean +z. The caller owns the returned scene and must dispose it.
        var s = new BotScene(21);
        foreach (var (m, b, y) in duvarlar) Kutu("Duvar", m, b, y);
        var bot = s.Bot(Vector3.Zero);
        var ebe = new GameObject("Ebe");
        ebe.Transform.Position = new Vector3(0, 0, -2);
        OyunKontrol.ebe = ebe.Transform;
        s.Frames();
        var kacis = bot.GameObject.AddComponent<Kacis>();
        s.Frames();
        return (s, kacis);
    }

    /// <summary>
    /// One unit deep around z = 3.5, so its near face is 3 units from the bot, inside the five-unit
    /// reach.
    /// </summary>
    private static readonly (Vector3, Vector3, float) OndeDuvar = (new Vector3(0, 1, 3.5f), new Vector3(1, 2, 1), 0f);

    /// <summary>
    /// The number is the expected heading, negative for left. Left is taken when both sides are
    /// open or the right is nearer; with both sides equally near the bot goes right.
    /// </summary>
    public static TheoryData<string, (Vector3, Vector3, float)[], float> Duvarlar => new()
    {
        { "wall ahead, both sides open", [OndeDuvar], -76.87f },
        { "wall ahead, left blocked", [OndeDuvar, (new Vector3(-4, 1, 5), new Vector3(2, 2, 2), 0f)], 76.87f },
        { "wall ahead, right blocked", [OndeDuvar, (new Vector3(4, 1, 5), new Vector3(2, 2, 2), 0f)], -76.87f },
        { "both blocked, right nearer", [OndeDuvar, (new Vector3(-4, 1, 5), new Vector3(2, 2, 2), 0f), (new Vector3(3, 1, 4), new Vector3(2, 2, 2), 0f)], -76.87f },
        { "both blocked, equally near", [OndeDuvar, (new Vector3(-4, 1, 5), new Vector3(2, 2, 2), 0f), (new Vector3(4, 1, 5), new Vector3(2, 2, 2), 0f)], 76.87f },
        { "dead-end corridor", [(new Vector3(0, 1, 3.5f), new Vector3(6, 2, 1), 0f), (new Vector3(2.5f, 1, 0), new Vector3(1, 2, 8), 0f), (new Vector3(-2.5f, 1, 0), new Vector3(1, 2, 8), 0f)], 76.87f },
    };

    [Theory]
    [MemberData(nameof(Duvarlar))]
    public void A_wall_within_five_units_turns_the_fleeing_bot_hard(string durum, (Vector3, Vector3, float)[] duvarlar, float donus)
    {
        var (s, kacis) = KacanBot(duvarlar);
        // A deconstructed tuple cannot be declared with using, so this second variable disposes
        // the scene.
        using var _s = s;
        Assert.True(kacis.kacmaImkanimVar, durum);
        Assert.NotNull(kacis.KacisYonuBilgisi.Collider);
        Assert.Equal(donus, Yaw(kacis.KacisYonu.Direction), 1);
    }

    public static TheoryData<string, float, Vector3, Vector3, float> Koseler => new()
    {
        // Two walls meeting four units ahead, their faces turned towards the bot: at 45 degrees, and
        // oblique ones whose faces have the normals (-0.6, 0, -0.8) and (0.6, 0, -0.8).
        { "right-angled corner", 45f, new Vector3(2, 1, 2), new Vector3(1, 0, 1), 0.707f },
        { "oblique corner", 36.87f, new Vector3(2, 1, 2.5f), new Vector3(0.6f, 0, 0.8f), 0.6f },
    };

    [Theory]
    [MemberData(nameof(Koseler))]
    public void A_narrowing_corner_makes_the_bot_give_up_and_run_for_a_random_point(string durum, float yaw, Vector3 merkez, Vector3 yuz, float normalX)
    {
        // Multiplying by this flips x, which gives the left wall from the right one; its yaw
        // changes sign to match.
        var ayna = new Vector3(-1, 1, 1);
        // Half the 0.4 thickness pushes the centre back along the facing, so the near face itself
        // passes through merkez. For the 45 degree wall that face is the plane x + z = 4, which
        // meets its mirror image at (0, 4).
        var (s, kacis) = KacanBot(
            (merkez + 0.2f * Vector3.Normalize(yuz), new Vector3(12, 2, 0.4f), yaw),
            (merkez * ayna + 0.2f * Vector3.Normalize(yuz * ayna), new Vector3(12, 2, 0.4f), -yaw));
        using var _s = s;

        Assert.False(kacis.kacmaImkanimVar, durum);
        // Both slanted rays are shorter than the straight one, which is what makes the corner a
        // narrowing one.
        Assert.True(kacis.HafifSagBilgisi.Distance < kacis.KacisYonuBilgisi.Distance, durum);
        Assert.True(kacis.HafifSolBilgisi.Distance < kacis.KacisYonuBilgisi.Distance, durum);
        Assert.Equal(-normalX, kacis.HafifSagBilgisi.Normal.X, 2);
        Assert.Equal(normalX, kacis.HafifSolBilgisi.Normal.X, 2);
        // Sent to a point of the map to reach round the walls, not a way to run: it searches, before the roaming crowd.
        var hedef = kacis.ajan.Destination;
        Assert.InRange(hedef.X, -50f, 50f);
        Assert.InRange(hedef.Z, -50f, 50f);
        Assert.False(kacis.ajan.Flees, durum);
        Assert.Equal(1, kacis.ajan.Urgency);
        // The point five units straight ahead lies behind the corner, so a destination there would
        // mean the bot had not given up.
        Assert.True(Vector3.Distance(hedef, new Vector3(0, 0, 5)) > 0.5f, $"{durum}: it still runs into the corner");
    }
}
