namespace Quillmarch.Engine.Core;

/// <summary>
/// Searches a list by reference. A list's own IndexOf and Contains make the type's equality comparer at their first
/// use in a process, which can fall inside a frame.
/// </summary>
public static class ByReference
{
    public static int IndexOf<T>(List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }
}
