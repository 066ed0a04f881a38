using Kovalamaca.Platform;

namespace Kovalamaca.Content;

/// <summary>The bot character template.</summary>
public static class BotTemplate
{
    public static Prefab Prefab { get; } = new("Dusman", Build);

    private static GameObject Build()
    {
        var root = new GameObject("Dusman") { Tag = "NPC" };
        root.AddComponent<DusmanKodu>();
        return root;
    }
}
