/*
 * Steps the follow camera by hand, 0.02 s at a time, around a bare target in place of the real
 * player. Scene sets the static OyunKontrol.oyuncu before the first step, in which the camera
 * collects its targets and scales its offset. After that the flags choose the behaviour: baslangic
 * frames the anchor, clearing it starts the follow, yukariToparla holds the camera still, and
 * dansSahnesi together with the hold gives the slow close-up. Expected positions use the offset as
 * it stands after start-up.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Player;

public class KameraTakipTests
{
    private const double Adim = 0.02;

    /// <summary>A camera that follows a bare target with a child, framed on an anchor before the match.</summary>
    private sealed class Scene : IDisposable
    {
        public TestWorld World { get; } = new();
        public Transform Hedef { get; }
        public Transform Anker { get; }
        public KameraTakip Takip { get; }
        public Transform Kamera => Takip.Transform;

        public Scene()
        {
            var hedef = new GameObject("Oyuncu");
            hedef.Transform.Position = new Vector3(4, 0, 6);
            var mesh = new GameObject("MeshParent", hedef.Transform);
            new GameObject("Mesh", mesh.Transform).Transform.LocalPosition = new Vector3(0, 1, 0);
            Hedef = hedef.Transform;
            OyunKontrol.oyuncu = Hedef;

            Anker = new GameObject("Baslangic").Transform;
            Anker.Position = new Vector3(-3, 0, 1);

            var kamera = new GameObject("Kamera") { Tag = Camera.MainCameraTag };
            kamera.Transform.Rotation = QuaternionX.Euler(40, 0, 0);
            kamera.AddComponent<Camera>();
            Takip = kamera.AddComponent<KameraTakip>(k =>
            {
                k.uzaklik = new Vector3(0, 8, -6);
                k.baslaUzaklik = new Vector3(0, 12, -9);
                k.baslangicKonum = Anker;
            });
            // Runs the camera's start-up, so each test begins with the offset scaled and the
            // camera placed at the anchor.
            World.Runner.Step(Adim);
        }

        public void Adimla(int n = 1)
        {
            for (int i = 0; i < n; i++) World.Runner.Step(Adim);
        }

        public void Dispose()
        {
            World.Dispose();
        }
    }

    [Fact]
    public void First_frame_scales_the_offset_and_collects_both_targets()
    {
        using var s = new Scene();
        // The offset was set to (0, 8, -6); start-up multiplies it by 1.25.
        Assert.Equal(new Vector3(0, 10, -7.5f), s.Takip.uzaklik);
        Assert.Equal([s.Hedef, s.Hedef.GetChild(0)], s.Takip.bakmaKonumlari);
        Assert.Same(s.Hedef, s.Takip.oyuncu);
        Assert.True(QuaternionX.Angle(QuaternionX.Euler(40, 0, 0), s.Takip.quaternion) < 0.01f);
    }

    [Fact]
    public void Before_the_match_the_camera_frames_the_spawn_anchor_and_ignores_the_player()
    {
        using var s = new Scene();
        // The anchor (-3, 0, 1) plus baslaUzaklik (0, 12, -9), which is used unscaled. The camera
        // looks at a point 2 units beyond the anchor along +z.
        var konum = new Vector3(-3, 12, -8);
        Assert.Equal(konum, s.Kamera.Position, new Vec3Comparer(1e-4f));
        var bakis = Vector3.Normalize(new Vector3(-3, 0, 3) - konum);
        Assert.Equal(bakis, s.Kamera.Forward, new Vec3Comparer(1e-4f));

        s.Hedef.Position = new Vector3(20, 0, 20);
        s.Adimla(10);
        Assert.Equal(konum, s.Kamera.Position, new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void Follow_covers_a_fifth_of_the_distance_per_step_and_eases_back_to_its_rest_turn()
    {
        using var s = new Scene();
        s.Takip.baslangic = false;
        var once = s.Kamera.Position;
        var hedef = s.Hedef.Position + s.Takip.uzaklik;
        s.Adimla();
        // With numbers: from (-3, 12, -8) toward (4, 10, -1.5) the way is (7, -2, 6.5), and a
        // fifth of it leads to (-1.6, 11.6, -6.7).
        Assert.Equal(once + (hedef - once) * 0.2f, s.Kamera.Position, new Vec3Comparer(1e-3f));
        Assert.Equal(hedef, s.Takip.kameraKonum);

        // Each step leaves 0.8 of the distance, so after 200 steps nothing measurable remains.
        s.Adimla(200);
        Assert.Equal(hedef, s.Kamera.Position, new Vec3Comparer(1e-3f));
        Assert.True(QuaternionX.Angle(s.Takip.quaternion, s.Kamera.Rotation) < 0.1f);
    }

    [Fact]
    public void Hold_freezes_position_and_rotation()
    {
        using var s = new Scene();
        s.Takip.baslangic = false;
        s.Adimla(3);
        // Set after three steps, while the camera is still on its way, so the hold has to stop a
        // movement and not just keep a resting camera.
        s.Takip.yukariToparla = true;
        var konum = s.Kamera.Position;
        var donus = s.Kamera.Rotation;
        s.Hedef.Position += new Vector3(5, 0, 0);
        s.Adimla(20);
        Assert.Equal(konum, s.Kamera.Position);
        Assert.Equal(donus, s.Kamera.Rotation);
    }

    [Fact]
    public void Close_up_drifts_two_percent_per_step_and_frames_the_visible_mesh_above_the_screen_middle()
    {
        using var s = new Scene();
        s.Takip.baslangic = false;
        s.Takip.yukariToparla = true;
        // Overrides the hold set on the line before: with both flags on, the camera moves again,
        // at a tenth of the follow's share per step.
        s.Takip.dansSahnesi = true;
        s.Takip.KarakterDegsis(1);
        var once = s.Kamera.Position;
        var hedef = s.Hedef.GetChild(0).Position + s.Takip.uzaklik;
        s.Adimla();
        Assert.Equal(once + (hedef - once) * 0.02f, s.Kamera.Position, new Vec3Comparer(1e-3f));
        // The camera looks at the character from above its middle, so the character stands in the
        // upper part of the screen, clear of the result card under it.
        var mesh = s.Kamera.GetComponent<Camera>()!.WorldToViewportPoint(s.Hedef.GetChild(0).GetChild(0).Position);
        Assert.Equal(0.5f, mesh.X, 3);
        Assert.InRange(mesh.Y, KameraTakip.VarsayilanAlt, KameraTakip.VarsayilanUst);
        // A point behind the camera can also project into the screen range, so the depth has to be
        // positive as well.
        Assert.True(mesh.Z > 0f);
    }

    [Fact]
    public void A_target_that_is_not_a_number_freezes_the_camera_for_the_step()
    {
        using var s = new Scene();
        s.Takip.baslangic = false;
        s.Adimla(2);
        var konum = s.Kamera.Position;
        // One bad component is enough. The comparison below is exact, because a NaN blended into
        // the camera's position once would stay in it for good.
        s.Hedef.Position = new Vector3(float.NaN, 0, 0);
        s.Adimla(3);
        Assert.Equal(konum, s.Kamera.Position);
    }
}
