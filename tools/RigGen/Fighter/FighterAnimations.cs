namespace RigGen.Fighter;

/// <summary>What the fighter holds: the weapon and whether it is the rewarded kind (the "2" looks).</summary>
internal enum Kit { None, Sword, Gun, Punch }

internal readonly record struct Look(Kit Kit, bool Rewarded)
{
    public string Suffix => Kit == Kit.None ? "" : "_" + Kit.ToString().ToLowerInvariant() + (Rewarded ? "2" : "");
    public string? Weapon => Kit is Kit.Sword or Kit.Gun ? Kit.ToString().ToLowerInvariant() + (Rewarded ? "2" : "") : null;
    public string? Glove => Kit == Kit.Punch ? "glove" + (Rewarded ? "2" : "") : null;
}

/// <summary>
/// The one list of the fighter's animation names: each base name with each held-item suffix ("", "_sword",
/// "_gun", "_punch", and the last three followed by "2" for the rewarded look); the power animations exist
/// without suffix and for the sword and punch only (a gun never charges). The punch's combo plays
/// "attack_1_punch" and "attack_2_punch", which are in the list as base + suffix.
/// </summary>
internal static class FighterAnimations
{
    public static readonly string[] BaseNames =
    [
        "idle", "run", "walk",
        "jump_1", "jump_2", "jump_3", "jump_4",
        "attack_1", "attack_2", "attack_3", "attack_4",
        "air_kick_1", "air_kick_2", "air_kick_3",
        "power_1", "power_2", "power_3", "power_4", "power_5",
        "high_kick_1", "high_kick_2", "high_kick_3",
        "get_hit_1", "get_hit_2", "get_hit_3",
        "fall_1", "fall_2", "fall_3", "fall_5",
        "die",
    ];

    public static readonly Look[] Looks =
    [
        new(Kit.None, false),
        new(Kit.Sword, false), new(Kit.Gun, false), new(Kit.Punch, false),
        new(Kit.Sword, true), new(Kit.Gun, true), new(Kit.Punch, true),
    ];

    public static bool Exists(string baseName, Look look) => !(baseName.StartsWith("power_", StringComparison.Ordinal) && look.Kit == Kit.Gun);

    /// <summary>Every (name, base, look) the rig must carry, in a stable order.</summary>
    public static IEnumerable<(string Name, string Base, Look Look)> All()
    {
        foreach (var b in BaseNames)
            foreach (var look in Looks)
                if (Exists(b, look)) yield return (b + look.Suffix, b, look);
    }
}
