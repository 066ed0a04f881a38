/*
 * Checks the state an engine prepares for drawing: the ground height stored on a skinned renderer,
 * and the camera and screen size that belong to that engine. A test makes its engine first,
 * because the helpers build objects without naming one and rely on the newest engine being
 * current. Ground tests then run whole frames through a FrameRunner and read ShadowGround
 * afterwards, where NaN means that no ground was found or recorded.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Rendering;

/// <summary>
/// What an engine keeps for its drawing: the ground under each shadow, recorded after the frame's
/// physics, and its own main camera, whichever engine is current on the thread.
/// </summary>
public sealed class DrawnEngineTests
{
    private static Engine Drawn(int width = 540, int height = 960) =>
        new(new EngineOptions { Headless = false, ScreenWidth = width, ScreenHeight = height, ThrowOnError = true });

    /// <summary>A one-part body with its feet at <paramref name="feet"/>, optionally standing on a collider of its own.</summary>
    private static SkinnedMeshRenderer Body(Vector3 feet, bool ownFloor = false)
    {
        // The renderer sits on a child, not on the root, so a test moves the character through
        // Transform.Root. The part is 2 high and centred on hips 1 above the root, which brings
        // its lower end to the feet.
        var root = new GameObject("Character");
        root.Transform.Position = feet;
        var hips = new GameObject("Hips", root.Transform).Transform;
        hips.LocalPosition = new Vector3(0, 1, 0);
        var body = new GameObject("Body", root.Transform).AddComponent<SkinnedMeshRenderer>();
        body.AddPart(hips, Mesh.Cube, Vector3.Zero, new Vector3(0.5f, 2f, 0.5f));
        if (ownFloor)
        {
            // Hung under the same root, so it counts as the character's own collider and travels
            // with it.
            var board = new GameObject("Board", root.Transform).AddComponent<BoxCollider>();
            board.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        }
        return body;
    }

    private static void Floor(float top)
    {
        var floor = new GameObject("Floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(20, 1, 20);
        // The box is 1 thick, so its centre lies half a unit under the wanted top: top -3 gives
        // centre -3.5.
        floor.Transform.Position = new Vector3(0, top - 0.5f, 0);
    }

    /// <summary>
    /// A null floor top means that no floor is built. With the character's own board under its feet
    /// no ground is expected, even when a floor lies at -4.
    /// </summary>
    public static TheoryData<string, bool, float?, bool, bool, float> Grounds => new()
    {
        // case, drawn, floor top, shadow, own board under the feet, expected ground (NaN: none)
        { "a floor 3 m below", true, -3f, true, false, -3f },
        { "standing on the floor", true, 0f, true, false, 0f },
        { "nothing below", true, null, true, false, float.NaN },
        { "only its own board below", true, null, true, true, float.NaN },
        { "its own board, then the floor", true, -4f, true, true, float.NaN },
        { "a body that casts no shadow", true, -3f, false, false, float.NaN },
        { "a headless engine", false, -3f, true, false, float.NaN },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void The_ground_under_a_shadow_is_recorded_after_the_frame_by_an_engine_that_is_drawn(
        string name, bool drawn, float? floorTop, bool shadow, bool ownBoard, float expected)
    {
        using var engine = drawn ? Drawn() : new Engine(new EngineOptions { ThrowOnError = true });
        if (floorTop is float top) Floor(top);
        var body = Body(Vector3.Zero, ownBoard);
        body.CastShadows = shadow;
        new FrameRunner(engine).Step();
        // NaN is not equal to itself under ==, so it is asked for by IsNaN and not by the rounded
        // comparison.
        if (float.IsNaN(expected)) Assert.True(float.IsNaN(body.ShadowGround), $"{name}: {body.ShadowGround}");
        else Assert.Equal(expected, body.ShadowGround, 3);
    }

    [Fact]
    public void The_ground_follows_the_body_frame_by_frame_and_is_forgotten_when_it_is_hidden()
    {
        using var engine = Drawn();
        var runner = new FrameRunner(engine);
        Floor(-2f);
        var step = new GameObject("Step").AddComponent<BoxCollider>();
        step.Size = new Vector3(2, 1, 2);
        step.Transform.Position = new Vector3(10, -1.5f, 0); // its top at -1
        var body = Body(new Vector3(0, 0, 0));
        runner.Step();
        Assert.Equal(-2f, body.ShadowGround, 3);

        // The floor reaches x = 10 and the step spans 9 to 11, so both lie below the feet here and
        // the higher one, at -1, must win.
        body.Transform.Root.Position = new Vector3(10, 0, 0);
        runner.Step();
        Assert.Equal(-1f, body.ShadowGround, 3);

        // The last value was -1, so NaN after the next frame shows that it was cleared and not
        // just left alone.
        body.GameObject.SetActive(false);
        runner.Step();
        Assert.True(float.IsNaN(body.ShadowGround));
    }

    [Fact]
    public void An_engine_finds_its_own_main_camera_and_screen_while_another_engine_is_current()
    {
        using var first = Drawn(540, 960);
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        using var second = Drawn(1000, 1000); // a new engine makes itself current, as the Replay button's does
        var other = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();

        Assert.Same(cam, first.MainCamera);
        Assert.Same(other, second.MainCamera);
        Assert.Same(other, Camera.Main);
        // The second engine is current and square, so a camera that asked the current engine would
        // give 1 here and 500 below, not 0.5625 and 270.
        Assert.Equal(540f / 960f, cam.Aspect, 5);
        Assert.Equal(270f, cam.ViewportToScreenPoint(new Vector3(0.5f, 0.5f, 1f)).X, 3);
    }
}
