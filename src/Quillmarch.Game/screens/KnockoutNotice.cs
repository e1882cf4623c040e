using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>Tells the player, under the clock, that their fighter is out while the match goes on without it.</summary>
public sealed class KnockoutNotice : Component
{
    public const string Title = "KNOCKED OUT!";
    public const string Message = "The match goes on without you";

    public GameObject banner = null!;

    protected override void Awake()
    {
        banner.SetActive(false);
        this.RegisterListener(EventID.CharacterDied, CharacterDieEvent);
    }

    private void CharacterDieEvent(Component sender, object? param)
    {
        if (param is Character { entityType: EntityType.Player }) banner.SetActive(true);
    }

    /// <summary>The hidden banner on the HUD, below the clock and the avatars (and below where the save notice shows).</summary>
    public static KnockoutNotice Build(RectTransform hud)
    {
        var band = Ui.Image(hud, "KnockedOut", Anchor.Top, new Vector2(760, 150), new Vector2(0, 300), color: new Color(24, 18, 34, 190), raycastTarget: false).RectTransform;
        Ui.Text(band, "Title", Anchor.Top, new Vector2(740, 80), new Vector2(0, 12), Title, 64, new Color(239, 75, 75), outline: 6);
        Ui.Text(band, "Message", Anchor.Bottom, new Vector2(740, 50), new Vector2(0, -14), Message, 34);
        return hud.GameObject.AddComponent(new KnockoutNotice { banner = band.GameObject });
    }
}
