/*
 * Rasterises one SVG at each needed size and packs the results into PNG, ICO, ICNS and BMP files.
 * WriteAll first draws a probe at scale 1, which shows that the file can be drawn and supplies the
 * width from which later scales follow. The container writers work on finished PNG bytes and add
 * just headers and offsets, whereas Bmp converts raw pixels itself. Existing files of the same
 * names are overwritten.
 */
using Quillmarch.Desktop.Atlas;
using SkiaSharp;

namespace Packaging;

/// <summary>
/// The game's icon in each platform's file: PNGs for Linux and the store metadata, <c>Icon.bmp</c> for the window
/// (the host embeds it; the window library reads a BMP with alpha), <c>quillmarch.ico</c> for Windows and
/// <c>quillmarch.icns</c> for macOS (both hold PNG images, which every supported version reads).
/// </summary>
public static class IconFiles
{
    private static readonly int[] s_icoSizes = [16, 24, 32, 48, 64, 128, 256];
    /// <summary>
    /// The four-letter type tells readers the pixel size of the entry, so the two values of a pair
    /// must change together.
    /// </summary>
    private static readonly (string Type, int Size)[] s_icnsSizes = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512)];
    private const int WindowIconSize = 64;

    public static int WriteAll(string svgPath, string folder)
    {
        byte[] svg = File.ReadAllBytes(svgPath);
        using var probe = AtlasBuilder.Rasterise(svg, 1f);
        if (probe is null)
        {
            Console.Error.WriteLine($"Packaging: {svgPath} could not be drawn");
            return 1;
        }
        Directory.CreateDirectory(folder);
        byte[] Png(int size)
        {
            // Scale is the wanted size over the natural width: 64 from a 512-wide drawing gives
            // 0.125. Height follows the same factor, so a square icon needs a square drawing.
            using var bitmap = AtlasBuilder.Rasterise(svg, size / (float)probe.Width)!;
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            return data.ToArray();
        }
        foreach (int size in new[] { 64, 128, 256, 512 })
            File.WriteAllBytes(Path.Combine(folder, $"quillmarch-{size}.png"), Png(size));
        File.WriteAllBytes(Path.Combine(folder, "quillmarch.ico"), Ico(s_icoSizes.Select(s => (s, Png(s)))));
        File.WriteAllBytes(Path.Combine(folder, "quillmarch.icns"), Icns(s_icnsSizes.Select(e => (e.Type, Png(e.Size)))));
        using (var window = AtlasBuilder.Rasterise(svg, WindowIconSize / (float)probe.Width)!)
            File.WriteAllBytes(Path.Combine(folder, "Icon.bmp"), Bmp(window));
        Console.WriteLine($"icons drawn into {Path.GetFullPath(folder)}");
        return 0;
    }

    /// <summary>An ICO directory of PNG images (little-endian; 0 stands for 256 px).</summary>
    private static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        // The incoming sequence is lazy and is walked twice below; the list makes sure each PNG is
        // rendered once.
        var list = images.ToList();
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((short)0); w.Write((short)1); w.Write((short)list.Count);
        // Image data begins after the 6-byte header and one 16-byte entry per image, so seven
        // images start at byte 118. Each entry then moves the offset on by its own length.
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            w.Write((byte)(size % 256)); w.Write((byte)(size % 256)); w.Write((byte)0); w.Write((byte)0);
            w.Write((short)1); w.Write((short)32); w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in list) w.Write(png);
        return stream.ToArray();
    }

    /// <summary>An ICNS file: a big-endian header, then one typed entry per PNG image.</summary>
    private static byte[] Icns(IEnumerable<(string Type, byte[] Png)> images)
    {
        var list = images.ToList();
        using var stream = new MemoryStream();
        void Chunk(string type, int length)
        {
            stream.Write(System.Text.Encoding.ASCII.GetBytes(type));
            // Written byte by byte because ICNS wants big-endian numbers, while BinaryWriter
            // writes little-endian. The length counts the 8 bytes of type and length too, hence
            // the 8 added by both callers.
            stream.Write([(byte)(length >> 24), (byte)(length >> 16), (byte)(length >> 8), (byte)length]);
        }
        Chunk("icns", 8 + list.Sum(i => 8 + i.Png.Length));
        foreach (var (type, png) in list)
        {
            Chunk(type, 8 + png.Length);
            stream.Write(png);
        }
        return stream.ToArray();
    }

    /// <summary>A 32-bit BMP with an alpha mask (BITMAPV4HEADER, bottom-up rows, straight alpha).</summary>
    private static byte[] Bmp(SKBitmap premultiplied)
    {
        // ReadPixels converts while copying: this bitmap asks for blue-green-red-alpha order and
        // straight alpha, which the masks below describe.
        using var bitmap = new SKBitmap(new SKImageInfo(premultiplied.Width, premultiplied.Height, SKColorType.Bgra8888, SKAlphaType.Unpremul));
        using (var source = premultiplied.PeekPixels())
        using (var target = bitmap.PeekPixels())
            source.ReadPixels(target);
        int w = premultiplied.Width, h = premultiplied.Height, pixelBytes = w * h * 4;
        // File header plus V4 header make 122 bytes, so a 64 by 64 icon takes 122 + 16384 = 16506
        // bytes.
        const int headerBytes = 14 + 108;
        using var stream = new MemoryStream();
        using var o = new BinaryWriter(stream);
        o.Write((byte)'B'); o.Write((byte)'M'); o.Write(headerBytes + pixelBytes); o.Write(0); o.Write(headerBytes);
        // A positive height declares bottom-up rows, matching the loop at the end, and compression
        // 3 says that the channel masks apply.
        o.Write(108); o.Write(w); o.Write(h); o.Write((short)1); o.Write((short)32); o.Write(3); o.Write(pixelBytes);
        o.Write(2835); o.Write(2835); o.Write(0); o.Write(0);
        o.Write(0x00FF0000); o.Write(0x0000FF00); o.Write(0x000000FF); o.Write(unchecked((int)0xFF000000));
        o.Write(0x73524742); // 'sRGB'
        // Zeros for the colour endpoints (36 bytes) and the three gamma values (12) complete the
        // 108-byte header; leaving them out would shift the pixels.
        o.Write(new byte[36 + 12]);
        var pixels = bitmap.GetPixelSpan();
        // Steps by RowBytes but copies w * 4 bytes, so padding in the bitmap's memory stays out of
        // the file. Four-byte pixels already meet the BMP rule that rows align to 4 bytes.
        for (int row = h - 1; row >= 0; row--) o.Write(pixels.Slice(row * bitmap.RowBytes, w * 4));
        return stream.ToArray();
    }
}
