using System.Numerics;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The entries of the change-skin popup's lists: one per colour, hat or skin, drawn from the pool by their
/// templates. An entry shows its cosmetic and whether it is worn or locked; its button tells the popup it was
/// touched. <c>Setup</c> reads the stored state afresh, so set-up again shows any change.
/// </summary>
public abstract class ItemView : Component
{
    public Button btn = null!;

    /// <summary>The entry takes its own button.</summary>
    protected override void Awake() => btn = GetComponent<Button>()!;

    /// <summary>The entry's root: a list slot that is its button.</summary>
    private protected static RectTransform Tile(GameObject go, Vector2 size)
    {
        var rect = Ui.Rect(go, Anchor.TopLeft, size);
        go.AddComponent(new Image { Sprite = "ui/item_slot" });
        go.AddComponent<Button>();
        return rect;
    }

    /// <summary>A badge on the entry's top-right corner: the worn check or the lock (a worn entry is always owned, so they never meet).</summary>
    private protected static GameObject Badge(RectTransform tile, string sprite) =>
        Ui.Image(tile, sprite, Anchor.TopRight, new Vector2(62, 62), new Vector2(14, -14), sprite: sprite, raycastTarget: false).GameObject;
}

/// <summary>One plain colour: its swatch, tinted and checked while it is the worn look.</summary>
public sealed class ColorItemView : ItemView
{
    private static readonly Color s_wornTint = new(214, 246, 200);

    public static readonly Vector2 Size = new(230, 230);
    public static readonly Template Template = new("ColorItemView", Build);

    public Image img = null!;
    /// <summary>The worn look's backing: the tile in a fresh green.</summary>
    public GameObject selected = null!;
    public GameObject checkedImg = null!;
    public ColorData? mColorData;

    public void Setup(ColorData data)
    {
        mColorData = data;
        img.Sprite = data.sprite;
        bool worn = data.Selected;
        selected.SetActive(worn);
        checkedImg.SetActive(worn);
    }

    private static void Build(GameObject go)
    {
        var tile = Tile(go, Size);
        var backing = Ui.Image(tile, "Selected", Anchor.Stretch, new Vector2(-16, -16), color: s_wornTint, raycastTarget: false);
        var swatch = Ui.Image(tile, "Swatch", Anchor.Center, new Vector2(170, 170), preserveAspect: true, raycastTarget: false);
        // Colours are always owned: no lock.
        go.AddComponent(new ColorItemView { img = swatch, selected = backing.GameObject, checkedImg = Badge(tile, "icons/check") });
    }
}

/// <summary>One hat: its picture (one child per hat id, the hat's own shown), locked until owned, checked while worn.</summary>
public sealed class HatItemView : ItemView
{
    public static readonly Vector2 Size = new(140, 140);
    public static readonly Template Template = new("HatItemView", Build);

    public GameObject hats = null!;
    public GameObject selectedRect = null!;
    public GameObject lockRect = null!;
    public HatData? hatData;

    public void Setup(HatData data)
    {
        hatData = data;
        var pictures = hats.Transform;
        for (int i = 0; i < pictures.ChildCount; i++) pictures.GetChild(i).GameObject.SetActive(i == data.id);
        lockRect.SetActive(!data.Unlocked);
        selectedRect.SetActive(data.Picked);
    }

    private static void Build(GameObject go)
    {
        var tile = Tile(go, Size);
        var pictures = CosmeticArt.HatPanel(tile, "Hats", Anchor.Center, new Vector2(108, 108), new Vector2(0, -2));
        go.AddComponent(new HatItemView
        {
            hats = pictures.GameObject, selectedRect = Badge(tile, "icons/check"), lockRect = Badge(tile, "icons/lock"),
        });
    }
}

/// <summary>One skin: the fighter wearing it, idling, with its name; locked until owned, checked while worn.</summary>
public sealed class SkinItemView : ItemView
{
    public static readonly Vector2 Size = new(220, 250);
    public static readonly Template Template = new("SkinItemView", Build);
    private const float PixelsPerUnit = 84f;
    /// <summary>Where the fighter's feet stand, from the tile's centre.</summary>
    private static readonly Vector2 s_feet = new(0, 62);

    public SkeletonAnimation skeletonGraphic = null!;
    public GameObject pickedRect = null!;
    public GameObject lockRect = null!;
    public Text nameTxt = null!;
    public SkinData? skinData;

    /// <summary>Dresses the fighter; call once the entry has its place, since the skeleton stands on the canvas, not in the tile.</summary>
    public void Setup(SkinData data)
    {
        skinData = data;
        skeletonGraphic.Transform.Position = GetComponent<RectTransform>()!.CanvasRect.Center + s_feet;
        skeletonGraphic.Skin = data.name;
        skeletonGraphic.AnimationState.SetAnimation(0, "idle", true);
        nameTxt.Value = data.name;
        lockRect.SetActive(!data.Unlocked);
        pickedRect.SetActive(data.Picked);
    }

    private static void Build(GameObject go)
    {
        var tile = Tile(go, Size);
        var name = Ui.Text(tile, "Name", Anchor.Bottom, new Vector2(200, 44), new Vector2(0, -10), fontSize: 30, color: Ui.Ink, outline: 0);
        var skeleton = go.Runtime.CreateObject("Skin", go.Transform).AddComponent(new SkeletonAnimation
        {
            SkeletonPath = "skeletons/fighter", Space = DrawSpace.Canvas, CanvasPixelsPerUnit = PixelsPerUnit, SortingLayer = "UI",
            OrderInLayer = ChangeSkinPopupLayout.Order + 1,
        });
        go.AddComponent(new SkinItemView
        {
            skeletonGraphic = skeleton, pickedRect = Badge(tile, "icons/check"), lockRect = Badge(tile, "icons/lock"), nameTxt = name,
        });
    }
}
