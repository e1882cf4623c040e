using System.Numerics;
using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game;

namespace Quillmarch.Desktop.Placeholder;

/// <summary>Slides sideways and comes back in on the other side of the view.</summary>
public sealed class Drift : Component
{
    public float Speed { get; set; } = 1f;

    protected override void Update()
    {
        var camera = Runtime.MainCamera;
        if (camera is null) return;
        float edge = camera.HalfWidth + 3f;
        var p = Transform.LocalPosition;
        p.X += Speed * Runtime.Time.DeltaTime;
        if (p.X > edge) p.X = -edge;
        Transform.LocalPosition = p;
    }
}

/// <summary>Hops to and fro above its home point, spinning like a tossed coin.</summary>
public sealed class Hop : Component
{
    public Vector2 Home { get; set; }

    protected override void Update()
    {
        float t = (float)Runtime.Time.Time;
        Transform.LocalPosition = Home + new Vector2(3.2f * MathF.Sin(t * 0.9f), 1.6f * MathF.Abs(MathF.Sin(t * 2.7f)));
        Transform.LocalScale = new Vector2(MathF.Max(0.08f, MathF.Abs(MathF.Cos(t * 3.1f))), 1f);
    }
}

/// <summary>One line of text in the arena, centred on its object, half a world unit tall.</summary>
public sealed class WorldLabel : Renderer
{
    public string Text { get; set; } = "";

    public WorldLabel() => SortingLayer = "UI";

    public override void Draw(DrawList list) =>
        list.Text(DrawSpace.World, LayerIndex, OrderInLayer, Text, Transform.Position, 0.55f, Color, TextAlign.Center, 0.06f, new Color(43, 34, 53));
}

/// <summary>
/// The scene's sound: the game's clips are synthesised in the background (so the first frame does not wait
/// for them), then the first match tune loops; a click sound plays on request once they are there.
/// </summary>
public sealed class PlaceholderSound : Component
{
    private Task<IReadOnlyDictionary<AudioType, AudioClip>>? _synthesis;
    private IReadOnlyDictionary<AudioType, AudioClip>? _clips;

    public void PlayClick()
    {
        if (_clips is not null) GetComponent<AudioSource>()?.PlayOneShot(_clips[AudioType.NormalClick]);
    }

    protected override void Start() => _synthesis = Task.Run(() => SoundLibrary.Clips);

    protected override void Update()
    {
        if (_synthesis is not { IsCompleted: true } done) return;
        _synthesis = null;
        if (!done.IsCompletedSuccessfully || GetComponent<AudioSource>() is not { } source) return;
        _clips = done.Result;
        source.Clip = _clips[AudioType.Background_1];
        source.Loop = true;
        source.Play();
    }
}
