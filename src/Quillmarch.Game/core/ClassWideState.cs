using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quillmarch.Game;

/// <summary>
/// The game's class-wide state as it stands: the value of every static field of the game's types that a run may
/// change (read-only fields and constants are the same for every run). Putting it back after another run has
/// started brings the earlier run back exactly as it was left: the menu's run, suspended while a replay plays
/// in a run of its own. Taking all of them means a new class-wide field needs nothing here.
/// </summary>
public sealed class ClassWideState
{
    private static readonly FieldInfo[] s_fields = StaticFields();

    private readonly object?[] _values;

    private ClassWideState() => _values = [.. s_fields.Select(field => field.GetValue(null))];

    public static ClassWideState Take() => new();

    public void Restore()
    {
        for (int i = 0; i < s_fields.Length; i++) s_fields[i].SetValue(null, _values[i]);
    }

    // A native build keeps this assembly whole (the host's TrimmerRootAssembly), so every type and field is there.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "The game's assembly is never trimmed.")]
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The game's assembly is never trimmed.")]
    private static FieldInfo[] StaticFields() =>
    [
        .. typeof(ClassWideState).Assembly.GetTypes()
            .Where(type => !type.ContainsGenericParameters)
            .SelectMany(type => type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(field => !field.IsInitOnly && !field.IsLiteral),
    ];
}
