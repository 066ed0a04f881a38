using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Tagger;

public sealed class PointerTests
{
    private sealed class Scene
    {
        public OyunKontrol Ok { get; }
        public Transform Player { get; }
        public EnYakinHedefeDonme Pointer { get; }
        public Image Arrow => Pointer.gostergeImaj!;

        /// <summary>
        /// The traitor flag is set before the pointer exists, and it decides whether the arrow is
        /// shown. The player stands away from the origin, so a heading measured from the origin
        /// instead of the player would give a wrong angle.
        /// </summary>
        public Scene(bool traitor = true)
        {
            Ok = new GameObject("Oyun").AddComponent<OyunKontrol>();
            OyunKontrol.hainMi = traitor;
            OyunKontrol.hedefRenk = new Color(1f, 0.2f, 0.1f);
            var player = new GameObject("Player") { Tag = "Player" };
            player.AddComponent<Hareket>();
            player.Transform.Position = new Vector3(3, 0, 4);
            Player = player.Transform;
            Pointer = EffectTemplates.NearestTargetPointer.Instantiate(player.Transform).GetComponent<EnYakinHedefeDonme>()!;
        }

        /// <summary>
        /// The offset is relative to the player. Joining hedefListesi is what makes the object a
        /// candidate; the tag alone is not relied on here.
        /// </summary>
        public GameObject Pickup(Vector3 offset)
        {
            var p = new GameObject("Pickup") { Tag = "Hedef" };
            p.Transform.Position = Player.Position + offset;
            Ok.hedefListesi.Add(p);
            return p;
        }

        public float Yaw => Pointer.Transform.EulerAngles.Y;
    }

    [Theory]
    [InlineData(10f, 0f, 90f)]
    [InlineData(0f, -10f, 180f)]
    [InlineData(0f, 10f, 0f)]
    [InlineData(-10f, 0f, 270f)]
    public void Pointer_turns_about_the_vertical_to_the_pickup(float dx, float dz, float yaw)
    {
        using var world = new TestWorld();
        var scene = new Scene();
        // The pickup lies 2 units higher than the player, which would tilt an arrow aimed straight
        // at it. The pitch of zero below shows that height is ignored.
        scene.Pickup(new Vector3(dx, 2, dz));
        world.Frames(1);

        Assert.True(scene.Arrow.Enabled);
        Assert.Equal(OyunKontrol.hedefRenk, scene.Arrow.Color);
        Assert.True(MathF.Abs(MathF.IEEERemainder(scene.Yaw - yaw, 360f)) < 0.01f, $"yaw {scene.Yaw}");
        Assert.Equal(0f, MathF.IEEERemainder(scene.Pointer.Transform.EulerAngles.X, 360f), 3);
    }

    [Fact]
    public void Nearest_pickup_wins_and_a_tie_keeps_the_earlier_one()
    {
        using var world = new TestWorld();
        var scene = new Scene();
        scene.Pickup(new Vector3(30, 0, 0));
        var first = scene.Pickup(new Vector3(0, 0, 8));
        // Also 8 units away, but later in the list, so it must not replace the earlier one.
        scene.Pickup(new Vector3(-8, 0, 0));
        world.Frames(1);
        Assert.Same(first.Transform, scene.Pointer.enYakin);
        Assert.Equal(8f, scene.Pointer.uzaklik, 4);
    }

    [Fact]
    public void Only_pickups_closer_than_200_units_are_pointed_at()
    {
        using var world = new TestWorld();
        var scene = new Scene();
        // Exactly 200 is already out of reach; the comparison is strict, and 199 below is
        // accepted.
        var far = scene.Pickup(new Vector3(200, 0, 0));
        world.Frames(1);
        Assert.Null(scene.Pointer.enYakin);
        Assert.True(scene.Arrow.Enabled); // shown, with nothing to turn to

        var near = scene.Pickup(new Vector3(0, 0, -199));
        world.Frames(1);
        Assert.Same(near.Transform, scene.Pointer.enYakin);

        // The remembered pickup stays the goal while nothing is within reach.
        scene.Ok.hedefListesi.Remove(near);
        // Now 699 units away and off the list, while the pickup at 200 is still listed but just
        // out of reach.
        near.Transform.Position += new Vector3(0, 0, -500);
        world.Frames(1);
        Assert.Same(near.Transform, scene.Pointer.enYakin);
        Assert.NotSame(far.Transform, scene.Pointer.enYakin);
    }

