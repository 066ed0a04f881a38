using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>Gives an engine the game's scenes and loads the first one.</summary>
public static class GameSetup
{
    /// <summary>Installs the game built with <paramref name="options"/> (defaults when null); the session it returns carries the results.</summary>
    public static GameSession Install(Engine engine, GameOptions? options = null)
    {
        engine.MakeCurrent();
        var session = new GameSession(options ?? new GameOptions());
        engine.Scenes.SetBuildList(SceneList.Build(session));
        engine.Scenes.LoadSceneNow(0);
        return session;
    }
}
