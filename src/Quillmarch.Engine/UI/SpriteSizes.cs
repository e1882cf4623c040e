using System.Globalization;
using System.Numerics;
using System.Xml;
using Quillmarch.Engine.Content;

namespace Quillmarch.Engine.UI;

/// <summary>
/// The art size of each sprite, read once from the width and height (else the viewBox) of its SVG under
/// content/art, so images can keep their proportions without the atlas. Unknown art answers zero.
/// </summary>
internal sealed class SpriteSizes
{
    private readonly Dictionary<string, Vector2> _sizes = new(StringComparer.Ordinal);

    internal Vector2 Get(ContentStore content, string sprite)
    {
        if (!_sizes.TryGetValue(sprite, out var size)) _sizes[sprite] = size = Read(content, "art/" + sprite);
        return size;
    }

    private static Vector2 Read(ContentStore content, string path)
    {
        try
        {
            if (!content.Exists(path, ".svg")) return Vector2.Zero;
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
            using var reader = XmlReader.Create(content.Resolve(path, ".svg"), settings);
            reader.MoveToContent();
            if (Number(reader.GetAttribute("width")) is { } w && Number(reader.GetAttribute("height")) is { } h) return new Vector2(w, h);
            var box = reader.GetAttribute("viewBox")?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            return box is { Length: 4 } && Number(box[2]) is { } bw && Number(box[3]) is { } bh ? new Vector2(bw, bh) : Vector2.Zero;
        }
        catch (Exception e) when (e is IOException or XmlException or ArgumentException or UnauthorizedAccessException)
        {
            return Vector2.Zero;
        }
    }

    /// <summary>"128", "128px" or "128.5" → 128.5; percentages and other units are not sizes.</summary>
    private static float? Number(string? text)
    {
        if (text is null) return null;
        var s = text.AsSpan().Trim();
        if (s.EndsWith("px", StringComparison.Ordinal)) s = s[..^2];
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v > 0 ? v : null;
    }
}
