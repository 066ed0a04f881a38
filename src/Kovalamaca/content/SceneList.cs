using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>
/// The scenes of the game in build order: one per map, map m at build index m - 1. The game
/// starts in the first map; its HUD then moves on to the saved level's map if that is another.
/// </summary>
public static class SceneList
{
    /// <summary>The map files (content/Maps/NAME.json) in build order.</summary>
    public static readonly string[] Haritalar = ["Bahce", "Liman", "Kale", "Ada", "Labirent"];

    private static List<int>? levelSirasi;

    /// <summary>The level order shared by every map scene.</summary>
    public static IReadOnlyList<int> LevelSirasi => levelSirasi ??= MapOrder.Make(Haritalar.Length);

    /// <summary>The map scenes, each built with the session's options and reporting to it.</summary>
    public static IReadOnlyList<SceneDefinition> Build(GameSession session)
    {
        var sahneler = new List<SceneDefinition>(Haritalar.Length);
        foreach (var ad in Haritalar)
            sahneler.Add(new SceneDefinition(ad, () => MapBuilder.Build(MapLoader.Yukle(ad), LevelSirasi, Haritalar.Length, session)));
        return sahneler;
    }
}
