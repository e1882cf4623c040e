using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// One entry of the menu's flag list: a country's flag and name on a row that is a button. Entries come from the
/// object pool (<see cref="Template"/>), so the list is made of the same objects on every visit.
/// </summary>
public sealed class FlagItemView : Component
{
    public static readonly Vector2 Size = new(500, 88);

    public static readonly Template Template = new("FlagItemView", Build);

    public Image countryImg = null!;
    public Text countryTxt = null!;
    /// <summary>The flag's name in the flag table ("de_Germany").</summary>
    public string flagKey = "";
    public Button button = null!;

    private static void Build(GameObject go)
    {
        Ui.Rect(go, Anchor.TopLeft, Size);
        var back = go.AddComponent<Image>();
        back.Sprite = "ui/list_row";
        var button = go.AddComponent<Button>();
        var rect = go.GetComponent<RectTransform>()!;
        var flag = Ui.Image(rect, "Flag", Anchor.Left, new Vector2(84, 56), new Vector2(18, 0), preserveAspect: true, raycastTarget: false);
        var name = Ui.Text(rect, "Country", Anchor.Stretch, new Vector2(-132, 0), new Vector2(50, 0), fontSize: 30, color: Ui.Ink, align: TextAlign.Left, outline: 0);
        go.AddComponent(new FlagItemView { countryImg = flag, countryTxt = name, button = button });
    }
}
