using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quillmarch.Desktop.Rendering;

/// <summary>Saving what the window shows as PNG, and the smoke test's check that a picture is not blank.</summary>
public static class PngImages
{
    /// <summary>A real frame (sky, art, anti-aliased text) has hundreds of colours; a blank or broken one a handful.</summary>
    public const int MinimumDistinctColours = 64;

    /// <summary>Writes the back buffer as an opaque PNG (call after drawing, before the frame is presented).</summary>
    public static void SaveBackBuffer(GraphicsDevice device, string path)
    {
        var pp = device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var pixels = new XnaColor[w * h];
        device.GetBackBufferData(pixels);
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque));
        var span = bitmap.GetPixelSpan();
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            span[i * 4] = c.R;
            span[i * 4 + 1] = c.G;
            span[i * 4 + 2] = c.B;
            span[i * 4 + 3] = 255;
        }
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>Distinct colours in a PNG (counting stops at <paramref name="enough"/>); -1 when the file is not a readable image.</summary>
    public static int CountColours(string path, int enough = MinimumDistinctColours)
    {
        using var bitmap = File.Exists(path) ? SKBitmap.Decode(path) : null;
        if (bitmap is null) return -1;
        var seen = new HashSet<uint>();
        for (int y = 0; y < bitmap.Height; y++)
            for (int x = 0; x < bitmap.Width; x++)
                if (seen.Add((uint)bitmap.GetPixel(x, y)) && seen.Count >= enough) return seen.Count;
        return seen.Count;
    }
}
