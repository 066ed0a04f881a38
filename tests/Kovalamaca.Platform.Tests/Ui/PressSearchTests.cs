using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Platform.Tests.Ui;

/// <summary>
/// Canvases with nothing to press (name tags over the characters) are left out of the search for what the
/// pointer is over; whatever a canvas comes to hold later still takes presses from the next frame on.
/// </summary>
public class PressSearchTests
{
    private static readonly Vector2 At = new(540, 960);
    private static readonly Vector2 Size = new(300, 120);

    /// <summary>A canvas of name tags in front: texts and images that take no press.</summary>
    private static Canvas Tags(out Text tag)
    {
        var canvas = UiScene.NewCanvas("Tags", 20);
        var r = UiScene.Rect("Tag", canvas.Transform, At, Size);
        tag = r.GameObject.AddComponent<Text>(t => { t.Content = "Bot 7"; t.RaycastTarget = false; });
        UiScene.Rect("Flag", canvas.Transform, At, Size).GameObject.AddComponent<Image>(i => i.RaycastTarget = false);
        return canvas;
    }

    public static TheoryData<string> Changes => new()
    {
        "a button added to the tags' canvas",
        "a button made elsewhere and moved under the tags' canvas",
        "a hidden button on the tags' canvas shown",
        "a disabled button on the tags' canvas enabled",
        "a canvas put above the tags' canvas, holding a button",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_button_that_comes_to_a_canvas_of_tags_takes_the_press(string change)
    {
        using var s = new UiScene();
        var tags = Tags(out _);
        int clicks = 0;
        Button? hidden = null;
        if (change.Contains("hidden") || change.Contains("disabled"))
        {
            hidden = s.Button("Later", At, Size, tags.Transform, () => clicks++);
            if (change.Contains("hidden")) hidden.GameObject.SetActive(false);
            else hidden.Enabled = false;
        }
        s.Frame();
        s.Tap(At);
        Assert.Equal(0, clicks);
        // (The disabled button's image still stops the press.)
        Assert.Equal(change.Contains("disabled"), UISystem.PointerPressTaken);

        switch (change)
        {
            case "a button added to the tags' canvas":
                s.Button("Later", At, Size, tags.Transform, () => clicks++);
                break;
            case "a button made elsewhere and moved under the tags' canvas":
                // Laid out as the canvas is, so the button keeps its place on the screen when it moves.
                var loose = new GameObject("Loose", rectTransform: true).RectTransform!;
                loose.Pivot = new Vector2(0.5f, 0.5f);
                loose.SetAnchor(Vector2.Zero);
                loose.SizeDelta = new Vector2(1080, 1920);
                loose.LocalPosition = new Vector3(540, 960, 0);
                var b = s.Button("Later", At, Size, loose.Transform, () => clicks++);
                s.Frame();
                b.Transform.SetParent(tags.Transform, false);
                break;
            case "a hidden button on the tags' canvas shown":
                hidden!.GameObject.SetActive(true);
                break;
            case "a disabled button on the tags' canvas enabled":
                hidden!.Enabled = true;
                break;
            default:
                var top = new GameObject("Above", rectTransform: true);
                tags.Transform.SetParent(top.Transform, false);
                top.AddComponent<Canvas>(c => c.SortingOrder = 20);
                s.Button("Later", At, Size, top.Transform, () => clicks++);
                break;
        }
        s.Tap(At);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Tags_in_front_let_a_press_through_to_the_button_behind_until_one_becomes_a_press_target()
    {
        using var s = new UiScene();
        int clicks = 0;
        var button = s.Button("Basla", At, Size, onClick: () => clicks++);
        Tags(out var tag);

        s.Move(At);
        Assert.Same(button, s.Engine.UI.Hovered);
        s.Tap(At);
        Assert.Equal(1, clicks);

        // The tag now stops presses: it is on top and swallows them.
        tag.RaycastTarget = true;
        s.Move(At);
        Assert.Null(s.Engine.UI.Hovered);
        s.Tap(At);
        Assert.Equal(1, clicks);
        Assert.True(UISystem.PointerPressTaken);

        tag.RaycastTarget = false;
        s.Tap(At);
        Assert.Equal(2, clicks);
    }
}
