/*
 * Exercises the flee behaviour in Kacis: first its static helpers with hand-made vectors and ray
 * hits, then the component running on a bot. Most scene tests go through Kovalamaca, which places
 * the bot at the origin and a tagger at an offset, publishes the tagger in the static
 * OyunKontrol.ebe, and then adds Kacis, so the next Frames call is the component's first. From
 * there a test moves transforms, advances frames and reads the outcome from the agent's
 * Destination, Flees and Urgency. Frames are counted at sixty to the second, which is what the
 * timing tests rely on.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Bots;

public class KacisTests
{
    /// <summary>
    /// Heading about the vertical in degrees: X goes in as the first argument, so +Z reads 0 and +X
    /// reads 90, and a positive change is a turn to the right.
    /// </summary>
    private static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * MathX.Rad2Deg;

    [Fact]
    public void Random_map_points_lie_on_the_ground_inside_the_map_and_pile_up_on_the_far_edge()
    {
        using var w = new TestWorld(11);
        int kenarda = 0;
        for (int i = 0; i < 4000; i++)
        {
            var p = Kacis.HaritaIcindePozisyonVer();
            Assert.Equal(0f, p.Y);
            Assert.InRange(p.X, -40f, 50f);
            Assert.InRange(p.Z, -40f, 50f);
            // An exact comparison works here because clamping yields 50 itself, while an unclamped
            // draw practically never lands on it.
            if (p.X == 50f) kenarda++;
        }
        // A tenth of the draws land above 50 and are clamped onto the edge.
        Assert.InRange(kenarda, 300, 500);
    }

    /// <summary>
    /// The angle does not grow in proportion to the turn value d: the expected degrees equal
    /// atan2(2d, 1 − 2d²). For 0.3 that is atan2(0.6, 0.82) = 36.19, and for 0.6 it is atan2(1.2,
    /// 0.28) = 76.87.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 36.19f)]
    [InlineData(-0.3f, -36.19f)]
    [InlineData(0.6f, 76.87f)]
    [InlineData(-0.6f, -76.87f)]
    public void Turn_values_rotate_about_the_vertical_right_for_positive(float deger, float derece)
    {
        foreach (var yon in new[] { Vector3.UnitZ, Vector3.UnitX, Vector3.Normalize(new Vector3(-1, 0, -2)) })
        {
            var d = Kacis.YonuDondur(yon, deger);
            Assert.Equal(1f, d.Length(), 4);
            float fark = Yaw(d) - Yaw(yon);
            // Brings the difference back into -180..180, since the two headings may lie on either
            // side of the ±180 seam. From (-1, 0, -2), at -153.43, a turn of -36.19 ends at
            // 170.38; the raw difference 323.81 plus 540 is 863.81, modulo 360 is 143.81, less 180
            // is -36.19. Adding 540 also keeps the operand of % positive.
            fark = (fark + 540f) % 360f - 180f;
            Assert.Equal(derece, fark, 1);
        }
    }

    /// <summary>
    /// The flags say whether a side ray hit, and a miss carries distance 0. The third row shows
    /// that this 0 must not count as a near wall: the right side is open at 0, the left wall is at
    /// 4, and the bot has to go right. The last argument of DonusDegeri is the size of the turn;
    /// the method picks its sign, negative for left.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, false, 0f, -0.6f)] // both side rays open: left
    [InlineData(true, 4f, false, 0f, -0.6f)]  // left open: left
    [InlineData(false, 0f, true, 4f, 0.6f)]   // left blocked, right open: right
    [InlineData(true, 3f, true, 6f, -0.6f)]   // right wall nearer: left
    [InlineData(true, 6f, true, 3f, 0.6f)]    // left wall nearer: right
    [InlineData(true, 4f, true, 4f, 0.6f)]    // equally near: right
    public void A_wall_ahead_turns_the_bot_to_the_roomier_side(bool sag, float sagMesafe, bool sol, float solMesafe, float beklenen)
    {
        Assert.Equal(beklenen, Kacis.DonusDegeri(sag, sagMesafe, sol, solMesafe, 0.6f));
    }

    /// <summary>
    /// Collider stays at its default, so the corner test has to decide from distance and normal
    /// alone, even in the rows that expect true.
    /// </summary>
    private static RaycastHit Vurus(float mesafe, Vector3 normal) => new() { Distance = mesafe, Normal = normal };

    /// <summary>
    /// Hits are listed front, right, left for a bot looking along +Z. The rows expect true where
    /// both side walls are strictly nearer than the front one and their normals lean back towards
    /// the bot and each other. An open side is a default hit: its distance 0 would pass as near,
    /// but its zero normal cannot form a corner.
    /// </summary>
    public static TheoryData<string, RaycastHit, RaycastHit, RaycastHit, bool> Koseler => new()
    {
        { "V corner", Vurus(4, new(0, 0, -1)), Vurus(3, new(-0.7f, 0, -0.7f)), Vurus(3, new(0.7f, 0, -0.7f)), true },
        { "V corner, side walls behind the front one", Vurus(2, new(0, 0, -1)), Vurus(3, new(-0.7f, 0, -0.7f)), Vurus(3, new(0.7f, 0, -0.7f)), false },
        { "opening corner", Vurus(4, new(0, 0, -1)), Vurus(3, new(0.7f, 0, -0.7f)), Vurus(3, new(-0.7f, 0, -0.7f)), false },
        { "parallel corridor", Vurus(4, new(0, 0, -1)), Vurus(2, new(-1, 0, 0)), Vurus(2, new(1, 0, 0)), false },
        { "one side open", Vurus(4, new(0, 0, -1)), Vurus(3, new(-0.7f, 0, -0.7f)), default, false },
        { "V corner of oblique walls", Vurus(4, new(0, 0, -1)), Vurus(3.2f, new(-0.6f, 0, -0.8f)), Vurus(3.2f, new(0.6f, 0, -0.8f)), true },
        { "opening corner of oblique walls", Vurus(4, new(0, 0, -1)), Vurus(3.2f, new(0.6f, 0, -0.8f)), Vurus(3.2f, new(-0.6f, 0, -0.8f)), false },
        { "skew corner, walls of unequal slant", Vurus(4, new(0, 0, -1)), Vurus(3, new(-0.8f, 0, -0.6f)), Vurus(3.5f, new(0.6f, 0, -0.8f)), true },
        { "oblique corner, one side wall as far as the front", Vurus(3, new(0, 0, -1)), Vurus(3, new(-0.6f, 0, -0.8f)), Vurus(2, new(0.6f, 0, -0.8f)), false },
        { "both walls slanting the same way", Vurus(4, new(0, 0, -1)), Vurus(3, new(-0.6f, 0, -0.8f)), Vurus(3, new(-0.8f, 0, -0.6f)), false },
    };

    [Theory]
    [MemberData(nameof(Koseler))]
    public void Only_a_narrowing_corner_makes_the_bot_give_up(string durum, RaycastHit ileri, RaycastHit sag, RaycastHit sol, bool pesEder)
    {
        // Compared inside Assert.True so that the row's label can serve as the failure message.
        Assert.True(pesEder == Kacis.KoseyeSikistim(ileri, sag, sol), durum);
    }

    [Fact]
    public void The_corner_test_reads_the_vertical_part_of_the_cross_product()
    {
        // The vertical part of a × b is a.Z·b.X − a.X·b.Z. Here it is −0.49 − 0.49 = −0.98, below
        // zero, hence a corner; swapping the walls gives +0.98. Opposite or zero normals give
        // exactly 0, so the comparison has to be strict.
        Assert.True(Kacis.J3kucuktur0(new Vector3(-0.7f, 0, -0.7f), new Vector3(0.7f, 0, -0.7f)));
        Assert.False(Kacis.J3kucuktur0(new Vector3(0.7f, 0, -0.7f), new Vector3(-0.7f, 0, -0.7f)));
        Assert.False(Kacis.J3kucuktur0(new Vector3(-1, 0, 0), new Vector3(1, 0, 0)));
        Assert.False(Kacis.J3kucuktur0(Vector3.Zero, Vector3.Zero));
    }

    /// <summary>A fleeing bot on open ground (its agent held still) and a tagger at a given offset.</summary>
    private static (BotScene s, DusmanKodu bot, Kacis kacis, GameObject ebe) Kovalamaca(Vector3 ebeKonumu)
    {
        var s = new BotScene(5);
        var bot = s.Bot(Vector3.Zero);
        var ebe = new GameObject("Ebe");
        ebe.Transform.Position = ebeKonumu;
        OyunKontrol.ebe = ebe.Transform;
        // Lets the bot run its own start before Kacis joins it.
        s.Frames();
        var kacis = bot.GameObject.AddComponent<Kacis>();
        return (s, bot, kacis, ebe);
    }

    [Theory]
    [InlineData(4.99f, true)]
    [InlineData(5f, false)]
    [InlineData(7f, false)]
    public void The_bot_flees_only_while_the_tagger_is_nearer_than_five_units(float mesafe, bool kacar)
    {
        var (s, bot, kacis, _) = Kovalamaca(new Vector3(0, 0, -mesafe));
        // A deconstructed tuple cannot be declared with using, so the scene is bound a second time
        // to have it disposed when the test ends.
        using var _s = s;
        s.Frames();
        var hedef = bot.ajan.Destination;
        if (kacar)
        {
            // Open ground: five units straight away from the tagger, no side rays; a way away, planned first.
            Assert.Equal(new Vector3(0, 0, 5), hedef);
            Assert.Null(kacis.HafifSagBilgisi.Collider);
            Assert.Equal(Vector3.Zero, kacis.hafifSag.Direction);
            Assert.True(bot.ajan.Flees);
            Assert.Equal(1, bot.ajan.Urgency);
        }
        else
        {
            // Out of reach the bot roams to a random point, so the test can only rule out the
            // flight point and check that the goal lies on the ground.
            Assert.NotEqual(new Vector3(0, 0, 5), hedef);
            Assert.Equal(0f, hedef.Y);
            Assert.False(bot.ajan.Flees);
            Assert.Equal(0, bot.ajan.Urgency);
        }
    }

    [Fact]
    public void A_fleeing_bot_starts_roaming_for_a_point_of_the_map()
    {
        var (s, bot, kacis, _) = Kovalamaca(new Vector3(0, 0, -30));
        using var _s = s;
        s.Frames(); // its first frame: the start
        var ilk = bot.ajan.Destination;
        Assert.InRange(ilk.X, -50f, 50f);
        Assert.InRange(ilk.Z, -50f, 50f);
        Assert.Equal(0f, ilk.Y);
        // Without this check a destination left at the bot's own position would pass the range
        // checks above.
        Assert.True(NavScene2.Yatay(ilk, bot.Transform.Position) > 0.01f, "the first roaming point is where the bot stands");
        Assert.False(bot.ajan.Flees);
        s.Frames(30);
        Assert.Equal(ilk, bot.ajan.Destination); // kept until its two seconds are up
        Assert.True(kacis.kacmaImkanimVar);
    }

    [Fact]
    public void A_tagger_right_on_the_bot_leaves_it_standing_this_frame_without_a_ray()
    {
        var (s, bot, kacis, ebe) = Kovalamaca(new Vector3(0, 0, -3));
        using var _s = s;
        s.Frames();
        // With no offset between the two there is no direction away, and normalising a zero vector
        // gives NaN. The test therefore expects a zero ray direction and a destination where the
        // bot already stands.
        ebe.Transform.Position = bot.Transform.Position;
        s.Frames();
        Assert.Equal(Vector3.Zero, kacis.KacisYonu.Direction);
        Assert.Null(kacis.KacisYonuBilgisi.Collider);
        Assert.True(NavScene2.Yatay(bot.ajan.Destination, bot.Transform.Position) < 0.01f, $"the bot was sent to {bot.ajan.Destination}");
    }

    [Theory]
    [InlineData(true, false)]  // a player tagger catches whoever touches it: the bot keeps its way
    [InlineData(false, true)]  // a bot tagger: the bot steers round the player as ever
    public void A_bot_fleeing_a_player_tagger_does_not_steer_round_the_player(bool oyuncuEbe, bool kacinir)
    {
        var s = new BotScene(5);
        using var _s = s;
        var bot = s.Bot(Vector3.Zero);
        var oyuncu = new GameObject("Oyuncu") { Tag = "Player" };
        oyuncu.Transform.Position = new Vector3(0, 0, -3);
        OyunKontrol.oyuncu = oyuncu.Transform;
        var ebe = new GameObject("Ebe");
        ebe.Transform.Position = new Vector3(0, 0, -3);
        // Player and tagger object share one position in both rows, so the only difference is
        // whose transform counts as the tagger.
        OyunKontrol.ebe = oyuncuEbe ? oyuncu.Transform : ebe.Transform;
        s.Frames();
        bot.GameObject.AddComponent<Kacis>();
        s.Frames();
        Assert.Equal(kacinir, bot.ajan.AvoidObstacles);
    }

    [Fact]
    public void A_roaming_bot_picks_a_new_point_every_two_seconds_counting_time_spent_fleeing()
    {
        var (s, bot, kacis, ebe) = Kovalamaca(new Vector3(0, 0, -3));
        using var _s = s;
        s.Frames(60); // one second of fleeing
        Assert.Equal(new Vector3(0, 0, 5), bot.ajan.Destination);

        ebe.Transform.Position = new Vector3(0, 0, -20);
        // 60 + 55 frames are about 1.92 seconds, just short of the two-second period, so the old
        // flight point must still stand. The next 10 bring it to about 2.08, and the timer has
        // then only just restarted. Had fleeing stopped the clock, no new point would come yet.
        s.Frames(55);
        Assert.Equal(new Vector3(0, 0, 5), bot.ajan.Destination);
        s.Frames(10);
        Assert.NotEqual(new Vector3(0, 0, 5), bot.ajan.Destination);
        Assert.True(kacis.zamanlayici < 0.2f);
    }

    [Fact]
    public void After_giving_up_the_bot_ignores_the_tagger_until_it_nears_its_destination()
    {
        var (s, bot, kacis, _) = Kovalamaca(new Vector3(0, 0, -2));
        using var _s = s;
        s.Frames();
        bot.ajan.SetDestination(new Vector3(30, 0, 0));
        // The coroutine runs up to its first yield inside this call, so the flag is already down
        // before a frame passes. The tagger stands two units away, where the bot would otherwise
        // flee and overwrite the destination.
        kacis.StartCoroutine("SuAnPesEttim");
        Assert.False(kacis.kacmaImkanimVar);

        s.Frames(5);
        Assert.False(kacis.kacmaImkanimVar);
        Assert.Equal(new Vector3(30, 0, 0), bot.ajan.Destination);

        // Agent and transform move together so that the two positions do not disagree. The bot is
        // now 4.5 units from its goal at 30, near enough to be allowed to flee again.
        bot.ajan.NextPosition = bot.Transform.Position = new Vector3(25.5f, 0, 0);
        s.Frames();
        Assert.True(kacis.kacmaImkanimVar);
    }
}

/// <summary>Horizontal distances for the flee tests.</summary>
internal static class NavScene2
{
    public static float Yatay(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
}
