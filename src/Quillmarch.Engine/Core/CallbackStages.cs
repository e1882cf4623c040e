using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Quillmarch.Engine.Physics;

namespace Quillmarch.Engine.Core;

/// <summary>Which per-step and contact callbacks a component type overrides, worked out once per type.</summary>
internal static class CallbackStages
{
    [Flags]
    public enum Stage
    {
        None = 0,
        Fixed = 1 << 0,
        Frame = 1 << 1,
        Late = 1 << 2,
        TriggerEnter = 1 << 3,
        TriggerStay = 1 << 4,
        TriggerExit = 1 << 5,
        CollisionEnter = 1 << 6,
        CollisionStay = 1 << 7,
        CollisionExit = 1 << 8,
    }

    // Keyed by type only, so runs may share it: the answer never changes for a type.
    private static readonly ConcurrentDictionary<Type, Stage> s_byType = new();

    /// <summary>What <see cref="Of"/> reads of a component's type.</summary>
    public const DynamicallyAccessedMemberTypes Looked = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static Stage Of([DynamicallyAccessedMembers(Looked)] Type type) =>
        s_byType.TryGetValue(type, out var stages) ? stages : s_byType.GetOrAdd(type, WorkOut(type));

    private static Stage WorkOut([DynamicallyAccessedMembers(Looked)] Type t) =>
        (Overrides(t, nameof(Component.FixedUpdate)) ? Stage.Fixed : 0)
        | (Overrides(t, nameof(Component.Update)) ? Stage.Frame : 0)
        | (Overrides(t, nameof(Component.LateUpdate)) ? Stage.Late : 0)
        | (Overrides(t, nameof(Component.OnTriggerEnter), typeof(Collider)) ? Stage.TriggerEnter : 0)
        | (Overrides(t, nameof(Component.OnTriggerStay), typeof(Collider)) ? Stage.TriggerStay : 0)
        | (Overrides(t, nameof(Component.OnTriggerExit), typeof(Collider)) ? Stage.TriggerExit : 0)
        | (Overrides(t, nameof(Component.OnCollisionEnter), typeof(Collision)) ? Stage.CollisionEnter : 0)
        | (Overrides(t, nameof(Component.OnCollisionStay), typeof(Collision)) ? Stage.CollisionStay : 0)
        | (Overrides(t, nameof(Component.OnCollisionExit), typeof(Collision)) ? Stage.CollisionExit : 0);

    private static bool Overrides([DynamicallyAccessedMembers(Looked)] Type type, string method, params Type[] parameters)
    {
        try
        {
            return type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters)?.DeclaringType != typeof(Component);
        }
        catch (AmbiguousMatchException)
        {
            return true; // a subclass hides the callback with one of its own: call it to be safe
        }
    }
}
