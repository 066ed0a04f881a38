/*
 * Drives UI controls in a test through the engine's own input and frames. The constructor makes a
 * world and a canvas, the factory methods build controls under it, and the gesture methods write
 * the input state and then run one frame, so the controls have had that frame to react when a call
 * returns. The scene owns its world, so disposing the scene ends the engine too.
 */
using System.Numerics;
using Kovalamaca.Platform;

namespace Kovalamaca.Testing;

/// <summary>A screen of 1080 × 1920 with one canvas, and a finger and a keyboard to use it.</summary>
public sealed class UiScene : IDisposable
{
    public readonly TestWorld World;
    public readonly Canvas Canvas;

    public UiScene(int width = 1080, int height = 1920)
    {
        // The world comes first because a GameObject is made without being handed an engine.
        World = new TestWorld(width: width, height: height);
        Canvas = NewCanvas("Canvas", 0);
    }

    public Engine Engine => World.Engine;

    public static Canvas NewCanvas(string name, int order)
    {
        var go = new GameObject(name, rectTransform: true);
        return go.AddComponent<Canvas>(c => c.SortingOrder = order);
    }

    /// <summary>A rectangle centred at <paramref name="centre"/> (screen pixels) under <paramref name="parent"/>, anchored at its bottom left.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name, parent, rectTransform: true);
        var r = go.RectTransform!;
        r.SetAnchor(Vector2.Zero);
        r.SizeDelta = size;
        r.AnchoredPosition = centre;
        return r;
    }

    /// <summary>
    /// With a parent given, the centre counts from that parent's bottom left corner, not the
    /// screen's.
    /// </summary>
    public Button Button(string name, Vector2 centre, Vector2 size, Transform? parent = null, Action? onClick = null)
    {
        var r = Rect(name, parent ?? Canvas.Transform, centre, size);
        r.GameObject.AddComponent<Image>();
        var b = r.GameObject.AddComponent<Button>();
        if (onClick is not null) b.OnClick += onClick;
        return b;
    }

    public InputField Field(string name, Vector2 centre, int limit = 20)
    {
        var r = Rect(name, Canvas.Transform, centre, new Vector2(400, 80));
        r.GameObject.AddComponent<Image>();
        // Placed from the field's own bottom left: (200, 40) is the middle of 400 by 80, and 380
        // by 70 leaves margins of 10 and 5.
        var textGo = Rect(name + "Text", r, new Vector2(200, 40), new Vector2(380, 70));
        var text = textGo.GameObject.AddComponent<Text>();
        return r.GameObject.AddComponent<InputField>(f => { f.CharacterLimit = limit; f.TextComponent = text; });
    }

    public void Down(Vector2 at)
    {
        Engine.Input.PointerPosition = at;
        Engine.Input.PointerHeld = true;
        Frame();
    }

    /// <summary>
    /// Leaves the held state alone, so it drags after Down and only hovers after Up.
    /// </summary>
    public void Move(Vector2 to)
    {
        Engine.Input.PointerPosition = to;
        Frame();
    }

    public void Up(Vector2 at)
    {
        Engine.Input.PointerPosition = at;
        Engine.Input.PointerHeld = false;
        Frame();
    }

    /// <summary>
    /// Takes two frames: with both changes in one frame, the pointer would never be seen held.
    /// </summary>
    public void Tap(Vector2 at)
    {
        Down(at);
        Up(at);
    }

    public void Type(string text)
    {
        Engine.Input.Type(text);
        Frame();
    }

    /// <summary>
    /// Nothing here undoes what the callback sets once the frame has run.
    /// </summary>
    public void Key(Action<InputState> press)
    {
        press(Engine.Input);
        Frame();
    }

    /// <summary>One frame as the host runs it.</summary>
    public void Frame() => World.Runner.Step();

    public void Dispose() => World.Dispose();
}
