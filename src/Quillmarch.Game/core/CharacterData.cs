using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Quillmarch.Game;

/// <summary>Matches won per colour in this run of the app; never stored.</summary>
public static class CharacterData
{
    /// <summary>Colour name → matches that colour's fighter has won this run.</summary>
    public static Dictionary<string, int> CharacterWin;

    static CharacterData() => Reset();

    /// <summary>The colour's win count in plain decimal; "0" before its first win.</summary>
    public static string GetWinMatchAmount(string colorName) =>
        CharacterWin.TryGetValue(colorName, out int wins) ? wins.ToString(CultureInfo.InvariantCulture) : "0";

    // Room for every colour: a colour's first win, at the end of a match, grows nothing.
    [MemberNotNull(nameof(CharacterWin))]
    internal static void Reset() => CharacterWin = new Dictionary<string, int>(EnumNames<SkinColor>.Names.Length, StringComparer.Ordinal);
}
