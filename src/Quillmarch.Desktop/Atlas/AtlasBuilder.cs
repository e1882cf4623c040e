using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quillmarch.Engine.Diagnostics;
using SkiaSharp;
using Svg.Skia;

namespace Quillmarch.Desktop.Atlas;

/// <summary>
/// Turns every SVG under the art folder into one packed atlas (a few PNG pages and a JSON index) in the
/// cache folder. The cache key hashes the relative paths, the file contents and the scale, so any edit,
/// addition or removal of art builds a new atlas and older ones are deleted. Sprites are drawn at their
/// native size (the SVG's width and height) times the scale. An SVG that cannot be drawn is logged and
/// left out (it shows as a missing sprite). Runs on the CPU only, so it is tested without a window.
/// </summary>
public static class AtlasBuilder
{
    public const int PageSize = 4096;
    public const int Padding = 2;
    private const string WhiteName = "\0white";
    private const int WhiteSide = 4;
    private const string FormatVersion = "atlas-v1";

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    public sealed record Source(string Name, string Path, byte[] Bytes);

    /// <summary>The cached atlas for this art, building it first when the art changed.</summary>
    public static AtlasIndex LoadOrBuild(string artFolder, string cacheFolder, float scale, Log log)
    {
        var sources = ReadSources(artFolder);
        string hash = Hash(sources, scale);
        string indexPath = Path.Combine(cacheFolder, $"atlas-{hash}.json");
        if (TryLoad(indexPath, cacheFolder) is { } cached) return cached;

        var watch = System.Diagnostics.Stopwatch.StartNew();
        Directory.CreateDirectory(cacheFolder);
        var index = Build(sources, hash, scale, cacheFolder, log);
        File.WriteAllText(indexPath + ".tmp", JsonSerializer.Serialize(index, s_json));
        File.Move(indexPath + ".tmp", indexPath, overwrite: true);
        DeleteStale(cacheFolder, hash);
        log.Info($"Built the art atlas: {index.Sprites.Count} sprites on {index.Pages.Count} page(s) in {watch.ElapsedMilliseconds} ms");
        return index;
    }

    /// <summary>SVG files under <paramref name="artFolder"/>, named by their path without extension, '/'-separated, in ordinal order.</summary>
    public static List<Source> ReadSources(string artFolder)
    {
        var list = new List<Source>();
        if (!Directory.Exists(artFolder)) return list;
        foreach (var path in Directory.EnumerateFiles(artFolder, "*.svg", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(artFolder, path).Replace('\\', '/');
            list.Add(new Source(rel[..^4], path, File.ReadAllBytes(path)));
        }
        list.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    public static string Hash(IReadOnlyList<Source> sources, float scale)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes(FormatVersion + "|" + scale.ToString("R", System.Globalization.CultureInfo.InvariantCulture)));
        foreach (var s in sources)
        {
            sha.AppendData(Encoding.UTF8.GetBytes("|" + s.Name + "|" + s.Bytes.Length + "|"));
            sha.AppendData(s.Bytes);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset())[..16];
    }

