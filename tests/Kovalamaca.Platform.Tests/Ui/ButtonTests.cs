/*
 * Tests how pointer input becomes button clicks: which element takes a press, when the click fires
 * and what cancels it. Each test builds a UiScene, adds buttons whose handlers count or list their
 * clicks, and drives the pointer with Down, Move, Up or Tap. These calls take effect before they
 * return, so the asserts follow them directly. TiklamaOkuyucu stands for game code and records the
 * frame in which it first sees a click.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Ui;

public class ButtonTests
{
    /// <summary>
    /// The position is the button's centre, so with Size it covers x 390 to 690 and y 900 to 1020.
    /// Outside, at y 1200, is clear of it.
    /// </summary>
    private static readonly Vector2 At = new(540, 960);
    private static readonly Vector2 Size = new(300, 120);
    private static readonly Vector2 Outside = new(540, 1200);

    [Fact]
    public void A_tap_on_a_button_clicks_it_once_when_the_finger_comes_up()
    {
        using var s = new UiScene();
        int clicks = 0;
        var b = s.Button("Basla", At, Size, onClick: () => clicks++);

        // The offset of 140 by 50 is just within the half size of 150 by 60.
        s.Down(At + new Vector2(140, 50)); // near the corner, still inside
        Assert.Equal(0, clicks);
        Assert.True(b.Pressed);
        Assert.True(UISystem.PointerOverWidget);
        Assert.True(UISystem.PointerPressTaken);
        s.Frame();
        Assert.Equal(0, clicks);

        s.Up(At + new Vector2(140, 50));
        Assert.Equal(1, clicks);
        Assert.False(b.Pressed);
        // Idle frames after the release show that the click does not repeat and that the press is
        // no longer reported as taken.
        s.Frame();
        s.Frame();
        Assert.Equal(1, clicks);
        Assert.False(UISystem.PointerPressTaken);
    }

    public static TheoryData<Vector2, Vector2[], Vector2, int> Gestures => new()
    {
        // down, moves while held, up, clicks
        { At, [], At, 1 },
        { At, [Outside], Outside, 0 },          // slid off before letting go
        { At, [Outside], At, 1 },               // slid off and back on
        { Outside, [At], At, 0 },               // pressed elsewhere, released on it
        { Outside, [], Outside, 0 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Only_a_press_that_starts_and_ends_on_the_button_clicks(Vector2 down, Vector2[] moves, Vector2 up, int expected)
    {
        using var s = new UiScene();
        int clicks = 0;
        var b = s.Button("Basla", At, Size, onClick: () => clicks++);

        s.Down(down);
        foreach (var m in moves)
        {
            s.Move(m);
            // Both conditions matter: a finger that went down elsewhere and slid on never shows
            // the button pressed, and one that slid off shows it pressed again when it returns.
            Assert.Equal(b.Rect().Contains(down) && b.Rect().Contains(m), b.Pressed); // shown pressed while over it
        }
        s.Up(up);

        Assert.Equal(expected, clicks);
        Assert.False(b.Pressed);
    }

    [Fact]
    public void The_topmost_element_takes_the_press()
    {
        using var s = new UiScene();
        var clicks = new List<string>();
        s.Button("Alt", At, Size, onClick: () => clicks.Add("Alt"));
        s.Button("Ust", At + new Vector2(100, 0), Size, onClick: () => clicks.Add("Ust")); // a later sibling: drawn on top

        // Alt covers x 390 to 690 and Ust 490 to 790, so x 600 hits both and x 440 hits Alt alone.
        s.Tap(At + new Vector2(60, 0));   // where both overlap
        s.Tap(At + new Vector2(-100, 0)); // only the lower one

        // A higher sorting order wins over child order, whatever the creation order.
        var front = UiScene.NewCanvas("Front", 5);
        var back = UiScene.NewCanvas("Back", -5);
        s.Button("OnTop", new Vector2(200, 200), Size, front.Transform, () => clicks.Add("OnTop"));
        s.Button("Under", new Vector2(200, 200), Size, back.Transform, () => clicks.Add("Under"));
        s.Tap(new Vector2(200, 200));

        // Three taps give three entries, so no tap reached a second button underneath; "Under"
        // must be missing.
        Assert.Equal(new[] { "Ust", "Alt", "OnTop" }, clicks);
    }

    [Fact]
    public void A_label_on_a_button_passes_the_press_to_it_and_a_panel_over_it_blocks_it()
    {
        using var s = new UiScene();
        int clicks = 0;
        var b = s.Button("Basla", At, Size, onClick: () => clicks++);
        // Same size as the button and centred on it, so a tap at the centre lands on the label
        // too.
        var label = UiScene.Rect("Yazi", b.Transform, Size / 2, Size);
        label.GameObject.AddComponent<Text>(t => t.Content = "Play");

        s.Tap(At);
        Assert.Equal(1, clicks);

        // Added to the canvas after the button, so it lies on top and covers it completely.
        var cover = UiScene.Rect("Perde", s.Canvas.Transform, At, new Vector2(1000, 1000));
        var image = cover.GameObject.AddComponent<Image>();
        s.Tap(At);
        Assert.Equal(1, clicks);
        // The image takes the press away from what is behind it, yet does not count as a widget
        // under the pointer.
        Assert.True(UISystem.PointerPressTaken);
        Assert.False(UISystem.PointerOverWidget);

        image.RaycastTarget = false;
        s.Tap(At);
        Assert.Equal(2, clicks);
    }

    public static TheoryData<string> Unusable => new() { "not interactable", "disabled", "hidden", "parent hidden" };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_button_that_cannot_be_used_does_not_click(string how)
    {
        using var s = new UiScene();
        int clicks = 0;
        // Fills the 1080 by 1920 area, so the button inside it keeps the same place on screen and
        // the tap would hit it if it were usable.
        var group = UiScene.Rect("Grup", s.Canvas.Transform, new Vector2(540, 960), new Vector2(1080, 1920));
        var b = s.Button("Basla", At, Size, group, () => clicks++);
        switch (how)
        {
            case "not interactable": b.Interactable = false; break;
            case "disabled": b.Enabled = false; break;
            case "hidden": b.GameObject.SetActive(false); break;
            case "parent hidden": group.GameObject.SetActive(false); break;
        }

        s.Tap(At);

        Assert.Equal(0, clicks);
        Assert.False(b.Pressed);
    }

    [Fact]
    public void The_click_reaches_game_code_in_the_same_frame_as_the_release()
    {
        using var s = new UiScene();
        var okuyucu = new GameObject("Okuyucu").AddComponent<TiklamaOkuyucu>();
        s.Button("Basla", At, Size, onClick: () => okuyucu.Tiklandi = true);
        s.Down(At);
        s.Up(At);
        // Equality holds only if the click was handled before the reader's Update in the release
        // frame; a later click would leave SeenAtFrame at -1.
        Assert.Equal(s.Engine.FrameCount, okuyucu.SeenAtFrame);
    }

    [Fact]
    public void A_button_hidden_while_held_does_not_click_on_release()
    {
        using var s = new UiScene();
        int clicks = 0;
        var b = s.Button("Basla", At, Size, onClick: () => clicks++);
        s.Down(At);
        b.GameObject.SetActive(false);
        // This frame lets the UI notice the hidden button and drop the press. The button is back
        // and usable at release, so only the lost press can prevent the click.
        s.Frame();
        b.GameObject.SetActive(true);
        s.Up(At);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_click_handler_that_hides_its_screen_and_shows_another_button_there_clicks_only_the_first()
    {
        using var s = new UiScene();
        var clicks = new List<string>();
        Button? next = null;
        var first = s.Button("Birinci", At, Size);
        // Subscribed after creation because the handler needs the button itself in order to hide
        // it.
        first.OnClick += () =>
        {
            clicks.Add("Birinci");
            first.GameObject.SetActive(false);
            next = s.Button("Ikinci", At, Size, onClick: () => clicks.Add("Ikinci"));
        };

        s.Tap(At);
        // Gives the new button, which lies under the same point, a frame in which a leftover
        // release could wrongly click it.
        s.Frame();
        Assert.NotNull(next);
        Assert.Equal(new[] { "Birinci" }, clicks);
    }
}

/// <summary>Notes, in its per-frame call, whether the button had been clicked by then.</summary>
public sealed class TiklamaOkuyucu : Behaviour
{
    public bool Tiklandi;
    /// <summary>
    /// -1 means no click seen yet; frame counts are not negative, so Update uses the sign to record
    /// the first sighting and never overwrite it.
    /// </summary>
    public long SeenAtFrame = -1;

    protected override void Update()
    {
        if (Tiklandi && SeenAtFrame < 0) SeenAtFrame = Engine.Current.FrameCount;
    }
}

internal static class WidgetTestExtensions
{
    /// <summary>
    /// The cast throws if the behaviour's object has a plain Transform, so use it on UI elements
    /// only.
    /// </summary>
    public static RectTransform Rect(this Behaviour b) => (RectTransform)b.Transform;
}
