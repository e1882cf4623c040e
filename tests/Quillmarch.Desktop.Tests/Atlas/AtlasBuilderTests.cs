using Quillmarch.Desktop.Atlas;
using Quillmarch.Engine.Diagnostics;
using SkiaSharp;

namespace Quillmarch.Desktop.Tests.Atlas;

public sealed class AtlasBuilderTests : IDisposable
{
    private const string Square = """
        <svg xmlns="http://www.w3.org/2000/svg" width="40" height="20" viewBox="0 0 40 20">
          <rect x="0" y="0" width="40" height="20" fill="#ff0000" fill-opacity="0.5"/>
        </svg>
        """;

    private const string Dot = """
        <svg xmlns="http://www.w3.org/2000/svg" width="16" height="16" viewBox="0 0 32 32"><circle cx="16" cy="16" r="12" fill="#2b2235"/></svg>
        """;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "qm-atlas-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogEntry> _logged = new();
    private readonly Log _log = new();

    public AtlasBuilderTests() => _log.MessageLogged += _logged.Add;

    private string Art => Path.Combine(_root, "art");
    private string Cache => Path.Combine(_root, "cache");

    private void WriteArt(string relativePath, string svg)
    {
        string path = Path.Combine(Art, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, svg);
    }

    private int Builds => _logged.Count(e => e.Message.StartsWith("Built the art atlas", StringComparison.Ordinal));

    [Fact]
    public void Sprites_are_named_by_their_path_under_the_art_folder_at_native_size_times_the_scale()
    {
        WriteArt("items/square.svg", Square);
        WriteArt("ui/icons/dot.svg", Dot);

        var index = AtlasBuilder.LoadOrBuild(Art, Cache, 2f, _log);

        Assert.Equal(["items/square", "ui/icons/dot"], index.Sprites.Keys.Order(StringComparer.Ordinal));
        Assert.Equal((80, 40), (index.Sprites["items/square"].Width, index.Sprites["items/square"].Height));
        Assert.Equal((32, 32), (index.Sprites["ui/icons/dot"].Width, index.Sprites["ui/icons/dot"].Height));
    }

    [Fact]
    public void The_cache_is_reused_until_any_art_file_changes_and_then_replaced()
    {
        WriteArt("a.svg", Square);
        WriteArt("b.svg", Dot);

        var first = AtlasBuilder.LoadOrBuild(Art, Cache, 1f, _log);
        var again = AtlasBuilder.LoadOrBuild(Art, Cache, 1f, _log);
        Assert.Equal(1, Builds);
        Assert.Equal(first.Hash, again.Hash);

        WriteArt("b.svg", Dot.Replace("r=\"12\"", "r=\"10\"", StringComparison.Ordinal));
        var edited = AtlasBuilder.LoadOrBuild(Art, Cache, 1f, _log);
        Assert.Equal(2, Builds);
        Assert.NotEqual(first.Hash, edited.Hash);
        Assert.All(Directory.GetFiles(Cache), f => Assert.Contains(edited.Hash, Path.GetFileName(f)));

        File.Move(Path.Combine(Art, "a.svg"), Path.Combine(Art, "c.svg"));
        var renamed = AtlasBuilder.LoadOrBuild(Art, Cache, 1f, _log);
        Assert.Equal(3, Builds);
        Assert.Equal(["b", "c"], renamed.Sprites.Keys.Order(StringComparer.Ordinal));

        AtlasBuilder.LoadOrBuild(Art, Cache, 2f, _log);
        Assert.Equal(4, Builds);
    }

    [Fact]
    public void A_cache_with_a_missing_page_is_rebuilt()
    {
        WriteArt("a.svg", Square);
        var first = AtlasBuilder.LoadOrBuild(Art, Cache, 1f, _log);
        File.Delete(Path.Combine(Cache, first.Pages[0]));

        var rebuilt = AtlasBuilder.LoadOrBuild(Art, Cache, 1f, _log);

        Assert.Equal(2, Builds);
        Assert.True(File.Exists(Path.Combine(Cache, rebuilt.Pages[0])));
    }

    [Fact]
    public void Art_that_cannot_be_drawn_is_logged_and_left_out()
    {
        WriteArt("good.svg", Square);
        WriteArt("broken.svg", "<svg this is not xml");

        var index = AtlasBuilder.LoadOrBuild(Art, Cache, 1f, _log);

        Assert.Equal(["good"], index.Sprites.Keys);
        Assert.Contains(_logged, e => e.Level == LogLevel.Error && e.Message.Contains("broken.svg", StringComparison.Ordinal));
    }

    [Fact]
    public void Pages_hold_the_art_and_a_white_block_for_solid_fills()
    {
        WriteArt("square.svg", Square);
        var index = AtlasBuilder.LoadOrBuild(Art, Cache, 1f, _log);

        using var page = SKBitmap.Decode(Path.Combine(Cache, index.Pages[0]));
        var s = index.Sprites["square"];
        var inside = page.GetPixel(s.X + s.Width / 2, s.Y + s.Height / 2);
        var white = page.GetPixel(index.White.X + 1, index.White.Y + 1);
        var gap = page.GetPixel(s.X - 1, s.Y - 1);

        Assert.Equal((255, 0, 0), (inside.Red, inside.Green, inside.Blue));
        Assert.InRange(inside.Alpha, 126, 129);
        Assert.Equal(SKColors.White, white);
        Assert.Equal(0, gap.Alpha);
    }

    [Fact]
    public void Rasterised_art_is_premultiplied_so_filtering_gives_no_dark_fringes()
    {
        using var bitmap = AtlasBuilder.Rasterise(System.Text.Encoding.UTF8.GetBytes(Square), 1f)!;

        var pixel = bitmap.GetPixelSpan();
        Assert.Equal(SKAlphaType.Premul, bitmap.AlphaType);
        Assert.InRange(pixel[0], 126, 129);   // red 255 at half alpha, stored premultiplied
        Assert.InRange(pixel[3], 126, 129);
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }
}
