namespace Quillmarch.Engine.Content;

/// <summary>A file as it was when read (a missing one has length -1): an edit changes its time or its length.</summary>
internal readonly record struct FileStamp(string Path, DateTime Written, long Length)
{
    public static FileStamp Of(string path)
    {
        var file = new FileInfo(path);
        return new FileStamp(path, file.Exists ? file.LastWriteTimeUtc : default, file.Exists ? file.Length : -1);
    }

    public bool Exists => Length >= 0;

    public bool IsCurrent => Of(Path) == this;
}
