/*
 * Checks how a match ends for the player, by calling OyuncuOlum, OyuncuKazandi or OyuncuBerabere
 * directly and reading the body, the animator, the static match flags and the camera. A loss
 * leaves the thrown ragdoll on show, while a win or a draw freezes the root and shows the animated
 * body in a pose; each of them takes control away and moves the camera to its close-up. The fall
 * tests bring the ending while steps of the get-up are still scheduled or under way, and make sure
 * that none of them revives the player later. One test uses a whole match, to see the bots stop
 * too.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Player;

public class SonucTests
{
    /// <summary>
    /// A bare object is enough, since the tests find confetti by its name and read only its
    /// position.
    /// </summary>
    private static Prefab Konfeti() => new("Konfeti", () => new GameObject("Konfeti"));

    private static List<Vector3> Konfetiler()
    {
        var sonuc = new List<Vector3>();
        // The search goes through every object of the current engine, so the order of the result
        // is the engine's; callers use Contains instead of comparing by index.
        foreach (var go in Engine.Current.Objects)
            if (go.Name == "Konfeti" && !go.IsDestroyed) sonuc.Add(go.Transform.Position);
        return sonuc;
    }

    [Fact]
    public void Death_throws_the_ragdoll_and_only_the_first_call_counts()
    {
        using var s = new PlayerScene();
        s.Frames();
        // Both flags are raised first, so finding them lowered after the call shows a change and
        // not their starting value.
        OyunKontrol.oyunAkiyor = true;
        OyunKontrol.oyunaGirdi = true;
        var h = s.Hareket;

        h.OyuncuOlum();
        Assert.False(h.oyuncuYasiyor);
        Assert.False(h.hareketEdebilir);
        Assert.False(OyunKontrol.oyunAkiyor);
        Assert.False(OyunKontrol.oyunaGirdi);
        Assert.True(h.vucut!.ActiveSelf);
        Assert.False(s.Animator.Enabled);
        Assert.All(h.bones, b => Assert.False(b.IsKinematic));
        Assert.All(h.vucut.GetComponentsInChildren<Collider>(true), c => { Assert.True(c.Enabled); Assert.False(c.IsTrigger); });
        Assert.False(h.altGosterge!.ActiveSelf);
        // Index 1 is the mesh parent, index 0 the root; the close-up looks at the former.
        Assert.Same(s.Takip.bakmaKonumlari[1], s.Takip.oyuncu);
        Assert.True(s.Takip.dansSahnesi && s.Takip.yukariToparla);

        // The second call must not redo anything.
        var uzaklik = s.Takip.uzaklik;
        // Raised again by hand as a trap: a second run of the ending would lower it. The offset is
        // a trap too, because the close-up is worked out from the current offset and would shrink
        // again.
        OyunKontrol.oyunAkiyor = true;
        h.OyuncuOlum();
        Assert.Equal(uzaklik, s.Takip.uzaklik);
        Assert.True(OyunKontrol.oyunAkiyor);
    }

    [Fact]
    public void The_thrown_body_hops_up_and_comes_down_on_the_floor()
    {
        using var s = new PlayerScene();
        // Lets the player settle on the floor, so that the height measured next comes from the
        // throw.
        s.Frames(30);
        OyunKontrol.oyunAkiyor = true;
        var kalca = s.Hareket.vucut!.Transform;
        s.Hareket.OyuncuOlum();
        float enYuksek = kalca.Position.Y;
        for (int i = 0; i < 240; i++)
        {
            s.Frames();
            Assert.True(MathX.IsFinite(kalca.Position));
            enYuksek = MathF.Max(enYuksek, kalca.Position.Y);
        }
        // The lower bound proves that the body hops, and the upper one catches a body flung away
        // by the physics. Four seconds of frames are enough for it to come down again.
        Assert.InRange(enYuksek, 1.2f, 8f);
        Assert.InRange(kalca.Position.Y, 0f, 0.8f);
        Assert.True(Vector2.Distance(new Vector2(kalca.Position.X, kalca.Position.Z), Vector2.Zero) < 3f);
    }

    [Theory]
    [InlineData("olum")]
    [InlineData("kazandi")]
    [InlineData("berabere")]
    public void An_outcome_during_a_fall_keeps_the_player_frozen_and_the_camera_close(string sonuc)
    {
        // With no floor at all, the ground check below finds nothing and starts the fall without
        // any running.
        using var s = new PlayerScene(yer: false);
        s.Frames();
        var h = s.Hareket;
        h.KarakterYerdeMi();
        s.Frames(3);
        Assert.False(h.adamYerde);
        // Makes sure a get-up is really waiting; otherwise the checks that it was called off would
        // prove nothing.
        Assert.True(h.IsInvoking(nameof(Hareket.AyagaKalk)));
        // Only the loss keeps the ragdoll on show.
        bool vucutAcik = sonuc == "olum";
        switch (sonuc)
        {
            case "olum": h.OyuncuOlum(); break;
            case "kazandi": h.OyuncuKazandi(); break;
            default: h.OyuncuBerabere(); break;
        }
        // Every step of the fall still to come is called off.
        foreach (var adim in new[] { nameof(Hareket.RagdollBasla), nameof(Hareket.AyagaKalk), nameof(Hareket.AnimasyonuAcma), nameof(Hareket.HareketBoolAta), nameof(Hareket.KalkmaSonlandir) })
            Assert.False(h.IsInvoking(adim), $"{adim} still waits after the outcome");
        // Four seconds, well past the time at which the get-up would have begun, so a step that
        // was still waiting would have run and shown itself in the checks below.
        s.Frames(240);
        Assert.False(h.altGosterge!.ActiveSelf);
        // The win and the draw show the whole animated body again; the loss shows the thrown one.
        Assert.Equal(!vucutAcik, h.animatorKontrol!.Enabled);
        Assert.True(h.oyuncuMesh!.GameObject.ActiveInHierarchy);
        Assert.False(h.hareketEdebilir);
        Assert.True(s.Takip.yukariToparla);
        Assert.True(s.Takip.dansSahnesi);
        Assert.Equal(vucutAcik, h.vucut!.ActiveSelf);
        Assert.Equal(0, h.ayagaKalkmaDurumu);
    }

    [Theory]
    [InlineData(0f, 0f, 2.5f, 3.75f)]     // facing +z: in front of the face at half depth, quarter height
    [InlineData(90f, 3.75f, 2.5f, 0f)]    // facing +x
    public void Every_outcome_sets_the_close_up_offset_in_front_of_the_player(float yaw, float x, float y, float z)
    {
        using var s = new PlayerScene();
        s.Frames();
        // The close-up is derived from this offset: half of the depth, 7.5 / 2 = 3.75, and a
        // quarter of the height, 10 / 4 = 2.5. At yaw 90 the depth moves from z to x.
        Assert.Equal(new Vector3(0, 10, -7.5f), s.Takip.uzaklik);
        // Turns the mesh parent and not the root, as the facing is taken from the mesh.
        s.Hareket.oyuncuMeshParent!.Rotation = QuaternionX.Euler(0, yaw, 0);
        s.Hareket.OyuncuBerabere();
        Assert.Equal(new Vector3(x, y, z), s.Takip.uzaklik, new Vec3Comparer(1e-4f));
        Assert.True(s.Takip.yukariToparla);
        Assert.True(s.Takip.dansSahnesi);
    }

    [Fact]
    public void A_win_dances_under_confetti_and_names_the_winner()
    {
        using var s = new PlayerScene(new Vector3(10, 0, 4));
        s.Ok.konfetiPrefab = Konfeti();
        s.Frames();
        // A slanted facing, so confetti placed relative to the mesh instead of along the world
        // axes would miss the expected points.
        s.Hareket.oyuncuMeshParent!.Rotation = QuaternionX.Euler(0, 135, 0);
        OyunKontrol.oyunAkiyor = true;
        // Read just before the ending, because the first frame may already have moved the body a
        // little.
        var p = s.Oyuncu.Transform.Position;

        s.Hareket.OyuncuKazandi();
        Assert.Same(s.Oyuncu.Transform, OyunKontrol.kazanan);
        Assert.True(s.Animator.GetBool("Dans"));
        Assert.True(s.Animator.Enabled);
        Assert.False(s.Hareket.vucut!.ActiveSelf);
        Assert.True(s.Govde.IsKinematic);
        Assert.False(s.Hareket.hareketEdebilir);
        Assert.False(OyunKontrol.oyunAkiyor);
        Assert.Same(s.Takip.bakmaKonumlari[1], s.Takip.oyuncu);
        var konfeti = Konfetiler();
        Assert.Equal(2, konfeti.Count);
        Assert.Contains(konfeti, k => Vector3.Distance(k, p + new Vector3(-1.5f, 6.5f, 0)) < 1e-3f);
        Assert.Contains(konfeti, k => Vector3.Distance(k, p + new Vector3(0, 6.5f, -1.5f)) < 1e-3f);
    }

    [Fact]
    public void Confetti_lands_at_fixed_world_offsets()
    {
        using var s = new PlayerScene(new Vector3(10, 0, 4));
        s.Ok.konfetiPrefab = Konfeti();
        s.Frames();
        // Pin the root where the example puts it, whatever the physics did in the first frame.
        s.Govde.IsKinematic = true;
        s.Oyuncu.Transform.Position = new Vector3(10, 0, 4);
        s.Hareket.OyuncuKazandi();
        var konfeti = Konfetiler();
        // From the root at (10, 0, 4), one lands 1.5 units back along x and the other 1.5 units
        // back along z, both 6.5 units up.
        Assert.Contains(konfeti, k => Vector3.Distance(k, new Vector3(8.5f, 6.5f, 4)) < 1e-4f);
        Assert.Contains(konfeti, k => Vector3.Distance(k, new Vector3(10, 6.5f, 2.5f)) < 1e-4f);
    }

    [Fact]
    public void A_win_as_the_tagger_ends_the_role_and_the_shown_weapons_fall()
    {
        using var s = new PlayerScene();
        s.Ok.buyumeKatsayisi = 1.2f;
        s.Ok.oyuncuEbelikSuresi = 30f;
        s.Frames();
        var toplama = s.Oyuncu.GetComponent<HedefToplama>()!;
        toplama.EbeOl();
        toplama.silahlar[0].SetActive(true);
        // The role needs a frame to start, and only then does OyunKontrol.ebe point at the player.
        s.Frames();
        Assert.Same(s.Oyuncu.Transform, OyunKontrol.ebe);

        s.Hareket.OyuncuKazandi();
        // The role is removed by the ending, and the frame gives that removal time to take effect
        // before it is checked.
        s.Frames();
        Assert.Null(s.Oyuncu.GetComponent<Ebe>());
        Assert.Null(toplama.silahlar[0].Transform.Parent);
        Assert.NotNull(toplama.silahlar[0].GetComponent<Rigidbody>());
        Assert.True(s.Animator.GetBool("Dans"));
    }

    [Fact]
    public void A_draw_strikes_the_draw_pose()
    {
        using var s = new PlayerScene();
        s.Frames();
        OyunKontrol.oyunAkiyor = true;
        s.Hareket.OyuncuBerabere();
        Assert.True(s.Animator.GetBool("Draw"));
        Assert.False(s.Animator.GetBool("Dans"));
        Assert.False(s.Hareket.hareketEdebilir);
        Assert.True(s.Govde.IsKinematic);
        Assert.False(OyunKontrol.oyunAkiyor);
        Assert.False(s.Hareket.altGosterge!.ActiveSelf);
        // Unlike a win, a draw must not name a winner.
        Assert.Null(OyunKontrol.kazanan);
    }

    [Fact]
    public void A_draw_in_a_match_stops_every_fleeing_bot_and_turns_the_camera_to_the_close_up()
    {
        using var g = new Kovalamaca.Tests.Match.MatchScene(seed: 5, characters: 6);
        g.Frames(2);
        g.Ui.UI_Basla(true);
        Assert.True(g.Bekle(() => OyunKontrol.oyunAkiyor, 10), "the match did not start");
        var oyuncu = OyunKontrol.oyuncu!.GameObject;
        // Making the player the tagger is what sends the bots fleeing; the frames that follow give
        // each of them time to get its Kacis.
        oyuncu.AddComponent<Ebe>();
        g.Frames(3);
        Assert.All(g.Ok.dusmanListesi, b => Assert.NotNull(b.GetComponent<Kacis>()));
        var takip = Camera.Main!.GetComponent<KameraTakip>()!;
        // The camera still follows the root here, so the switch to index 1 checked below is the
        // work of the draw.
        Assert.Same(takip.bakmaKonumlari[0], takip.oyuncu);

        oyuncu.GetComponent<Hareket>()!.OyuncuBerabere();
        g.Frames();
        Assert.All(g.Ok.dusmanListesi, b => Assert.Null(b.GetComponent<Kacis>()));
        Assert.All(g.Ok.dusmanListesi, b => Assert.False(b.GetComponent<DusmanKodu>()!.animator!.GetBool("Kosma")));
        Assert.Null(oyuncu.GetComponent<Ebe>());
        Assert.Same(takip.bakmaKonumlari[1], takip.oyuncu);
        Assert.True(takip.dansSahnesi);
    }

    [Fact]
    public void After_an_outcome_the_player_no_longer_runs()
    {
        using var s = new PlayerScene();
        s.Frames();
        OyunKontrol.oyunAkiyor = true;
        s.Hareket.OyuncuBerabere();
        OyunKontrol.oyunAkiyor = true;   // even if something restarted the flag
        s.Isaretci(0, 0);
        s.Frames();
        // With control this drag would give a speed of 10 along +z, so zero shows that the ending
        // holds even with the match flag up.
        s.Isaretci(0, 60);
        s.Frames(3);
        Assert.False(s.Animator.GetBool("Kosuyor"));
        Assert.Equal(0f, s.Govde.Velocity.Z, 4);
    }

    /// <summary>
    /// The two moments test different things: at 0.05 s the get-up is still waiting and has to be
    /// called off, while at 0.65 s it has begun and its effects on the collider and the animator
    /// have to be undone.
    /// </summary>
    [Theory]
    // outcome, seconds into a fall off a terrace 5 above the ground (the get-up starts at about 0.51 s)
    [InlineData("olum", 0.05)]
    [InlineData("kazandi", 0.05)]
    [InlineData("berabere", 0.05)]
    [InlineData("olum", 0.65)]      // after the get-up began, the root still in the air
    [InlineData("kazandi", 0.65)]
    [InlineData("berabere", 0.65)]
    public void An_outcome_in_a_fall_ends_with_the_character_solid_on_the_ground_it_fell_to_in_the_close_up(string sonuc, double saniye)
    {
        using var s = new PlayerScene(new Vector3(0, 5, 0), yer: false);
        var teras = new GameObject("Teras");
        teras.Transform.Position = new Vector3(0, 4.5f, 0);
        // The terrace reaches only 1 unit from its centre, so placing the player at x = 1.6 puts
        // it beyond the edge, with the ground 5 units below.
        teras.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 1, 2));
        var bahce = new GameObject("Bahce");
        bahce.Transform.Position = new Vector3(0, -0.5f, 0);
        bahce.AddComponent<BoxCollider>(b => b.Size = new Vector3(60, 1, 60));
        s.Frames(30);
        var h = s.Hareket;
        // Leaves the framing from before the match, as play would, so the camera is following when
        // the ending comes.
        s.Takip.baslangic = false;
        OyunKontrol.oyunAkiyor = true;
        OyunKontrol.oyunaGirdi = true;
        s.Oyuncu.Transform.Position = new Vector3(1.6f, 5, 0);   // just past the terrace's edge
        Assert.True(s.World.RunUntil(() => !h.adamYerde, 0.2), "never fell");
        // The condition never holds, so this simply runs the fall for the given time.
        s.World.RunUntil(() => false, saniye);
        // Guards the test itself: if the root had already landed, the ending would not be tested
        // in the air.
        Assert.True(s.Oyuncu.Transform.Position.Y > 1f, "the outcome should come in the air");

        switch (sonuc)
        {
            case "olum": h.OyuncuOlum(); break;
            case "kazandi": h.OyuncuKazandi(); break;
            default: h.OyuncuBerabere(); break;
        }
        s.Frames(360);

        var kok = s.Oyuncu.Transform.Position;
        // The ground's top is at 0. After a win or a draw the root is kinematic and gravity no
        // longer pulls it, so the ending has to bring it down instead of leaving it hanging.
        Assert.InRange(kok.Y, -0.03f, 0.03f);
        // A capsule left as a trigger would mean that the fall's state outlived the ending.
        Assert.False(s.Oyuncu.GetComponent<CapsuleCollider>()!.IsTrigger);
        Assert.False(h.ayagaKalkmaBool);
        Assert.Equal(0, s.Animator.GetInteger("KalkmaDurum"));
        var kalca = h.vucut!.Transform.Position;
        Assert.InRange(kalca.Y, 0f, 1.2f);
        if (sonuc == "olum")
        {
            Assert.All(h.vucut.GetComponentsInChildren<Collider>(true), c => { Assert.True(c.Enabled); Assert.False(c.IsTrigger); });
        }
        else
        {
            Assert.True(s.Govde.IsKinematic);
            Assert.True(s.Animator.Enabled);
            Assert.False(h.vucut.ActiveSelf);
        }
        Assert.False(h.hareketEdebilir);

        // The close-up shows the character where it came to rest.
        Assert.True(s.Takip.dansSahnesi && s.Takip.yakinPlanAcik);
        var v = s.Kamera.WorldToViewportPoint(kalca);
        // Positive depth means in front of the camera, and the margin of 0.05 keeps the hips off
        // the very edge of the screen.
        Assert.True(v.Z > 0f && v.X > 0.05f && v.X < 0.95f && v.Y > 0.05f && v.Y < 0.95f, $"the body is at {v} on the screen");
        // Being on screen is not enough for a close-up: a camera left up at the terrace could
        // still see the body from afar, and one too near would sit inside it.
        Assert.InRange(Vector3.Distance(s.Kamera.Transform.Position, kalca), 1f, 12f);
    }
}
