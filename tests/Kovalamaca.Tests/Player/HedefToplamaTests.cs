/*
 * Checks what touching a pickup does to the weapons in the player's hands, to the pickups and
 * their counts, and to the tagger role. The nested Scene wraps a PlayerScene, fills the match
 * controller's lists and builds pickups; a touch is a direct call of the trigger handler, so it
 * does not depend on distance or on the physics finding an overlap. Weapons are addressed by
 * index: 0 for cekic, 1 for tava, and 2 and 3 together for boks, with 3 in the left hand. The fall
 * tests send the player through stacked floors, so that a weapon is taken after or during the
 * change between ragdoll and animated body.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Player;

public class HedefToplamaTests
{
    /// <summary>The player next to a container of pickups, as the match controller lays them out.</summary>
    private sealed class Scene : IDisposable
    {
        public PlayerScene S { get; }
        public HedefToplama Toplama { get; }
        public GameObject Kap { get; }
        public List<GameObject> Efektler { get; } = [];

        /// <summary>
        /// With yer false the first frame runs over empty space, and the test must lay its own
        /// floors before it runs more.
        /// </summary>
        public Scene(bool yer = true)
        {
            S = new PlayerScene(yer: yer);
            // The two lists run in parallel by index: Kirmizi has 2, Mavi 2 and Yesil 1, so taking
            // a red pickup must leave [1, 2, 1].
            S.Ok.objeRenkStringListesi.AddRange(["Kirmizi", "Mavi", "Yesil"]);
            S.Ok.objeRenkAdetListesi.AddRange([2, 2, 1]);
            // The factory records each instance it makes, so Efektler holds the bursts in the
            // order they were spawned and tests can compare them by index.
            S.Ok.hedefAlmaEfekt = new Prefab("Efekt", () =>
            {
                var go = new GameObject("Efekt");
                go.AddComponent<ParticleSystem>();
                Efektler.Add(go);
                return go;
            });
            OyunKontrol.hedefRenk = new Color(0.9f, 0.1f, 0.1f);
            Kap = new GameObject("Objeler");
            Toplama = S.Oyuncu.GetComponent<HedefToplama>()!;
            S.Frames();
        }

        /// <summary>
        /// The colour name, the drawn colour and the target tag are independent here; the caller
        /// has to keep them consistent, with hedef true for the red ones.
        /// </summary>
        public SphereCollider Obje(string tur, string renk, Color c, Vector3 konum, bool hedef)
        {
            var go = new GameObject(tur, Kap.Transform) { Tag = hedef ? "Hedef" : "Untagged", Layer = 8 };
            go.Transform.Position = konum;
            var mesh = new GameObject("Mesh", go.Transform);
            mesh.AddComponent<MeshRenderer>(r => r.Material = new Material("m", c));
            go.AddComponent<Obje>(o => { o.tur = tur; o.objeRenkString = renk; o.hedefMesh = mesh; });
            var col = go.AddComponent<SphereCollider>(x => x.IsTrigger = true);
            // Taking a target clears the pickups through this list, so a pickup left out of it
            // would not be counted or burst.
            S.Ok.mevcutObjeListesi.Add(go);
            return col;
        }

        public void Dokun(Collider c) => Toplama.CallTriggerStay(c);

        public void Dispose()
        {
            S.Dispose();
        }
    }

    /// <summary>A floor of the given top height under the player, wide enough for any fall.</summary>
    private static GameObject Zemin(float ustY)
    {
        var go = new GameObject("Zemin");
        // The box is 1 unit high around its centre, so the centre goes half a unit under the
        // wanted top: a top at -5 puts it at -5.5.
        go.Transform.Position = new Vector3(0, ustY - 0.5f, 0);
        go.AddComponent<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));
        return go;
    }

    /// <summary>Takes the floor away, falls as a ragdoll onto the next one and gets up, with control back.</summary>
    private static void DusupKalk(Scene s, GameObject? altindaki)
    {
        // Has to be gone at once, because the ground check that follows must already find nothing
        // under the player.
        if (altindaki is not null) GameObject.DestroyImmediate(altindaki);
        var h = s.S.Hareket;
        h.KarakterYerdeMi();
        Assert.False(h.adamYerde);
        // Waits until control is back and the get-up flag is down. The 5 is a limit in seconds,
        // and reaching it fails the test.
        Assert.True(s.S.World.RunUntil(() => h.hareketEdebilir && !h.ayagaKalkmaBool, 5), "never got up");
    }

    /// <summary>Each shown weapon is drawn in the target colour and sits in its hand; the others are hidden.</summary>
    private static void SilahlarElde(Scene s, int[] gosterilen)
    {
        var h = s.S.Hareket;
        // The hands are looked up in the ragdoll body, whose bones serve as the reference for
        // position even while that body is switched off.
        var sag = h.vucut!.Transform.Find("spine/chest/upperArm.R/lowerArm.R/hand.R")!;
        var sol = h.vucut.Transform.Find("spine/chest/upperArm.L/lowerArm.L/hand.L")!;
        for (int i = 0; i < 4; i++)
        {
            var silah = s.Toplama.silahlar[i];
            var r = silah.GetComponent<MeshRenderer>()!;
            if (Array.IndexOf(gosterilen, i) < 0)
            {
                Assert.False(r.IsVisible, $"weapon {i} is drawn");
                continue;
            }
            // Looks at the parents too. The ragdoll body is off once the player is up, so a weapon
            // left under one of its bones would be switched on itself and still not show.
            Assert.True(silah.ActiveInHierarchy, $"weapon {i} is switched off");
            Assert.True(r.IsVisible, $"weapon {i} is not drawn");
            Assert.Equal(OyunKontrol.hedefRenk, r.Material.Color);
            var el = i == 3 ? sol : sag;
            Assert.True(Vector3.Distance(el.Position, silah.Transform.Position) < 0.05f,
                $"weapon {i} is {Vector3.Distance(el.Position, silah.Transform.Position)} from its hand");
        }
    }

    [Theory]
    [InlineData("cekic", new[] { 0 }, 0)]
    [InlineData("tava", new[] { 1 }, 1)]
    [InlineData("boks", new[] { 2, 3 }, 1)]
    [InlineData("cekic", new[] { 0 }, 2)]
    [InlineData("boks", new[] { 2, 3 }, 2)]
    public void After_falls_and_get_ups_the_weapon_taken_shows_in_the_hands(string tur, int[] gosterilen, int dusme)
    {
        using var s = new Scene(yer: false);
        // One floor more than there are falls, each 5 units under the last: two falls need tops at
        // 0, -5 and -10.
        var zeminler = new GameObject[dusme + 1];
        for (int k = 0; k <= dusme; k++) zeminler[k] = Zemin(-5f * k);
        s.S.Frames(30);
        // Fall k takes away floor k - 1, on which the player stands, and floor k catches the body.
        for (int k = 1; k <= dusme; k++) DusupKalk(s, zeminler[k - 1]);

        // Placed at the player's present position, as the falls have carried it down from the
        // start.
        var obje = s.Obje(tur, "Kirmizi", new Color(0.9f, 0.1f, 0.1f), s.S.Oyuncu.Transform.Position, hedef: true);
        s.Dokun(obje);
        s.S.Frames();
        SilahlarElde(s, gosterilen);

        // The tagger grows and runs about with it: the weapon stays in the hand frame after frame.
        s.S.Ok.oyuncuEbelikSuresi = 100f;
        s.S.Ok.buyumeKatsayisi = 1.5f;
        OyunKontrol.oyunAkiyor = true;
        s.S.Isaretci(0, 0);
        s.S.Frames();
        s.S.Isaretci(40, 30);
        // Checking after every frame catches a weapon that lags or vanishes for one frame only.
        // The 40 frames last about 0.67 s, far less than the 100 set for the role, so it does not
        // run out meanwhile.
        for (int f = 0; f < 40; f++)
        {
            s.S.Frames();
            SilahlarElde(s, gosterilen);
        }
    }

    [Fact]
    public void A_weapon_taken_in_the_middle_of_a_fall_stays_in_the_hand_through_the_get_up()
    {
        using var s = new Scene(yer: false);
        var ust = Zemin(0f);
        var orta = Zemin(-5f);
        Zemin(-10f);
        s.S.Frames(30);
        // A full fall and get-up comes first, so the second fall starts from a body that has
        // already changed over once.
        DusupKalk(s, ust);
        var h = s.S.Hareket;

        // A second fall, with the pickup touched while the body flies.
        GameObject.DestroyImmediate(orta);
        h.KarakterYerdeMi();
        s.S.Frames(10);
        // Proves that the pickup is touched while the ragdoll is out, the case this test is about.
        Assert.True(h.vucut!.ActiveSelf);
        var obje = s.Obje("boks", "Kirmizi", new Color(0.9f, 0.1f, 0.1f), s.S.Oyuncu.Transform.Position, hedef: true);
        s.Dokun(obje);
        s.S.Frames();
        SilahlarElde(s, [2, 3]);
        // The condition carries the weapon checks, so they run each time it is evaluated and cover
        // the moment when the ragdoll gives way to the animated body.
        Assert.True(s.S.World.RunUntil(() =>
        {
            SilahlarElde(s, [2, 3]);
            return h.hareketEdebilir && !h.ayagaKalkmaBool;
        }, 5), "never got up");
        Assert.False(h.vucut.ActiveSelf);
        SilahlarElde(s, [2, 3]);
    }

    [Fact]
    public void A_pickup_of_another_colour_does_nothing()
    {
        using var s = new Scene();
        var mavi = s.Obje("cekic", "Mavi", new Color(0, 0, 1), new Vector3(1, 0, 0), hedef: false);
        s.Dokun(mavi);
        Assert.Null(s.S.Oyuncu.GetComponent<Ebe>());
        Assert.Single(s.S.Ok.mevcutObjeListesi);
        Assert.Equal([2, 2, 1], s.S.Ok.objeRenkAdetListesi);
        Assert.Empty(s.Efektler);
        Assert.All(s.Toplama.silahlar, w => Assert.False(w.ActiveSelf));
    }

    /// <summary>
    /// The type sapan belongs to none of the weapon sets: the player still becomes the tagger, but
    /// with empty hands.
    /// </summary>
    [Theory]
    [InlineData("cekic", new[] { 0 })]
    [InlineData("tava", new[] { 1 })]
    [InlineData("boks", new[] { 2, 3 })]
    [InlineData("sapan", new int[0])]
    public void The_pickup_type_decides_the_weapons_shown_in_the_target_colour(string tur, int[] gosterilen)
    {
        using var s = new Scene();
        var obje = s.Obje(tur, "Kirmizi", new Color(0.9f, 0.1f, 0.1f), new Vector3(1, 0, 0), hedef: true);
        s.Dokun(obje);
        Assert.NotNull(s.S.Oyuncu.GetComponent<Ebe>());
        for (int i = 0; i < 4; i++)
        {
            var silah = s.Toplama.silahlar[i];
            bool gorunur = Array.IndexOf(gosterilen, i) >= 0;
            Assert.Equal(gorunur, silah.ActiveSelf);
            if (gorunur) Assert.Equal(OyunKontrol.hedefRenk, silah.GetComponent<MeshRenderer>()!.Material.Color);
        }
    }

    [Fact]
    public void Taking_a_target_bursts_every_pickup_in_its_own_colour_and_clears_the_map()
    {
        using var s = new Scene();
        var renkler = new[]
        {
            new Color(0.9f, 0.1f, 0.1f), new Color(0.1f, 0.1f, 0.9f), new Color(0.1f, 0.9f, 0.1f),
            new Color(0.9f, 0.1f, 0.1f), new Color(0.1f, 0.1f, 0.9f),
        };
        var adlar = new[] { "Kirmizi", "Mavi", "Yesil", "Kirmizi", "Mavi" };
        Collider? dokunulan = null;
        for (int i = 0; i < 5; i++)
        {
            var c = s.Obje("boks", adlar[i], renkler[i], new Vector3(i * 3, 0, 5), hedef: adlar[i] == "Kirmizi");
            // Touches the second red pickup, in the middle of the list, so the others must go
            // whether they come before or after it and whether or not they share its colour.
            if (i == 3) dokunulan = c;
        }

        s.Dokun(dokunulan!);
        Assert.Empty(s.S.Ok.mevcutObjeListesi);
        // All five pickups leave the map, but only the touched one counts as taken: red drops from
        // 2 to 1 and the rest keep their numbers.
        Assert.Equal([1, 2, 1], s.S.Ok.objeRenkAdetListesi);
        Assert.Equal(5, s.Efektler.Count);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(new Vector3(i * 3, 0, 5), s.Efektler[i].Transform.Position);
            var ps = s.Efektler[i].GetComponent<ParticleSystem>()!;
            var r = renkler[i];
            var c = ps.StartColor;
            Assert.Equal((r.r, r.g, r.b), (c.r, c.g, c.b));
            // The burst takes red, green and blue from the pickup but has its own opacity of 0.7.
            Assert.Equal(0.7f, c.a, 4);
        }
        Assert.True(s.Toplama.silahlar[2].ActiveSelf && s.Toplama.silahlar[3].ActiveSelf);

        // A second contact in the same frame (another physics step) takes nothing more.
        s.Dokun(dokunulan!);
        Assert.Single(s.S.Oyuncu.GetComponents<Ebe>());
        Assert.Equal([1, 2, 1], s.S.Ok.objeRenkAdetListesi);

        // The container is looked at only after a frame, which gives a deferred destroy time to
        // take effect.
        s.S.Frames();
        Assert.True(s.Kap.IsDestroyed);
    }

    [Fact]
    public void Dropping_lets_only_the_shown_weapons_fall_loose()
    {
        using var s = new Scene();
        var tava = s.Toplama.silahlar[1];
        var el = tava.Transform.Parent;
        tava.SetActive(true);
        // Kept to show that letting go of the parent does not make the weapon jump: its world
        // position must be the same before and after.
        var dunyada = tava.Transform.Position;

        s.Toplama.SilahlariBirak();
        Assert.Null(tava.Transform.Parent);
        Assert.Equal(dunyada, tava.Transform.Position, new Vec3Comparer(1e-4f));
        Assert.NotNull(tava.GetComponent<Rigidbody>());
        Assert.NotNull(tava.GetComponent<BoxCollider>());
        // The hidden weapons must stay attached and without a body, or they would fall out of the
        // hands unseen.
        foreach (int i in new[] { 0, 2, 3 })
        {
            var w = s.Toplama.silahlar[i];
            Assert.False(w.ActiveSelf);
            Assert.NotNull(w.Transform.Parent);
            Assert.Null(w.GetComponent<Rigidbody>());
        }
        // Shows that the pan had a parent before the drop, so the null parent above is a real
        // change.
        Assert.NotNull(el);

        // Loose, it falls to the floor instead of being pulled back into the hand.
        var elde = tava.Transform.Position;
        s.S.Frames(60);
        Assert.True(tava.Transform.Position.Y < elde.Y - 0.3f, $"the dropped pan hangs at {tava.Transform.Position}");
    }

    [Fact]
    public void EbeOl_makes_the_player_the_tagger_once_with_empty_hands()
    {
        using var s = new Scene();
        s.Toplama.EbeOl();
        // The repeated call must add nothing; Single fails on a second Ebe.
        s.Toplama.EbeOl();
        Assert.Single(s.S.Oyuncu.GetComponents<Ebe>());
        Assert.All(s.Toplama.silahlar, w => Assert.False(w.ActiveSelf));
    }
}
