namespace Quillmarch.Game;

/// <summary>When the match shows its on-screen controls.</summary>
public enum OnScreenControls
{
    /// <summary>Shown after a touch or a click on them, hidden after keyboard or gamepad play.</summary>
    Auto,
    Always,
    Never,
}

/// <summary>How the attack button charges the power attack.</summary>
public enum AttackCharge
{
    /// <summary>Held down: it charges while held and strikes when let go.</summary>
    Hold,
    /// <summary>Each press flips it: the first press holds it down, the next lets it go (for players who cannot hold a key).</summary>
    Toggle,
}

/// <summary>The stored texts of the settings' choices: the member's name in lower case ("auto", "toggle").</summary>
public static class SettingTexts
{
    public static string Of<T>(T value) where T : struct, Enum
    {
        int i = Array.IndexOf(EnumNames<T>.Values, value);
        return i >= 0 ? Choices<T>.Texts[i] : value.ToString().ToLowerInvariant();
    }

    /// <summary>The choice a stored text names, or <paramref name="fallback"/> for anything else (absent, misspelt, a number).</summary>
    public static T Parse<T>(string text, T fallback) where T : struct, Enum
    {
        int i = Array.IndexOf(Choices<T>.Texts, text);
        return i >= 0 ? EnumNames<T>.Values[i] : fallback;
    }

    /// <summary>A setting's choices' texts, in the order of <see cref="EnumNames{T}.Values"/>, made once: a match reads the attack's setting at every press.</summary>
    private static class Choices<T> where T : struct, Enum
    {
        public static readonly string[] Texts = Array.ConvertAll(EnumNames<T>.Names, n => n.ToLowerInvariant());
    }
}
