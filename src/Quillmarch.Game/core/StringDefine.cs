namespace Quillmarch.Game;

/// <summary>
/// Names of the stored values; each text equals its field's name. A per-entry value (one per catalogue
/// entry) is stored under the name followed by the entry's id: see <see cref="Profile.EntryKey"/>.
/// </summary>
public static class StringDefine
{
    public const string CurrentSkin = nameof(CurrentSkin);
    public const string CurrentCharName = nameof(CurrentCharName);
    public const string Sound = nameof(Sound);
    /// <summary>Reserved: nothing stores a value under it.</summary>
    public const string Music = nameof(Music);
    public const string LastPlayTurn = nameof(LastPlayTurn);
    public const string Coin = nameof(Coin);
    public const string ShowRateDialog = nameof(ShowRateDialog);
    public const string UnlockedHat = nameof(UnlockedHat);
    public const string PickedHat = nameof(PickedHat);
    public const string CurrentAdsHat = nameof(CurrentAdsHat);
    public const string TrialHatId = nameof(TrialHatId);
    public const string UnlockedSkin = nameof(UnlockedSkin);
    public const string CurrentAdsSkin = nameof(CurrentAdsSkin);
    public const string TrialSkinName = nameof(TrialSkinName);
    public const string PlayedMatchAmount = nameof(PlayedMatchAmount);
    public const string ReceivedOnlineReward = nameof(ReceivedOnlineReward);
    public const string LastReceivedOnlineReward = nameof(LastReceivedOnlineReward);
    public const string LastLogOut = nameof(LastLogOut);
    public const string LastSpin = nameof(LastSpin);
    public const string PlayerFlagName = nameof(PlayerFlagName);
    public const string FirstLogin = nameof(FirstLogin);

    // The desktop's own settings (docs/profile.md).
    public const string MusicVolume = nameof(MusicVolume);
    public const string EffectsVolume = nameof(EffectsVolume);
    public const string Fullscreen = nameof(Fullscreen);
    public const string OnScreenControls = nameof(OnScreenControls);
    public const string AttackCharge = nameof(AttackCharge);
    /// <summary>Prefix of an action's keys: "KeysJump" holds the jump keys.</summary>
    public const string Keys = nameof(Keys);
    /// <summary>Prefix of an action's gamepad button: "PadJump".</summary>
    public const string Pad = nameof(Pad);
}
