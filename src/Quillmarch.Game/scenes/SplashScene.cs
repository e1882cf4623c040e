using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// The first scene of a run: the run-wide objects (<see cref="RunWideObjects"/>), the app-open advert's launcher,
/// then the splash screen at 1920×1080: the game's name on a slowly turning sunburst over the dark panel colour, the four colours'
/// fighters beneath it, and at the bottom the loading caption with a spinning coin above the loading bar. While the
/// art is still being drawn the game's name stands in for the logo, in text.
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";

    private static readonly Color s_backdrop = Color.FromHex("#3d3454");
    private static readonly Color s_logoGold = Color.FromHex("#ffd23f");
    private static readonly SkinColor[] s_colours = [SkinColor.Red, SkinColor.Blue, SkinColor.Yellow, SkinColor.Purple];

    public static void Build(Runtime runtime)
    {
        RunWideObjects.Ensure(runtime);
        runtime.CreateObject("AppOpenAdLauncher").AddComponent<AppOpenAdLauncher>();
        var root = Ui.Canvas(runtime, "Splash").RectTransform;
        Ui.Image(root, "Backdrop", Anchor.Stretch, Vector2.Zero, color: s_backdrop);
        ScreenKit.Rays(root, new Vector2(0, -140), 1500).Color = new Color(255, 255, 255, 90);
        Ui.Image(root, "Logo", Anchor.Center, new Vector2(1400, 280), new Vector2(0, -220), sprite: "ui/logo", preserveAspect: true, raycastTarget: false);
        var title = Ui.Text(root, "Title", Anchor.Center, new Vector2(1400, 280), new Vector2(0, -220), "QUILLMARCH", fontSize: 170, color: s_logoGold, outline: 10);
        title.GameObject.SetActive(false);

        var avatars = Ui.Panel(root, "Fighters", Anchor.Center, new Vector2(900, 200), new Vector2(0, 60));
        avatars.GameObject.AddComponent(new HorizontalLayout { Spacing = 36, ChildAlignment = new Vector2(0.5f, 0.5f) });
        foreach (var colour in s_colours)
        {
            var slot = Ui.Panel(avatars, colour.ToString(), Anchor.TopLeft, new Vector2(176, 176));
            Ui.Image(slot, "Avatar", Anchor.Center, new Vector2(146, 146), sprite: SkinUtils.GetAvatar(colour.ToString()), raycastTarget: false);
            Ui.Image(slot, "Frame", Anchor.Stretch, Vector2.Zero, sprite: "ui/avatar_frame", raycastTarget: false);
        }

        var bar = Ui.Slider(root, "LoadingBar", Anchor.Bottom, new Vector2(640, 48), new Vector2(0, -120),
            track: Color.White, fill: Color.White, trackSprite: "ui/loading_bar_frame", fillSprite: "ui/loading_bar_fill");
        bar.Interactable = false;
        bar.Handle!.GameObject.SetActive(false);
        // The fill sits 12 px inside the frame.
        bar.Fill!.RectTransform.SizeDelta = new Vector2(-24, -24);
        var caption = Ui.Text(bar.RectTransform, "Loading", Anchor.TopLeft, new Vector2(600, 70), new Vector2(70, -78), fontSize: 48, align: TextAlign.Left, outline: 5);
        var coin = Ui.Image(bar.RectTransform, "Coin", Anchor.TopLeft, new Vector2(60, 60), new Vector2(4, -74), sprite: "icons/coin", preserveAspect: true, raycastTarget: false);
        coin.GameObject.AddComponent<Rotate>();

        root.GameObject.AddComponent(new Spash { slider = bar, loadingTxt = caption, plainTitle = title });
    }
}
