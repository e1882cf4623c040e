using System.Numerics;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>Pictures of the cosmetics that several views share.</summary>
public static class CosmeticArt
{
    /// <summary>
    /// A panel holding one picture per hat id from 0 to the highest, so a hat's child index is its id: id 0 is
    /// "no hat", an id the catalogue skips an empty picture. Views show the one child of the hat they show.
    /// </summary>
    public static RectTransform HatPanel(RectTransform parent, string name, Anchor anchor, Vector2 size, Vector2 position = default)
    {
        var panel = Ui.Panel(parent, name, anchor, size, position);
        var hats = HatData.hatDatas;
        int max = 0;
        foreach (var hat in hats) max = Math.Max(max, hat.id);
        for (int id = 0; id <= max; id++)
        {
            string? sprite = id == HatData.NoHat ? "icons/no_hat" : HatData.GetHatByName(id) is not null ? HatData.Sprite(id) : null;
            Ui.Image(panel, "Hat", Anchor.Stretch, Vector2.Zero, sprite: sprite, color: sprite is null ? Color.Transparent : null, preserveAspect: true, raycastTarget: false);
        }
        return panel;
    }
}
