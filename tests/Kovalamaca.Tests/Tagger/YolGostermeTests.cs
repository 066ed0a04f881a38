using System.Numerics;
using Kovalamaca.Desktop.Drawing;
using Kovalamaca.Platform;
using Kovalamaca.Tests.Player;

namespace Kovalamaca.Tests.Tagger;

/// <summary>
/// The trail round the walls to the pointer's pickup: hidden while the straight way is open (the
/// guidance then points where the pointer does), shown along the way when a wall is in between,
/// and gone on the citizen side and once someone is the tagger.
/// </summary>
public sealed class YolGostermeTests
{
    private sealed class Scene : IDisposable
    {
        public PlayerScene S { get; }
        public HedefeYolGosterme Yol { get; }
        public EnYakinHedefeDonme Gosterge { get; }
        public GameObject? Hedef { get; private set; }

        public Scene(bool hain = true)
        {
            S = new PlayerScene();
            OyunKontrol.hainMi = hain;
            OyunKontrol.hedefRenk = new Color(0.2f, 0.4f, 1f);
            Yol = S.Oyuncu.GetComponentInChildren<HedefeYolGosterme>(true)!;
            Gosterge = S.Oyuncu.GetComponentInChildren<EnYakinHedefeDonme>(true)!;
        }

        public GameObject Silah(Vector3 konum)
        {
            var p = new GameObject("Silah") { Tag = "Hedef" };
            p.Transform.Position = konum;
            S.Ok.hedefListesi.Add(p);
            Hedef = p;
            return p;
        }

        public static void Duvar(Vector3 merkez, Vector3 boyut)
        {
            var go = new GameObject("Duvar");
            go.Transform.Position = merkez;
            go.AddComponent<BoxCollider>(b => b.Size = boyut);
        }

        public IEnumerable<MeshRenderer> Izler => Yol.GetComponentsInChildren<MeshRenderer>(true);

        public void Dispose()
        {
            S.Dispose();
        }
    }

