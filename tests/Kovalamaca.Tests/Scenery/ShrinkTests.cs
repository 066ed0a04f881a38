/*
 * Tests Kuculme, which holds an object's size for a while, then shrinks it evenly and destroys it.
 * The tests advance the world in fixed steps; the first frame only starts the component, so its
 * age counts from the frames after it.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Scenery;

public sealed class ShrinkTests
{
    [Fact]
    public void Piece_holds_its_size_for_four_seconds_then_shrinks_and_is_gone_after_5_8()
    {
        using var world = new TestWorld();
        var piece = new GameObject("Piece");
        piece.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        piece.AddComponent<Kuculme>();
        world.Frames(1, 0.1); // starts here: 0 s since start

        world.Frames(40, 0.1); // 4.0 s since start
        Assert.Equal(new Vector3(2, 1, 0.5f), piece.Transform.LocalScale);

        // The size falls in a straight line, 1 - (5.2 - 4) / 2 = 0.4, so X goes from 2 to 0.8 and
        // Z from 0.5 to 0.2.
        world.Frames(12, 0.1); // 5.2 s: 40 %
        Assert.Equal(0.8f, piece.Transform.LocalScale.X, 4);
        Assert.Equal(0.2f, piece.Transform.LocalScale.Z, 4);

        world.Frames(5, 0.1); // 5.7 s: still there at 15 %
        Assert.True(piece.Alive());
        Assert.Equal(0.3f, piece.Transform.LocalScale.X, 3);

        world.Frames(2, 0.1); // 5.9 s, just past 5.8
        Assert.False(piece.Alive());
    }

    [Fact]
    public void Designer_times_stretch_the_shrink()
    {
        using var world = new TestWorld();
        var piece = new GameObject("Piece");
        // No waiting and a shrink of one second, so at 0.5 s the untouched scale of 1 has become
        // 0.5.
        piece.AddComponent<Kuculme>(k => { k.yokOlmaSuresi = 1f; k.kacSaniyeSonra = 0f; });
        world.Frames(1, 0.25);
        world.Frames(2, 0.25); // 0.5 s: half size
        Assert.Equal(0.5f, piece.Transform.LocalScale.Y, 4);
        world.Frames(2, 0.25); // 1.0 s: gone
        Assert.False(piece.Alive());
    }
}
