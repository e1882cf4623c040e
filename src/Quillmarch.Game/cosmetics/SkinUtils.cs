namespace Quillmarch.Game;

/// <summary>Which look the player has now, which colour that is, and which avatar goes with it.</summary>
public static class SkinUtils
{
    /// <summary>The plain colour looks by name, in the order Red, Blue, Yellow, Purple. Never changes, so it needs no reset.</summary>
    public static readonly Dictionary<string, SkinColor> colors = new(StringComparer.Ordinal)
    {
        [nameof(SkinColor.Red)] = SkinColor.Red,
        [nameof(SkinColor.Blue)] = SkinColor.Blue,
        [nameof(SkinColor.Yellow)] = SkinColor.Yellow,
        [nameof(SkinColor.Purple)] = SkinColor.Purple,
    };

    /// <summary>The look of the next match: the trial skin while one is stored, else the current look.</summary>
    public static string GetCurrentPlayerSkinName()
    {
        var current = Profile.CurrentSkin;
        var trial = Profile.TrialSkinName;
        return trial != "" ? trial : current;
    }

    /// <summary>The colour the player fights as; Red for a stored look the catalogue does not know.</summary>
    public static SkinColor GetCurrentPlayerColor()
    {
        var name = GetCurrentPlayerSkinName();
        if (colors.TryGetValue(name, out var colour)) return colour;
        return SkinData.GetSkinByName(name)?.skinColor ?? Unknown(name, SkinColor.Red);
    }

    public static bool SkinIsColor() => colors.ContainsKey(GetCurrentPlayerSkinName());

    /// <summary>The avatar sprite of a look; the plain Red avatar for a look the catalogue does not know.</summary>
    public static string GetAvatar(string currentSkinName)
    {
        if (colors.TryGetValue(currentSkinName, out var colour)) return ColorAvatar(colour);
        return SkinData.GetSkinByName(currentSkinName)?.avatar ?? Unknown(currentSkinName, ColorAvatar(SkinColor.Red));
    }

    private static string ColorAvatar(SkinColor colour) => ColorData.GetSkinColor(colour)?.avatar ?? "";

    private static T Unknown<T>(string name, T fallback)
    {
        AppRun.Current.Runtime.Log.Warning($"Stored look '{name}' is neither a colour nor a catalogue skin: shown as Red");
        return fallback;
    }
}
