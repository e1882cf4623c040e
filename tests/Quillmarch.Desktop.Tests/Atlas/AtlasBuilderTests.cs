/*
 * Checks how SVG art is drawn into atlas pages, and when the atlas saved on disk is reused,
 * replaced or done without. The tests write small drawings to a temporary folder, go through
 * LoadOrBuild as a start does, and then look at the pixels, the index, the cache's files and the
 * log. The number of builds is counted from log messages, so it adds up over a whole test. Helpers
 * at the end spoil cache files in set ways or stand in for a disk that runs full.
 */
using System.Text.Json.Nodes;
using Quillmarch.Desktop.Atlas;
using Quillmarch.Engine.Diagnostics;
using SkiaSharp;

namespace Quillmarch.Desktop.Tests.Atlas;

/// <summary>
/// xUnit makes a new instance for each test case, so each has its own folder, log and build count,
/// and Dispose clears the folder afterwards.
/// </summary>
public sealed class AtlasBuilderTests : IDisposable
{
    /// <summary>
    /// Half-transparent red to the very edges, so any pixel of it shows whether colour is
    /// premultiplied: 255 × 0.5 gives about 128 in both red and alpha.
    /// </summary>
    private const string Square = """
        <svg xmlns="http://www.w3.org/2000/svg" width="40" height="20" viewBox="0 0 40 20">
          <rect x="0" y="0" width="40" height="20" fill="#ff0000" fill-opacity="0.5"/>
        </svg>
        """;

    /// <summary>
    /// The width of 16 differs from the viewBox of 32, so a sprite sized by the viewBox would fail
    /// the size check.
    /// </summary>
    private const string Dot = """
        <svg xmlns="http://www.w3.org/2000/svg" width="16" height="16" viewBox="0 0 32 32"><circle cx="16" cy="16" r="12" fill="#2b2235"/></svg>
        """;

    /// <summary>
    /// Only a name at this point: WriteArt creates the art folder, and the cache folder must stay
    /// absent until something is saved, which the shipped atlas test checks.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qm-atlas-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogEntry> _logged = new();
    private readonly Log _log = new();

    public AtlasBuilderTests() => _log.MessageLogged += _logged.Add;

    private string Art => Path.Combine(_root, "art");
    private string CacheFolder => Path.Combine(_root, "cache");
    /// <summary>
    /// A new object at each use, so a second load cannot lean on anything the first cache object
    /// remembered.
    /// </summary>
    private AtlasCache Cache => new(CacheFolder);

    private void WriteArt(string relativePath, string svg)
    {
        string path = Path.Combine(Art, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, svg);
    }

    /// <summary>What a start does: the atlas drawn already, else drawn now.</summary>
    private AtlasImage LoadOrBuild(AtlasCache cache, float scale, AtlasCache? shipped = null, Action<float>? progress = null)
    {
        var art = AtlasBuilder.ArtSet.Read(Art, scale);
        // The shipped cache is only passed to the load; a new drawing is saved to the cache alone.
        return AtlasBuilder.TryLoad(art, cache, _log, shipped) ?? AtlasBuilder.BuildAndSave(art, cache, _log, progress);
    }

    /// <summary>
    /// Rests on the start of the builder's log message: if that wording changes, the count drops to
    /// 0 and the tests that expect builds fail.
    /// </summary>
    private int Builds => _logged.Count(e => e.Message.StartsWith("Built the art atlas", StringComparison.Ordinal));

    /// <summary>
    /// Pages are rows of 4 bytes per pixel with no gap between rows, so in a page 100 wide the
    /// pixel at x 3, y 2 starts at byte (200 + 3) × 4 = 812.
    /// </summary>
    private static byte[] Pixel(AtlasImage atlas, int page, int x, int y) =>
        atlas.Pages[page].AsSpan((y * atlas.Index.Pages[page].Width + x) * 4, 4).ToArray();

    [Fact]
    public void Sprites_are_named_by_their_path_under_the_art_folder_at_native_size_times_the_scale()
    {
        WriteArt("items/square.svg", Square);
        WriteArt("ui/icons/dot.svg", Dot);
        var heard = new List<float>();

        // The lock and the sorting below let progress be reported from several threads and in any
        // order; two sprites must give exactly 0.5 and 1.
        var atlas = LoadOrBuild(Cache, 2f, progress: p => { lock (heard) heard.Add(p); });

        var sprites = atlas.Index.Sprites;
        Assert.Equal(["items/square", "ui/icons/dot"], sprites.Keys.Order(StringComparer.Ordinal));
        Assert.Equal((80, 40), (sprites["items/square"].Width, sprites["items/square"].Height));
        Assert.Equal((32, 32), (sprites["ui/icons/dot"].Width, sprites["ui/icons/dot"].Height));
        Assert.Equal([0.5f, 1f], heard.Order());
    }

