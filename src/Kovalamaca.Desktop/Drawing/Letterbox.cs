using System.Numerics;
using Raylib_cs;

namespace Kovalamaca.Desktop.Drawing;

/// <summary>
/// Shows a frame of another size and shape than the window's as it was played: a replay of a
/// session whose window was resized draws each frame at the size it was played (the game's screen
/// size of that frame) into a picture of its own, and the window shows that picture whole, as
/// large as it fits, centred between black bars. Where the two sizes agree it draws straight into
/// the window and costs nothing.
/// </summary>
internal sealed class Letterbox : IDisposable
{
    private RenderTexture2D target;
    private int width, height;

    /// <summary>Whether the frame under way is drawn into the picture (its size differs from the window's).</summary>
    public bool Active { get; private set; }

    /// <summary>Where the last boxed frame was shown in the window, in window pixels (top left origin).</summary>
    public Rectangle Shown { get; private set; }

    /// <summary>The size of the picture frames are drawn into while boxed.</summary>
    public (int Width, int Height) FrameSize => (width, height);

    /// <summary>Starts a frame the game lays out at <paramref name="w"/> x <paramref name="h"/>; call inside the window's drawing.</summary>
    public void Begin(int w, int h)
    {
        Active = w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight();
        if (!Active) return;
        if (target.Id == 0 || w != width || h != height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            (width, height) = (w, h);
        }
        Raylib.BeginTextureMode(target);
    }

    /// <summary>Ends the frame: a boxed one is shown in the window, fitted and centred between black bars.</summary>
    public void End()
    {
        if (!Active) return;
        Raylib.EndTextureMode();
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        Shown = Fit(width, height, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // A picture drawn into is upside down to the window: its source rectangle is flipped.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, width, -height), Shown, Vector2.Zero, 0f, new Color(255, 255, 255, 255));
    }

    /// <summary>The largest rectangle of <paramref name="w"/> x <paramref name="h"/>'s shape inside the window, centred.</summary>
    public static Rectangle Fit(int w, int h, int windowW, int windowH)
    {
        float scale = MathF.Min(windowW / (float)Math.Max(1, w), windowH / (float)Math.Max(1, h));
        float sw = w * scale, sh = h * scale;
        return new Rectangle((windowW - sw) * 0.5f, (windowH - sh) * 0.5f, sw, sh);
    }

    /// <summary>The last boxed frame as an image of its own size (the frame as it was played); unload it after use.</summary>
    public Image TakeFrame()
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        return image;
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
    }
}
