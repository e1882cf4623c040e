using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Rendering;

/// <summary>
/// Something drawn each frame. Active renderers are asked, in creation order, to add their commands;
/// the list then sorts by <see cref="SortingLayer"/> and <see cref="OrderInLayer"/>.
/// Renderers own no GPU resources: they name sprites, the host owns the atlas.
/// </summary>
public abstract class Renderer : Component
{
    private string _sortingLayer = "Default";

    public string SortingLayer
    {
        get => _sortingLayer;
        set
        {
            LayerIndex = SortingLayers.IndexOf(value);
            _sortingLayer = value;
        }
    }

    public int LayerIndex { get; private set; } = SortingLayers.IndexOf("Default");
    public int OrderInLayer { get; set; }
    public Color Color { get; set; } = Color.White;

    public abstract void Draw(DrawList list);
}