    /// <summary>
    /// Each step changes one thing that must make the saved atlas stale: a file's content, a file's
    /// name, then the scale.
    /// </summary>
    [Fact]
    public void The_cache_is_reused_until_any_art_file_changes_and_then_replaced()
    {
        WriteArt("a.svg", Square);
        WriteArt("b.svg", Dot);

        var first = LoadOrBuild(Cache, 1f);
        var again = LoadOrBuild(Cache, 1f);
        Assert.Equal(1, Builds);
        Assert.Equal(first.Index.Hash, again.Index.Hash);
        Assert.Equal(first.Pages[0], again.Pages[0]);

        // Only the circle's radius changes and the drawing keeps its size, so the content itself
        // has to count in the hash.
        WriteArt("b.svg", Dot.Replace("r=\"12\"", "r=\"10\"", StringComparison.Ordinal));
        var edited = LoadOrBuild(Cache, 1f);
        Assert.Equal(2, Builds);
        Assert.NotEqual(first.Index.Hash, edited.Index.Hash);
        // Every file left must carry the new hash in its name, which proves the replaced atlas was
        // deleted.
        Assert.All(Directory.GetFiles(CacheFolder), f => Assert.Contains(edited.Index.Hash, Path.GetFileName(f)));

        // The bytes stay the same and only the name moves, yet the sprite's key changes, so
        // reusing the old atlas would lose "c".
        File.Move(Path.Combine(Art, "a.svg"), Path.Combine(Art, "c.svg"));
        var renamed = LoadOrBuild(Cache, 1f);
        Assert.Equal(3, Builds);
        Assert.Equal(["b", "c"], renamed.Index.Sprites.Keys.Order(StringComparer.Ordinal));

        LoadOrBuild(Cache, 2f);
        Assert.Equal(4, Builds);
    }

    [Fact]
    public void An_atlas_of_several_pages_is_read_back_as_it_was_drawn()
    {
        // With its padding on both sides this square is exactly PageSize, so the dot has to go to
        // a second page.
        int side = AtlasBuilder.PageSize - 2 * AtlasBuilder.Padding;
        WriteArt("page.svg", $"""<svg xmlns="http://www.w3.org/2000/svg" width="{side}" height="{side}"><rect width="{side}" height="{side}" fill="#3f8efc"/></svg>""");
        WriteArt("dot.svg", Dot);

        var first = LoadOrBuild(Cache, 1f);
        var again = LoadOrBuild(Cache, 1f);

        Assert.Equal(2, first.Pages.Count);
        Assert.NotEqual(first.Index.Sprites["page"].Page, first.Index.Sprites["dot"].Page);   // the page-sized art fills a page alone
        Assert.Equal(1, Builds);
        Assert.All(first.Pages.Zip(again.Pages), pair => Assert.True(pair.First.AsSpan().SequenceEqual(pair.Second)));
    }

