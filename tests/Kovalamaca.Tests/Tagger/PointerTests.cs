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

        public Scene(bool traitor = true)
        {
            LevelKontrol.lk = null;
            Ok = new GameObject("Oyun").AddComponent<OyunKontrol>();
            OyunKontrol.hainMi = traitor;
            OyunKontrol.hedefRenk = new Color(1f, 0.2f, 0.1f);
            var player = new GameObject("Player") { Tag = "Player" };
            player.AddComponent<Hareket>();
            player.Transform.Position = new Vector3(3, 0, 4);
            Player = player.Transform;
            Pointer = EffectTemplates.NearestTargetPointer.Instantiate(player.Transform).GetComponent<EnYakinHedefeDonme>()!;
        }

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
        var far = scene.Pickup(new Vector3(200, 0, 0));
        world.Frames(1);
        Assert.Null(scene.Pointer.enYakin);
        Assert.True(scene.Arrow.Enabled); // shown, with nothing to turn to

        var near = scene.Pickup(new Vector3(0, 0, -199));
        world.Frames(1);
        Assert.Same(near.Transform, scene.Pointer.enYakin);

        // The remembered pickup stays the goal while nothing is within reach.
        scene.Ok.hedefListesi.Remove(near);
        near.Transform.Position += new Vector3(0, 0, -500);
        world.Frames(1);
        Assert.Same(near.Transform, scene.Pointer.enYakin);
        Assert.NotSame(far.Transform, scene.Pointer.enYakin);
    }

    [Fact]
    public void Pointer_hides_on_the_citizen_side()
    {
        using var world = new TestWorld();
        try
        {
            var scene = new Scene(traitor: false);
            scene.Pickup(new Vector3(5, 0, 0));
            world.Frames(3);
            Assert.False(scene.Arrow.Enabled);
            Assert.All(scene.Pointer.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.Enabled));
        }
        finally
        {
            OyunKontrol.hainMi = true; // the side choice outlives matches; leave the default behind
        }
    }

    [Fact]
    public void Pointer_hides_once_someone_becomes_the_tagger()
    {
        using var world = new TestWorld();
        var scene = new Scene();
        scene.Pickup(new Vector3(5, 0, 0));
        world.Frames(1);
        Assert.True(scene.Arrow.Enabled);

        scene.Player.GameObject.AddComponent<Ebe>();
        world.Frames(2);

        Assert.Empty(scene.Ok.hedefListesi);
        Assert.False(scene.Arrow.Enabled);
    }
}
