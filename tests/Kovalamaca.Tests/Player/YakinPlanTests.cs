/*
 * Ends a match in a small scene and checks where the camera settles for the closing shot. Each
 * test puts its walls, if it has them, in place before the first frames, switches the match on
 * through the static OyunKontrol.oyunAkiyor, clears the camera's baslangic flag and lets 30 frames
 * pass before an end method on Hareket is called. The tests then read the camera's own choice from
 * its yakinPlan members. Those about framing also measure the picture independently with
 * NeGoruyor, which casts rays at the body and projects its boxes, so a camera that merely claims a
 * good view does not pass.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Player;

/// <summary>
/// The end-of-match close-up shows the character whole and in plain view, above the result
/// card: from the set point in the open, from another point when a wall stands in the way.
/// </summary>
public class YakinPlanTests
{
    /// <summary>How the camera sees the character: in plain view, and where its box lands on the screen.</summary>
    internal readonly record struct Gorus(bool BasAcik, bool AyakAcik, float Alt, float Ust, float Sol, float Sag)
    {
        /// <summary>
        /// Serves as the message of failing asserts; viewport values run from 0 to 1 across the
        /// screen, so a number outside that range is off its edge.
        /// </summary>
        public override string ToString() => $"head clear {BasAcik}, feet clear {AyakAcik}, viewport y {Alt:0.00}..{Ust:0.00}, x {Sol:0.00}..{Sag:0.00}";
    }

    /// <summary>What the main camera sees of the player's body (every body part's box) right now.</summary>
    internal static Gorus NeGoruyor(Camera kamera, Renderer govde, int engel)
    {
        // The box round the whole body gives the two points the rays aim at; the framing below
        // uses the parts' own boxes instead.
        var kutu = govde.Bounds;
        var p = kamera.Transform.Position;
        var bas = new Vector3(kutu.Center.X, kutu.Max.Y - 0.1f, kutu.Center.Z);
        // A little above the box's foot: a thrown body's box dips into the floor it lies on.
        var ayak = new Vector3(kutu.Center.X, kutu.Min.Y + 0.2f, kutu.Center.Z);
        // A point counts as clear when neither direction along the segment reports a hit, so a
        // wall that answers from one side alone still hides it. The distance ends the ray at the
        // target, which keeps walls farther on from counting.
        bool Acik(Vector3 q) => !Physics.Raycast(p, q - p, out _, Vector3.Distance(p, q), engel) &&
                                !Physics.Raycast(q, p - q, out _, Vector3.Distance(p, q), engel);
        // Each part is boxed by itself because one box round the whole body has empty corners, and
        // projecting those would make the figure look larger on screen than it is. The offset is
        // applied before the bone's matrix, as row vectors require.
        var parcalar = new List<Bounds>();
        if (govde is SkinnedMeshRenderer beden)
            foreach (var parca in beden.Parts)
                parcalar.Add(Bounds.FromTransformedBox(parca.Offset * parca.Bone.LocalToWorldMatrix, parca.Mesh.LocalBounds.Center, parca.Mesh.LocalBounds.Size));
        else parcalar.Add(kutu);
        // The limits start crossed over so that the first corner can pull them apart. It also
        // means alt stays at 1 or below and ust at 0 or above: a body lying between 1.2 and 1.4 is
        // reported as 1 to 1.4.
        float alt = 1f, ust = 0f, sol = 1f, sag = 0f;
        foreach (var b in parcalar)
        {
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i pick the minimum or maximum on X, Y and Z, which visits
                // all eight corners: i = 5, binary 101, gives maximum X, minimum Y and maximum Z.
                var k = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var v = kamera.WorldToViewportPoint(k);
                // A corner level with the camera or behind it has no usable viewport position. The
                // range -1 to 2 reaches past both edges on both axes, so the callers' framing
                // checks fail instead of trusting a mirrored point.
                if (v.Z <= 0f) return new Gorus(Acik(bas), Acik(ayak), -1f, 2f, -1f, 2f);
                alt = MathF.Min(alt, v.Y);
                ust = MathF.Max(ust, v.Y);
                sol = MathF.Min(sol, v.X);
                sag = MathF.Max(sag, v.X);
            }
        }
        return new Gorus(Acik(bas), Acik(ayak), alt, ust, sol, sag);
    }

    /// <summary>
    /// Any word other than the first two ends the match as a draw, so a new kind of result needs
    /// its own case here.
    /// </summary>
    internal static void Sonuc(Hareket h, string sonuc)
    {
        switch (sonuc)
        {
            case "olum": h.OyuncuOlum(); break;
            case "kazandi": h.OyuncuKazandi(); break;
            default: h.OyuncuBerabere(); break;
        }
    }

    /// <summary>
    /// The size is given as local scale, which stretches the box collider, and the position is the
    /// wall's centre: a wall 3 high needs its centre at 1.5 to stand on the ground. NeGoruyor sees
    /// it only through the layer mask it is handed, so the layer set here matters.
    /// </summary>
    private static GameObject Duvar(Vector3 merkez, Vector3 boyut)
    {
        var d = new GameObject("Duvar") { Tag = "Duvar", Layer = 4 };
        d.Transform.Position = merkez;
        d.Transform.LocalScale = boyut;
        d.AddComponent<BoxCollider>();
        return d;
    }

    private static Renderer Govde(PlayerScene s) => s.Hareket.oyuncuMesh!.GameObject.GetComponent<Renderer>()!;

    public static TheoryData<string> Sonuclar => new("olum", "kazandi", "berabere");

    [Theory]
    [MemberData(nameof(Sonuclar))]
    public void In_the_open_the_close_up_keeps_the_set_point_and_frames_the_character_above_the_card(string sonuc)
    {
        using var s = new PlayerScene();
        s.Frames();
        OyunKontrol.oyunAkiyor = true;
        s.Takip.baslangic = false;
        s.Frames(30);
        Sonuc(s.Hareket, sonuc);
        s.Frames(2);
        // Exact equality is meant: with nothing in the way the camera must take the set offset
        // itself, not a searched point that happens to lie close by. Two frames after the result
        // the choice has been made, though the camera may still be travelling.
        Assert.True(s.Takip.uzaklik == s.Takip.yakinPlanUzaklik, $"{s.Takip.yakinPlanUzaklik} {s.Takip.yakinPlanSigiyor} body {Govde(s).Bounds.Min} {Govde(s).Bounds.Max} cam {s.Kamera.Transform.Position}");
        Assert.True(s.Takip.yakinPlanAcik && s.Takip.yakinPlanSigiyor, $"{s.Takip.yakinPlanAcik} {s.Takip.yakinPlanSigiyor} {s.Takip.yakinPlanUzaklik} body {Govde(s).Bounds.Min} {Govde(s).Bounds.Max}");

        s.Frames(300);
        var gorus = NeGoruyor(s.Kamera, Govde(s), s.Takip.engelKatmanlari);
        Assert.True(gorus.BasAcik && gorus.AyakAcik, gorus.ToString());
        // The limits come from the camera's own constants, with a hundredth of the screen height
        // allowed for rounding and the last of the movement. Viewport y grows upwards, so Alt is
        // the edge next to the card.
        Assert.True(gorus.Alt >= KameraTakip.VarsayilanAlt - 0.01f && gorus.Ust <= KameraTakip.VarsayilanUst + 0.01f, gorus.ToString());
        Assert.True(gorus.Sol > 0f && gorus.Sag < 1f, gorus.ToString());
        // A dead character's body is thrown about, so the place where it stood is no yardstick for
        // the camera's resting point.
        if (sonuc != "olum")
        {
            // Standing still, the camera has come to rest at the set point in front of the face.
            var beklenen = s.Hareket.oyuncuMeshParent!.Position + s.Takip.uzaklik;
            Assert.True(Vector3.Distance(beklenen, s.Kamera.Transform.Position) < 0.25f, $"{s.Kamera.Transform.Position} vs {beklenen}");
        }
    }

    /// <summary>
    /// The yaw turns player and wall together, so the rows with 90 and -135 degrees show that the
    /// search follows the character's heading and not the world's axes.
    /// </summary>
    [Theory]
    [InlineData("olum", 0f)]
    [InlineData("kazandi", 0f)]
    [InlineData("berabere", 0f)]
    [InlineData("kazandi", 90f)]
    [InlineData("berabere", -135f)]
    public void A_wall_where_the_set_point_lies_moves_the_camera_to_a_point_that_sees_the_character(string sonuc, float yaw)
    {
        using var s = new PlayerScene();
        // The player faces a wall one and a half units away: the set point is behind it.
        var on = Vector3.Transform(Vector3.UnitZ, QuaternionX.Euler(0, yaw, 0));
        // Along the player's heading the wall reaches from 1.25 to 1.75 units away, and it stands
        // from the ground up to a height of 3.
        var duvar = Duvar(on * 1.5f + new Vector3(0, 1.5f, 0), new Vector3(8f, 3f, 0.5f));
        duvar.Transform.Rotation = QuaternionX.Euler(0, yaw, 0);
        s.Frames();
        OyunKontrol.oyunAkiyor = true;
        s.Takip.baslangic = false;
        s.Hareket.oyuncuMeshParent!.Rotation = QuaternionX.Euler(0, yaw, 0);
        s.Frames(30);
        var ayak = s.Oyuncu.Transform.Position;
        var tasarim = ayak + new Vector3(0, 2.5f, 0) + on * 3.75f;
        // Checks the scene itself, since without a blocked set point the rest would prove nothing.
        // The ray starts 1 unit up and climbs 1.5 over 3.75 units, so it meets the near face at
        // 1.25 at a height of 1.5, well under the wall's top. Its full length is about 4.04,
        // inside the limit of 5.
        Assert.True(Physics.Raycast(ayak + Vector3.UnitY, tasarim - ayak - Vector3.UnitY, out _, 5f), "the set point should lie behind the wall");

        Sonuc(s.Hareket, sonuc);
        s.Frames(2);
        Assert.True(s.Takip.yakinPlanAcik && s.Takip.yakinPlanSigiyor, $"{s.Takip.yakinPlanAcik} {s.Takip.yakinPlanSigiyor} {s.Takip.yakinPlanUzaklik} body {Govde(s).Bounds.Min} {Govde(s).Bounds.Max}");
        Assert.NotEqual(s.Takip.uzaklik, s.Takip.yakinPlanUzaklik);
        // The camera still looks from the front half, as near the set heading as it can.
        var secilen = Vector3.Normalize(new Vector3(s.Takip.yakinPlanUzaklik.X, 0, s.Takip.yakinPlanUzaklik.Z));
        // The product of two unit headings is 1 straight in front, 0 at the side and -1 straight
        // behind. A bound of -0.9 rules out the 26 degrees or so to either side of straight
        // behind. An offset with no horizontal part would normalise to NaN and fail as well.
        Assert.True(Vector3.Dot(secilen, on) > -0.9f, $"chose {s.Takip.yakinPlanUzaklik}");

        // All the way there and at rest, the character stays in plain view.
        for (int i = 0; i < 300; i++)
        {
            s.Frames();
            // The first 20 frames are left for the camera to get away from its playing position.
            // From then on every tenth frame is measured, 20, 30 and so on to 290, so a view
            // blocked on the way is caught too.
            if (i < 20 || i % 10 != 0) continue;
            var g = NeGoruyor(s.Kamera, Govde(s), s.Takip.engelKatmanlari);
            Assert.True(g.BasAcik && g.AyakAcik, $"frame {i}: {g}; camera at {s.Kamera.Transform.Position}, aiming for {s.Takip.kameraKonum}, body {Govde(s).Bounds.Min}..{Govde(s).Bounds.Max}");
        }
        var gorus = NeGoruyor(s.Kamera, Govde(s), s.Takip.engelKatmanlari);
        string durum = $"{gorus}; camera at {s.Kamera.Transform.Position}, aiming for {s.Takip.kameraKonum} (offset {s.Takip.yakinPlanUzaklik})";
        Assert.True(gorus.Alt >= KameraTakip.VarsayilanAlt - 0.01f && gorus.Ust <= KameraTakip.VarsayilanUst + 0.01f, durum);
        Assert.True(gorus.Sol > 0f && gorus.Sag < 1f, durum);
    }

    [Theory]
    [InlineData(2.5f, false)]
    [InlineData(2.5f, true)]
    [InlineData(4f, false)]
    public void A_grown_tagger_is_seen_whole_from_as_much_farther_away(float olcek, bool duvar)
    {
        using var s = new PlayerScene();
        // This wall fills z from 2.75 to 3.25 up to a height of 4, across the line in front of the
        // player, who faces along positive Z.
        if (duvar) Duvar(new Vector3(0, 2f, 3f), new Vector3(10f, 4f, 0.5f));
        s.Frames();
        OyunKontrol.oyunAkiyor = true;
        s.Takip.baslangic = false;
        s.Oyuncu.Transform.LocalScale = new Vector3(olcek);
        s.Frames(30);
        s.Hareket.OyuncuKazandi();
        s.Frames(2);
        Assert.True(s.Takip.yakinPlanAcik && s.Takip.yakinPlanSigiyor, $"{s.Takip.yakinPlanUzaklik}");
        // Scaling body and offset alike keeps the figure the same size on screen: at 2.5 the
        // camera stands 2.5 times as far off along the same line. With a wall the offset is free
        // to differ, so only fit and view are checked.
        if (!duvar) Assert.Equal(s.Takip.uzaklik * olcek, s.Takip.yakinPlanUzaklik, new Vec3Comparer(1e-4f));
        s.Frames(400);
        var gorus = NeGoruyor(s.Kamera, Govde(s), s.Takip.engelKatmanlari);
        Assert.True(gorus.BasAcik && gorus.AyakAcik, gorus.ToString());
        Assert.True(gorus.Alt >= KameraTakip.VarsayilanAlt - 0.01f && gorus.Ust <= KameraTakip.VarsayilanUst + 0.01f, gorus.ToString());
        Assert.True(gorus.Sol > 0f && gorus.Sag < 1f, gorus.ToString());
    }

    [Fact]
    public void Hemmed_in_by_walls_on_three_sides_the_camera_finds_the_open_side_or_looks_from_above()
    {
        using var s = new PlayerScene();
        // The inner faces stand 1 unit from the player in front and on both sides, with tops at 3.
        // That leaves the way open behind, towards negative Z, and overhead.
        Duvar(new Vector3(0, 1.5f, 1.2f), new Vector3(3f, 3f, 0.4f));
        Duvar(new Vector3(1.2f, 1.5f, 0), new Vector3(0.4f, 3f, 3f));
        Duvar(new Vector3(-1.2f, 1.5f, 0), new Vector3(0.4f, 3f, 3f));
        s.Frames();
        OyunKontrol.oyunAkiyor = true;
        s.Takip.baslangic = false;
        s.Frames(30);
        s.Hareket.OyuncuBerabere();
        s.Frames(400);
        Assert.True(s.Takip.yakinPlanAcik);
        var gorus = NeGoruyor(s.Kamera, Govde(s), s.Takip.engelKatmanlari);
        Assert.True(gorus.BasAcik && gorus.AyakAcik, gorus.ToString());
        Assert.True(gorus.Alt >= KameraTakip.VarsayilanAlt - 0.01f && gorus.Ust <= KameraTakip.VarsayilanUst + 0.01f, gorus.ToString());
    }

    [Fact]
    public void Choosing_and_holding_the_close_up_point_allocates_nothing()
    {
        using var s = new PlayerScene();
        Duvar(new Vector3(0, 1.5f, 1.5f), new Vector3(8f, 3f, 0.5f));
        s.Frames();
        OyunKontrol.oyunAkiyor = true;
        s.Takip.baslangic = false;
        s.Frames(30);
        s.Hareket.OyuncuKazandi();
        s.Frames(30);
        // Makes sure the wall has really displaced the point, so that the calls measured below
        // include a search that had to pass over the set one.
        Assert.NotEqual(s.Takip.uzaklik, s.Takip.yakinPlanUzaklik);

        void LeaveAndComeBack(int times)
        {
            for (int i = 0; i < times; i++)
            {
                // Leaving the close-up and coming back makes the camera search for its point again.
                s.Takip.dansSahnesi = false;
                // The update between the two assignments lets the camera notice that the close-up
                // has ended. Without it the flag would be back to true before anything read it,
                // and no new search would begin.
                s.Takip.CallFixedUpdate();
                s.Takip.dansSahnesi = true;
                s.Takip.CallFixedUpdate();
            }
        }
        // Warmed up first, as a running game is: the runtime recompiles hot code once it has run a while.
        LeaveAndComeBack(300);
        // The counter covers the current thread alone, so work on other threads does not disturb
        // it. The loop has to run on this same thread, and nothing that allocates may stand
        // between the two readings.
        long once = GC.GetAllocatedBytesForCurrentThread();
        LeaveAndComeBack(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - once);
    }
}