    /// <summary>
    /// Each case gets a cache and the hash of its saved atlas, and spoils one file. The height
    /// changes make the index disagree with an untouched page file: one row less makes the page too
    /// long, six more make it too short. The renamed "Pages" case stays valid JSON, so it gets past
    /// the parser, and the other-art case changes the hash inside the index but not in its file
    /// name.
    /// </summary>
    public static TheoryData<string, Action<AtlasCache, string>> Damages => new()
    {
        { "page missing", (c, h) => File.Delete(c.PagePath(h, 0)) },
        { "page cut short", (c, h) => Truncate(c.PagePath(h, 0), 0.5) },
        { "page empty", (c, h) => Truncate(c.PagePath(h, 0), 0) },
        { "page byte flipped", (c, h) => Flip(c.PagePath(h, 0)) },
        { "page longer than its size", (c, h) => ResizePage(c.IndexPath(h), -1) },
        { "page shorter than its size", (c, h) => ResizePage(c.IndexPath(h), 6) },
        { "index not JSON", (c, h) => File.WriteAllText(c.IndexPath(h), "{ \"Hash\": ") },
        { "index without its pages", (c, h) => Patch(c.IndexPath(h), "\"Pages\": [", "\"Pages\": null, \"Unused\": [") },
        { "index of other art", (c, h) => Patch(c.IndexPath(h), h, "0123456789abcdef") },
        { "sprite off its page", (c, h) => Patch(c.IndexPath(h), "\"X\": 2", "\"X\": 4000") },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_cache_is_drawn_again_and_heals(string damage, Action<AtlasCache, string> spoil)
    {
        WriteArt("a.svg", Square);
        var first = LoadOrBuild(Cache, 1f);
        spoil(Cache, first.Index.Hash);

        var rebuilt = LoadOrBuild(Cache, 1f);
        // This load must come from the files the rebuild wrote, which is why the count below stays
        // at 2: the first drawing and one repair.
        var healed = LoadOrBuild(Cache, 1f);

        // The case's name is the failure message, since the delegate beside it says little in a
        // test report.
        Assert.True(2 == Builds, damage);
        Assert.Equal(first.Pages[0], rebuilt.Pages[0]);
        Assert.Equal(first.Pages[0], healed.Pages[0]);
        Assert.Contains(_logged, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged", StringComparison.Ordinal));
    }

    /// <summary>
    /// The page is written before the index, so the first number picks which of the two fails and
    /// the second how much of it reaches the disk.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]    // not a byte of the page fits
    [InlineData(0, 30)]   // part of the page
    [InlineData(1, 0)]    // the page fits, the index does not
    [InlineData(1, 30)]   // the page and part of the index
    public void A_cache_that_cannot_be_written_leaves_nothing_behind_and_the_atlas_works_from_memory(int filesThatFit, int bytesOfTheNext)
    {
        WriteArt("a.svg", Square);
        var disk = new FullDisk(filesThatFit, bytesOfTheNext);
        var full = new AtlasCache(CacheFolder, disk.Create);

        var atlas = LoadOrBuild(full, 1f);

        var s = atlas.Index.Sprites["a"];
        // One pixel in from the sprite's corner; half of 255 is stored as 128.
        Assert.Equal([128, 0, 0, 128], Pixel(atlas, s.Page, s.X + 1, s.Y + 1));
        // GetFiles throws if the folder is missing, so this asks for a folder that was created and
        // then emptied of partial files.
        Assert.Empty(Directory.GetFiles(CacheFolder));
        Assert.Contains(_logged, e => e.Level == LogLevel.Warning && e.Message.Contains("from memory", StringComparison.Ordinal));

        LoadOrBuild(Cache, 1f);
        LoadOrBuild(Cache, 1f);
        // One build with the full disk and one with the working one; the last load reads what the
        // second saved.
        Assert.Equal(2, Builds);
    }

    [Fact]
    public void A_shipped_atlas_is_used_where_it_lies_and_a_stale_one_is_drawn_into_the_cache()
    {
        WriteArt("a.svg", Square);
        var shipped = new AtlasCache(Path.Combine(_root, "shipped"));
        var sources = AtlasBuilder.ReadSources(Art);
        // Build is given the same log, yet the count must still be 0 after the next load, so the
        // counted message has to come from BuildAndSave and not from Build.
        Assert.True(shipped.TrySave(AtlasBuilder.Build(sources, AtlasBuilder.Hash(sources, 1f), 1f, _log), _log));
        var shippedFiles = Directory.GetFiles(shipped.Folder);

        LoadOrBuild(Cache, 1f, shipped);
        Assert.Equal(0, Builds);
        Assert.False(Directory.Exists(CacheFolder));

        // One more drawing changes the hash, so the shipped atlas no longer fits the art.
        WriteArt("b.svg", Dot);
        var stale = LoadOrBuild(Cache, 1f, shipped);
        Assert.Equal(1, Builds);
        Assert.Equal(["a", "b"], stale.Index.Sprites.Keys.Order(StringComparer.Ordinal));
        Assert.True(File.Exists(Cache.IndexPath(stale.Index.Hash)));
        Assert.Equal(shippedFiles, Directory.GetFiles(shipped.Folder));
    }

    [Fact]
    public void Art_that_cannot_be_drawn_is_logged_and_left_out()
    {
        WriteArt("good.svg", Square);
        WriteArt("broken.svg", "<svg this is not xml");
        // A link to nowhere is listed in the folder but cannot be opened, which tests a failed
        // read, where broken.svg tests a failed parse.
        File.CreateSymbolicLink(Path.Combine(Art, "gone.svg"), Path.Combine(_root, "nowhere.svg"));

        var atlas = LoadOrBuild(Cache, 1f);

        Assert.Equal(["good"], atlas.Index.Sprites.Keys);
        Assert.Contains(_logged, e => e.Level == LogLevel.Error && e.Message.Contains("broken.svg", StringComparison.Ordinal));
        Assert.Contains(_logged, e => e.Level == LogLevel.Error && e.Message.Contains("gone.svg", StringComparison.Ordinal));
    }

    [Fact]
    public void Pages_hold_the_premultiplied_art_and_a_white_block_for_solid_fills()
    {
        WriteArt("square.svg", Square);
        var atlas = LoadOrBuild(Cache, 1f);

        var s = atlas.Index.Sprites["square"];
        var inside = Pixel(atlas, s.Page, s.X + s.Width / 2, s.Y + s.Height / 2);
        Assert.InRange(inside[0], 126, 129);   // red 255 at half alpha, stored premultiplied
        Assert.Equal((0, 0), (inside[1], inside[2]));
        Assert.InRange(inside[3], 126, 129);
        Assert.Equal([255, 255, 255, 255], Pixel(atlas, 0, atlas.Index.White.X + 1, atlas.Index.White.Y + 1));
        // The pixel diagonally outside the sprite's corner must be clear; the index cannot go
        // below 0 because padding keeps sprites off the page's edge.
        Assert.Equal(0, Pixel(atlas, s.Page, s.X - 1, s.Y - 1)[3]);
    }

    [Fact]
    public void Rasterised_art_is_premultiplied_so_filtering_gives_no_dark_fringes()
    {
        // Goes straight to the rasteriser, without packing or cache. The first pixel will do
        // because the square covers its corner; with straight alpha its red would be 255.
        using var bitmap = AtlasBuilder.Rasterise(System.Text.Encoding.UTF8.GetBytes(Square), 1f)!;

        var pixel = bitmap.GetPixelSpan();
        Assert.Equal(SKAlphaType.Premul, bitmap.AlphaType);
        Assert.InRange(pixel[0], 126, 129);
        Assert.InRange(pixel[3], 126, 129);
    }

    private static void Truncate(string path, double keep)
    {
        // OpenWrite keeps the existing content, so Length is still the full size when the part to
        // keep is worked out: half of 1,000 bytes is 500, and 0 empties the file.
        using var file = File.OpenWrite(path);
        file.SetLength((long)(file.Length * keep));
    }

    private static void Flip(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // One bit changes and the length does not, so only a check of the page's content can
        // notice. The file must not be empty.
        bytes[bytes.Length / 2] ^= 0x10;
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Changes the height the index gives the first page.</summary>
    private static void ResizePage(string indexPath, int by)
    {
        // The result is still valid JSON; only the height disagrees with the page file.
        var index = JsonNode.Parse(File.ReadAllText(indexPath))!;
        var page = index["Pages"]![0]!;
        page["Height"] = page["Height"]!.GetValue<int>() + by;
        File.WriteAllText(indexPath, index.ToJsonString());
    }

    private static void Patch(string path, string from, string to)
    {
        string text = File.ReadAllText(path);
        // Without this check a change in how the index is written would leave the file whole, and
        // the damage case would test nothing.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>A disk that fills up: the first files are written whole, the next takes a few bytes and then fails.</summary>
    private sealed class FullDisk(int filesThatFit, int bytesOfTheNext)
    {
        private int _created;

        /// <summary>
        /// The count goes up after the comparison: with filesThatFit at 1 the first file is whole,
        /// and the second and any later one get the limited stream.
        /// </summary>
        public Stream Create(string path) =>
            _created++ < filesThatFit ? File.Create(path) : new FillingFile(File.Create(path), bytesOfTheNext);

        /// <summary>
        /// Owns the file it wraps and takes room bytes in all. Only the array Write needs
        /// overriding, as Stream's other write methods end up there by default.
        /// </summary>
        private sealed class FillingFile(FileStream file, long room) : Stream
        {
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => file.Length;
            public override long Position { get => file.Position; set => throw new NotSupportedException(); }
            public override void Flush() => file.Flush();
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();

            public override void Write(byte[] buffer, int offset, int count)
            {
                // With room for 30 and 20 already written, a write of 25 puts down 10 and then
                // throws; once full, any write that is not empty throws at once.
                int fits = (int)Math.Min(count, room - file.Length);
                file.Write(buffer, offset, fits);
                // Flushed before the throw, so a partial file really lies on the disk for the
                // cache to clean up.
                file.Flush();
                if (fits < count) throw new IOException("No space left on device");
            }

            protected override void Dispose(bool disposing)
            {
                // Closes the wrapped file with the stream; a handle left open could stop the
                // partial file from being deleted.
                if (disposing) file.Dispose();
                base.Dispose(disposing);
            }
        }
    }

    public void Dispose()
    {
        // The rasteriser test writes nothing, so the folder may not exist, and Delete would throw.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }
}
