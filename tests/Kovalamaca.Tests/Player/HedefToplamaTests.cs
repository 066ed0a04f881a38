using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Player;

public class HedefToplamaTests
{
    /// <summary>The player next to a container of pickups, as the match controller lays them out.</summary>
    private sealed class Sahne : IDisposable
    {
        public OyuncuSahnesi S { get; } = new();
        public HedefToplama Toplama { get; }
        public GameObject Kap { get; }
        public List<GameObject> Efektler { get; } = [];

        public Sahne()
        {
            S.Ok.objeRenkStringListesi.AddRange(["Kirmizi", "Mavi", "Yesil"]);
            S.Ok.objeRenkAdetListesi.AddRange([2, 2, 1]);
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
            S.Kare();
        }

        public Collider Obje(string tur, string renk, Color c, Vector3 konum, bool hedef)
        {
            var go = new GameObject(tur, Kap.Transform) { Tag = hedef ? "Hedef" : "Untagged", Layer = 8 };
            go.Transform.Position = konum;
            var mesh = new GameObject("Mesh", go.Transform);
            mesh.AddComponent<MeshRenderer>(r => r.Material = new Material("m", c));
            go.AddComponent<Obje>(o => { o.tur = tur; o.objeRenkString = renk; o.hedefMesh = mesh; });
            var col = go.AddComponent<SphereCollider>(x => x.IsTrigger = true);
            S.Ok.mevcutObjeListesi.Add(go);
            return col;
        }

        public void Dokun(Collider c) => Toplama.CallTriggerStay(c);

        public void Dispose()
        {
            S.Dispose();
            OyunKontrol.hedefRenk = Color.Black;
        }
    }

    [Fact]
    public void A_pickup_of_another_colour_does_nothing()
    {
        using var s = new Sahne();
        var mavi = s.Obje("cekic", "Mavi", new Color(0, 0, 1), new Vector3(1, 0, 0), hedef: false);
        s.Dokun(mavi);
        Assert.Null(s.S.Oyuncu.GetComponent<Ebe>());
        Assert.Single(s.S.Ok.mevcutObjeListesi);
        Assert.Equal([2, 2, 1], s.S.Ok.objeRenkAdetListesi);
        Assert.Empty(s.Efektler);
        Assert.All(s.Toplama.silahlar, w => Assert.False(w.ActiveSelf));
    }

    [Theory]
    [InlineData("cekic", new[] { 0 })]
    [InlineData("tava", new[] { 1 })]
    [InlineData("boks", new[] { 2, 3 })]
    [InlineData("sapan", new int[0])]
    public void The_pickup_type_decides_the_weapons_shown_in_the_target_colour(string tur, int[] gosterilen)
    {
        using var s = new Sahne();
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
        using var s = new Sahne();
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
            if (i == 3) dokunulan = c;
        }

        s.Dokun(dokunulan!);
        Assert.Empty(s.S.Ok.mevcutObjeListesi);
        Assert.Equal([1, 2, 1], s.S.Ok.objeRenkAdetListesi);
        Assert.Equal(5, s.Efektler.Count);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(new Vector3(i * 3, 0, 5), s.Efektler[i].Transform.Position);
            var ps = s.Efektler[i].GetComponent<ParticleSystem>()!;
            var r = renkler[i];
            var c = ps.StartColor;
            Assert.Equal((r.r, r.g, r.b), (c.r, c.g, c.b));
            Assert.Equal(0.7f, c.a, 4);
        }
        Assert.True(s.Toplama.silahlar[2].ActiveSelf && s.Toplama.silahlar[3].ActiveSelf);

        // A second contact in the same frame (another physics step) takes nothing more.
        s.Dokun(dokunulan!);
        Assert.Single(s.S.Oyuncu.GetComponents<Ebe>());
        Assert.Equal([1, 2, 1], s.S.Ok.objeRenkAdetListesi);

        s.S.Kare();
        Assert.True(s.Kap.IsDestroyed);
    }

    [Fact]
    public void Dropping_lets_only_the_shown_weapons_fall_loose()
    {
        using var s = new Sahne();
        var tava = s.Toplama.silahlar[1];
        var el = tava.Transform.Parent;
        tava.SetActive(true);
        var dunyada = tava.Transform.Position;

        s.Toplama.SilahlariBirak();
        Assert.Null(tava.Transform.Parent);
        Assert.Equal(dunyada, tava.Transform.Position, new Vec3Comparer(1e-4f));
        Assert.NotNull(tava.GetComponent<Rigidbody>());
        Assert.NotNull(tava.GetComponent<BoxCollider>());
        foreach (int i in new[] { 0, 2, 3 })
        {
            var w = s.Toplama.silahlar[i];
            Assert.False(w.ActiveSelf);
            Assert.NotNull(w.Transform.Parent);
            Assert.Null(w.GetComponent<Rigidbody>());
        }
        Assert.NotNull(el);
    }

    [Fact]
    public void EbeOl_makes_the_player_the_tagger_once_with_empty_hands()
    {
        using var s = new Sahne();
        s.Toplama.EbeOl();
        s.Toplama.EbeOl();
        Assert.Single(s.S.Oyuncu.GetComponents<Ebe>());
        Assert.All(s.Toplama.silahlar, w => Assert.False(w.ActiveSelf));
    }
}
