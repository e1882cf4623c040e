namespace Quillmarch.Game;

/// <summary>
/// Every sound of the game. <see cref="Background_1"/> to <see cref="Background_3"/> are the looping match
/// tracks, <see cref="TimeUp"/> to <see cref="ClickNextMatch"/> interface sounds, <see cref="Win"/> and
/// <see cref="Lose"/> the end-of-match jingles; the rest are fighter and pickup effects.
/// </summary>
public enum AudioType
{
    Run = 0,
    Jump = 1,
    Die = 2,
    PickAppleGold = 3,
    PickApple = 4,
    PickGun = 5,
    PickSword = 6,
    AttackNormal_1 = 7,
    AttackNormal_2 = 8,
    AttackNormal_3 = 9,
    AttackNormal_4 = 10,
    Slash_1 = 11,
    Slash_2 = 12,
    Slash_3 = 13,
    Slash_4 = 14,
    JumpNormalAtack = 15,
    DoubleJumpAttack = 16,
    GunNormal = 17,
    GunCombo = 18,
    Ultimate_1 = 19,
    Ultimate_2 = 20,
    JumpSlash = 21,
    DoubleJumpSlash = 22,
    Background_1 = 23,
    Background_2 = 24,
    Background_3 = 25,
    TimeUp = 26,
    NormalClick = 27,
    ClickStart = 28,
    ClickNextMatch = 29,
    Win = 30,
    Lose = 31,
}
