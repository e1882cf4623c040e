using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// Tells the player that progress is not being saved: a strip across the top of the screen, above every
/// other canvas and never in the way of a touch, shown while the profile's store names a save problem (another
/// program holds the file, the disk is full, the folder cannot be written) and gone as soon as saving works
/// again. One for the whole run, published in <see cref="instance"/>; it reads the store's state every frame
/// without allocating.
/// </summary>
public sealed class SaveNotice : Component
{
    public const int Order = 100;
    public const string Lead = "Progress is not being saved: ";

    public static SaveNotice? instance;

    public GameObject strip = null!;
    public Text message = null!;
    private string? _shown;

    /// <summary>The run's notice, made on a canvas of its own that survives scene loads.</summary>
    public static SaveNotice Create(Runtime runtime)
    {
        var canvas = Ui.Canvas(runtime, "SaveNotice", Order).RectTransform;
        // Just below the HUD's top bar, where no control sits.
        var strip = Ui.Image(canvas, "Strip", Anchor.Top, new Vector2(1200, 60), new Vector2(0, 222), color: new Color(43, 34, 53, 225), raycastTarget: false);
        var text = Ui.Text(strip.RectTransform, "Message", Anchor.Stretch, new Vector2(-40, 0), fontSize: 34, color: Ui.Paper, outline: 0);
        strip.GameObject.SetActive(false);
        return canvas.GameObject.AddComponent(new SaveNotice { strip = strip.GameObject, message = text });
    }

    protected override void Awake()
    {
        RunSingleton.Claim(ref instance, this);
    }

    protected override void Update()
    {
        string? problem = Runtime.Settings.SaveProblem;
        if (ReferenceEquals(problem, _shown)) return;
        _shown = problem;
        if (problem is not null) message.Value = Lead + problem;
        strip.SetActive(problem is not null);
    }
}
