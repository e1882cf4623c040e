namespace Quillmarch.Game;

/// <summary>
/// The names of an enum's values as <see cref="Enum.GetName{TEnum}(TEnum)"/> gives them, made once per type:
/// the runtime keeps its own table of them in a cache that a collection may drop, and the next lookup after it
/// makes the table again (about 500 B in the middle of a match). A value with no name reads as its number.
/// </summary>
public static class EnumNames<T> where T : struct, Enum
{
    /// <summary>Every value, in the order <see cref="Enum.GetValues{TEnum}"/> gives them, and its name beside it.</summary>
    public static readonly T[] Values = Enum.GetValues<T>();
    public static readonly string[] Names = [.. Values.Select(v => Enum.GetName(v)!)];

    public static string Of(T value)
    {
        int i = Array.IndexOf(Values, value);
        return i >= 0 ? Names[i] : value.ToString();
    }
}
