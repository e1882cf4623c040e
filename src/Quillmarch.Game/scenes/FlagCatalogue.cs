using Quillmarch.Engine.Content;

namespace Quillmarch.Game;

/// <summary>
/// Fills the flag table the way the menu does when it opens: every country flag under its file name
/// ("de_Germany"), then the four colour flags under the colour names. Sprites are named "flags/&lt;file name&gt;".
/// </summary>
public static class FlagCatalogue
{
    public const string Folder = "art/flags";
    private static readonly string[] s_colourFlags = ["Blue", "Purple", "Red", "Yellow"];

    public static void FillIfEmpty(ContentStore content)
    {
        var table = Config.NameFlagSprirePair;
        if (table.Count > 0) return;
        foreach (var path in content.List(Folder, ".svg"))
        {
            string name = path[(Folder.Length + 1)..];
            if (name.Contains('_', StringComparison.Ordinal)) table.TryAdd(name, "flags/" + name);
        }
        foreach (var colour in s_colourFlags)
            if (content.Exists(Folder + "/" + colour, ".svg")) table.TryAdd(colour, "flags/" + colour);
    }
}
