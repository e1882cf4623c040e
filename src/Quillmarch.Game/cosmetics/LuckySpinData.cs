using System.Globalization;
using System.Text.Json.Serialization;

namespace Quillmarch.Game;

/// <summary>A lucky-wheel prize's grade: how often the draw picks it.</summary>
public enum LuckySpinType
{
    Common = 0,
    Rare = 1,
    SuperRare = 2,
}

/// <summary>
/// One prize the lucky wheel can carry: coins, a skin or a hat, with its grade. An entry of the "LuckySpin"
/// catalogue. The file is checked when it loads: enough prizes of each grade to fill a wheel of
/// <see cref="LuckySpinLayout.Slots"/> slots, coins sure to be on every wheel (so the draw always has a prize
/// the player can still use), every skin and hat it names in their catalogues, and a count above 0 on every prize.
/// </summary>
public sealed class LuckySpinData
{
    /// <summary>Common prizes on a wheel, then Rare ones; the remaining slots take SuperRare prizes.</summary>
    public const int CommonSlots = 5, RareSlots = 2;

    private static LuckySpinData[]? s_luckySpinDatas;

    [JsonRequired] public int id;
    [JsonRequired] public ItemRewardType itemRewardType;
    /// <summary>The skin a Skin prize grants (a skin's name).</summary>
    public string skinName = "";
    /// <summary>The hat a Hat prize grants: the hat's id in decimal.</summary>
    public string hatName = "";
    /// <summary>Coins a Coin prize grants; the count the slot shows.</summary>
    [JsonRequired] public int amount;
    [JsonRequired] public LuckySpinType luckySpinType;

    private string? _label;

    /// <summary>Every prize in catalogue order, loaded from "LuckySpin" on first use.</summary>
    public static LuckySpinData[] luckySpinDatas => s_luckySpinDatas ??= Labelled(Catalogue.Load<LuckySpinData>("LuckySpin", Check));

    internal static void Forget() => s_luckySpinDatas = null;

    /// <summary>
    /// The count as a slot shows it, made once: the highlight's run shows it again and again. The catalogue's
    /// prizes have theirs made as it loads (a first show in a match makes nothing); any other at its first show.
    /// </summary>
    public string Label => _label ??= ItemReward.Label(amount);

    private static LuckySpinData[] Labelled(LuckySpinData[] prizes)
    {
        foreach (var prize in prizes) _ = prize.Label;
        return prizes;
    }

    /// <summary><see cref="hatName"/> read as a hat id, or 0 when it does not read as one.</summary>
    public int HatId => ReadsAsHatId(out int hatId) ? hatId : 0;

    /// <summary>A skin or hat prize the player already owns: the draw passes it by.</summary>
    public bool IsOwned => itemRewardType switch
    {
        ItemRewardType.Skin => SkinData.GetSkinByName(skinName)?.Unlocked == true,
        ItemRewardType.Hat => HatData.GetHatByName(HatId)?.Unlocked == true,
        _ => false,
    };

    private bool ReadsAsHatId(out int hatId) => int.TryParse(hatName, NumberStyles.None, CultureInfo.InvariantCulture, out hatId);

    private static (int, string)? Check(LuckySpinData[] prizes)
    {
        for (int i = 0; i < prizes.Length; i++)
            if (Problem(prizes[i]) is { } problem) return (i, problem);
        int repeat = Catalogue.FirstRepeat(prizes, p => p.id);
        if (repeat >= 0) return (repeat, $"id {prizes[repeat].id} is used twice");

        int superRare = LuckySpinLayout.Slots - CommonSlots - RareSlots;
        foreach (var (grade, needed) in (ReadOnlySpan<(LuckySpinType, int)>)[(LuckySpinType.Common, CommonSlots), (LuckySpinType.Rare, RareSlots), (LuckySpinType.SuperRare, superRare)])
        {
            int count = Array.FindAll(prizes, p => p.luckySpinType == grade).Length;
            if (count < needed) return (prizes.Length, $"a wheel of {LuckySpinLayout.Slots} slots needs {needed} {grade} prizes, the file has {count}");
        }
        // A wheel takes five of the Common prizes: with at most four that are not coins, coins are on every wheel.
        int commonGoods = Array.FindAll(prizes, p => p.luckySpinType == LuckySpinType.Common && p.itemRewardType != ItemRewardType.Coin).Length;
        if (commonGoods >= CommonSlots) return (prizes.Length, $"{commonGoods} Common prizes are skins or hats: a wheel could carry no coins");
        return null;
    }

    private static string? Problem(LuckySpinData p)
    {
        if (p.amount <= 0) return $"prize {p.id} needs an amount above 0";
        return p.itemRewardType switch
        {
            ItemRewardType.Coin => null,
            ItemRewardType.Skin => SkinData.GetSkinByName(p.skinName) is null ? $"prize {p.id}: no skin named '{p.skinName}'" : null,
            ItemRewardType.Hat => p.ReadsAsHatId(out int hatId) && HatData.GetHatByName(hatId) is not null ? null : $"prize {p.id}: no hat with the id '{p.hatName}'",
            _ => $"prize {p.id} needs a kind: Coin, Skin or Hat",
        };
    }
}
