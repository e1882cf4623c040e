using System.Globalization;
using Quillmarch.Engine.UI;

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
    public static string FormatMoney(int money) => new(FormatMoney(money, stackalloc char[MoneyChars]));

    /// <summary>Room for any amount as <see cref="FormatMoney(int)"/> writes it, with a sign in front.</summary>
    public const int MoneyChars = 32;

    /// <summary><see cref="FormatMoney(int)"/> written into <paramref name="buffer"/>; answers the part written.</summary>
    public static ReadOnlySpan<char> FormatMoney(int money, Span<char> buffer)
    {
        if (!money.TryFormat(buffer, out int written, "N0", CultureInfo.CurrentCulture))
            throw new ArgumentException($"{buffer.Length} characters do not hold {money}.", nameof(buffer));
        var text = buffer[..written];
        text.Replace(',', '.');
        return text;
    }

    /// <summary>Shows <paramref name="money"/> on <paramref name="text"/> as <see cref="FormatMoney(int)"/> writes it, without a string.</summary>
    public static void ShowMoney(Text text, int money) => text.SetChars(FormatMoney(money, stackalloc char[MoneyChars]));
}
