// Packaging: "atlas" draws the art atlas at every scale the game uses into a folder, with the builder and cache
// format the game itself uses, so a release starts without drawing it; art that cannot be drawn fails the bake, so
// a release never ships with a sprite missing. "icons" draws the icon files from the icon's SVG (their output is
// committed under packaging/icons).
using Packaging;
using Quillmarch.Desktop.Atlas;
using Quillmarch.Engine.Diagnostics;

return args switch
{
    ["atlas", var art, var output] => Atlas(art, output),
    ["icons", var svg, var output] => IconFiles.WriteAll(svg, output),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("""
        usage: Packaging atlas <art folder> <out folder>
               Packaging icons <icon.svg> <out folder>
        """);
    return 2;
}

static int Atlas(string art, string output)
{
    var log = new Log();
    int errors = 0;
    log.MessageLogged += e =>
    {
        if (e.Level >= LogLevel.Error) errors++;
        if (e.Level >= LogLevel.Warning) Console.Error.WriteLine($"[{e.Level}] {e.Message}");
    };
    var sources = AtlasBuilder.ReadSources(art);
    if (sources.Count == 0)
    {
        Console.Error.WriteLine($"Packaging: no SVG files under {Path.GetFullPath(art)}");
        return 1;
    }
    var folder = new AtlasCache(output);
    foreach (float scale in AtlasBuilder.Scales)
    {
        var atlas = AtlasBuilder.Build(sources, AtlasBuilder.Hash(sources, scale), scale, log);
        if (errors > 0 || !folder.TrySave(atlas, log)) return 1;
        Console.WriteLine($"atlas at scale {scale}: {atlas.Index.Sprites.Count} sprites on {atlas.Pages.Count} page(s) in {folder.Folder}");
    }
    return 0;
}
