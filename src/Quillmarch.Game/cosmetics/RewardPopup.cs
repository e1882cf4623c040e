using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>One kind of reward the popup can show: its panel, and for skins the skeleton that wears the skin.</summary>
public sealed class ItemReward
{
    public ItemRewardType itemRewardType;
    /// <summary>Shown for this kind; a hat panel holds one picture per hat id, in id order.</summary>
    public GameObject? panel;
    public SkeletonAnimation? skinView;
}

/// <summary>
/// Shows what the player has just been given: coins, a skin or a hat. It keeps nothing between shows; the
/// scene's close button hides it. The skin entry's panel is the popup's skin view itself, so other kinds hide it.
/// </summary>
public sealed class RewardPopup : Component
{
    public Text amount = null!;
    public List<ItemReward> itemRewards = new();
    public SkeletonAnimation skinView = null!;

    protected override void Awake() => skinView.Initialize();

    /// <summary>
    /// What the screens do on <see cref="EventID.ShowRewardPopup"/>: a reward shows the popup laid out for it; no
    /// payload shows nothing; a payload that is not a reward is an error in the log, and nothing shows.
    /// </summary>
    public void ShowPayload(object? param)
    {
        if (param is ItemRewardData data)
        {
            GameObject.SetActive(true);
            Show(data);
        }
        else if (param is not null)
            Runtime.Log.Error($"ShowRewardPopup needs a reward, not {param.GetType().Name}: nothing is shown");
    }

    /// <summary>Lays the popup out for one reward.</summary>
    public void Show(ItemRewardData data)
    {
        foreach (var entry in itemRewards)
        {
            if (entry.panel is null)
            {
                Runtime.Log.Debug($"Reward popup: the {entry.itemRewardType} entry has no panel");
                continue;
            }
            if (data.ItemRewardType == ItemRewardType.Skin && entry.itemRewardType == ItemRewardType.Skin)
            {
                skinView.GameObject.SetActive(true);
                skinView.Skin = data.skinName;
            }
            else if (data.ItemRewardType == ItemRewardType.Hat && entry.itemRewardType == ItemRewardType.Hat)
            {
                entry.panel.SetActive(true);
                var hats = entry.panel.Transform;
                for (int i = 0; i < hats.ChildCount; i++) hats.GetChild(i).GameObject.SetActive(i == data.hatId);
            }
            else entry.panel.SetActive(entry.itemRewardType == data.ItemRewardType);
        }
        amount.Value = "x" + MyUtil.FormatMoney(data.amount);
    }
}
