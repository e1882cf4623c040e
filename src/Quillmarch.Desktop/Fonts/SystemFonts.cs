using SkiaSharp;

namespace Quillmarch.Desktop.Fonts;

/// <summary>A regular face (and a bold one when the family has it) read from the system's fonts.</summary>
public sealed record FontFaces(string Family, byte[] Regular, byte[]? Bold);

/// <summary>
/// Finds the game's text face among the system's fonts through SkiaSharp's font manager (fontconfig on
/// Linux). Families are tried in order of preference, then whatever the system calls sans-serif; a face
/// counts only when it is a TrueType/OpenType file that draws accented Latin, because player names and
/// country names need it. We never ship a font file.
/// </summary>
public static class SystemFonts
{
    public const string DebianPackage = "fonts-dejavu-core";

    private static readonly string[] s_families = ["DejaVu Sans", "Noto Sans", "Liberation Sans", "sans-serif"];

    /// <summary>Letters the face must have: accented Latin as the name and flag lists use it.</summary>
    public const string RequiredCharacters = "AaZzÀÉÎÕÜçñøßÅĞŞłő";

    public static FontFaces Find()
    {
        var manager = SKFontManager.Default;
        foreach (var family in s_families)
        {
            using var regular = manager.MatchFamily(family, SKFontStyle.Normal);
            if (regular is null || !CoversText(regular) || ReadFontFile(regular) is not { } regularBytes) continue;
            using var bold = manager.MatchFamily(regular.FamilyName, SKFontStyle.Bold);
            byte[]? boldBytes = bold is { IsBold: true } && bold.FamilyName == regular.FamilyName && CoversText(bold) ? ReadFontFile(bold) : null;
            return new FontFaces(regular.FamilyName, regularBytes, boldBytes);
        }
        throw new FontNotFoundException(
            $"No usable system font was found (tried {string.Join(", ", s_families)}). " +
            $"Install one, e.g. on Debian or Ubuntu: sudo apt-get install {DebianPackage}");
    }

    private static bool CoversText(SKTypeface face)
    {
        using var font = new SKFont(face);
        return font.ContainsGlyphs(RequiredCharacters);
    }

    /// <summary>The face's file, if it is one the text rasteriser reads (TrueType or OpenType, not inside a collection).</summary>
    private static byte[]? ReadFontFile(SKTypeface face)
    {
        using var stream = face.OpenStream(out int collectionIndex);
        if (stream is null || collectionIndex != 0) return null;
        var bytes = new byte[stream.Length];
        if (stream.Read(bytes, bytes.Length) != bytes.Length || bytes.Length < 4) return null;
        uint tag = (uint)(bytes[0] << 24 | bytes[1] << 16 | bytes[2] << 8 | bytes[3]);
        bool sfnt = tag is 0x00010000 or 0x74727565 /* true */ or 0x4F54544F /* OTTO */;
        return sfnt ? bytes : null;
    }
}

public sealed class FontNotFoundException(string message) : Exception(message);
