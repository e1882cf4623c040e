using System.Globalization;
using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>
/// Pickups: what touching an item does. Apples heal, every item pays its coins to the player's fighter while
/// the match is playing, and weapons arm the fighter (a new one replaces the old). Rules:
/// - A fighter holding a rewarded weapon walks over ordinary weapons; it still takes apples and coins.
/// - The rewarded weapon is only ever the player's, and only after a rewarded advert: without one ready the
///   item shows its note and stays. Computer fighters leave it hanging. It is granted only if, once the
///   advert is over, the fighter still lives and the item is still the one touched.
/// - Only the player's fighter posts <see cref="EventID.GetGun"/> and <see cref="EventID.RemoveGun"/>.
/// </summary>
public partial class Character
{
    public const int AppleHp = 5, GoldenAppleHp = 10;

    /// <summary>The body touched <paramref name="go"/>: an item is taken.</summary>
    private void PickUp(GameObject go)
    {
        if (!go.CompareTag("Item") || characterState == CharacterState.Die) return;
        if (go.GetComponent<Item>() is not { isLive: true } item) return;
        switch (item.itemType)
        {
            case ItemType.Apple:
                AddHp(false, AppleHp, false);
                PlaySound(AudioType.PickApple);
                AddCoin(item);
                break;
            case ItemType.GoldendApple:
                AddHp(false, GoldenAppleHp, false);
                PlaySound(AudioType.PickAppleGold);
                AddCoin(item);
                break;
            case ItemType.Gun or ItemType.Sword or ItemType.Punch:
                if (item.itemId >= 2) OfferRewardedWeapon(item);
                else if (itemId <= 1) Arm(item);
                break;
            default:
                AddCoin(item);
                break;
        }
    }

    /// <summary>The player's fighter may take the rewarded weapon by watching an advert; without one ready it shows its note.</summary>
    private void OfferRewardedWeapon(Item item)
    {
        if (entityType == EntityType.Enemy) return;
        string key = WeaponKey(item.itemType, item.itemId);
        if (AdsManager.instance is { } ads && ads.IsLoadedVideo(key, false)) ShowRewardedAdFor(ads, item, key);
        else item.ShowText();
    }

    // The weapon an advert runs for. An offer is made only with an advert ready, and the game stands still while it
    // runs, so the manager holds this grant alone until it ends: one offer's worth of fields does, and the grant's
    // callback is made with the fighter.
    private (Item Item, ItemType Kind, int Id) _offered;
    private readonly Action _grantOffered;

    private void ShowRewardedAdFor(AdsManager ads, Item item, string key)
    {
        _offered = (item, item.itemType, item.itemId);
        ads.ShowRewardedAd(_grantOffered, key);
    }

    private void GrantOffered()
    {
        var (item, kind, id) = _offered;
        Player.instance?.MoveBtnLeave();
        if (CanStillTake(item, kind, id)) Arm(item);
    }

    /// <summary>The advert has been watched: the fighter must still fight and the item still be the one it touched (pooled items come back as others).</summary>
    private bool CanStillTake(Item item, ItemType kind, int id) =>
        !IsDestroyed && IsLive() && item is { IsDestroyed: false, isLive: true } && item.itemType == kind && item.itemId == id;

    /// <summary>The advert's key event: "GetGun", "GetSword" or "GetPunch" followed by the item's id ("GetSword2").</summary>
    private static string WeaponKey(ItemType type, int id) => (type, id) switch
    {
        // The rewarded weapons' own keys are written out: the player may touch one many times a match.
        (ItemType.Gun, 2) => "GetGun2",
        (ItemType.Sword, 2) => "GetSword2",
        (_, 2) => "GetPunch2",
        (ItemType.Gun, _) => "GetGun" + id.ToString(CultureInfo.InvariantCulture),
        (ItemType.Sword, _) => "GetSword" + id.ToString(CultureInfo.InvariantCulture),
        _ => "GetPunch" + id.ToString(CultureInfo.InvariantCulture),
    };

    private void Arm(Item item)
    {
        switch (item.itemType)
        {
            case ItemType.Gun: GetGun(item); break;
            case ItemType.Sword: GetSword(item); break;
            default: GetPunch(item); break;
        }
    }

    private void GetGun(Item item)
    {
        PlaySound(AudioType.PickGun);
        TakeWeapon(item, EventID.GetGun);
    }

    private void GetSword(Item item)
    {
        PlaySound(AudioType.PickSword);
        TakeWeapon(item, EventID.RemoveGun);
    }

    /// <summary>The glove shares the sword's sound.</summary>
    private void GetPunch(Item item)
    {
        PlaySound(AudioType.PickSword);
        TakeWeapon(item, EventID.RemoveGun);
    }

    private void TakeWeapon(Item item, EventID playerEvent)
    {
        hasItemType = item.itemType;
        if (entityType == EntityType.Player) this.PostEvent(playerEvent);
        AddCoin(item);
        itemId = item.itemId;
    }

    /// <summary>The item is taken: its coins go to the player while the match is playing; it leaves the arena either way.</summary>
    private void AddCoin(Item item)
    {
        if (entityType == EntityType.Player && GameManager.instance is { gameState: GameState.Playing } manager)
        {
            CoinView.AddCoin(item.CoinValue);
            manager.gameCoin += item.CoinValue;
            MatchTally.instance?.Picked(item.itemType);
        }
        item.DestroyItem();
    }
}
