/*
 * Runs scene loads and the event trace through a TestWorld. A build list pairs scene names with
 * builder callbacks, and a scene's index is its place in that list. LoadSceneNow switches at once,
 * while LoadSceneAsync only files a request that the next Frames call carries out.
 */
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Core;

/// <summary>
/// Awake sets the static reference and nothing here clears it, so it can outlive its component; the
/// load test relies on that.
/// </summary>
public sealed class Singleton : Behaviour
{
    public static Singleton? Instance { get; private set; }

    protected override void Awake() => Instance = this;
}

public class SceneTests
{
    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_the_frame_and_keeps_surviving_objects()
    {
        using var w = new TestWorld();
        w.Engine.Scenes.SetBuildList(
        [
            new SceneDefinition("A", () => new GameObject("a-thing").AddComponent<Singleton>()),
            new SceneDefinition("B", () => _ = new GameObject("b-thing")),
        ]);
        w.Engine.Scenes.LoadSceneNow(0);
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        w.Frames(1);
        // Scene B adds no Singleton, so this reference is not replaced by a newer one and must
        // itself report that its object is gone.
        var first = Singleton.Instance;
        Assert.True(first.Alive());

        Scenes.LoadSceneAsync(1);
        Assert.Equal(0, Scenes.ActiveBuildIndex);
        Assert.NotNull(GameObject.Find("a-thing")); // the old scene runs until the frame ends
        w.Frames(1);
        Assert.Equal(1, Scenes.ActiveBuildIndex);
        Assert.Null(GameObject.Find("a-thing"));
        Assert.NotNull(GameObject.Find("b-thing"));
        Assert.True(keeper.Alive());
        Assert.False(first.Alive()); // a static reference to a destroyed object counts as empty
    }

    [Fact]
    public void Loading_a_scene_that_does_not_exist_is_refused_with_a_log_line()
    {
        using var w = new TestWorld();
        w.Engine.Scenes.SetBuildList([new SceneDefinition("A", () => { })]);
        w.Engine.Scenes.LoadSceneNow(0);
        // The list holds index 0 only, so the request is dropped without an exception and scene A
        // stays active.
        Scenes.LoadSceneAsync(7);
        w.Frames(1);
        Assert.Equal(0, Scenes.ActiveBuildIndex);
        Assert.Contains(w.Engine.DevLog.Recent, l => l.Contains("build index 7"));
    }

    [Fact]
    public void The_event_trace_reports_scenes_and_attached_game_components()
    {
        // Declared outside the using block so that the trace can be read after the world has been
        // disposed.
        var sw = new StringWriter();
        using (var w = new TestWorld(events: sw))
        {
            w.Engine.Scenes.SetBuildList([new SceneDefinition("A", () => new GameObject("thing").AddComponent<Singleton>())]);
            w.Engine.Scenes.LoadSceneNow(0);
            w.Frames(1);
        }
        var lines = sw.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The exact text fixes field order and the three decimals of the time. The scene line
        // precedes the attach lines of what its builder creates.
        Assert.Equal("{\"frame\":0,\"time\":0.000,\"event\":\"scene\",\"index\":0,\"name\":\"A\"}", lines[0]);
        Assert.Contains(lines, l => l.Contains("\"event\":\"attach\",\"object\":\"thing\",\"class\":\"Singleton\""));
    }
}
