using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Player;

/// <summary>
/// A wall has no grip on the running player: run into it at an angle and the character slides
/// along it and round its corners; the floor still grips once the joystick is let go.
/// </summary>
public class DuvarKaymaTests
{
    private static GameObject Duvar(Vector3 merkez, Vector3 boyut)
    {
        var go = new GameObject("Duvar");
        go.Transform.Position = merkez;
        go.AddComponent<BoxCollider>(b => b.Size = boyut);
        return go;
    }

    /// <summary>Starts the match and holds the joystick towards world (x, z).</summary>
    private static void Kos(PlayerScene s, float x, float z)
    {
        s.Frames();
        OyunKontrol.oyunAkiyor = true;
        s.Isaretci(0, 0);
        s.Frames();
        s.Isaretci(x * 100f, z * 100f);
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(60f)]
    [InlineData(75f)]
    public void Run_into_a_wall_at_an_angle_the_player_slides_along_it_at_the_speed_along_the_wall(float aci)
    {
        // A long wall whose face is at x = 2; the player runs at it, aci degrees off the wall's line.
        using var s = new PlayerScene(new Vector3(1.4f, 0f, -6f));
        Duvar(new Vector3(2.5f, 1.5f, 0f), new Vector3(1f, 3f, 30f));
        float rad = aci / MathX.Rad2Deg;
        Kos(s, MathF.Sin(rad), MathF.Cos(rad));
        s.Frames(30);

        var once = s.Oyuncu.Transform.Position;
        s.Frames(30);
        var sonra = s.Oyuncu.Transform.Position;

        float beklenen = s.Hareket.hiz * MathF.Cos(rad);
        float kayma = (sonra.Z - once.Z) / 0.5f;
        Assert.InRange(kayma, beklenen * 0.85f, beklenen * 1.05f);
        // Pressed against the wall, not through it.
        Assert.InRange(sonra.X, 1.5f, 1.7f);
    }

    [Fact]
    public void Sliding_along_a_wall_the_player_comes_round_its_end()
    {
        // The wall runs from z = -10 to z = 0; its face is at x = 2.
        using var s = new PlayerScene(new Vector3(1.5f, 0f, -5f));
        Duvar(new Vector3(2.5f, 1.5f, -5f), new Vector3(1f, 3f, 10f));
        // Steeply at the wall (60 degrees off its line): half the speed is left along it.
        Kos(s, 0.866f, 0.5f);

        Assert.True(s.World.RunUntil(() => s.Oyuncu.Transform.Position.X > 3.2f, 2.5),
            $"held at the wall at {s.Oyuncu.Transform.Position}");
        Assert.True(s.Oyuncu.Transform.Position.Z > 0.3f);
    }

    [Fact]
    public void Running_at_the_edge_of_a_pillar_the_player_slips_past_it()
    {
        // A square pillar straight ahead, its edge a little inside the player's width.
        using var s = new PlayerScene(new Vector3(0.75f, 0f, 0f));
        Duvar(new Vector3(0f, 1.5f, 3f), new Vector3(1f, 3f, 1f));
        Kos(s, 0f, 1f);

        Assert.True(s.World.RunUntil(() => s.Oyuncu.Transform.Position.Z > 5f, 1.5),
            $"caught on the pillar at {s.Oyuncu.Transform.Position}");
    }

    [Fact]
    public void Running_straight_into_a_wall_stops_the_player_at_it()
    {
        using var s = new PlayerScene(new Vector3(0f, 0f, 0f));
        Duvar(new Vector3(2.5f, 1.5f, 0f), new Vector3(1f, 3f, 30f));
        Kos(s, 1f, 0f);
        s.Frames(60);

        var p = s.Oyuncu.Transform.Position;
        Assert.InRange(p.X, 1.5f, 1.65f);
        Assert.InRange(p.Z, -0.05f, 0.05f);
    }

    [Fact]
    public void Let_go_the_floor_still_stops_a_sliding_player()
    {
        using var s = new PlayerScene();
        Kos(s, 0f, 1f);
        s.Frames(30);
        s.Isaretci(0f, 100f, basili: false);
        s.Frames();
        // Let go, nothing writes the velocity any more: a shove slides on only as far as the
        // floor's friction (0.6) lets it, about 1.4 units at 4 units a second.
        s.Govde.Velocity = new Vector3(0f, 0f, 4f);
        var birakildi = s.Oyuncu.Transform.Position;

        Assert.True(s.World.RunUntil(() => new Vector2(s.Govde.Velocity.X, s.Govde.Velocity.Z).Length() < 0.05f, 2.0),
            $"still sliding at {s.Govde.Velocity}");
        Assert.InRange(s.Oyuncu.Transform.Position.Z - birakildi.Z, 0.8f, 2f);
    }

