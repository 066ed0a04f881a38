/*
 * Checks how the height of the player's mesh and the animator's "Suda" flag follow the ground
 * below the player. Scene lays out water and land and settles the player on land; each test then
 * moves the player by assigning its position and runs frames so that Hareket reacts.
 * Hareket.degisim holds the current state: entering water writes height and flag once, while on
 * land the height is written again each frame.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Player;

public class SuTests
{
    /// <summary>Water on the left half (x &lt; 0), land on the right; the player held still by hand.</summary>
    private static PlayerScene Scene(float olcek = 1f)
    {
        var s = new PlayerScene(new Vector3(5, 0, 0), yer: false);
        var su = new GameObject("Su") { Tag = "Respawn" };
        // Centre -0.5 and height 1 put the top at y = 0. The water spans x from -20 to 0 and the
        // land from 0 to 20, so the sign of x picks the surface.
        su.Transform.Position = new Vector3(-10, -0.5f, 0);
        su.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 1, 20));
        var kara = new GameObject("Kara");
        kara.Transform.Position = new Vector3(10, -0.5f, 0);
        kara.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 1, 20));
        s.Oyuncu.Transform.LocalScale = new Vector3(olcek);
        s.Govde.IsKinematic = true;
        s.Frames();
        return s;
    }

    private static float Yukseklik(PlayerScene s) => s.Hareket.oyuncuMeshParent!.LocalPosition.Y;

    /// <summary>
    /// The world offset is 0.018 - (scale - 1): 1.5 gives -0.482 and 4 gives -2.982. At scale 1 the
    /// mesh keeps its height and only the flag changes.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.018f)]
    [InlineData(1.5f, -0.482f)]   // a grown tagger sinks by what it grew, in world units
    [InlineData(4f, -2.982f)]     // waist-deep, not under the floor
    public void Over_water_the_mesh_sinks_once_and_Suda_is_written_once(float olcek, float beklenenDunya)
    {
        // The mesh's parent is scaled, so the local height is the world offset divided by the
        // scale, for example -0.482 / 1.5 = -0.321.
        float beklenen = beklenenDunya / olcek;
        using var s = Scene(olcek);
        Assert.False(s.Animator.GetBool("Suda"));
        Assert.Equal(0.018f, Yukseklik(s), 4);

        s.Oyuncu.Transform.Position = new Vector3(-5, 0, 0);
        s.Frames();
        Assert.True(s.Hareket.degisim);
        Assert.True(s.Animator.GetBool("Suda"));
        Assert.Equal(beklenen, Yukseklik(s), 4);
        Assert.Equal(beklenenDunya, s.Hareket.oyuncuMeshParent!.Position.Y - s.Oyuncu.Transform.Position.Y, 3);

        // Staying over water writes neither again.
        s.Animator.SetBool("Suda", false);
        // 0.3 matches no height the code sets, so it survives the three frames only if nothing is
        // written.
        s.Hareket.oyuncuMeshParent!.LocalPosition = new Vector3(0, 0.3f, 0);
        s.Frames(3);
        Assert.False(s.Animator.GetBool("Suda"));
        Assert.Equal(0.3f, Yukseklik(s), 4);
    }

    [Fact]
    public void Back_on_land_Suda_clears_and_the_height_is_kept_every_frame()
    {
        using var s = Scene();
        s.Oyuncu.Transform.Position = new Vector3(-5, 0, 0);
        s.Frames();
        s.Oyuncu.Transform.Position = new Vector3(5, 0, 0);
        s.Frames();
        Assert.False(s.Hareket.degisim);
        Assert.False(s.Animator.GetBool("Suda"));
        Assert.Equal(0.018f, Yukseklik(s), 4);

        // The same planted height is replaced within one frame here, unlike over water.
        s.Hareket.oyuncuMeshParent!.LocalPosition = new Vector3(0, 0.3f, 0);
        s.Frames();
        Assert.Equal(0.018f, Yukseklik(s), 4);
    }

    [Fact]
    public void The_water_check_rests_during_a_fall()
    {
        using var s = Scene();
        // Set before the move, so the player reaches the water with the check already suspended.
        s.Hareket.ayagaKalkmaBool = true;
        s.Oyuncu.Transform.Position = new Vector3(-5, 0, 0);
        s.Frames(2);
        Assert.False(s.Hareket.degisim);
        Assert.False(s.Animator.GetBool("Suda"));
    }
}
