/*
 * Builds one scene wholly in code. Register files Build under Name, and Build creates the camera
 * first because its half extents size the hills and place the clouds. The world sprites, the sign
 * and the sound object follow, and BuildCanvas comes last because its button's listener needs the
 * sound component to play a click. Movement is left to components and tweens attached here, so
 * nothing in this class runs per frame.
 */
using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweens;
using Quillmarch.Engine.UI;

namespace Quillmarch.Desktop.Placeholder;

/// <summary>
/// A stand-in scene that exercises the host until the game's own scenes exist: a sky, drifting clouds, hills
/// and a floating island from the atlas, a coin that hops and spins, world text, a UI canvas with titles of
/// several sizes, outlines and accented names, a translucent panel, a title that drops in and a pulsing button
/// that counts its clicks (tweens), and the first match tune once the game's sounds are synthesised.
/// </summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    private static readonly Color s_cream = Color.FromHex("#fff6e0");

    /// <summary>
    /// Passes Build as a delegate, so registering creates no objects by itself.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, Build);

    private static void Build(Runtime runtime)
    {
        var camera = runtime.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Background = Color.FromHex("#7cc6ee");
        // Read once, so the hills' width and the clouds' starts stay as built if the view changes
        // later, whereas Drift asks the camera again at each update.
        float halfWidth = camera.HalfWidth, halfHeight = camera.OrthographicSize;

        // One unit wider than the view, with the height following the 960 by 270 proportion: a
        // halfWidth of 8 gives 17 by about 4.78.
        Sprite(runtime, "Hills", "ui/placeholder_hills", new(0, -halfHeight - 2.2f), new(2 * halfWidth + 1, (2 * halfWidth + 1) * 270f / 960f), new(0.5f, 0f), "Background", 1);
        float[] cloudHeights = [2.8f, 5.9f, 1.2f];
        for (int i = 0; i < cloudHeights.Length; i++)
        {
            // Later clouds are larger and faster: sizes 3.2, 3.8 and 4.4, speeds 0.5, 0.8 and 1.1.
            // The third starts 19 units right of the view's left edge; with a halfWidth under 8
            // that is past Drift's limit, so its first update wraps it to the left.
            float size = 3.2f + i * 0.6f;
            var cloud = Sprite(runtime, $"Cloud {i}", "ui/placeholder_cloud", new(-halfWidth + i * 9.5f, cloudHeights[i]), new(size, size / 2), new(0.5f, 0.5f), "Background", 2);
            cloud.AddComponent<Drift>().Speed = 0.5f + 0.3f * i;
        }
        Sprite(runtime, "Island", "ui/placeholder_island", new(0, -1.4f), new(9, 4.5f), new(0.5f, 1f), "Default", 0);
        // Home repeats the position because Hop overwrites LocalPosition at each update; without
        // it the coin would jump to hopping around the origin.
        Sprite(runtime, "Coin", "ui/placeholder_coin", new(0, -0.1f), new(1.2f, 1.2f), new(0.5f, 0.5f), "Items", 0)
            .AddComponent<Hop>().Home = new(0, -0.1f);
        var sign = runtime.CreateObject("Sign").AddComponent<WorldLabel>();
        sign.Transform.LocalPosition = new(0, -2.175f);
        sign.Text = "world text";
        sign.Color = s_cream;

        var sound = runtime.CreateObject("Sound");
        // Must sit on the same object as PlaceholderSound, which finds it with GetComponent and
        // stays silent when there is none.
        sound.AddComponent<AudioSource>().Volume = 0.35f;
        var sounds = sound.AddComponent<PlaceholderSound>();

        BuildCanvas(runtime, sounds);
    }

    private static void BuildCanvas(Runtime runtime, PlaceholderSound sounds)
    {
        var ui = Ui.Canvas(runtime, "Placeholder UI").RectTransform;
        // The title drops in from above the screen and bounces to rest.
        var title = Ui.Text(ui, "Title", Anchor.Top, new(1400, 150), new(0, -180), "Quillmarch", fontSize: 132, outline: 9);
        title.Transform.LocalMoveTo(new Vector2(0, 70), 1.1f).SetEase(Ease.OutBounce).SetDelay(0.2f);
        Ui.Text(ui, "Tagline", Anchor.Top, new(1400, 60), new(0, 232), "Four fighters · one arena · no mercy", fontSize: 46, color: s_cream, outline: 5);

        var strip = Ui.Image(ui, "Names strip", Anchor.Bottom, new(1040, 80), new(0, -60), color: Ui.Ink.WithAlpha(0.6f));
        Ui.Text(strip.RectTransform, "Names", Anchor.Stretch, Vector2.Zero, text: "Prêt ? Ça démarre ! Zoë, Łukasz, Søren, Ayşe, Ángel, Dvořák", fontSize: 34, outline: 3);
        Ui.Text(ui, "Keys", Anchor.BottomLeft, new(900, 40), new(40, -14), "F3 debug · F11 fullscreen · F12 screenshot",
            fontSize: 24, color: s_cream, align: TextAlign.Left, outline: 2);
        Ui.Text(ui, "Scene", Anchor.BottomRight, new(600, 40), new(-40, -14), "placeholder scene", fontSize: 24, color: s_cream, align: TextAlign.Right, outline: 2);

        var button = Ui.Button(ui, "Press me", Anchor.Right, new(420, 122), new(-90, -60), sprite: "ui/placeholder_panel", label: "PRESS ME", fontSize: 50);
        var counter = Ui.Text(ui, "Presses", Anchor.Right, new(420, 50), new(-90, 40), "not pressed yet", fontSize: 32, outline: 3);
        button.Transform.ScaleTo(1.05f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        int presses = 0;
        // The listener captures presses, so the count lasts as long as this button and a newly
        // built scene starts again at zero.
        button.Click.AddListener(() =>
        {
            presses++;
            counter.Value = presses == 1 ? "pressed once" : string.Create(CultureInfo.InvariantCulture, $"pressed {presses} times");
            // Set to 1.4 at once so the tween has something to shrink from; at scale 1 already,
            // the click would show no pop.
            counter.Transform.LocalScale = new Vector2(1.4f);
            counter.Transform.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack);
            // Does nothing until the clips are synthesised, so early clicks are counted but not
            // heard.
            sounds.PlayClick();
        });
    }

    /// <summary>
    /// Returns the object rather than the renderer, so callers can chain a further component such
    /// as Drift or Hop.
    /// </summary>
    private static GameObject Sprite(Runtime runtime, string name, string sprite, Vector2 position, Vector2 size, Vector2 pivot, string layer, int order)
    {
        var go = runtime.CreateObject(name);
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.Pivot = pivot;
        r.SortingLayer = layer;
        r.OrderInLayer = order;
        return go;
    }
}
