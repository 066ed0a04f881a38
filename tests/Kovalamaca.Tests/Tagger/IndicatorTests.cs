/*
 * Tests the on-screen marker that points to a target: when it shows, where it goes, how its arrow
 * turns and how often it works. IndicatorScene builds the camera, player, target and HUD, and a
 * test then gives the marker a target and steps frames. The marker computes a goal position at
 * once and glides to it, so goals are read after one frame and the placed position after many. It
 * works in alternate frames starting with the first, which decides how many frames a test must run
 * after a change.
 */
using System.Numerics;
using Kovalamaca.Content;
using Kovalamaca.Platform;

namespace Kovalamaca.Tests.Tagger;

/// <summary>A camera at the origin looking along +z, a player ahead of it and a HUD with a marker.</summary>
internal sealed class IndicatorScene
{
    public Camera Camera { get; }
    public Transform Player { get; }
    public Transform Target { get; }
    public Gosterge Marker { get; }
    public RectTransform Container { get; }

    /// <summary>
    /// The player reference and the container exist before the marker is instantiated. The
    /// configure callback runs after instantiation and before the next frame.
    /// </summary>
    public IndicatorScene(Action<Gosterge>? configure = null)
    {
        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        Camera = cam.AddComponent<Camera>();

        var player = new GameObject("Player") { Tag = "Player" };
        player.Transform.Position = new Vector3(0, 0, 10);
        Player = player.Transform;
        OyunKontrol.oyuncu = Player;

        Target = new GameObject("Bot").Transform;
        Target.Position = new Vector3(0, 0, 10);

        var hud = new GameObject("Hud", rectTransform: true);
        hud.AddComponent<Canvas>();
        var container = new GameObject("Pusulalar", hud.Transform, rectTransform: true);
        Container = container.RectTransform!;
        // As large as the screen, so anchored positions inside it are pixels measured from the
        // screen centre.
        Container.SizeDelta = new Vector2(Screen.Width, Screen.Height);

        var marker = EffectTemplates.BotIndicator.Instantiate(Container);
        Marker = marker.GetComponent<Gosterge>()!;
        configure?.Invoke(Marker);
    }

    /// <summary>Puts the target at a viewport point at a depth in front of the camera (negative: behind).</summary>
    public void TargetAtViewport(float x, float y, float depth = 10f) =>
        Target.Position = Camera.ViewportToWorldPoint(new Vector3(x, y, depth));

    /// <summary>
    /// True when both images are on, so a false result means that at least one of them is off.
    /// </summary>
    public bool Shown => Marker.gostergeImaj!.Enabled && Marker.unlemImaj!.Enabled;
}

public sealed class IndicatorTests
{
    [Fact]
    public void Marker_starts_hidden_and_idles_without_a_target()
    {
        using var world = new TestWorld();
        var scene = new IndicatorScene();
        world.Frames(4);
        Assert.False(scene.Shown);
        Assert.Equal(Vector2.Zero, ((RectTransform)scene.Marker.Transform).AnchoredPosition);
        // The alternate-frame flag stands at true after idling, ready for a target to be handled
        // in the next frame.
        Assert.True(scene.Marker.ikiFPSteBir);
    }

    [Fact]
    public void Target_on_the_border_shows_the_marker_and_one_pixel_inside_hides_it()
    {
        using var world = new TestWorld();
        var scene = new IndicatorScene();
        scene.TargetAtViewport(0.2f, 0.5f);
        float x = scene.Camera.WorldToScreenPoint(scene.Target.Position).X;
        // The border is set to the target's own screen x, so equality is tested without rounding
        // differences. A point exactly on the border counts as outside.
        scene.Marker.borderSize = x;
        scene.Marker.hedef = scene.Target;
        world.Frames(1);
        Assert.True(scene.Shown);

        scene.Marker.borderSize = x - 1f;
        world.Frames(2); // the marker works every second frame
        Assert.False(scene.Shown);
    }

