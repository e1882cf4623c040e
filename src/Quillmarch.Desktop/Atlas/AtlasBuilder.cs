using System.Security.Cryptography;
using System.Text;
using Quillmarch.Engine.Diagnostics;
using SkiaSharp;
using Svg.Skia;

namespace Quillmarch.Desktop.Atlas;

/// <summary>
/// Turns every SVG under the art folder into one packed atlas. The atlas is keyed by a hash of the relative
/// paths, the file contents, the scale and the way it is packed, so any edit, addition or removal of art makes a
/// new one. Sprites are
/// drawn at their native size (the SVG's width and height) times the scale. An SVG that cannot be drawn is
/// logged and left out (it shows as a missing sprite). Runs on the CPU only, so it is tested without a window.
/// </summary>
public static class AtlasBuilder
{
    public const int PageSize = 4096;
    public const int Padding = 2;
    private const string WhiteName = "\0white";
    private const int WhiteSide = 4;
    // Part of the key with the page groups: an atlas packed another way is drawn again.
    private const string FormatVersion = "atlas-v3";

    /// <summary>
    /// The art folders drawn together, each group on one page where it fits (<see cref="AtlasPacker"/>); the art of
    /// other folders fills the room left. A match frame draws the arena (a fighter's parts, hat and held item
    /// interleave, effects over them, tiles under them) and the HUD over it; the sky lies under everything and the
    /// other art belongs to screens of its own.
    /// </summary>
    public static readonly IReadOnlyList<string[]> PageGroups =
    [
        ["fighter", "hats", "weapons", "items", "fx", "tiles"],
        ["ui", "icons", "avatars", "flags"],
    ];

    /// <summary>Every scale <see cref="ScaleFor"/> picks, so a release can carry an atlas for each.</summary>
    public static readonly IReadOnlyList<float> Scales = [1f, 2f];

    /// <param name="Unreadable">Why the file could not be read (a dangling link, no permission): drawn as broken art is.</param>
    public sealed record Source(string Name, string Path, byte[] Bytes, string? Unreadable = null);

    /// <summary>The art to put in an atlas at one scale, and the key (<see cref="Hash"/>) of that atlas.</summary>
    public sealed record ArtSet(IReadOnlyList<Source> Sources, string Hash, float Scale)
    {
        public static ArtSet Read(string artFolder, float scale)
        {
            var sources = ReadSources(artFolder);
            return new ArtSet(sources, AtlasBuilder.Hash(sources, scale), scale);
        }
    }

    /// <summary>
    /// Art is drawn at its native size on screens up to 1200 px high and twice that above, so big windows stay sharp
    /// (at four times the memory).
    /// </summary>
    public static float ScaleFor(int displayHeight) => displayHeight > 1200 ? Scales[1] : Scales[0];

    /// <summary>
    /// The atlas for this art when it is drawn already: from <paramref name="shipped"/> (the release's own, read only)
    /// when it has it, else from <paramref name="cache"/>; null when it must be drawn (<see cref="BuildAndSave"/>).
    /// </summary>
    public static AtlasImage? TryLoad(ArtSet art, AtlasCache cache, Log log, AtlasCache? shipped = null) =>
        shipped?.TryLoad(art.Hash, art.Scale, log) ?? cache.TryLoad(art.Hash, art.Scale, log);

    /// <summary>
    /// Draws the atlas now and saves it in <paramref name="cache"/> (kept in memory alone when it cannot be).
    /// <paramref name="progress"/> hears the share of the art drawn so far, 0 to 1, from worker threads.
    /// </summary>
    public static AtlasImage BuildAndSave(ArtSet art, AtlasCache cache, Log log, Action<float>? progress = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var atlas = Build(art.Sources, art.Hash, art.Scale, log, progress);
        log.Info($"Built the art atlas: {atlas.Index.Sprites.Count} sprites on {atlas.Pages.Count} page(s) in {watch.ElapsedMilliseconds} ms");
        if (cache.TrySave(atlas, log)) cache.DeleteAllBut(art.Hash);
        return atlas;
    }

    /// <summary>
    /// Gets the SVG renderer ready on a worker thread when the art is drawn at no scale in any of
    /// <paramref name="caches"/>: its first use loads and prepares its classes for about 0.2 s, which every drawing
    /// thread would wait for. Called before the window opens, that happens beside the start's other work.
    /// </summary>
    public static Task WarmUpUnlessDrawn(string artFolder, params AtlasCache[] caches) => Task.Run(() =>
    {
        var sources = ReadSources(artFolder);
        if (sources.Count == 0 || Scales.Any(scale => caches.Any(cache => File.Exists(cache.IndexPath(Hash(sources, scale)))))) return;
        try { Rasterise(sources[0].Bytes, Scales[0])?.Dispose(); }
        catch (Exception) { } // the atlas's own build meets it again and reports it
    });