    private static AtlasIndex? TryLoad(string indexPath, string cacheFolder)
    {
        if (!File.Exists(indexPath)) return null;
        try
        {
            var index = JsonSerializer.Deserialize<AtlasIndex>(File.ReadAllText(indexPath), s_json);
            if (index is null) return null;
            foreach (var page in index.Pages)
                if (!File.Exists(Path.Combine(cacheFolder, page))) return null;
            return index;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static AtlasIndex Build(List<Source> sources, string hash, float scale, string cacheFolder, Log log)
    {
        var bitmaps = new SKBitmap?[sources.Count];
        var failures = new string?[sources.Count];
        Parallel.For(0, sources.Count, i =>
        {
            try { bitmaps[i] = Rasterise(sources[i].Bytes, scale); }
            catch (Exception e) { failures[i] = e.Message; }
        });

        var items = new List<PackItem> { new(WhiteName, WhiteSide, WhiteSide) };
        var byName = new Dictionary<string, SKBitmap>(StringComparer.Ordinal);
        for (int i = 0; i < sources.Count; i++)
        {
            if (bitmaps[i] is not { } bmp)
            {
                log.Error($"Art '{sources[i].Path}' could not be drawn: {failures[i] ?? "it has no size"}");
                continue;
            }
            byName[sources[i].Name] = bmp;
            items.Add(new PackItem(sources[i].Name, bmp.Width, bmp.Height));
        }

        var packed = AtlasPacker.Pack(items, PageSize, Padding);
        foreach (var big in packed.TooLarge)
            log.Error($"Art '{big.Name}' is {big.Width}x{big.Height} px at scale {scale}: larger than an atlas page ({PageSize} px)");

        var sprites = new Dictionary<string, AtlasSprite>(StringComparer.Ordinal);
        var white = default(AtlasSprite);
        var pageNames = new List<string>();
        for (int page = 0; page < packed.Pages.Count; page++)
        {
            var size = packed.Pages[page];
            using var pageBitmap = new SKBitmap(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            pageBitmap.Erase(SKColors.Transparent);
            foreach (var r in packed.Placed)
            {
                if (r.Page != page) continue;
                var sprite = new AtlasSprite(r.Page, r.X, r.Y, r.Width, r.Height);
                if (r.Name == WhiteName)
                {
                    white = sprite;
                    for (int row = 0; row < r.Height; row++)
                        pageBitmap.GetPixelSpan().Slice((r.Y + row) * pageBitmap.RowBytes + r.X * 4, r.Width * 4).Fill(0xFF);
                    continue;
                }
                CopyPixels(byName[r.Name], pageBitmap, r.X, r.Y);
                sprites[r.Name] = sprite;
            }
            string file = $"atlas-{hash}-{page}.png";
            WritePng(pageBitmap, Path.Combine(cacheFolder, file));
            pageNames.Add(file);
        }
        foreach (var b in bitmaps) b?.Dispose();
        return new AtlasIndex { Hash = hash, Scale = scale, Pages = pageNames, Sprites = sprites, White = white };
    }

    /// <summary>One SVG at its native size × scale, premultiplied (transparent pixels are black-transparent, so filtering has no fringes).</summary>
    public static SKBitmap? Rasterise(byte[] svg, float scale)
    {
        using var doc = new SKSvg();
        using var stream = new MemoryStream(svg, writable: false);
        var picture = doc.Load(stream);
        if (picture is null) return null;
        var bounds = picture.CullRect;
        int w = (int)MathF.Ceiling(bounds.Width * scale - 0.01f);
        int h = (int)MathF.Ceiling(bounds.Height * scale - 0.01f);
        if (w <= 0 || h <= 0) return null;
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(scale);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        return bitmap;
    }

    private static void CopyPixels(SKBitmap from, SKBitmap to, int x, int y)
    {
        var src = from.GetPixelSpan();
        var dst = to.GetPixelSpan();
        int rowBytes = from.Width * 4;
        for (int row = 0; row < from.Height; row++)
            src.Slice(row * from.RowBytes, rowBytes).CopyTo(dst.Slice((y + row) * to.RowBytes + x * 4, rowBytes));
    }

    private static void WritePng(SKBitmap bitmap, string path)
    {
        using (var file = File.Create(path + ".tmp"))
        using (var data = bitmap.Encode(SKEncodedImageFormat.Png, 100))
            data.SaveTo(file);
        File.Move(path + ".tmp", path, overwrite: true);
    }

    private static void DeleteStale(string cacheFolder, string hash)
    {
        foreach (var file in Directory.EnumerateFiles(cacheFolder, "atlas-*"))
        {
            if (Path.GetFileName(file).StartsWith($"atlas-{hash}", StringComparison.Ordinal)) continue;
            try { File.Delete(file); }
            catch (IOException) { /* another run may hold it; the next build tries again */ }
        }
    }
}
