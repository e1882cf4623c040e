namespace Quillmarch.Game;

/// <summary>
/// The events of the bus. <see cref="None"/>, <see cref="ShowChangeSkinPopup"/>, <see cref="PauseGame"/>
/// and <see cref="SkinAvatar"/> are never posted; they keep their numbers so the rest keep theirs.
/// </summary>
public enum EventID
{
    None = 0,
    /// <summary>A fighter starts dying; parameter: the dying fighter.</summary>
    CharacterDied = 1,
    /// <summary>A dead fighter has left the screen; parameter: that fighter.</summary>
    CharacterOutScreen = 2,
    GetGun = 3,
    RemoveGun = 4,
    StartGame = 5,
    EndGameByEndTime = 6,
    EndGameByWin = 7,
    ShowChangeSkinPopup = 8,
    /// <summary>The player picked a look; parameter: the skin's name for a skin, else none.</summary>
    SkinPicked = 9,
    /// <summary>The stored coin balance changed; sender: the bus itself.</summary>
    CoinChange = 10,
    /// <summary>The player picked a hat or a skin; parameter: the hat id as an int (0 for a skin).</summary>
    HatPicked = 11,
    /// <summary>A reward was granted; parameter: its <see cref="ItemRewardData"/>.</summary>
    ShowRewardPopup = 12,
    PauseGame = 13,
    SkinAvatar = 14,
}
