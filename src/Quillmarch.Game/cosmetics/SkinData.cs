using System.Text.Json.Serialization;

namespace Quillmarch.Game;

/// <summary>A full outfit: the player fights as its colour while wearing it. An entry of the "Skin" catalogue.</summary>
public sealed class SkinData : CosmeticData
{
    private static SkinData[]? s_skinDatas;

    [JsonRequired] public SkinType skinType;
    [JsonRequired] public SkinColor skinColor;
    public Condition condition;
    /// <summary>Avatar sprite of this look.</summary>
    [JsonRequired] public string avatar = "";
    /// <summary>Last value <see cref="Unlocked"/> read or wrote.</summary>
    [JsonIgnore] public bool unlock;
    /// <summary>Last value <see cref="Picked"/> read or wrote.</summary>
    [JsonIgnore] public bool picked;

    /// <summary>Every skin in catalogue order, loaded from "Skin" on first use.</summary>
    public static SkinData[] skinDatas => s_skinDatas ??= Catalogue.Load<SkinData>("Skin", Check);

    internal static void Forget() => s_skinDatas = null;

    private protected override string UnlockedKey => StringDefine.UnlockedSkin;
    private protected override string AdsKey => StringDefine.CurrentAdsSkin;
    private protected override ref bool UnlockCache => ref unlock;

    /// <summary>Worn now. Setting it (to any value) makes it the look.</summary>
    public bool Picked
    {
        get => picked = Profile.CurrentSkin == name;
        set
        {
            picked = value;
            Profile.CurrentSkin = name;
        }
    }

    /// <summary>The worn skin's name; "" while the player wears a plain colour.</summary>
    public static string CurrentPickedSkinName() => CurrentPickedSkin()?.name ?? "";

    public static SkinData? CurrentPickedSkin() => Catalogue.First(skinDatas, 0, static (s, _) => s.Picked);

    public static SkinData? GetSkinByName(string name) => Catalogue.First(skinDatas, name, static (s, n) => s.name == n);

    private static (int, string)? Check(SkinData[] skins)
    {
        for (int i = 0; i < skins.Length; i++)
        {
            var s = skins[i];
            if (SkinUtils.colors.ContainsKey(s.name)) return (i, $"'{s.name}' is a colour's look name, not a skin name");
            if (s.skinColor == SkinColor.None) return (i, $"skin '{s.name}' needs a colour");
            if (string.IsNullOrWhiteSpace(s.avatar)) return (i, $"skin '{s.name}' needs an avatar");
        }
        if (CheckShared(skins, "skin") is { } shared) return shared;
        int repeat = Catalogue.FirstRepeat(skins, s => s.name);
        return repeat >= 0 ? (repeat, $"name '{skins[repeat].name}' is used twice") : null;
    }
}
