using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// Queries of the running engine's navigation grid without an agent: the static facade game code
/// uses (see <see cref="NavigationWorld"/> for what each does).
/// </summary>
public static class NavMesh
{
    /// <summary>Goes up by one whenever the grid is re-baked: a plan made at an older version may cross a wall that is gone.</summary>
    public static int Version => Engine.Current.Navigation.Version;

    /// <inheritdoc cref="NavigationWorld.CalculatePath"/>
    public static int CalculatePath(Vector3 from, Vector3 to, Vector3[] corners) =>
        Engine.Current.Navigation.CalculatePath(from, to, corners);

    /// <inheritdoc cref="NavigationWorld.CanWalkStraight"/>
    public static bool CanWalkStraight(Vector3 from, Vector3 to) => Engine.Current.Navigation.CanWalkStraight(from, to);

    /// <inheritdoc cref="NavigationWorld.IsReachable"/>
    public static bool IsReachable(Vector3 from, Vector3 to) => Engine.Current.Navigation.IsReachable(from, to);

    /// <inheritdoc cref="NavigationWorld.HasGrid"/>
    public static bool HasGrid => Engine.Current.Navigation.HasGrid;

    /// <inheritdoc cref="NavigationWorld.NearestWalkable"/>
    public static Vector3 NearestWalkable(Vector3 p) => Engine.Current.Navigation.NearestWalkable(p);

    /// <inheritdoc cref="NavigationWorld.FieldSource"/>
    public static Transform? FieldSource
    {
        get => Engine.Current.Navigation.FieldSource;
        set => Engine.Current.Navigation.FieldSource = value;
    }

    /// <inheritdoc cref="NavigationWorld.Rebake"/>
    public static void Rebake(Bounds area) => Engine.Current.Navigation.Rebake(area);
}
