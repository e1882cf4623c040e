namespace Quillmarch.Game;

/// <summary>
/// The names of an enum's values as <see cref="Enum.GetName{TEnum}(TEnum)"/> gives them, made once per type:
/// the runtime keeps its own table of them in a cache that a collection may drop, and the next lookup after it
/// makes the table again (about 500 B in the middle of a match). A value with no name reads as its number.
/// </summary>
public static class EnumNames<T> where T : struct, Enum
{
    private static readonly T[] s_values = Enum.GetValues<T>();
    private static readonly string[] s_names = [.. s_values.Select(v => Enum.GetName(v)!)];

    public static string Of(T value)
    {
        for (int i = 0; i < s_values.Length; i++)
            if (EqualityComparer<T>.Default.Equals(s_values[i], value)) return s_names[i];
        return value.ToString();
    }
}