    [Fact]
    public void Pointer_hides_on_the_citizen_side()
    {
        using var world = new TestWorld();
        var scene = new Scene(traitor: false);
        scene.Pickup(new Vector3(5, 0, 0));
        world.Frames(3);
        Assert.False(scene.Arrow.Enabled);
        Assert.All(scene.Pointer.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.Enabled));
    }

    [Fact]
    public void Pointer_hides_once_someone_becomes_the_tagger()
    {
        using var world = new TestWorld();
        var scene = new Scene();
        scene.Pickup(new Vector3(5, 0, 0));
        world.Frames(1);
        Assert.True(scene.Arrow.Enabled);

        // Becoming the tagger empties the pickup list, and the arrow goes off with it.
        scene.Player.GameObject.AddComponent<Ebe>();
        world.Frames(2);

        Assert.Empty(scene.Ok.hedefListesi);
        Assert.False(scene.Arrow.Enabled);
    }

    [Fact]
    public void Shown_again_after_a_fall_the_pointer_already_turns_from_where_the_player_got_up()
    {
        // The player runs off a terrace and gets up several units on; the pointer, hidden during the
        // fall, must not show for a frame the heading it had from the terrace.
        using var s = new Player.PlayerScene(new Vector3(-1f, 5f, 0f), yer: false);
        var teras = new GameObject("Teras");
        teras.Transform.Position = new Vector3(-5f, 4.5f, 0f);
        teras.AddComponent<BoxCollider>(b => b.Size = new Vector3(10, 1, 10));
        var bahce = new GameObject("Bahce");
        bahce.Transform.Position = new Vector3(0f, -0.5f, 0f);
        bahce.AddComponent<BoxCollider>(b => b.Size = new Vector3(80, 1, 80));
        OyunKontrol.hainMi = true;
        var hedef = new GameObject("Pickup") { Tag = "Hedef" };
        hedef.Transform.Position = new Vector3(4f, 0.5f, 3f);
        s.Ok.hedefListesi.Add(hedef);
        s.Frames(30);
        var h = s.Hareket;
        var ok = h.altHedefGosterge!.GetComponent<EnYakinHedefeDonme>()!;

        Assert.True(s.SagaKosupDus(2), "never fell");
        s.Frames();
        // The body was thrown on: the get-up brings the character to where it lies, a few units away.
        var p = s.Oyuncu.Transform.Position;
        s.Oyuncu.Transform.Position = new Vector3(p.X + 5f, p.Y, p.Z);
        Assert.True(s.World.RunUntil(() => h.hareketEdebilir, 4), "never got up");

        // The first frame it shows again.
        Assert.True(h.altHedefGosterge.ActiveInHierarchy);
        Assert.True(ok.gostergeImaj!.Enabled);
        var oyuncu = s.Oyuncu.Transform.Position;
        Assert.True(oyuncu.X > 2f, $"the player landed at {oyuncu}, too near the terrace to tell the headings apart");
        var yon = hedef.Transform.Position - oyuncu;
        float beklenen = MathF.Atan2(yon.X, yon.Z) * 57.29578f;
        float gosterilen = ok.Transform.EulerAngles.Y;
        Assert.True(MathF.Abs(MathF.IEEERemainder(gosterilen - beklenen, 360f)) < 0.5f, $"shows {gosterilen}, the pickup lies at {beklenen}");
    }
}
