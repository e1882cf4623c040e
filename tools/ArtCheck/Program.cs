// ArtCheck: the art's review tool. "check" proves every SVG follows the house rules and renders with the
// rasteriser the game uses (Svg.Skia); "sheet" lays SVGs out on a PNG contact sheet for a person to look at.
using System.Globalization;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

// The guards send a command without inputs to the usage text instead of letting it succeed on
// nothing.
return args switch
{
    ["check", .. var dirs] when dirs.Length > 0 => Check(dirs),
    ["sheet", var output, .. var inputs] when inputs.Length > 0 => Sheet(output, inputs),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("""
        usage: ArtCheck check <folder|file>...
               ArtCheck sheet <out.png> <folder|file>... [--cell N] [--dark]
        """);
    // Exit code 2 marks a bad command line, apart from the 1 that a failed check returns.
    return 2;
}

// Drops options and any argument that is a whole number, since the value after --cell arrives
// among the inputs. Folders are searched recursively in ordinal order, which keeps output stable
// between machines. Other arguments pass through as file names, whatever their extension.
static List<string> Collect(IEnumerable<string> inputs) =>
    inputs.Where(i => !i.StartsWith("--", StringComparison.Ordinal) && !int.TryParse(i, CultureInfo.InvariantCulture, out _))
        .SelectMany(i => Directory.Exists(i)
            ? Directory.EnumerateFiles(i, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            : (IEnumerable<string>)[i])
        .ToList();

static int Check(string[] inputs)
{
    var files = Collect(inputs);
    int failed = 0;
    foreach (var file in files)
    {
        var problems = Problems(file);
        if (problems.Count == 0) continue;
        // Counts files, not problems: a file with three problems prints three lines but adds 1.
        failed++;
        foreach (var p in problems) Console.WriteLine($"{file}: {p}");
    }
    Console.WriteLine($"{files.Count} SVG files checked, {failed} with problems");
    return failed == 0 ? 0 : 1;
}

static List<string> Problems(string file)
{
    // Features the atlas rasteriser drops or draws differently from an editor, and text whose look depends
    // on the player's fonts: the art spells words as paths instead.
    string[] banned = ["filter", "text", "image", "foreignObject", "script", "style", "mask"];
    var problems = new List<string>();
    XElement root;
    // A missing or unreadable file also ends up here and is reported as a problem, so the
    // remaining files still get checked.
    try { root = XDocument.Load(file).Root!; }
    catch (Exception e) { return [$"not XML: {e.Message}"]; }
    if (root.Name.LocalName != "svg") return ["root is not <svg>"];

    // Number gives null for values such as "64px" or "100%", which is how units are caught.
    var w = Number(root.Attribute("width")?.Value);
    var h = Number(root.Attribute("height")?.Value);
    var box = root.Attribute("viewBox")?.Value.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
    if (w is null || h is null) problems.Add("width/height missing or not plain pixels");
    // The size is compared only when width and height were both read, so a missing one is not
    // reported twice. A 64x64 picture with viewBox "0 0 128 128" is a mismatch.
    if (box is not { Length: 4 }) problems.Add("viewBox missing");
    else if (w is not null && h is not null && (Number(box[2]) != w || Number(box[3]) != h))
        problems.Add($"viewBox {string.Join(' ', box)} does not match the native size {w}x{h}");

    foreach (var e in root.Descendants())
        if (banned.Contains(e.Name.LocalName)) problems.Add($"uses <{e.Name.LocalName}>");
    // Rendering needs a valid width and height. Both are known to be non-null past this point,
    // which the casts below rely on.
    if (problems.Count > 0) return problems;

    using var bitmap = Render(file, (int)w!, (int)h!, 1f);
    if (bitmap is null) return ["Svg.Skia could not load it"];
    // Counts pixels with alpha above 8 of 255, so a picture with only a faint trace is still
    // called blank.
    int opaque = 0;
    for (int y = 0; y < bitmap.Height; y++)
        for (int x = 0; x < bitmap.Width; x++)
            if (bitmap.GetPixel(x, y).Alpha > 8) opaque++;
    if (opaque == 0) problems.Add("renders blank");
    return problems;
}

static float? Number(string? text) =>
    text is not null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;

// Returns null when the SVG cannot be loaded. Otherwise the caller owns the bitmap and must
// dispose of it.
static SKBitmap? Render(string file, int width, int height, float scale)
{
    using var svg = new SKSvg();
    if (svg.Load(file) is not { } picture) return null;
    // At least one pixel each way, because a size below 1 would be cut to 0.
    var bitmap = new SKBitmap(Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    using var canvas = new SKCanvas(bitmap);
    canvas.Clear(SKColors.Transparent);
    canvas.Scale(scale);
    canvas.DrawPicture(picture);
    return bitmap;
}

static int Sheet(string output, string[] inputs)
{
    var files = Collect(inputs);
    if (files.Count == 0) { Console.Error.WriteLine("no SVG files"); return 1; }
    int cell = OptionValue(inputs, "--cell") ?? 160;
    bool dark = inputs.Contains("--dark");
    const int Label = 22;
    // As many columns as fit in about 1800 pixels, but no more than there are files and at least
    // one for very large cells. A cell of 160 gives 1800 / 168 = 10.
    int columns = Math.Min(files.Count, Math.Max(1, 1800 / (cell + 8)));
    // Division rounded up: 23 files in 10 columns need (23 + 9) / 10 = 3 rows.
    int rows = (files.Count + columns - 1) / columns;
    using var sheet = new SKBitmap(columns * (cell + 8) + 8, rows * (cell + Label + 8) + 8);
    using var canvas = new SKCanvas(sheet);
    canvas.Clear(dark ? new SKColor(0x3a, 0x33, 0x48) : new SKColor(0xf4, 0xf1, 0xea));
    using var font = new SKFont(SKTypeface.FromFamilyName("DejaVu Sans"), 12);
    using var ink = new SKPaint { Color = dark ? SKColors.White : new SKColor(0x2b, 0x22, 0x35), IsAntialias = true };
    using var tile = new SKPaint { Color = dark ? new SKColor(0x47, 0x40, 0x57) : new SKColor(0xe4, 0xe0, 0xd6) };

    for (int i = 0; i < files.Count; i++)
    {
        // With 10 columns of 160, picture 13 sits in column 3 of row 1, at x = 8 + 3 * 168 = 512
        // and y = 8 + 190 = 198.
        int cx = 8 + i % columns * (cell + 8), cy = 8 + i / columns * (cell + Label + 8);
        canvas.DrawRect(cx, cy, cell, cell, tile);
        var root = XDocument.Load(files[i]).Root!;
        float w = Number(root.Attribute("width")?.Value) ?? cell, h = Number(root.Attribute("height")?.Value) ?? cell;
        // The tighter side decides, with 4 pixels free at the edges. A 320x160 picture in a 160
        // cell scales by 152 / 320 = 0.475 to 152x76, and the translation below centres it.
        float scale = Math.Min((cell - 8) / w, (cell - 8) / h);
        using var svg = new SKSvg();
        // A picture that fails to load leaves its tile empty, with the name beneath to identify
        // it.
        if (svg.Load(files[i]) is { } picture)
        {
            // Save and Restore confine the shift and scale to this picture; without them they
            // would pile up across the sheet.
            canvas.Save();
            canvas.Translate(cx + (cell - w * scale) / 2f, cy + (cell - h * scale) / 2f);
            canvas.Scale(scale);
            canvas.DrawPicture(picture);
            canvas.Restore();
        }
        var name = Path.GetFileNameWithoutExtension(files[i]);
        // Allows about 7 pixels a character, so a 160 cell keeps 22 and names do not run into
        // their neighbours.
        if (name.Length > cell / 7) name = name[..(cell / 7)];
        canvas.DrawText(name, cx + cell / 2f, cy + cell + 15, SKTextAlign.Center, font, ink);
    }
    using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
    File.WriteAllBytes(output, data.ToArray());
    Console.WriteLine($"{output}: {files.Count} pictures");
    return 0;
}

static int? OptionValue(string[] args, string name)
{
    int i = Array.IndexOf(args, name);
    // Null when the option is absent, comes last or has no whole number after it; Sheet then uses
    // its default of 160.
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : null;
}
