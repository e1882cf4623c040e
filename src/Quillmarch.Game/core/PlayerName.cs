using System.Text;

namespace Quillmarch.Game;

/// <summary>
/// The rule for the name the player gives the fighter, for the text typed in the menu and for the stored one
/// alike: control characters are dropped, the ends trimmed, and at most <see cref="MaxLength"/> characters kept
/// (never half a surrogate pair), so the name fits its label over the fighter and on the menu. What is left may
/// be empty (nothing typed, or only spaces): the caller then keeps the name it had.
/// </summary>
public static class PlayerName
{
    /// <summary>The longest name the labels show whole: a little longer than the longest computer name.</summary>
    public const int MaxLength = 12;

    public static string Clean(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return "";
        var kept = new StringBuilder(typed.Length);
        foreach (char c in typed)
            if (!char.IsControl(c)) kept.Append(c);
        string name = kept.ToString().Trim();
        if (name.Length <= MaxLength) return name;
        int cut = char.IsHighSurrogate(name[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        return name[..cut].TrimEnd();
    }

    /// <summary>The stored name under the same rule; "" when none (or nothing usable) is stored.</summary>
    public static string Stored() => Clean(Profile.CurrentCharName);
}
