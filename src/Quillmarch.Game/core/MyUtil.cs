using System.Globalization;

namespace Quillmarch.Game;

/// <summary>Text helpers of the screens.</summary>
public static class MyUtil
{
    /// <summary>
    /// The first letter in upper case, the rest unchanged; a text shorter than two characters all in upper
    /// case. Invariant casing, so a name reads the same on every machine.
    /// </summary>
    public static string? FirstLetterToUpper(string? str)
    {
        if (str is null) return null;
        if (str.Length < 2) return str.ToUpperInvariant();
        return char.ToUpperInvariant(str[0]) + str[1..];
    }

    /// <summary>
    /// Coins as shown to the player: digits grouped in the device's style, then every ',' written as '.',
    /// so 1234567 reads 1.234.567. A device whose group separator is not ',' keeps its own separator.
    /// </summary>
    public static string FormatMoney(int money) =>
        money.ToString("N0", CultureInfo.CurrentCulture).Replace(',', '.');
}