    [Fact]
    public void Target_well_inside_the_screen_hides_the_marker_yet_it_is_still_placed()
    {
        using var world = new TestWorld();
        var scene = new IndicatorScene();
        scene.TargetAtViewport(0.75f, 0.25f);
        scene.Marker.hedef = scene.Target;
        world.Frames(1);
        Assert.False(scene.Shown);
        // The goal is the screen point less half the screen: 810 - 540 = 270 and 480 - 960 = -480.
        Assert.Equal(new Vector2(0.75f * 1080 - 540, 0.25f * 1920 - 960), scene.Marker.gidilecekKonum);
    }

    /// <summary>
    /// Half the 1080 by 1920 screen is 540 by 960, and the goals stop 90 pixels short of that, at
    /// 450 and 870. A coordinate within the border follows the target: 0.3 * 1080 - 540 = -216.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -10f, 450f, 870f)]     // straight behind: the top-right corner, shown though it mirrors to the centre
    [InlineData(-3f, 0.5f, 10f, -450f, 0f)]   // far left: the left border, y following
    [InlineData(0.5f, 4f, 10f, 0f, 870f)]     // far above: the top border
    [InlineData(0.3f, -2f, 10f, -216f, -870f)] // far below
    public void Marker_goal_stays_padding_pixels_inside_the_border(float vx, float vy, float depth, float gx, float gy)
    {
        using var world = new TestWorld();
        var scene = new IndicatorScene();
        // A target behind the camera is placed straight in the world, on the camera's axis, so
        // that its mirrored projection is the exact centre.
        if (depth < 0) scene.Target.Position = new Vector3(0, 0, depth);
        else scene.TargetAtViewport(vx, vy, depth);
        scene.Marker.hedef = scene.Target;
        world.Frames(1);

        Assert.True(scene.Shown);
        Assert.Equal(gx, scene.Marker.gidilecekKonum.X, 2);
        Assert.Equal(gy, scene.Marker.gidilecekKonum.Y, 2);

        // Half of these frames do work, which is enough for the gliding marker to come within
        // rounding of its goal.
        world.Frames(120);
        var placed = ((RectTransform)scene.Marker.Transform).AnchoredPosition;
        Assert.Equal(gx, placed.X, 1);
        Assert.Equal(gy, placed.Y, 1);
    }

    [Fact]
    public void Odd_screen_width_centres_with_whole_pixels()
    {
        using var world = new TestWorld(width: 1081);
        var scene = new IndicatorScene();
        scene.TargetAtViewport(0.5f, 0.5f);
        scene.Marker.hedef = scene.Target;
        world.Frames(1);
        // Half of 1081 in whole numbers is 540, while the target projects to 540.5, which leaves
        // half a pixel.
        Assert.Equal(0.5f, scene.Marker.gidilecekKonum.X, 3);
        Assert.Equal(0f, scene.Marker.gidilecekKonum.Y, 3);
    }

