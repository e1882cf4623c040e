using System.Numerics;
using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Desktop.Placeholder;

/// <summary>
/// A stand-in scene that exercises the host's drawing until the game's own scenes exist: a sky, drifting
/// clouds, hills and a floating island from the atlas, a coin that hops and spins, world and canvas text of
/// several sizes with outlines (accented letters included), a translucent canvas panel and a looping tune.
/// </summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";

    private static readonly Color s_ink = Color.FromHex("#2b2235");
    private static readonly Color s_cream = Color.FromHex("#fff6e0");

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, Build);

    private static void Build(Runtime runtime)
    {
        var camera = runtime.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Background = Color.FromHex("#7cc6ee");
        float halfWidth = camera.HalfWidth, halfHeight = camera.OrthographicSize;

        Sprite(runtime, "Hills", "ui/placeholder_hills", new(0, -halfHeight - 2.2f), new(2 * halfWidth + 1, (2 * halfWidth + 1) * 270f / 960f), new(0.5f, 0f), "Background", 1);
        float[] cloudHeights = [2.8f, 5.9f, 1.2f];
        for (int i = 0; i < cloudHeights.Length; i++)
        {
            float size = 3.2f + i * 0.6f;
            var cloud = Sprite(runtime, $"Cloud {i}", "ui/placeholder_cloud", new(-halfWidth + i * 9.5f, cloudHeights[i]), new(size, size / 2), new(0.5f, 0.5f), "Background", 2);
            cloud.AddComponent<Drift>().Speed = 0.5f + 0.3f * i;
        }
        Sprite(runtime, "Island", "ui/placeholder_island", new(0, -1.4f), new(9, 4.5f), new(0.5f, 1f), "Default", 0);
        Sprite(runtime, "Coin", "ui/placeholder_coin", new(0, -0.1f), new(1.2f, 1.2f), new(0.5f, 0.5f), "Items", 0)
            .AddComponent<Hop>().Home = new(0, -0.1f);

        var music = runtime.CreateObject("Music");
        music.AddComponent<AudioSource>().Volume = 0.35f;
        music.AddComponent<MusicWhenReady>();

        var labels = runtime.CreateObject("Labels").AddComponent<Labels>();
        labels.SortingLayer = "UI";
        labels.Lines =
        [
            new(DrawSpace.Canvas, "Quillmarch", new(960, 84), 132, Color.White, TextAlign.Center, 9, s_ink),
            new(DrawSpace.Canvas, "Four fighters · one arena · no mercy", new(960, 239), 46, s_cream, TextAlign.Center, 5, s_ink),
            new(DrawSpace.Canvas, "Prêt ? Ça démarre ! Zoë, Łukasz, Søren, Ayşe, Ángel, Dvořák", new(960, 963), 34, Color.White, TextAlign.Center, 3, s_ink),
            new(DrawSpace.Canvas, "F3 debug · F11 fullscreen · F12 screenshot", new(40, 1034), 24, s_cream, TextAlign.Left, 2, s_ink),
            new(DrawSpace.Canvas, "placeholder scene", new(1880, 1034), 24, s_cream, TextAlign.Right, 2, s_ink),
            new(DrawSpace.World, "world text", new(0, -2.175f), 0.55f, s_cream, TextAlign.Center, 0.06f, s_ink),
        ];
        labels.Panel = new(new(440, 940), new(1040, 80), new Color(43, 34, 53, 150));
    }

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
