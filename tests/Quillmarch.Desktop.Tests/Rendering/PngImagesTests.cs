/*
 * Checks the colour counter with two 100 by 100 PNG files written to temporary paths: one below
 * the threshold for a real picture, one above it. The files are deleted even when an assertion
 * fails.
 */
using Quillmarch.Desktop.Rendering;
using SkiaSharp;

namespace Quillmarch.Desktop.Tests.Rendering;

public sealed class PngImagesTests
{
    [Fact]
    public void A_flat_picture_counts_few_colours_and_a_gradient_enough_to_pass()
    {
        string flat = Path.GetTempFileName(), gradient = Path.GetTempFileName();
        try
        {
            Write(flat, (x, _) => x < 50 ? SKColors.Black : SKColors.Blue);
            // Red follows x and green follows y, both 0 to 99, so the 10,000 pixels all differ.
            Write(gradient, (x, y) => new SKColor((byte)x, (byte)y, 128));

            Assert.Equal(2, PngImages.CountColours(flat));
            Assert.True(PngImages.CountColours(gradient) >= PngImages.MinimumDistinctColours);
            // A path with no file gives -1, distinct from any real count.
            Assert.Equal(-1, PngImages.CountColours(flat + ".missing"));
        }
        finally
        {
            File.Delete(flat);
            File.Delete(gradient);
        }
    }

    private static void Write(string path, Func<int, int, SKColor> colour)
    {
        using var bitmap = new SKBitmap(100, 100);
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 100; x++)
                bitmap.SetPixel(x, y, colour(x, y));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }
}
