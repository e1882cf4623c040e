using Quillmarch.Engine.Content;

namespace Quillmarch.Game;

/// <summary>
/// The run's flag table (<see cref="Config.NameFlagSprirePair"/>): every country flag under its file name
/// ("de_Germany"), in the order of the countries' names (so the menu's list reads alphabetically), then the four
/// colour flags under the colour names. Sprites are named "flags/&lt;file name&gt;".
/// A country's name always holds an underscore, a colour's never, so the two kinds cannot collide.
/// </summary>
public static class FlagCatalogue
{
    public const string Folder = "art/flags";
    private static readonly string[] s_colourFlags = ["Blue", "Purple", "Red", "Yellow"];

    public static void FillIfEmpty(ContentStore content)
    {
        var table = Config.NameFlagSprirePair;
        if (table.Count > 0) return;
        var countries = new List<string>();
        foreach (var path in content.List(Folder, ".svg"))
        {
            string name = path[(Folder.Length + 1)..];
            if (IsCountry(name)) countries.Add(name);
        }
        countries.Sort(static (a, b) => string.Compare(DisplayName(a), DisplayName(b), StringComparison.InvariantCultureIgnoreCase));
        foreach (var name in countries) table.TryAdd(name, "flags/" + name);
        foreach (var colour in s_colourFlags)
            if (content.Exists(Folder + "/" + colour, ".svg")) table.TryAdd(colour, "flags/" + colour);
    }

    public static bool IsCountry(string flagName) => flagName.Contains('_', StringComparison.Ordinal);

    /// <summary>How many country flags the table holds: the entries of the menu's flag list.</summary>
    public static int CountryCount()
    {
        int count = 0;
        foreach (var name in Config.NameFlagSprirePair.Keys)
            if (IsCountry(name)) count++;
        return count;
    }

    /// <summary>
    /// The flag the player flies: the stored one when the table knows it, else the colour's own. A stored name the
    /// table does not know (a flag removed from the game, a hand-edited profile) is warned about and left stored.
    /// </summary>
    public static string PlayerFlag(string colourName)
    {
        string stored = Profile.PlayerFlagName;
        if (stored.Length == 0) return colourName;
        if (Config.NameFlagSprirePair.ContainsKey(stored)) return stored;
        AppRun.Current.Runtime.Log.Warning($"Stored flag '{stored}' is not one of the game's flags: showing the {colourName} flag");
        return colourName;
    }

    /// <summary>The flag's picture, or none when the table does not know the name.</summary>
    public static string? Sprite(string flagName) => Config.NameFlagSprirePair.GetValueOrDefault(flagName);

    /// <summary>What the player reads for a flag: the country ("de_Germany" → "Germany"), or the colour's name.</summary>
    public static string DisplayName(string flagName)
    {
        int underscore = flagName.IndexOf('_', StringComparison.Ordinal);
        if (underscore < 0) return MyUtil.FirstLetterToUpper(flagName)!;
        int end = flagName.IndexOf('_', underscore + 1);
        return MyUtil.FirstLetterToUpper(end < 0 ? flagName[(underscore + 1)..] : flagName[(underscore + 1)..end])!;
    }
}
