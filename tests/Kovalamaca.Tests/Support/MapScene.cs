using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests;

/// <summary>Opens one shipped map as a level of a fresh game, and keeps it showing.</summary>
internal static class MapScene
{
    /// <summary>
    /// Installs the game on <paramref name="w"/> and shows map <paramref name="sahne"/> (build index).
    /// The saved level is set to one that plays this map first: otherwise the HUD moves on to the
    /// saved level's map on its first frame and the test would look at another map than it says.
    /// </summary>
    public static void Open(TestWorld w, int sahne, int karakter = 0)
    {
        GameSetup.Install(w.Engine, new GameOptions { Characters = karakter });
        var lk = LevelKontrol.lk!;
        int level = 0;
        for (int l = 1; l <= 64 && level == 0; l++)
            if (lk.HaritaIndeksi(l) == sahne) level = l;
        Assert.True(level > 0, $"no level plays map {sahne}");
        w.Engine.Settings.SetInt("Level", level);
        if (w.Engine.Scenes.ActiveBuildIndex != sahne) w.Engine.Scenes.LoadSceneNow(sahne);
        w.Frames(3);
        Assert.Equal(sahne, w.Engine.Scenes.ActiveBuildIndex);
    }
}
