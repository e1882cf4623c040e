/*
 * Runs one of two commands: write regenerates the art, tileset and maps under content/, while
 * preview renders the maps from the files on disk there, not from the layouts in memory. Both walk
 * Layouts.All and return 0; other arguments print the usage and return 2.
 */
using Quillmarch.MapGen;

// mapgen write            — tile and sky art, the tileset and every map, into the repository's content/
// mapgen preview OUTDIR [PIXELS-PER-TILE] — an overview PNG of every shipped map (tiles, markers, zones)
var root = FindRoot();
var content = Path.Combine(root, "content");
switch (args.FirstOrDefault())
{
    case "write":
        Write(Path.Combine(content, "art", "tiles"), TileArt.All(), ".svg");
        Write(Path.Combine(content, "art", "sky"), SkyArt.All(), ".svg");
        Write(Path.Combine(content, "tiles"), [("arena", TilesetWriter.Json())], ".tsj");
        foreach (var layout in Layouts.All)
            Write(Path.Combine(content, layout.Folder), [(layout.Name, MapWriter.Write(layout))], ".tmj");
        return 0;
    case "preview" when args.Length is 2 or 3:
        Directory.CreateDirectory(args[1]);
        // Invariant culture makes "32.5" parse the same where the decimal sign is a comma. Ppu is
        // static, so setting it once before the loop covers the whole run.
        if (args.Length == 3) Preview.Ppu = float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
        foreach (var layout in Layouts.All)
            Preview.Render(content, $"{layout.Folder}/{layout.Name}", Path.Combine(args[1], layout.Name + ".png"));
        return 0;
    default:
        Console.Error.WriteLine("usage: mapgen write | mapgen preview OUTDIR [PIXELS-PER-TILE]");
        return 2;
}

static void Write(string dir, IEnumerable<(string Name, string Text)> files, string extension)
{
    Directory.CreateDirectory(dir);
    foreach (var (name, text) in files) File.WriteAllText(Path.Combine(dir, name + extension), text);
}

static string FindRoot()
{
    // Climbs from the current folder until the solution file turns up, so the tool works from any
    // subfolder. Parent is null above the drive's root, which ends the loop in the exception.
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Quillmarch.slnx"))) return dir.FullName;
    throw new InvalidOperationException("Run mapgen from inside the repository (no Quillmarch.slnx found above the current folder).");
}