    [Fact]
    public void Held_against_a_wall_the_player_allocates_nothing_per_frame()
    {
        using var s = new PlayerScene();
        Duvar(new Vector3(2.5f, 1.5f, 0f), new Vector3(1f, 3f, 30f));
        Kos(s, 1f, 0f);
        s.Frames(60);
        // Two windows of two seconds: what sliding costs every frame shows in both; a one-off the
        // runtime makes on a busy machine (seen once in a whole-suite run) only in one of them.
        long[] windows = new long[2];
        for (int w = 0; w < windows.Length; w++)
        {
            long once = GC.GetAllocatedBytesForCurrentThread();
            s.Frames(120);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - once;
        }
        Assert.True(windows.Min() == 0, $"sliding along the wall allocated in every two seconds: {string.Join(", ", windows)} bytes");
        Assert.InRange(s.Oyuncu.Transform.Position.X, 1.5f, 1.65f);
    }

    /// <summary>Where the ledge is met.</summary>
    public enum Basamak
    {
        /// <summary>On the floor, nothing above.</summary>
        Zemin,
        /// <summary>A slab 1.2 above the ledge's top: no room for the body up there.</summary>
        AlcakTavan,
        /// <summary>On a raised floor 1 unit high, the ledge on top of it.</summary>
        YuksekZemin,
        /// <summary>Running along beside the ledge, not into it.</summary>
        Yaninda,
    }

    [Theory]
    [InlineData(Basamak.Zemin, 1f, 0.3f, true)]
    [InlineData(Basamak.Zemin, 1f, 0.55f, true)]   // the side of a ramp where the bots still walk on
    [InlineData(Basamak.Zemin, 1f, 0.9f, false)]   // a block, not a step
    [InlineData(Basamak.AlcakTavan, 1f, 0.4f, false)]
    [InlineData(Basamak.YuksekZemin, 1f, 0.4f, true)]
    [InlineData(Basamak.Yaninda, 1f, 0.3f, false)]
    [InlineData(Basamak.Zemin, 3f, 0.55f, true)]   // a grown body steps up what a small one does
    [InlineData(Basamak.Zemin, 3f, 0.9f, false)]   // and is stopped by what stops a small one
    [InlineData(Basamak.Zemin, 6f, 1.6f, false)]   // however big: the lowest wall of the maps
    public void Run_into_a_low_ledge_the_player_steps_up_onto_it_and_not_onto_a_high_one(Basamak nerede, float olcek, float yukseklik, bool cikar)
    {
        float taban = nerede == Basamak.YuksekZemin ? 1f : 0f;
        float r = 0.4f * olcek;
        using var s = new PlayerScene(new Vector3(nerede == Basamak.Yaninda ? 3f + r + 0.05f : 0f, taban, 0f));
        if (taban > 0f) Duvar(new Vector3(0f, 0.5f, 0f), new Vector3(30f, 1f, 40f));
        Duvar(new Vector3(0f, taban + yukseklik * 0.5f, 12f), new Vector3(6f, yukseklik, 20f));
        if (nerede == Basamak.AlcakTavan) Duvar(new Vector3(0f, taban + yukseklik + 1.2f + 0.25f, 12f), new Vector3(6f, 0.5f, 20f));
        s.Oyuncu.Transform.LocalScale = new Vector3(olcek);
        Kos(s, 0f, 1f);
        s.Frames(60);

        var p = s.Oyuncu.Transform.Position;
        if (cikar)
        {
            Assert.InRange(p.Y, taban + yukseklik - 0.05f, taban + yukseklik + 0.1f);
            Assert.True(p.Z > 3f, $"stopped at {p}");
        }
        else if (nerede == Basamak.Yaninda)
        {
            Assert.InRange(p.Y, taban - 0.05f, taban + 0.05f);
            Assert.True(p.Z > 8f, $"held up beside the ledge at {p}");
        }
        else
        {
            Assert.InRange(p.Y, taban - 0.05f, taban + 0.05f);
            Assert.InRange(p.Z, 2f - r - 0.15f, 2f - r * 0.8f);
        }
    }
}
