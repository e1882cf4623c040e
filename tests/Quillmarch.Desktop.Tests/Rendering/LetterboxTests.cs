using System.Numerics;
using Quillmarch.Desktop.Rendering;

namespace Quillmarch.Desktop.Tests.Rendering;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]       // exactly 16:9
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1000, 1000, 0, 219, 1000, 562)]    // square: bars above and below
    [InlineData(2560, 1080, 320, 0, 1920, 1080)]   // ultra-wide: bars left and right
    [InlineData(1366, 768, 0, 0, 1365, 768)]       // nearly 16:9: a one-pixel bar
    [InlineData(800, 1280, 0, 415, 800, 450)]      // portrait
    public void The_picture_is_the_largest_centred_16_by_9_rectangle(int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new Letterbox(x, y, vw, vh), Letterbox.Fit(w, h));
    }

    [Fact]
    public void A_minimised_window_still_gives_a_drawable_picture()
    {
        var box = Letterbox.Fit(0, 0);
        Assert.True(box.Width >= 1 && box.Height >= 1);
    }

    [Theory]
    [InlineData(1280, 720, 0, 0, 0, 0)]
    [InlineData(1280, 720, 1280, 720, 1920, 1080)]
    [InlineData(1280, 720, 640, 360, 960, 540)]
    [InlineData(1000, 1000, 500, 500, 960, 540)]      // centre of a square window: middle of the canvas
    [InlineData(1000, 1000, 0, 219, 0, 0)]            // top-left corner of the picture
    [InlineData(1000, 1000, 500, 100, 960, -228.7f)]  // on the top bar: above the canvas
    [InlineData(2560, 1080, 100, 540, -220, 540)]     // on the left bar: left of the canvas
    public void Window_pixels_map_through_the_letterbox_to_canvas_pixels(int w, int h, float px, float py, float cx, float cy)
    {
        var canvas = Letterbox.Fit(w, h).WindowToCanvas(new Vector2(px, py));

        Assert.Equal(cx, canvas.X, 0.5f);
        Assert.Equal(cy, canvas.Y, 0.5f);
    }
}
