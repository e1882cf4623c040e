using Quillmarch.Engine.Rendering;

namespace Quillmarch.Game;

/// <summary>A fighter's name over its head: outlined text in world units, centred on the object and hanging below it.</summary>
public sealed class NameLabel : Renderer
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 0.45f;
    public Color OutlineColor { get; set; } = new(43, 34, 53);

    public override void Draw(DrawList list)
    {
        if (Text.Length == 0) return;
        list.Text(DrawSpace.World, LayerIndex, OrderInLayer, Text.AsMemory(), Transform.Position, FontSize, Color, TextAlign.Center, FontSize * 0.12f, OutlineColor);
    }
}
