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

/// <summary>Starts the first match tune once the game's sounds are synthesised, which runs in the background so the first frame does not wait.</summary>
public sealed class MusicWhenReady : Component
{
    private Task<IReadOnlyDictionary<AudioType, AudioClip>>? _clips;

    protected override void Start() => _clips = Task.Run(() => SoundLibrary.Clips);

    protected override void Update()
    {
        if (_clips is not { IsCompleted: true } done) return;
        _clips = null;
        if (!done.IsCompletedSuccessfully || GetComponent<AudioSource>() is not { } source) return;
        source.Clip = done.Result[AudioType.Background_1];
        source.Loop = true;
        source.Play();
    }
}

/// <summary>A few fixed lines of text and one translucent panel.</summary>
public sealed class Labels : Renderer
{
    public readonly record struct Line(DrawSpace Space, string Text, Vector2 Position, float Size, Color Color, TextAlign Align, float Outline, Color OutlineColor);

    public readonly record struct Box(Vector2 Position, Vector2 Size, Color Color);

    public IReadOnlyList<Line> Lines { get; set; } = [];
    public Box? Panel { get; set; }

    public override void Draw(DrawList list)
    {
        if (Panel is { } p)
            list.Rect(DrawSpace.Canvas, LayerIndex, OrderInLayer - 1, Matrix3x2.CreateTranslation(p.Position), p.Size, new(0, 0), p.Color);
        for (int i = 0; i < Lines.Count; i++)
        {
            var l = Lines[i];
            list.Text(l.Space, LayerIndex, OrderInLayer, l.Text, l.Position, l.Size, l.Color, l.Align, l.Outline, l.OutlineColor);
        }
    }
}