    [Theory]
    [InlineData(10f, 0f, 270f)] // due world +x: a quarter turn clockwise (−90)
    [InlineData(0f, 10f, 0f)]   // due world +z: up
    [InlineData(-10f, 0f, 90f)]
    public void Arrow_turns_to_the_world_direction_from_the_player_and_the_mark_stays_upright(float dx, float dz, float z)
    {
        using var world = new TestWorld();
        var scene = new IndicatorScene();
        scene.Target.Position = scene.Player.Position + new Vector3(dx, 0, dz);
        scene.Marker.hedef = scene.Target;
        world.Frames(240);

        // aci keeps the signed angle, so a turn of 270 degrees is stored as -90.
        float expectedAci = z > 180f ? z - 360f : z;
        Assert.Equal(expectedAci, scene.Marker.aci.Z, 3);
        float got = scene.Marker.Transform.EulerAngles.Z;
        // The remainder brings the difference into -180 to 180, so 359.9 against 0 counts as 0.1
        // off.
        Assert.True(MathF.Abs(MathF.IEEERemainder(got - z, 360f)) < 0.5f, $"arrow at {got}");
        var mark = scene.Marker.Transform.GetChild(0);
        // The mark is a child of the turning arrow, yet its world rotation must stay at identity.
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(mark.Rotation, Quaternion.Identity)) > 0.9999f);
    }

    [Fact]
    public void Marker_works_only_every_second_frame()
    {
        using var world = new TestWorld();
        var scene = new IndicatorScene();
        scene.TargetAtViewport(-3f, 0.5f);
        scene.Marker.hedef = scene.Target;
        var rect = (RectTransform)scene.Marker.Transform;

        var moves = new List<bool>();
        var last = rect.AnchoredPosition;
        for (int i = 0; i < 6; i++)
        {
            // The target keeps moving along the left border, so every processed frame moves the marker.
            scene.TargetAtViewport(-3f, 0.3f + 0.05f * i);
            world.Frames(1);
            moves.Add(rect.AnchoredPosition != last);
            last = rect.AnchoredPosition;
        }
        // The first frame with a target does work, then the frames alternate.
        Assert.Equal([true, false, true, false, true, false], moves);
    }

    [Fact]
    public void Clearing_the_target_freezes_the_marker_and_hiding_it_keeps_it_active()
    {
        using var world = new TestWorld();
        var scene = new IndicatorScene();
        scene.TargetAtViewport(-3f, 0.5f);
        scene.Marker.hedef = scene.Target;
        world.Frames(5);
        Assert.True(scene.Shown);

        scene.Marker.hedef = null;
        // Called after the target is cleared; with an off-screen target still set, a later working
        // frame would switch the images on again. Hiding turns off the images and leaves the
        // object active.
        scene.Marker.Kapatma();
        var rect = (RectTransform)scene.Marker.Transform;
        var frozen = rect.AnchoredPosition;
        world.Frames(10);
        Assert.Equal(frozen, rect.AnchoredPosition);
        Assert.False(scene.Shown);
        Assert.True(scene.Marker.GameObject.ActiveSelf);
    }

    [Fact]
    public void Destroyed_target_counts_as_none()
    {
        using var world = new TestWorld();
        var scene = new IndicatorScene();
        scene.TargetAtViewport(-3f, 0.5f);
        scene.Marker.hedef = scene.Target;
        world.Frames(3);
        // The marker's hedef still refers to the destroyed transform. One frame lets the
        // destruction take effect before the position is recorded.
        GameObject.Destroy(scene.Target.GameObject);
        world.Frames(1);
        var rect = (RectTransform)scene.Marker.Transform;
        var frozen = rect.AnchoredPosition;
        world.Frames(4);
        Assert.Equal(frozen, rect.AnchoredPosition);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 1f, 1f)]   // mirrored centre: the top-right corner
    [InlineData(0.8f, 0.3f, 1f, 0.3f)] // x dominates: right edge
    [InlineData(0.2f, 0.9f, 0.2f, 1f)] // y dominates: top edge
    [InlineData(-3f, 0.5f, -3f, 0.5f)] // a negative coordinate dominates: unchanged
    public void Fixing_the_edge_of_a_mirrored_point(float x, float y, float ex, float ey)
    {
        // The depth of 7 must come through unchanged, since just x and y are moved to an edge.
        var v = Gosterge.Vector3FixEdge(new Vector3(x, y, 7f));
        Assert.Equal(new Vector3(ex, ey, 7f), v);
    }

    [Fact]
    public void Marker_scales_with_the_hud_and_borders_with_it()
    {
        using var world = new TestWorld();
        var scene = new IndicatorScene();
        // Set before the second marker is instantiated, because a marker takes its scale and
        // border from this ratio when it starts.
        UIKontrol.ekranOrani = 0.5f;
        var second = EffectTemplates.BotIndicator.Instantiate(scene.Container).GetComponent<Gosterge>()!;
        world.Frames(1);
        Assert.Equal(20f, second.borderSize);
        Assert.Equal(new Vector3(0.5f), second.Transform.LocalScale);
    }
}
