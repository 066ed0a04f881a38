/*
 * Covers how the player falls, lies limp, gets up and regains control, as run by Hareket.
 * KarakterYerdeMi decides whether there is footing; if not, it takes control away and schedules
 * RagdollBasla and AyagaKalk. AyagaKalk picks the side the body lies on and schedules
 * AnimasyonuAcma, which puts the animator back on, and control returns half a second later. Some
 * tests call these steps directly, others let frames run with OyunKontrol.oyunAkiyor set. Scenes
 * made with yer: false have no floor, so Kutu or Blok supplies the ground where a test needs it.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Player;

public class DusmeTests
{
    /// <summary>
    /// The box is 1 high and its centre sits half a unit under ustY, so its top lies exactly at
    /// ustY: -5 puts the centre at -5.5. It is centred under the origin, where the player starts by
    /// default.
    /// </summary>
    private static void Kutu(string ad, float ustY, string etiket = "Untagged")
    {
        var go = new GameObject(ad) { Tag = etiket };
        go.Transform.Position = new Vector3(0, ustY - 0.5f, 0);
        go.AddComponent<BoxCollider>(b => b.Size = new Vector3(30, 1, 30));
    }

    /// <summary>Runs frames until the condition holds; returns the seconds it took.</summary>
    private static double Sure(PlayerScene s, Func<bool> kosul, double enCok = 5)
    {
        double t = 0;
        // The condition is tested before the first frame, so one that already holds gives 0.
        // Otherwise the result is a whole number of frames, and the limit turns a state that never
        // comes into a failure instead of an endless loop.
        while (!kosul())
        {
            Assert.True(t < enCok, "timed out");
            s.Frames();
            t += TestWorld.Frame60;
        }
        return t;
    }

    /// <summary>
    /// t is the delay from the start of the fall to AyagaKalk. The animation follows at t + 0.5 and
    /// control at t + 1, so with ground 5 below the three come at about 0.51, 1.01 and 1.51
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5096)]   // ground 5 below: sqrt(10 / 9.81) - 0.5
    [InlineData(false, 1.5)]     // nothing below at all
    public void A_fall_gets_up_after_the_free_fall_time_then_recovers_in_steps(bool zemin, double t)
    {
        using var s = new PlayerScene(yer: false);
        if (zemin) Kutu("Zemin", -5f);
        s.Frames();
        var h = s.Hareket;
        // Puts the player in mid-run, with the finger down and the marker on, so that the checks
        // below show the fall clearing these states.
        s.Animator.SetBool("Kosuyor", true);
        h.fareBasiliyor = true;
        h.altGosterge!.SetActive(true);

        h.KarakterYerdeMi();
        Assert.False(h.hareketEdebilir);
        Assert.False(h.adamYerde);
        Assert.True(h.ayagaKalkmaBool);
        Assert.False(h.fareBasiliyor);
        Assert.False(h.altGosterge.ActiveSelf);
        Assert.False(h.altHedefGosterge!.ActiveSelf);
        // At this point the two steps are only scheduled. The flags change at once, but the
        // animator and the body change in the next frame.
        Assert.True(h.IsInvoking("RagdollBasla"));
        Assert.True(h.IsInvoking("AyagaKalk"));

        s.Frames();
        Assert.False(s.Animator.GetBool("Kosuyor"));
        Assert.False(s.Animator.Enabled);
        Assert.True(s.Govde.IsKinematic);
        Assert.True(s.Oyuncu.GetComponent<CapsuleCollider>()!.IsTrigger);

        // A second check during the fall changes nothing.
        h.KarakterYerdeMi();

        // The frame run above came before Sure began to count, so its time is added. A non-zero
        // ayagaKalkmaDurumu marks that AyagaKalk has run; the 0.02 allowed either way is a little
        // more than one frame.
        double kalk = TestWorld.Frame60 + Sure(s, () => h.ayagaKalkmaDurumu != 0);
        Assert.InRange(kalk, t - 0.02, t + 0.02);
        Assert.False(s.Oyuncu.GetComponent<CapsuleCollider>()!.IsTrigger);
        Assert.False(h.vucut!.ActiveSelf);

        // adamYerde returns together with the animator, while ayagaKalkmaBool still holds: the
        // get-up is under way and control is not back yet.
        double anim = kalk + Sure(s, () => h.adamYerde);
        Assert.InRange(anim, t + 0.5 - 0.02, t + 0.5 + 0.02);
        Assert.True(s.Animator.Enabled);
        Assert.NotEqual(0, s.Animator.GetInteger("KalkmaDurum"));
        Assert.True(s.Takip.yukariToparla);
        Assert.True(h.ayagaKalkmaBool);

        // KalkmaDurum keeps the chosen side for a single frame, then drops to 0, and
        // ayagaKalkmaBool is cleared in the same frame.
        s.Frames();
        Assert.Equal(0, s.Animator.GetInteger("KalkmaDurum"));
        Assert.False(h.ayagaKalkmaBool);
        Assert.False(h.hareketEdebilir);

        double geri = anim + TestWorld.Frame60 + Sure(s, () => h.hareketEdebilir);
        Assert.InRange(geri, t + 1 - 0.02, t + 1 + 0.02);
        Assert.False(s.Takip.yukariToparla);
        Assert.True(h.altGosterge.ActiveSelf);
        Assert.True(h.altHedefGosterge.ActiveSelf);
    }

    [Fact]
    public void A_fall_in_the_last_moment_of_a_get_up_gets_a_get_up_of_its_own()
    {
        // The animation is back on and the get-up's end is due in the next processing: a fall then
        // (the floor missed again, as when the body was pushed into it) must not leave the player limp.
        using var s = new PlayerScene(yer: false);
        Kutu("Zemin", -5f);
        s.Frames();
        var h = s.Hareket;
        h.KarakterYerdeMi();
        // Stops on the very frame adamYerde turns true, the short gap in which ayagaKalkmaBool is
        // still set from the first get-up.
        Sure(s, () => h.adamYerde);
        Assert.True(h.ayagaKalkmaBool);

        // The second fall has to start despite ayagaKalkmaBool, unlike a repeated check in
        // mid-fall, which changes nothing. What differs is that adamYerde is true again.
        h.KarakterYerdeMi();
        Assert.False(h.adamYerde);
        Assert.True(h.IsInvoking("AyagaKalk"));
        Assert.False(h.IsInvoking("HareketBoolAta"));   // the old get-up no longer hands control back

        // Both waits must end: the new get-up reaches its animation and then hands control back by
        // itself.
        Sure(s, () => h.adamYerde);
        Sure(s, () => h.hareketEdebilir);
        Assert.False(h.ayagaKalkmaBool);
        Assert.False(s.Oyuncu.GetComponent<CapsuleCollider>()!.IsTrigger);
    }

    [Fact]
    public void Water_below_stops_the_fall()
    {
        using var s = new PlayerScene(yer: false);
        // Same box and depth as the ground that causes a fall in the first test; only the name and
        // the tag differ, and here the player keeps control.
        Kutu("Su", -5f, "Respawn");
        s.Frames();
        s.Hareket.KarakterYerdeMi();
        Assert.True(s.Hareket.adamYerde);
        Assert.True(s.Hareket.hareketEdebilir);
        Assert.False(s.Hareket.ayagaKalkmaBool);
        Assert.False(s.Hareket.IsInvoking("RagdollBasla"));
    }

    [Fact]
    public void Ground_within_a_unit_means_standing()
    {
        using var s = new PlayerScene(yer: false);
        // The gap is 0.8, inside the one unit that still counts as footing.
        Kutu("Zemin", -0.8f);
        s.Frames();
        s.Hareket.KarakterYerdeMi();
        Assert.True(s.Hareket.adamYerde);
        Assert.False(s.Hareket.IsInvoking("AyagaKalk"));
    }

    [Fact]
    public void The_tagger_never_falls()
    {
        using var s = new PlayerScene(yer: false);
        s.Frames();
        // With nothing below, this player would fall; being ebe is what prevents it. The 30 frames
        // of 0.02 give the running match 0.6 seconds to start a fall by itself before the direct
        // call.
        OyunKontrol.ebe = s.Oyuncu.Transform;
        OyunKontrol.oyunAkiyor = true;
        s.Frames(30, 0.02);
        s.Hareket.KarakterYerdeMi();
        Assert.True(s.Hareket.adamYerde);
        Assert.True(s.Hareket.hareketEdebilir);
        Assert.False(s.Hareket.IsInvoking("AyagaKalk"));
    }

    [Fact]
    public void With_the_match_running_a_step_off_the_edge_starts_the_fall()
    {
        using var s = new PlayerScene(yer: false);
        s.Frames();
        OyunKontrol.oyunAkiyor = true;
        // KarakterYerdeMi is not called here: the running match has to notice the missing floor
        // within this one frame.
        s.Frames(1, 0.02);
        Assert.False(s.Hareket.adamYerde);
        Assert.True(s.Hareket.IsInvoking("AyagaKalk"));
    }

    [Theory]
    // facing marker forward, body-to-head direction, expected state, expected heading
    [InlineData(0f, -1f, 0f, 1, 270f)]   // forward straight down (a = 0): face-up, turned away from the head
    [InlineData(0f, 1f, 0f, 2, 90f)]     // straight up (a = 180): face-down, toward the head
    [InlineData(0f, 0f, 1f, 2, 90f)]     // horizontal (a = 90) counts as face-down
    public void The_get_up_picks_the_side_the_body_lies_on(float fx, float fy, float fz, int durum, float yaw)
    {
        using var s = new PlayerScene();
        s.Frames();
        var h = s.Hareket;
        var vucut = h.vucut!.Transform;
        h.basUcuKonumu!.Position = vucut.Position + new Vector3(1.2f, 0.1f, 0f);   // the head lies toward +x
        var ileri = new Vector3(fx, fy, fz);
        // LookRotation needs an up vector that is not parallel to the forward one, so a vertical
        // forward takes the z axis instead of y.
        var yukari = MathF.Abs(fy) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
        h.bakisPaneli!.Rotation = QuaternionX.LookRotation(ileri, yukari);

        h.AyagaKalk();
        // The head was placed 1.2 toward +x, and +x is heading 90. Face-down keeps that heading,
        // face-up turns to the opposite one, 270.
        Assert.Equal(90f, h.dusulenAci, 2);
        Assert.Equal(durum, h.ayagaKalkmaDurumu);
        float gercek = h.oyuncuMeshParent!.EulerAngles.Y;
        // The remainder brings the difference into -180 to 180, so -90 and 270 count as the same
        // heading.
        Assert.True(MathF.Abs(MathF.IEEERemainder(gercek - yaw, 360f)) < 0.1f, $"heading {gercek}, expected {yaw}");
        Assert.True(h.IsInvoking("AnimasyonuAcma"));

        // The get-up animation of that side plays, and the character stands again.
        h.AnimasyonuAcma();
        Assert.Equal(durum, h.animatorKontrol!.GetInteger("KalkmaDurum"));
        Assert.True(h.adamYerde);
        Assert.Equal(0, h.ayagaKalkmaDurumu);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0f, 1.00005f, 0f, 0f)]    // rounding took the dot product of two unit vectors just past 1
    [InlineData(0f, -1.00005f, 0f, 180f)] // and just past -1
    [InlineData(1f, 0f, 0f, 90f)]
    public void The_angle_between_two_unit_vectors_is_a_number_even_when_rounding_goes_past_one(float x, float y, float z, float aci)
    {
        // The arc cosine of a value beyond 1 or -1 is NaN, which would spread into the body's
        // rotation. AciBulma has to give 0 for 1.00005 and 180 for -1.00005.
        using var s = new PlayerScene();
        float a = s.Hareket.AciBulma(new Vector3(x, y, z), Vector3.UnitY);
        Assert.False(float.IsNaN(a));
        Assert.Equal(aci, a, 2);
    }

    [Fact]
    public void Alignment_blends_the_bones_toward_the_recorded_pose_and_moves_the_body_per_bone()
    {
        using var s = new PlayerScene();
        s.Frames();
        var h = s.Hareket;
        OyunKontrol.oyunAkiyor = true;
        // Sets by hand the state AyagaKalk would leave for a body lying face-up, so the alignment
        // can be watched without waiting for a fall. The recorded pose read below is the one for
        // state 1.
        h.adamYerde = false;
        h.ayagaKalkmaBool = true;
        h.ayagaKalkmaDurumu = 1;
        s.Animator.Enabled = false;   // as the fall left it
        var vucut = h.vucut!.Transform;
        vucut.LocalPosition = new Vector3(0, 3, 0);
        var hedefPoz = h.kayitlarim!.SirtUstuEsitlemeAcisi;
        // Must be read before the frame runs, as the blend starts from this rotation.
        var onceki = h.bones[0].Transform.LocalRotation;

        s.Frames();
        int n = h.bones.Length;
        // The body moves 0.33 units a second once per bone, so its speed depends on the number of
        // bones: 10 bones would give 0.055 in one frame.
        float beklenenYol = n * 0.33f / 60f;
        Assert.Equal(3f - beklenenYol, vucut.LocalPosition.Y, 3);
        // One frame covers 3 / 60, or a twentieth, of what is left to the recorded rotation.
        var beklenen = MathX.Nlerp(onceki, hedefPoz[0], 3f / 60f);
        Assert.True(QuaternionX.Angle(beklenen, h.bones[0].Transform.LocalRotation) < 0.1f);

        // After five seconds of such steps the remainder is negligible: the body rests at its
        // fixed local place and the bones lie in the recorded pose.
        s.Frames(300);
        Assert.Equal(new Vector3(-0.02f, 0.2f, 0.0453f), vucut.LocalPosition, new Vec3Comparer(1e-4f));
        for (int i = 0; i < n; i++)
            Assert.True(QuaternionX.Angle(hedefPoz[i], h.bones[i].Transform.LocalRotation) < 0.5f);
    }

    [Fact]
    public void Resetting_the_joints_gives_every_active_joint_the_standard_spring()
    {
        using var s = new PlayerScene();
        var acik = new GameObject("Kapi").AddComponent<ConfigurableJoint>();
        var kapali = new GameObject("KapaliKapi");
        var kapaliEklem = kapali.AddComponent<ConfigurableJoint>();
        // The joint is switched off before the reset, which passes over it and leaves its spring
        // at 0.
        kapali.SetActive(false);
        s.Frames();

        s.Hareket.KapilariSifirla();
        Assert.Equal(50f, acik.AngularYZDrive.PositionSpring);
        Assert.Equal(0f, acik.AngularYZDrive.PositionDamper);
        Assert.Equal(1000000f, acik.AngularYZDrive.MaximumForce);
        Assert.Equal(0f, kapaliEklem.AngularYZDrive.PositionSpring);
    }

    [Fact]
    public void Running_off_a_ledge_ends_standing_on_the_ground_below_and_free_to_run()
    {
        using var s = new PlayerScene(new Vector3(3, 0, 0), yer: false);
        var ust = new GameObject("Teras");
        // The terrace's top is at 0 and its edge at x = 5; the garden's top is at -5, wide enough
        // to catch the player beyond the edge.
        ust.Transform.Position = new Vector3(0, -0.5f, 0);
        ust.AddComponent<BoxCollider>(b => b.Size = new Vector3(10, 1, 10));
        var alt = new GameObject("Bahce");
        alt.Transform.Position = new Vector3(0, -5.5f, 0);
        alt.AddComponent<BoxCollider>(b => b.Size = new Vector3(60, 1, 60));
        s.Frames(30);
        var h = s.Hareket;
        Assert.True(s.SagaKosupDus(3), "never fell");
        Assert.True(s.Oyuncu.Transform.Position.X > 4.5f);

        // Waits for both flags, since control alone could still be there from before the fall or
        // ayagaKalkmaBool be left over.
        Assert.True(s.World.RunUntil(() => h.hareketEdebilir && !h.ayagaKalkmaBool, 4), "never got up");
        s.Frames(60);
        var p = s.Oyuncu.Transform.Position;
        Assert.True(MathX.IsFinite(p));
        Assert.InRange(p.Y, -5.3f, -4.7f);
        Assert.True(h.adamYerde);
        Assert.False(s.Oyuncu.GetComponent<CapsuleCollider>()!.IsTrigger);
        Assert.True(s.Animator.Enabled);

        // Control is back: a new drag runs again.
        s.Isaretci(0, 0);
        s.Frames();
        s.Isaretci(0, 40);
        s.Frames(2);
        Assert.Equal(10f, s.Govde.Velocity.Z, 2);
    }

    /// <summary>A box with its top at <paramref name="ustY"/>, from <paramref name="minX"/> to <paramref name="maxX"/> along x, 20 long in z.</summary>
    private static void Blok(string ad, float minX, float maxX, float ustY, float kalinlik = 1f)
    {
        // The centre is midway between the ends and half the thickness under the top: the rail
        // from 0.08 to 0.12 with its top at 1.05 is centred at x = 0.1, y = 1.025.
        var go = new GameObject(ad);
        go.Transform.Position = new Vector3((minX + maxX) * 0.5f, ustY - kalinlik * 0.5f, 0);
        go.AddComponent<BoxCollider>(b => b.Size = new Vector3(maxX - minX, kalinlik, 20));
    }

    /// <summary>Falls begun and control handed back over <paramref name="saniye"/> seconds of play.</summary>
    private static (int dusme, int kalkma) Say(PlayerScene s, double saniye)
    {
        var h = s.Hareket;
        int dusme = 0, kalkma = 0;
        // The flags are taken before the first frame, so a fall already under way is not counted,
        // though its get-up is. Only changes between two frames count: adamYerde going false is a
        // fall, hareketEdebilir going true a get-up.
        bool ayakta = h.adamYerde, kontrol = h.hareketEdebilir;
        for (int i = 0; i < saniye * 60; i++)
        {
            s.Frames();
            if (ayakta && !h.adamYerde) dusme++;
            if (!kontrol && h.hareketEdebilir) kalkma++;
            (ayakta, kontrol) = (h.adamYerde, h.hareketEdebilir);
        }
        return (dusme, kalkma);
    }

    [Theory]
    // how far the root stands past the edge of a block 1 high (the capsule's foot, 0.4 round, still on it)
    [InlineData(0.02f)]
    [InlineData(0.1f)]
    [InlineData(0.18f)]
    public void A_player_whose_foot_is_still_on_the_edge_of_a_block_stays_in_control(float disari)
    {
        using var s = new PlayerScene(new Vector3(disari, 1f, 0));
        Blok("Blok", -10f, 0f, 1f);
        // The body settles for half a second before the match runs, so the height check shows that
        // the capsule itself rests on the edge.
        s.Frames(30);
        Assert.True(s.Oyuncu.Transform.Position.Y > 0.9f, "the capsule slid off the edge");
        OyunKontrol.oyunAkiyor = true;

        // Six seconds leave room for several rounds of falling and getting up, so a player caught
        // in such a loop would be counted more than once.
        var (dusme, _) = Say(s, 6);
        Assert.Equal(0, dusme);
        Assert.True(s.Hareket.hareketEdebilir);
        Assert.True(s.Hareket.adamYerde);
        Assert.False(s.Oyuncu.GetComponent<CapsuleCollider>()!.IsTrigger);
    }

    [Fact]
    public void Held_up_by_a_rail_the_rays_miss_the_player_falls_once_at_most_and_keeps_control()
    {
        // A thin rail right under the foot, between the ray under the root and those round the foot;
        // the floor lies so near below that the fall's get-up comes at once, on the spot.
        using var s = new PlayerScene(new Vector3(0f, 1.05f, 0), yer: true);
        Blok("Ray", 0.08f, 0.12f, 1.05f, 0.05f);
        s.Frames(30);
        Assert.True(s.Oyuncu.Transform.Position.Y > 1f, "the capsule slid off the rail");
        // The case is only worth testing while the capsule is held up and AyakYerde still reports
        // no footing, so both are checked first.
        Assert.False(s.Hareket.AyakYerde(), "the rays see the rail; the fixture no longer shows the fault");
        OyunKontrol.oyunAkiyor = true;

        var (dusme, kalkma) = Say(s, 8);
        Assert.InRange(dusme, 0, 1);
        // A fall without its get-up would leave the player limp; a get-up without a fall would
        // mean control was lost in some other way.
        Assert.Equal(dusme, kalkma);
        Assert.True(s.Hareket.hareketEdebilir);
        Assert.False(s.Hareket.ayagaKalkmaBool);
    }

    [Theory]
    [InlineData(1f)]   // a low block: the free-fall time is below zero and the get-up comes at once
    [InlineData(5f)]
    public void Walking_off_a_block_falls_once_and_gets_up_once(float yukseklik)
    {
        using var s = new PlayerScene(new Vector3(-1f, yukseklik, 0));
        Blok("Blok", -10f, 0f, yukseklik);
        s.Frames(30);
        var h = s.Hareket;
        Assert.True(s.SagaKosupDus(2), "never fell");
        s.Frames();

        // Five seconds cover the slower case, where control returns about a second after the 0.51,
        // and leave time for an unwanted second fall to show.
        var (dusme, kalkma) = Say(s, 5);
        Assert.Equal(0, dusme);   // the one fall began above
        Assert.Equal(1, kalkma);
        Assert.True(h.hareketEdebilir && h.adamYerde && !h.ayagaKalkmaBool);
        Assert.InRange(s.Oyuncu.Transform.Position.Y, -0.1f, 0.1f);
        Assert.True(s.Oyuncu.Transform.Position.X > 0.3f);
    }
}
