using Quillmarch.Engine.Input;

namespace Quillmarch.Game;

/// <summary>
/// The player's keys and gamepad buttons for the match actions (<see cref="InputNames.Bindable"/>), as the
/// profile keeps them. The game knows a key only by the host's name for it ("W", "Up", "Space", "A" on a pad);
/// the host reads these and turns them into devices (<see cref="IAppHost.ApplyBindings"/>).
/// Rules:
/// - Each action has <see cref="KeySlots"/> key slots and, for <see cref="PadBindable"/> actions, one pad
///   button; moving is also the pad's d-pad and stick, which are not bindable.
/// - A key or button serves one action only: binding one that another slot uses is refused, and nothing changes.
/// - An action keeps at least one key: its last key cannot be cleared.
/// - Stored as "Keys" + action (the slots' names joined by commas, an empty slot empty) and "Pad" + action;
///   an absent or empty value reads as the default.
/// </summary>
public static class ControlBindings
{
    public const int KeySlots = 3;
    /// <summary>Stays the pause button whatever the bindings.</summary>
    public const string PauseButton = "Start";

    public static readonly IReadOnlyList<string> PadBindable = [InputNames.Jump, InputNames.Attack];

    private static readonly Dictionary<string, string[]> s_defaultKeys = new(StringComparer.Ordinal)
    {
        [InputNames.MoveLeft] = ["A", "Left", ""],
        [InputNames.MoveRight] = ["D", "Right", ""],
        [InputNames.Jump] = ["W", "Up", "Space"],
        [InputNames.Attack] = ["J", "", ""],
    };

    private static readonly Dictionary<string, string> s_defaultPad = new(StringComparer.Ordinal)
    {
        [InputNames.Jump] = "A",
        [InputNames.Attack] = "X",
    };

    /// <summary>The action's key slots, <see cref="KeySlots"/> of them, "" where a slot is empty.</summary>
    public static string[] Keys(string action)
    {
        var slots = new string[KeySlots];
        var stored = PlayerPrefs.GetString(StringDefine.Keys + action, "").Split(',', StringSplitOptions.TrimEntries);
        bool any = false;
        for (int i = 0; i < KeySlots; i++)
        {
            slots[i] = i < stored.Length ? stored[i] : "";
            any |= slots[i].Length > 0;
        }
        return any ? slots : (string[])s_defaultKeys[action].Clone();
    }

    /// <summary>The action's pad button; "" for an action the pad moves with its d-pad and stick.</summary>
    public static string Pad(string action) =>
        s_defaultPad.TryGetValue(action, out var fallback) ? NonEmpty(PlayerPrefs.GetString(StringDefine.Pad + action, ""), fallback) : "";

    /// <summary>Puts <paramref name="key"/> in the slot. The answer is null when bound, else the action already using the key (nothing changed).</summary>
    public static string? BindKey(string action, int slot, string key)
    {
        var slots = Keys(action);
        if (slots[slot] == key) return null;
        foreach (var other in InputNames.Bindable)
            if (Array.IndexOf(Keys(other), key) >= 0) return other;
        slots[slot] = key;
        Store(action, slots);
        return null;
    }

    /// <summary>Empties the slot; false (nothing changed) when it holds the action's last key.</summary>
    public static bool ClearKey(string action, int slot)
    {
        var slots = Keys(action);
        if (slots[slot].Length == 0) return true;
        if (Array.FindAll(slots, k => k.Length > 0).Length == 1) return false;
        slots[slot] = "";
        Store(action, slots);
        return true;
    }

    /// <summary>Puts <paramref name="button"/> on the action. The answer is null when bound, else the action (or "Pause") already using it.</summary>
    public static string? BindPad(string action, string button)
    {
        if (button == PauseButton) return InputNames.Pause;
        if (Pad(action) == button) return null;
        foreach (var other in PadBindable)
            if (Pad(other) == button) return other;
        PlayerPrefs.SetString(StringDefine.Pad + action, button);
        return null;
    }

    public static void ResetToDefaults()
    {
        foreach (var action in InputNames.Bindable) Store(action, s_defaultKeys[action]);
        foreach (var (action, button) in s_defaultPad) PlayerPrefs.SetString(StringDefine.Pad + action, button);
    }

    private static void Store(string action, string[] slots) => PlayerPrefs.SetString(StringDefine.Keys + action, string.Join(',', slots).TrimEnd(','));

    private static string NonEmpty(string stored, string fallback) => stored.Length > 0 ? stored : fallback;
}
