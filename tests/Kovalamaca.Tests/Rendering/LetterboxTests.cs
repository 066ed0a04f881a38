using Kovalamaca.Desktop.Drawing;

namespace Kovalamaca.Tests.Rendering;

/// <summary>Where a replayed frame of another shape than the window's is shown: whole, as large as fits, centred.</summary>
public class LetterboxTests
{
    [Theory]
    [InlineData(1000, 600, 540, 960, 0f, 318f, 540f, 324f)]    // a landscape frame in a portrait window: bars above and below
    [InlineData(540, 960, 1000, 600, 331.25f, 0f, 337.5f, 600f)] // a portrait frame in a landscape window: bars at the sides
    [InlineData(540, 960, 1080, 1920, 0f, 0f, 1080f, 1920f)]   // the same shape, larger: no bars
    [InlineData(1280, 720, 640, 360, 0f, 0f, 640f, 360f)]      // the same shape, smaller
    public void A_frame_is_shown_whole_in_its_own_shape_centred_in_the_window(int w, int h, int windowW, int windowH, float x, float y, float sw, float sh)
    {
        var r = Letterbox.Fit(w, h, windowW, windowH);
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(sw, r.Width, 2);
        Assert.Equal(sh, r.Height, 2);
    }
}
