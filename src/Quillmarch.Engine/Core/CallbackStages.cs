using System.Collections.Concurrent;
using System.Reflection;

namespace Quillmarch.Engine.Core;

/// <summary>Which per-step callbacks a component type overrides, worked out once per type.</summary>
internal static class CallbackStages
{
    [Flags]
    public enum Stage { None = 0, Fixed = 1, Frame = 2, Late = 4 }

    // Keyed by type only, so runs may share it: the answer never changes for a type.
    private static readonly ConcurrentDictionary<Type, Stage> s_byType = new();

    public static Stage Of(Type type) => s_byType.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.FixedUpdate)) ? Stage.Fixed : 0)
        | (Overrides(t, nameof(Component.Update)) ? Stage.Frame : 0)
        | (Overrides(t, nameof(Component.LateUpdate)) ? Stage.Late : 0));

    private static bool Overrides(Type type, string method)
    {
        try
        {
            return type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        }
        catch (AmbiguousMatchException)
        {
            return true; // a subclass hides the callback with one of its own: call it to be safe
        }
    }
}
