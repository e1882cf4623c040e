namespace Quillmarch.Game;

/// <summary>The side a fighter is on.</summary>
public enum EntityType
{
    None = 0,
    Player = 1,
    Enemy = 2,
}

/// <summary>The fighter's state machine.</summary>
public enum CharacterState
{
    /// <summary>Never a fighter's state; in <c>prevCharState</c> it means no air state is remembered.</summary>
    None = 0,
    Idle = 1,
    /// <summary>Nothing enters it; handled like <see cref="Move"/> if set.</summary>
    Walk = 2,
    Move = 3,
    /// <summary>Take-off of the first jump, before the impulse.</summary>
    StartJump = 4,
    OnJumping = 5,
    /// <summary>Nothing enters or handles it.</summary>
    EndJump = 6,
    Attack = 7,
    AirAttack = 8,
    PowerAttack = 9,
    /// <summary>The second jump, performed as a rising kick.</summary>
    HighAttack = 10,
    Attacked = 11,
    Fall = 12,
    Die = 13,
}

/// <summary>The match state.</summary>
public enum GameState
{
    None = 0,
    End = 1,
    Playing = 2,
}

/// <summary>The kind of an item, and of the weapon a fighter holds.</summary>
public enum ItemType
{
    None = 0,
    Sword = 1,
    Gun = 2,
    Apple = 3,
    GoldendApple = 4,
    Coin = 5,
    Punch = 6,
}

/// <summary>The four fighter colours; the member names double as the skin names of the plain colour looks.</summary>
public enum SkinColor
{
    None = 0,
    Blue = 1,
    Purple = 2,
    Red = 3,
    Yellow = 4,
}

/// <summary>The kind of a granted reward.</summary>
public enum ItemRewardType
{
    None = 0,
    Coin = 1,
    Skin = 2,
    Hat = 3,
}

/// <summary>One fighter profile of the match scene, set on the scene.</summary>
public sealed class CharacterInfo
{
    public SkinColor skinName;
    public string charName = "";
    public int winAmount;
}

/// <summary>A granted reward: the payload of <see cref="EventID.ShowRewardPopup"/>.</summary>
public sealed class ItemRewardData
{
    public ItemRewardType ItemRewardType;
    /// <summary>Coins of a coin reward; for a skin or hat the count shown.</summary>
    public int amount;
    public string skinName = "";
    public int hatId;
}