    /// <summary>SVG files under <paramref name="artFolder"/>, named by their path without extension, '/'-separated, in ordinal order.</summary>
    public static List<Source> ReadSources(string artFolder)
    {
        var list = new List<Source>();
        if (!Directory.Exists(artFolder)) return list;
        foreach (var path in Directory.EnumerateFiles(artFolder, "*.svg", SearchOption.AllDirectories))
        {
            string name = Path.GetRelativePath(artFolder, path).Replace('\\', '/')[..^4];
            try { list.Add(new Source(name, path, File.ReadAllBytes(path))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { list.Add(new Source(name, path, [], e.Message)); }
        }
        list.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    public static string Hash(IReadOnlyList<Source> sources, float scale)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes(FormatVersion + "|" + scale.ToString("R", System.Globalization.CultureInfo.InvariantCulture)
            + "|" + string.Join(";", PageGroups.Select(static g => string.Join(",", g)))));
        foreach (var s in sources)
        {
            sha.AppendData(Encoding.UTF8.GetBytes("|" + s.Name + "|" + s.Bytes.Length + "|"));
            sha.AppendData(s.Bytes);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset())[..16];
    }

    public static AtlasImage Build(IReadOnlyList<Source> sources, string hash, float scale, Log log, Action<float>? progress = null)
    {
        var bitmaps = new SKBitmap?[sources.Count];
        var failures = new string?[sources.Count];
        int drawn = 0;
        Parallel.For(0, sources.Count, i =>
        {
            if (sources[i].Unreadable is { } why) failures[i] = why;
            else
            {
                try { bitmaps[i] = Rasterise(sources[i].Bytes, scale); }
                catch (Exception e) { failures[i] = e.Message; }
            }
            progress?.Invoke(Interlocked.Increment(ref drawn) / (float)sources.Count);
        });

        // With the arena and the HUD, so the fills between their sprites join their draw call.
        var items = new List<PackItem> { new(WhiteName, WhiteSide, WhiteSide, Group: 0) };
        var byName = new Dictionary<string, SKBitmap>(StringComparer.Ordinal);
        for (int i = 0; i < sources.Count; i++)
        {
            if (bitmaps[i] is not { } bmp)
            {
                log.Error($"Art '{sources[i].Path}' could not be drawn: {failures[i] ?? "it has no size"}");
                continue;
            }
            byName[sources[i].Name] = bmp;
            items.Add(new PackItem(sources[i].Name, bmp.Width, bmp.Height, PageGroupOf(sources[i].Name)));
        }

        var packed = AtlasPacker.Pack(items, PageSize, Padding);
        foreach (var big in packed.TooLarge)
            log.Error($"Art '{big.Name}' is {big.Width}x{big.Height} px at scale {scale}: larger than an atlas page ({PageSize} px)");

        var sprites = new Dictionary<string, AtlasSprite>(StringComparer.Ordinal);
        var white = default(AtlasSprite);
        var pages = packed.Pages.Select(size => new byte[size.Width * size.Height * 4]).ToArray();
        foreach (var r in packed.Placed)
        {
            var sprite = new AtlasSprite(r.Page, r.X, r.Y, r.Width, r.Height);
            int rowBytes = packed.Pages[r.Page].Width * 4;
            if (r.Name == WhiteName)
            {
                white = sprite;
                for (int row = 0; row < r.Height; row++)
                    pages[r.Page].AsSpan((r.Y + row) * rowBytes + r.X * 4, r.Width * 4).Fill(0xFF);
                continue;
            }
            CopyPixels(byName[r.Name], pages[r.Page], rowBytes, r.X, r.Y);
            sprites[r.Name] = sprite;
        }
        foreach (var b in bitmaps) b?.Dispose();
        var index = new AtlasIndex { Hash = hash, Scale = scale, Pages = packed.Pages, Sprites = sprites, White = white };
        return new AtlasImage(index, pages);
    }

    /// <summary>The index in <see cref="PageGroups"/> of the group of the sprite's top folder; null for other art.</summary>
    public static int? PageGroupOf(string name)
    {
        string folder = name[..Math.Max(0, name.IndexOf('/', StringComparison.Ordinal))];
        for (int g = 0; g < PageGroups.Count; g++)
            if (PageGroups[g].Contains(folder, StringComparer.Ordinal)) return g;
        return null;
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

    private static void CopyPixels(SKBitmap from, byte[] page, int pageRowBytes, int x, int y)
    {
        var src = from.GetPixelSpan();
        int rowBytes = from.Width * 4;
        for (int row = 0; row < from.Height; row++)
            src.Slice(row * from.RowBytes, rowBytes).CopyTo(page.AsSpan((y + row) * pageRowBytes + x * 4, rowBytes));
    }
}
