using System.Text.Json.Serialization;

namespace Quillmarch.Game;

/// <summary>A full outfit: the player fights as its colour while wearing it. An entry of the "Skin" catalogue.</summary>
public sealed class SkinData
{
    private static SkinData[]? s_skinDatas;

    /// <summary>Key suffix of the stored state; unique among skins.</summary>
    [JsonRequired] public int id;
    /// <summary>Skeleton skin, stored look name and lookup key.</summary>
    [JsonRequired] public string name = "";
    public string des = "";
    /// <summary>-1 free (owned from the start), 0 not for coins, above 0 the coin price.</summary>
    [JsonRequired] public int price;
    /// <summary>Watched adverts that unlock it; 0 or less: no advert path.</summary>
    [JsonRequired] public int ads;
    public bool trial;
    /// <summary>Owned from the start.</summary>
    public bool defaultHat;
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

    /// <summary>Adverts watched so far towards unlocking it.</summary>
    public int CurrentAd
    {
        get => Profile.GetEntry(StringDefine.CurrentAdsSkin, id);
        set => Profile.SetEntry(StringDefine.CurrentAdsSkin, id, value);
    }

    public bool Unlocked
    {
        get => Catalogue.ReadUnlocked(StringDefine.UnlockedSkin, id, price, defaultHat, ref unlock);
        set => Catalogue.WriteUnlocked(StringDefine.UnlockedSkin, id, value, ref unlock);
    }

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

    public static SkinData? CurrentPickedSkin()
    {
        foreach (var skin in skinDatas)
            if (skin.Picked) return skin;
        return null;
    }

    public static SkinData? GetSkinByName(string name)
    {
        foreach (var skin in skinDatas)
            if (skin.name == name) return skin;
        return null;
    }

    private static (int, string)? Check(SkinData[] skins)
    {
        for (int i = 0; i < skins.Length; i++)
        {
            var s = skins[i];
            if (string.IsNullOrWhiteSpace(s.name)) return (i, "a skin needs a name");
            if (SkinUtils.colors.ContainsKey(s.name)) return (i, $"'{s.name}' is a colour's look name, not a skin name");
            if (s.skinColor == SkinColor.None) return (i, $"skin '{s.name}' needs a colour");
            if (string.IsNullOrWhiteSpace(s.avatar)) return (i, $"skin '{s.name}' needs an avatar");
        }
        int repeat = Catalogue.FirstRepeat(skins, s => s.id);
        if (repeat >= 0) return (repeat, $"id {skins[repeat].id} is used twice");
        repeat = Catalogue.FirstRepeat(skins, s => s.name);
        if (repeat >= 0) return (repeat, $"name '{skins[repeat].name}' is used twice");
        return null;
    }
}
