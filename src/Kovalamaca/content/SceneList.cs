using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>The scenes of the game in build order.</summary>
public static class SceneList
{
    public static IReadOnlyList<SceneDefinition> Build() =>
    [
        new SceneDefinition("Empty", () => { _ = new GameObject("Ground"); }),
    ];
}