    private static float Aci(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * MathX.Rad2Deg;

    [Fact]
    public void With_the_way_clear_it_stays_hidden_and_points_where_the_pointer_points()
    {
        using var h = new Scene();
        h.Silah(new Vector3(8f, 0f, 6f));
        h.S.Frames(3);

        Assert.False(h.Yol.gorunur);
        Assert.False(h.Yol.yolKapali);
        Assert.All(h.Izler, r => Assert.False(r.Enabled));
        var okYonu = h.Gosterge.Transform.Forward;
        Assert.True(Aci(h.Yol.yolYonu, new Vector3(okYonu.X, 0f, okYonu.Z)) < 0.5f, $"guidance {h.Yol.yolYonu}, pointer {okYonu}");
        Assert.True(Aci(h.Yol.yolYonu, new Vector3(8f, 0f, 6f)) < 0.5f);
        // With nothing in the way the pointer is the guide, drawn at full strength.
        Assert.All(Cizilen(h, "PointerArrow"), i => Assert.Equal(1f, i.ShownColor.a, 3));
    }

    /// <summary>What the window draws this frame of the material <paramref name="ad"/>.</summary>
    private static List<DrawItem> Cizilen(Scene h, string ad)
    {
        var list = new DrawList();
        list.Collect(h.S.World.Engine, h.S.Kamera);
        var items = new List<DrawItem>();
        foreach (var i in list.Opaque) if (i.Material?.Name == ad) items.Add(i);
        foreach (var i in list.Transparent) if (i.Material?.Name == ad) items.Add(i);
        Assert.NotEmpty(items);
        return items;
    }

    [Theory]
    [InlineData(1f)]   // the wall is open on the +x side
    [InlineData(-1f)]  // ... and on the -x side
    public void With_a_wall_in_between_the_trail_shows_and_leads_round_its_open_end(float acikTaraf)
    {
        // The pickup straight ahead behind a wall that reaches far to one side and ends 3 units to the other.
        using var h = new Scene();
        Scene.Duvar(new Vector3(-acikTaraf * 4.5f, 1.5f, 4f), new Vector3(15f, 3f, 1f));
        h.Silah(new Vector3(0f, 0f, 8f));
        h.S.Frames(3);

        // The pointer still points straight through the wall.
        var okYonu = h.Gosterge.Transform.Forward;
        Assert.True(Aci(new Vector3(okYonu.X, 0f, okYonu.Z), Vector3.UnitZ) < 0.5f);

        Assert.True(h.Yol.yolKapali);
        Assert.True(h.Yol.gorunur);
        Assert.True(h.Yol.yolYonu.X * acikTaraf > 0.3f, $"guidance {h.Yol.yolYonu} does not lead to the open end");
        Assert.True(Aci(h.Yol.yolYonu, Vector3.UnitZ) > 20f);

        // The marks lie on the way: on the ground, in the target colour, none inside the wall.
        var acik = h.Izler.Where(r => r.Enabled).ToList();
        Assert.True(acik.Count >= 4, $"{acik.Count} marks shown");
        foreach (var r in acik)
        {
            var p = r.Transform.Position;
            Assert.Equal(OyunKontrol.hedefRenk, r.SharedMaterial.Color);
            Assert.InRange(p.Y, 0f, 0.2f);
            bool duvarda = MathF.Abs(p.Z - 4f) < 0.6f && (p.X + acikTaraf * 4.5f) * acikTaraf < 7.5f + 0.3f && (p.X + acikTaraf * 4.5f) * acikTaraf > -7.5f - 0.3f;
            Assert.False(duvarda, $"a mark at {p} lies in the wall");
        }

        // Two guides that disagree: the pointer (through the wall) is drawn faint while the trail leads.
        Assert.All(Cizilen(h, "PointerArrow"), i => Assert.True(i.ShownColor.a <= 0.35f, $"the pointer is drawn at alpha {i.ShownColor.a} while the trail leads"));
        Assert.All(Cizilen(h, "YolIzi"), i => Assert.Equal(1f, i.ShownColor.a, 3));
    }

    /// <summary>
    /// A still picture says which way to go: every drawn mark of the trail is a head whose point
    /// is its sharpest corner on the screen, and the point leads along the trail towards the
    /// pickup. Checked on the drawn heads (the window's own draw list, projected through the
    /// camera) for ways that run right, left, up-right and back towards the camera, on a phone's
    /// screen and a wide one.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f, 8f)]    // round the +x end, then up
    [InlineData(540, 960, -1f, 8f)]   // round the -x end
    [InlineData(1280, 720, 1f, 8f)]
    [InlineData(1280, 720, -1f, 8f)]
    [InlineData(540, 960, 1f, -8f)]   // the pickup behind: the way comes back towards the camera
    [InlineData(1280, 720, -1f, -8f)]
    public void Every_drawn_mark_points_along_the_way_at_its_own_place(int w, int hgt, float acikTaraf, float hedefZ)
    {
        using var h = new Scene();
        h.S.World.Engine.ScreenWidth = w;
        h.S.World.Engine.ScreenHeight = hgt;
        float duvarZ = hedefZ / 2f;
        Scene.Duvar(new Vector3(-acikTaraf * 4.5f, 1.5f, duvarZ), new Vector3(15f, 3f, 1f));
        h.Silah(new Vector3(0f, 0f, hedefZ));
        h.S.Frames(3);
        Assert.True(h.Yol.gorunur);

        var kam = h.S.Kamera;
        Vector2 Ekran(Vector3 p) { var e = kam.WorldToScreenPoint(p); return new Vector2(e.X, e.Y); }
        var basLar = Cizilen(h, "YolIzi").Where(i => i.Type == PrimitiveType.Cone).Select(i =>
        {
            // The head as drawn: its point and the two corners of its back, on the screen.
            var uc = Ekran(Vector3.Transform(new Vector3(0f, 0.5f, 0f), i.World));
            var sol = Ekran(Vector3.Transform(new Vector3(-0.5f, -0.5f, 0f), i.World));
            var sag = Ekran(Vector3.Transform(new Vector3(0.5f, -0.5f, 0f), i.World));
            return (Yer: i.World.Translation, Uc: uc, Sol: sol, Sag: sag);
        }).ToList();
        Assert.True(basLar.Count >= 4, $"{basLar.Count} marks drawn");

        static float Kose(Vector2 a, Vector2 b, Vector2 c) =>
            MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(b - a), Vector2.Normalize(c - a)), -1f, 1f)) * MathX.Rad2Deg;
        // Along the way: from a mark towards the next one (marks run nearest first); at the last, from the one before.
        var yol = h.Yol.izler.Select(t => t.Position).ToList();
        foreach (var b in basLar)
        {
            float ucAcisi = Kose(b.Uc, b.Sol, b.Sag);
            float solAcisi = Kose(b.Sol, b.Uc, b.Sag), sagAcisi = Kose(b.Sag, b.Uc, b.Sol);
            Assert.True(ucAcisi < 50f && ucAcisi + 20f < MathF.Min(solAcisi, sagAcisi),
                $"{w}x{hgt}: the head at {b.Yer} reads its point at a back corner (angles {ucAcisi:0}, {solAcisi:0}, {sagAcisi:0})");

            // The marks are drawn where the world is drawn (between physics steps), so each drawn head
            // is matched to the nearest mark, and the way is read between the drawn heads.
            int Sira(Vector3 p) => Enumerable.Range(0, yol.Count).MinBy(i => Vector3.Distance(yol[i], p));
            var cizilenSira = basLar.ToDictionary(x => Sira(x.Yer), x => x.Yer);
            int k = Sira(b.Yer);
            Assert.True(Vector3.Distance(yol[k], b.Yer) < 0.6f, $"the head drawn at {b.Yer} is at no mark");
            Vector2 ileri = cizilenSira.TryGetValue(k + 1, out var sonraki) ? Ekran(sonraki) - Ekran(b.Yer) : Ekran(b.Yer) - Ekran(cizilenSira[k - 1]);
            var gosterdigi = b.Uc - (b.Sol + b.Sag) * 0.5f;
            float sapma = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(gosterdigi), Vector2.Normalize(ileri)), -1f, 1f)) * MathX.Rad2Deg;
            Assert.True(sapma < 50f, $"{w}x{hgt}: the head at {b.Yer} points {sapma:0} degrees off the way on the screen");
        }
    }

    [Fact]
    public void Following_the_trail_reaches_a_pickup_that_the_pointer_alone_leads_into_the_wall()
    {
        foreach (bool izle in new[] { false, true })
        {
            using var h = new Scene();
            Scene.Duvar(new Vector3(-4.5f, 1.5f, 4f), new Vector3(15f, 3f, 1f));
            var silah = h.Silah(new Vector3(0f, 0f, 8f));
            h.S.Frames();
            OyunKontrol.oyunAkiyor = true;
            h.S.Isaretci(0f, 0f);
            h.S.Frames();

            bool vardi = h.S.World.RunUntil(() =>
            {
                var yon = izle && h.Yol.gorunur ? h.Yol.yolYonu : h.Gosterge.Transform.Forward;
                h.S.Isaretci(yon.X * 100f, yon.Z * 100f);
                var d = silah.Transform.Position - h.S.Oyuncu.Transform.Position;
                return new Vector2(d.X, d.Z).Length() < 1f;
            }, 6.0);

            if (izle) Assert.True(vardi, $"following the trail the player ended at {h.S.Oyuncu.Transform.Position}");
            else Assert.False(vardi, "the pointer alone found a way round the wall");
        }
    }

    /// <summary>
    /// The trail leads only where the player can walk: to a pickup on a raised block with a flight
    /// of steps up to it, from beside the steps, the player who follows it gets there (and is not
    /// led into the side of the steps to stick).
    /// </summary>
    [Theory]
    [InlineData(3f, 2f)]    // beside the foot of the steps
    [InlineData(3f, 4.5f)]  // beside their top
    [InlineData(-3f, 3.5f)] // on the other side
    public void Following_the_trail_up_a_flight_of_steps_reaches_the_pickup_on_top(float x, float z)
    {
        using var h = new Scene();
        // A block 1.2 high from z = 6 to 10; the steps' ramp climbs to its top from z = 0.5.
        Scene.Duvar(new Vector3(0f, 0.6f, 8f), new Vector3(6f, 1.2f, 4f));
        const float yukseklik = 1.2f, bas = 0.5f, son = 6f;
        float yol = son - bas, egim = MathF.Atan2(yukseklik, yol), boy = MathF.Sqrt(yol * yol + yukseklik * yukseklik);
        var donme = QuaternionX.Euler(-egim * MathX.Rad2Deg, 0f, 0f);
        var ust = Vector3.Transform(Vector3.UnitY, donme);
        var rampa = new GameObject("Rampa");
        rampa.Transform.Position = new Vector3(0f, yukseklik * 0.5f, (bas + son) * 0.5f) - ust * 0.2f;
        rampa.Transform.Rotation = donme;
        rampa.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 0.4f, boy + 0.1f));
        var silah = h.Silah(new Vector3(0f, yukseklik, 8.5f));
        h.S.Oyuncu.Transform.Position = new Vector3(x, 0f, z);
        h.S.Frames();
        OyunKontrol.oyunAkiyor = true;
        h.S.Isaretci(0f, 0f);
        h.S.Frames();

        bool izGoruldu = false;
        bool vardi = h.S.World.RunUntil(() =>
        {
            izGoruldu |= h.Yol.gorunur;
            var yon = h.Yol.gorunur ? h.Yol.yolYonu : h.Gosterge.Transform.Forward;
            h.S.Isaretci(yon.X * 100f, yon.Z * 100f);
            var d = silah.Transform.Position - h.S.Oyuncu.Transform.Position;
            return new Vector2(d.X, d.Z).Length() < 1f && MathF.Abs(d.Y) < 0.5f;
        }, 8.0);
        Assert.True(izGoruldu, "the trail never led");
        Assert.True(vardi, $"following the trail from ({x}, {z}) the player ended at {h.S.Oyuncu.Transform.Position}");
    }

    [Fact]
    public void The_trail_never_shows_on_the_citizen_side()
    {
        using var h = new Scene(hain: false);
        Scene.Duvar(new Vector3(-4.5f, 1.5f, 4f), new Vector3(15f, 3f, 1f));
        h.Silah(new Vector3(0f, 0f, 8f));
        h.S.Frames(5);

        Assert.False(h.Yol.gorunur);
        Assert.All(h.Izler, r => Assert.False(r.Enabled));
    }

    [Fact]
    public void The_trail_goes_when_the_tagger_role_starts()
    {
        using var h = new Scene();
        Scene.Duvar(new Vector3(-4.5f, 1.5f, 4f), new Vector3(15f, 3f, 1f));
        h.Silah(new Vector3(0f, 0f, 8f));
        h.S.Frames(3);
        Assert.True(h.Yol.gorunur);

        h.S.Oyuncu.AddComponent<Ebe>();
        h.S.Frames(3);

        Assert.Empty(h.S.Ok.hedefListesi);
        Assert.False(h.Yol.gorunur);
        Assert.All(h.Izler, r => Assert.False(r.Enabled));
    }

    [Fact]
    public void The_trail_follows_the_player_and_plans_again_without_allocating()
    {
        using var h = new Scene();
        Scene.Duvar(new Vector3(-4.5f, 1.5f, 4f), new Vector3(15f, 3f, 1f));
        h.Silah(new Vector3(0f, 0f, 8f));
        h.S.Frames(30);
        // Five seconds at a time: checks four times a second and planning every second. What the
        // trail costs every frame shows in every window; a one-off the runtime makes on a busy
        // machine (seen in whole-suite runs under heavy load) only in one of them.
        long[] windows = new long[2];
        for (int w = 0; w < windows.Length; w++)
        {
            long once = GC.GetAllocatedBytesForCurrentThread();
            h.S.Frames(300);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - once;
        }
        Assert.True(windows.Min() == 0, $"the trail allocated in every five seconds: {string.Join(", ", windows)} bytes");
        Assert.True(h.Yol.gorunur);
    }

    [Fact]
    public void Moved_far_along_the_wall_the_trail_leads_round_the_nearer_end()
    {
        // A wall from x = -12 to x = 3 between the player and the pickup: from the start the way
        // goes round the end at x = 3; from near the other end, round that one.
        using var h = new Scene();
        Scene.Duvar(new Vector3(-4.5f, 1.5f, 4f), new Vector3(15f, 3f, 1f));
        h.Silah(new Vector3(0f, 0f, 8f));
        h.S.Frames(3);
        Assert.True(h.Yol.yolYonu.X > 0.3f);

        h.S.Oyuncu.Transform.Position = new Vector3(-10f, 0f, 0f);
        h.S.Frames(20);

        Assert.True(h.Yol.gorunur);
        Assert.True(h.Yol.yolYonu.X < -0.3f, $"guidance {h.Yol.yolYonu} still leads to the far end");
    }
}
