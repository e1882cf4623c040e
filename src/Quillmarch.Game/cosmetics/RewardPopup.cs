using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>One kind of reward a view can show: its panel, and for skins the skeleton that wears the skin.</summary>
public sealed class ItemReward
{
    public ItemRewardType itemRewardType;
    /// <summary>Shown for this kind; a hat panel holds one picture per hat id, in id order. A skin's panel is its skin view.</summary>
    public GameObject? panel;
    public SkeletonAnimation? skinView;

    /// <summary>
    /// Lays <paramref name="entries"/> out for one reward: the panel of its kind shows (for a hat only the hat's
    /// picture, for a skin the skeleton wearing it), the others hide; <paramref name="amount"/> reads
    /// <paramref name="label"/> (<see cref="Label"/>).
    /// </summary>
    internal static void Show(List<ItemReward> entries, Text amount, ItemRewardType type, string label, string skinName, int hatId)
    {
        foreach (var entry in entries)
        {
            if (entry.panel is null)
            {
                amount.Runtime.Log.Debug($"Reward view: the {entry.itemRewardType} entry has no panel");
                continue;
            }
            if (type == ItemRewardType.Skin && entry.itemRewardType == ItemRewardType.Skin && entry.skinView is { } view)
            {
                view.GameObject.SetActive(true);
                view.Skin = skinName;
            }
            else if (type == ItemRewardType.Hat && entry.itemRewardType == ItemRewardType.Hat)
            {
                entry.panel.SetActive(true);
                var hats = entry.panel.Transform;
                for (int i = 0; i < hats.ChildCount; i++) hats.GetChild(i).GameObject.SetActive(i == hatId);
            }
            else entry.panel.SetActive(entry.itemRewardType == type);
        }
        amount.Value = label;
    }

    /// <summary>A reward's count as shown: "x" and the count in the coin format.</summary>
    internal static string Label(int count) => "x" + MyUtil.FormatMoney(count);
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
    public void Show(ItemRewardData data) => ItemReward.Show(itemRewards, amount, data.ItemRewardType, ItemReward.Label(data.amount), data.skinName, data.hatId);
}
