/*
 * Drives the player's drag control through a running engine and reads back the body's velocity,
 * the animator flags and the transforms. A test builds a PlayerScene, runs one frame so that
 * start-up is done, and then sets the pointer and the static play flag by hand. A run takes two
 * frames: one with the pointer pressed, which fixes the origin of the drag, and one with it moved,
 * which gives the direction. The pointer stays as it was last set, so further frames repeat a held
 * drag. The name label is checked through the camera's projection instead.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Player;

public class HareketTests
{
    /// <summary>
    /// Leaves out Y, which gravity and the floor can change while the player stands still.
    /// </summary>
    private static float Yatay(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void First_frame_leaves_the_ragdoll_passive_and_hides_the_ring()
    {
        using var s = new PlayerScene();
        // Must be set before the first frame, because start-up multiplies the label's scale by it;
        // the scale read on the next line is the one from before that.
        UIKontrol.ekranOrani = 0.5f;
        var etiketOlcek = s.Hareket.isim!.Rect.LocalScale;
        s.Frames();

        var h = s.Hareket;
        Assert.True(h.oyuncuYasiyor);
        Assert.Same(s.Oyuncu.Transform.GetChild(0), h.oyuncuMeshParent);
        Assert.Same(h.oyuncuMeshParent!.GetChild(0), h.oyuncuMesh);
        Assert.NotNull(h.oyuncuMesh!.GameObject.GetComponent<SkinnedMeshRenderer>());
        Assert.False(h.altGosterge!.ActiveSelf);
        // The lower bound matters for the next check, since Assert.All passes on an empty array.
        Assert.True(h.bones.Length >= 10);
        Assert.All(h.bones, b => Assert.True(b.IsKinematic));
        Assert.All(h.vucut!.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled));
        Assert.Equal(etiketOlcek * 0.5f, h.isimRectTransformu!.LocalScale);
        // The label is the first child of the root's third child.
        Assert.Same(h.isim.Transform, s.Oyuncu.Transform.GetChild(2).GetChild(0));
    }

    /// <summary>
    /// Only the direction of the drag counts, not its length. The drag (-30, -40) is 50 pixels
    /// long, so its unit vector (-0.6, -0.8) times the speed of 10 gives (-6, -8), while a single
    /// pixel already gives the full 10.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 10f, 0f)]     // one pixel right: full speed along world +x
    [InlineData(0f, 1f, 0f, 10f)]     // screen up drives world +z
    [InlineData(-30f, -40f, -6f, -8f)]
    public void A_drag_sets_the_horizontal_velocity_at_full_speed(float dx, float dy, float vx, float vz)
    {
        using var s = new PlayerScene();
        s.Frames();
        OyunKontrol.oyunAkiyor = true;
        s.Isaretci(0, 0);
        s.Frames();
        Assert.True(s.Animator.GetBool("Kosuyor"));
        s.Isaretci(dx, dy);
        s.Frames();
        var v = s.Govde.Velocity;
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vz, v.Z, 3);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(45)]
    public void Running_on_flat_ground_covers_the_run_speed_a_second_at_any_frame_rate(int kareHizi)
    {
        // The floor is 40 units wide: two seconds of running from its left edge stay on it.
        using var s = new PlayerScene(new Vector3(-15f, 0f, 0f));
        double kare = 1.0 / kareHizi;
        s.Frames(1, kare);
        OyunKontrol.oyunAkiyor = true;
        s.Isaretci(0, 0);
        s.Frames(1, kare);
        s.Isaretci(50, 0);
        // Half a second of running comes before the measurement, so the start of the run is not
        // part of it. Integer division makes this 22 frames at 45 a second.
        s.Frames(kareHizi / 2, kare);
        var once = s.Oyuncu.Transform.Position;
        float basla = Time.Now;
        s.Frames(kareHizi, kare);
        // Divides by the time the engine's clock really advanced, not by an assumed second.
        float hiz = (s.Oyuncu.Transform.Position.X - once.X) / (Time.Now - basla);
        Assert.InRange(hiz, s.Hareket.hiz * 0.99f, s.Hareket.hiz * 1.01f);
    }

    [Fact]
    public void Pressing_and_holding_still_runs_on_the_spot()
    {
        using var s = new PlayerScene();
        s.Frames();
        OyunKontrol.oyunAkiyor = true;
        // Pressed away from the screen centre: a drag measured from the centre instead of from the
        // press would give a speed here.
        s.Isaretci(200, 100);
        s.Frames();
        Assert.True(s.Animator.GetBool("Kosuyor"));
        for (int i = 0; i < 5; i++)
        {
            // Pushes the body sideways before each frame. Reading zero afterwards shows that a
            // held press without a drag still writes the horizontal velocity, rather than leaving
            // the old one.
            s.Govde.Velocity = new Vector3(3, s.Govde.Velocity.Y, -2);
            s.Frames();
            Assert.True(s.Animator.GetBool("Kosuyor"));
            Assert.Equal(0f, Yatay(s.Govde.Velocity), 4);
        }
    }

    [Fact]
    public void A_press_made_before_the_match_runs_from_the_frame_after_it_starts()
    {
        using var s = new PlayerScene();
        s.Frames();
        s.Isaretci(0, 0);
        s.Frames();
        s.Isaretci(0, 50);
        s.Frames(3);
        Assert.False(s.Animator.GetBool("Kosuyor"));
        Assert.False(s.Hareket.fareBasiliyor);
        Assert.Equal(0f, Yatay(s.Govde.Velocity), 4);

        // The drag of 50 pixels made before the start still counts. The first frame of play only
        // begins the run, with no speed, and the second turns the old offset into full speed along
        // +z.
        OyunKontrol.oyunAkiyor = true;
        s.Frames();
        Assert.True(s.Animator.GetBool("Kosuyor"));
        Assert.Equal(0f, Yatay(s.Govde.Velocity), 4);
        s.Frames();
        Assert.Equal(10f, s.Govde.Velocity.Z, 3);
    }

    [Fact]
    public void Releasing_stops_the_run_animation_and_writes_no_more_velocity()
    {
        using var s = new PlayerScene();
        s.Frames();
        OyunKontrol.oyunAkiyor = true;
        s.Isaretci(0, 0);
        s.Frames();
        s.Isaretci(40, 0);
        s.Frames();
        s.Isaretci(40, 0, basili: false);
        s.Frames();
        Assert.False(s.Animator.GetBool("Kosuyor"));
        Assert.False(s.Hareket.fareBasiliyor);
        // Sets up a state that a further write would spoil: if the moved but released pointer
        // still steered, X would become -10.
        s.Govde.Velocity = new Vector3(0, 0, 4);
        s.Isaretci(-300, 0, basili: false);
        s.Frames();
        Assert.Equal(0f, s.Govde.Velocity.X, 4);
    }

    [Fact]
    public void The_mesh_parent_turns_toward_the_drag_and_the_root_never_turns()
    {
        using var s = new PlayerScene();
        s.Frames();
        var kokDonus = s.Oyuncu.Transform.Rotation;
        OyunKontrol.oyunAkiyor = true;
        s.Isaretci(0, 0);
        s.Frames();
        s.Isaretci(10, 0);
        s.Frames();
        // One frame of 1/60 s blends a sixth of the way from yaw 0 to yaw 90.
        var beklenen = MathX.Nlerp(Quaternion.Identity, QuaternionX.Euler(0, 90, 0), 10f / 60f);
        Assert.True(QuaternionX.Angle(beklenen, s.Hareket.oyuncuMeshParent!.Rotation) < 0.5f);
        // Each frame leaves about five sixths of the remaining turn, so after 120 more frames
        // practically nothing of the 90 degrees is left.
        s.Frames(120);
        Assert.Equal(90f, s.Hareket.oyuncuMeshParent.EulerAngles.Y, 1);
        Assert.Equal(new Vector3(0, 90, 0), s.Hareket.donmeAcisi);
        Assert.Equal(kokDonus, s.Oyuncu.Transform.Rotation);
    }

    [Fact]
    public void Nothing_moves_while_the_player_may_not_move()
    {
        using var s = new PlayerScene();
        s.Frames();
        OyunKontrol.oyunAkiyor = true;
        // The match runs and a drag is given, so this flag alone has to hold the player.
        s.Hareket.hareketEdebilir = false;
        s.Isaretci(0, 0);
        s.Frames();
        s.Isaretci(0, 80);
        s.Frames(3);
        Assert.False(s.Animator.GetBool("Kosuyor"));
        Assert.Equal(0f, Yatay(s.Govde.Velocity), 4);
    }

    [Fact]
    public void A_bad_speed_never_reaches_the_body()
    {
        using var s = new PlayerScene();
        s.Frames();
        OyunKontrol.oyunAkiyor = true;
        // NaN survives every multiplication, so a single unchecked write would spread from the
        // velocity to the position. The drag that follows exercises the turn of the mesh as well.
        s.Hareket.hiz = float.NaN;
        s.Isaretci(0, 0);
        s.Frames();
        s.Isaretci(0, 80);
        s.Frames(3);
        Assert.True(MathX.IsFinite(s.Govde.Velocity));
        Assert.True(MathX.IsFinite(s.Oyuncu.Transform.Position));
        Assert.True(MathX.IsFinite(s.Hareket.oyuncuMeshParent!.EulerAngles));
    }

    [Fact]
    public void The_name_label_sits_over_the_head_on_screen()
    {
        using var s = new PlayerScene(new Vector3(2, 0, 3));
        s.Frames(1, 0.02);
        var h = s.Hareket;
        // Projected in the step, before the physics moved the body by a hair.
        var anker = s.Kamera.WorldToScreenPoint(h.vucut!.Transform.Position + new Vector3(0, 2, 0));
        Assert.Equal(anker, h.isimKonumu, new Vec3Comparer(1f));
        // A physics step of 0.02 s covers the whole distance (0.02 x 50 = 1).
        Assert.Equal(h.isimKonumu, h.isimRectTransformu!.Position, new Vec3Comparer(0.01f));

        // The point projected above lies 2 units over the body; an offset of 3 must lift the label
        // clearly beyond it, by more than 10 pixels.
        h.isimOffset = 3f;
        s.Frames(1, 0.02);
        Assert.Equal(h.isimKonumu, h.isimRectTransformu.Position, new Vec3Comparer(0.01f));
        Assert.True(h.isimKonumu.Y > anker.Y + 10);

        // Turned and grown like a tagger, the label keeps its own size and stays upright.
        s.Oyuncu.Transform.Rotation = QuaternionX.Euler(0, 180, 0);
        s.Oyuncu.Transform.LocalScale = new Vector3(1.5f);
        // Without a counter-scale the label would grow with the root, to 1.2 x 1.5 = 1.8;
        // LossyScale must stay at 1.2.
        h.isimRectTransformu.LocalScale = new Vector3(1.2f);
        s.Frames(1, 0.02);
        Assert.Equal(h.isimKonumu, h.isimRectTransformu.Position, new Vec3Comparer(0.01f));
        Assert.Equal(new Vector3(1.2f), h.isimRectTransformu.LossyScale, new Vec3Comparer(1e-4f));
        Assert.True(QuaternionX.Angle(Quaternion.Identity, h.isimRectTransformu.Rotation) < 0.01f);

    }
}
