using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillmarch.Engine.Diagnostics;

namespace Quillmarch.Desktop.Atlas;

/// <summary>
/// A folder of drawn atlases: <c>atlas-&lt;hash&gt;.json</c> (the index) and <c>atlas-&lt;hash&gt;-&lt;n&gt;.page</c>,
/// each page a zlib stream of its premultiplied RGBA pixels, so a start inflates it straight into the texture's
/// bytes instead of decoding an image. Reading checks everything it can cheaply: the index must parse and describe
/// its pages, and each page must inflate to exactly its size with zlib's own checksum intact; anything else is
/// reported as damaged, never used. Writing goes through temporary files moved into place, pages first and the
/// index last, so a half-written atlas has no index and is never read; a write that fails removes everything it
/// wrote, so a full disk leaves nothing behind.
/// </summary>
public sealed class AtlasCache
{
    /// <summary>The release's own atlas folder, beside the program.</summary>
    public const string ShippedFolderName = "atlas";

    private readonly Func<string, Stream> _createFile;

    public AtlasCache(string folder) : this(folder, File.Create) { }

    /// <summary>The release's own atlases, read only.</summary>
    public static AtlasCache Shipped() => new(Path.Combine(AppContext.BaseDirectory, ShippedFolderName));

    /// <summary>Tests pass a file factory to fail writes the way a full disk does.</summary>
    internal AtlasCache(string folder, Func<string, Stream> createFile)
    {
        Folder = Path.GetFullPath(folder);
        _createFile = createFile;
    }

    public string Folder { get; }

    public string IndexPath(string hash) => Path.Combine(Folder, $"atlas-{hash}.json");
    public string PagePath(string hash, int page) => Path.Combine(Folder, $"atlas-{hash}-{page}.page");

    /// <summary>The atlas with this hash, or null when there is none; a damaged one is logged as a warning and also null.</summary>
    public AtlasImage? TryLoad(string hash, float scale, Log log)
    {
        string indexPath = IndexPath(hash);
        if (!File.Exists(indexPath)) return null;
        try
        {
            var index = JsonSerializer.Deserialize(File.ReadAllText(indexPath), AtlasIndexJson.Default.AtlasIndex)
                ?? throw new InvalidDataException("the index is empty");
            if (index.Hash != hash || index.Scale != scale) throw new InvalidDataException("the index belongs to other art");
            if (index.Fault() is { } fault) throw new InvalidDataException(fault);
            // Pages inflate side by side: at scale 2 there are six.
            var pages = new byte[index.Pages.Count][];
            string? damage = null;
            Parallel.For(0, pages.Length, i =>
            {
                try { pages[i] = ReadPage(PagePath(hash, i), index.Pages[i]); }
                catch (Exception e) when (IsDamage(e)) { Interlocked.CompareExchange(ref damage, e.Message, null); }
            });
            if (damage is not null) throw new InvalidDataException(damage);
            return new AtlasImage(index, pages);
        }
        catch (Exception e) when (IsDamage(e))
        {
            log.Warning($"The art atlas in {Folder} is damaged ({e.Message}); drawing it again");
            return null;
        }
    }

    private static bool IsDamage(Exception e) => e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException;

    private static byte[] ReadPage(string path, PageSize size)
    {
        // Opened before the page is allocated, so an index that names pages that are not there costs no memory.
        using var file = File.OpenRead(path);
        // Every byte is inflated into, so the array need not be cleared first.
        var pixels = GC.AllocateUninitializedArray<byte>(size.Width * size.Height * 4);
        using var zlib = new ZLibStream(file, CompressionMode.Decompress);
        try
        {
            zlib.ReadExactly(pixels);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"{Path.GetFileName(path)} is cut short");
        }
        if (zlib.ReadByte() >= 0) throw new InvalidDataException($"{Path.GetFileName(path)} is longer than its page");
        return pixels;
    }

    /// <summary>
    /// Writes the atlas. False when it cannot be written (a full disk, a read-only folder): that is logged as a
    /// warning and nothing of it is left in the folder.
    /// </summary>
    public bool TrySave(AtlasImage atlas, Log log)
    {
        string hash = atlas.Index.Hash;
        var written = new List<string>();
        try
        {
            Directory.CreateDirectory(Folder);
            for (int i = 0; i < atlas.Pages.Count; i++)
                WriteThroughTemporary(PagePath(hash, i), written, stream =>
                {
                    using var zlib = new ZLibStream(stream, CompressionLevel.Fastest);
                    zlib.Write(atlas.Pages[i]);
                });
            WriteThroughTemporary(IndexPath(hash), written, stream => JsonSerializer.Serialize(stream, atlas.Index, AtlasIndexJson.Default.AtlasIndex));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            foreach (var file in written) TryDelete(file);
            log.Warning($"The art atlas could not be saved in {Folder} ({e.Message}); this run draws from memory and the next start draws it again");
            return false;
        }
        return true;
    }

    /// <summary>Deletes every atlas in the folder but this one (older art, another scale, leftovers of a killed run).</summary>
    public void DeleteAllBut(string hash)
    {
        foreach (var file in Directory.EnumerateFiles(Folder, "atlas-*"))
            if (!Path.GetFileName(file).StartsWith($"atlas-{hash}", StringComparison.Ordinal)) TryDelete(file);
    }

    private void WriteThroughTemporary(string path, List<string> written, Action<Stream> write)
    {
        string temporary = path + ".tmp";
        written.Add(temporary);
        using (var stream = _createFile(temporary)) write(stream);
        written.Add(path);
        File.Move(temporary, path, overwrite: true);
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* another run may hold it; the next save tries again */ }
    }
}

/// <summary>The index's JSON, generated at build time; a null where the index has no nulls is a damaged file.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, RespectNullableAnnotations = true)]
[JsonSerializable(typeof(AtlasIndex))]
internal sealed partial class AtlasIndexJson : JsonSerializerContext;
