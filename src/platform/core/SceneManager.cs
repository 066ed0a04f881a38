namespace Kovalamaca.Platform;

/// <summary>A scene by build index: a name and the builder that fills the world with its objects.</summary>
public sealed class SceneDefinition(string name, Action build)
{
    public string Name { get; } = name;
    public Action Build { get; } = build;
}

/// <summary>
/// The build-indexed list of scenes, the active scene and asynchronous loads. A requested load
/// replaces the current scene at the end of the frame: objects not marked to survive are
/// destroyed, then the new scene is built and its components wake.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly List<SceneDefinition> scenes = [];
    private int? pendingLoad;

    internal SceneManager(Engine engine) => this.engine = engine;

    public IReadOnlyList<SceneDefinition> BuildList => scenes;

    public int SceneCount => scenes.Count;

    /// <summary>Build index of the active scene; -1 before the first load.</summary>
    public int ActiveBuildIndex { get; private set; } = -1;

    public string ActiveSceneName => ActiveBuildIndex >= 0 ? scenes[ActiveBuildIndex].Name : "";

    public int LoadCount { get; private set; }

    /// <summary>How long building the last loaded scene took (its objects and their wake-up calls).</summary>
    public double LastBuildMilliseconds { get; private set; }

    public bool LoadPending => pendingLoad.HasValue;

    public void SetBuildList(IEnumerable<SceneDefinition> definitions)
    {
        scenes.Clear();
        scenes.AddRange(definitions);
    }

    /// <summary>Starts loading the scene at <paramref name="buildIndex"/>; it replaces the current one at the end of the frame.</summary>
    public void LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= scenes.Count)
        {
            Log.Warn($"There is no scene at build index {buildIndex}; {scenes.Count} scenes are built in");
            return;
        }
        pendingLoad = buildIndex;
    }

    /// <summary>Replaces the current scene now; for the host's first scene and for tests.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        pendingLoad = buildIndex;
        ProcessPendingLoad();
    }

    internal void ProcessPendingLoad()
    {
        if (pendingLoad is not int index) return;
        pendingLoad = null;
        if (index < 0 || index >= scenes.Count) return;
        engine.UnloadSceneObjects();
        ActiveBuildIndex = index;
        LoadCount++;
        engine.Trace.Scene(index, scenes[index].Name);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        using (engine.Building()) scenes[index].Build();
        LastBuildMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        Log.Info($"Scene '{scenes[index].Name}' built in {LastBuildMilliseconds:0.0} ms");
    }
}

/// <summary>The scene manager of the running engine, as game code reaches it.</summary>
public static class Scenes
{
    public static int ActiveBuildIndex => Engine.Current.Scenes.ActiveBuildIndex;

    public static void LoadSceneAsync(int buildIndex) => Engine.Current.Scenes.LoadSceneAsync(buildIndex);

    public static int SceneCount => Engine.Current.Scenes.SceneCount;
}
