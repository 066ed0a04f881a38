using Kovalamaca.Platform;

namespace Kovalamaca;

/// <summary>Gives an engine the game's scenes and loads the first one.</summary>
public static class GameSetup
{
    public static void Install(Engine engine)
    {
        engine.MakeCurrent();
        Content.SoundBank.Install(engine.Audio);
        engine.Scenes.SetBuildList(SceneList.Build());
        engine.Scenes.LoadSceneNow(0);
    }
}
