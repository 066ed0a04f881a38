using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>A static box collider as a map describes it: a unit box under <see cref="LocalToWorld"/>, stretched to <see cref="Size"/>.</summary>
public readonly record struct StaticBox(Matrix4x4 LocalToWorld, Vector3 Size);

/// <summary>
/// The walkable grid the agents find their way on, baked from boxes given outright instead of a
/// scene's colliders: to check a map before anything of it is built (can everyone walk from the
/// start to every place the match needs?).
/// </summary>
public static class WalkableCheck
{
    /// <summary>
    /// Which of <paramref name="targets"/> an agent standing at <paramref name="from"/> (or on walkable
    /// ground within <paramref name="fromSlack"/> of it, at its height) can walk to within
    /// <paramref name="reach"/> of, at the target's height: one flag per target. Null when
    /// <paramref name="from"/> is nowhere near walkable ground (or there is nothing to stand on).
    /// </summary>
    public static bool[]? Reachable(IReadOnlyList<StaticBox> boxes, Vector3 from, float fromSlack, IReadOnlyList<Vector3> targets, float reach)
    {
        ArgumentNullException.ThrowIfNull(targets);
        var grid = Bake(boxes);
        if (grid is null) return null;
        int start = grid.CellAt(from);
        if (!grid.IsWalkable(start) || MathF.Abs(grid.SurfaceOf(start) - from.Y) > NavGrid.StepHeight)
            start = grid.Nearest(from, -1, fromSlack, HeightWeight);
        if (start < 0) return null;
        int region = grid.ComponentOf(start);
        var reached = new bool[targets.Count];
        for (int i = 0; i < targets.Count; i++) reached[i] = grid.Nearest(targets[i], region, reach, HeightWeight) >= 0;
        return reached;
    }

    /// <summary>The grid the boxes make, as a scene of just those colliders would bake it; null when there is nothing to stand on.</summary>
    internal static NavGrid? Bake(IReadOnlyList<StaticBox> boxes)
    {
        ArgumentNullException.ThrowIfNull(boxes);
        var navBoxes = new List<NavBox>(boxes.Count);
        foreach (var b in boxes)
        {
            var box = new NavBox(b.LocalToWorld, Vector3.Zero, b.Size);
            if (MathX.IsFinite(box.Min) && MathX.IsFinite(box.Max)) navBoxes.Add(box);
        }
        return NavGrid.Bake(navBoxes);
    }

    // Ground more than a step above or below a point counts as this much farther away per unit.
    private const float HeightWeight = 2f;
}
