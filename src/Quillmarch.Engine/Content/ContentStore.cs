namespace Quillmarch.Engine.Content;

/// <summary>
/// Read-only access to the shipped content folder by resource path ("Map/MapTut", "Skin", "Flag/…").
/// Paths are relative, use '/', and may not climb out of the folder: anything else is refused, so a
/// path read from a stored profile or a file can never reach other files on the machine.
/// </summary>
public sealed class ContentStore
{
    public ContentStore(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>
    /// The content folder beside the running program. The program's base directory, not an assembly's location:
    /// a single-file program's assemblies have no location of their own.
    /// </summary>
    public static ContentStore BesideProgram() => new(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>Full path of a resource; <paramref name="extension"/> includes the dot (".tmj").</summary>
    public string Resolve(string resourcePath, string extension = "")
    {
        if (string.IsNullOrWhiteSpace(resourcePath) || Path.IsPathRooted(resourcePath) || resourcePath.Contains('\\', StringComparison.Ordinal))
            throw new ArgumentException($"'{resourcePath}' is not a content path.", nameof(resourcePath));
        var full = Path.GetFullPath(Path.Combine(Root, resourcePath + extension));
        if (!Holds(full)) throw new ArgumentException($"'{resourcePath}' points outside the content folder.", nameof(resourcePath));
        return full;
    }

    /// <summary>Whether a full path lies inside the content folder: the test for every path a content file names.</summary>
    public bool Holds(string fullPath) => fullPath.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    public bool Exists(string resourcePath, string extension = "") => File.Exists(Resolve(resourcePath, extension));

    public string ReadText(string resourcePath, string extension = "")
    {
        var path = Resolve(resourcePath, extension);
        if (!File.Exists(path)) throw new FileNotFoundException($"Content '{resourcePath}{extension}' is missing (looked in {Root}).", path);
        return File.ReadAllText(path);
    }

    public byte[] ReadBytes(string resourcePath, string extension = "")
    {
        var path = Resolve(resourcePath, extension);
        if (!File.Exists(path)) throw new FileNotFoundException($"Content '{resourcePath}{extension}' is missing (looked in {Root}).", path);
        return File.ReadAllBytes(path);
    }

    /// <summary>Resource paths (without extension) of the files in a folder with that extension, sorted.</summary>
    public IReadOnlyList<string> List(string folder, string extension)
    {
        var dir = Resolve(folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*" + extension)
            .Select(f => folder + "/" + Path.GetFileNameWithoutExtension(f))
            .Order(StringComparer.Ordinal)
            .ToList();
    }
}
