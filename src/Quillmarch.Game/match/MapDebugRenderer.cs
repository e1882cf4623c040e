/*
 * Draws straight from the live state of the Map on the same object, so a spawn entry taken out of
 * the table is gone from the next frame drawn. Draw handles limits, spawn entries and markers in
 * turn, sending each shape through Box, with Frame composing outlines from four boxes. Only the
 * map reference and the label strings are kept between frames.
 */
using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Game;

/// <summary>
/// The debug overlay of the map (only while the runtime's debug switch is on): the camera limits, the spawn
/// limits, every spawn entry still in the table with its column, and every marker with its tag.
/// Colliders are the physics overlay's business.
/// </summary>
public sealed class MapDebugRenderer : Renderer
{
    private const float Line = 0.06f;
    private static readonly Color Limits = new(255, 255, 255, 200);
    private static readonly Color Spawn = new(80, 230, 110);
    private static readonly Color Outline = new(43, 34, 53);
    /// <summary>
    /// Draw asks for every label each frame; keeping the strings means each column number is
    /// formatted once.
    /// </summary>
    private readonly Dictionary<int, string> _columnLabels = new();
    private Map? _map;

    public MapDebugRenderer()
    {
        SortingLayer = "UI";
        OrderInLayer = 1000;
    }

    public override void Draw(DrawList list)
    {
        // The map is looked up on the first draw with the overlay on, and again on later draws
        // until one is found.
        if (!Runtime.Debug.Overlay || (_map ??= GetComponent<Map>()) is not { } map) return;
        if (map.minTf is { } lo && map.maxTf is { } hi)
        {
            Frame(list, lo.Position, hi.Position, Limits);
            // Nested here because the spawn lines take their bottom and height from the camera
            // limits; without both corners they are not drawn.
            if (map.CharGenPoint is { ChildCount: >= 2 } gen)
                for (int i = 0; i < 2; i++)
                {
                    float x = gen.GetChild(i).Position.X;
                    Box(list, new Vector2(x - Line / 2, lo.Position.Y), new Vector2(Line, hi.Position.Y - lo.Position.Y), Spawn);
                }
        }
        foreach (var (column, at) in map.maxPos)
        {
            // Entries hold the cell's left edge, so 0.3 plus half of 0.4 centres the square at
            // 0.5, one unit above the cell's origin.
            Box(list, at + new Vector2(0.3f, 1), new Vector2(0.4f), Spawn);
            list.Text(DrawSpace.World, LayerIndex, OrderInLayer, Label(column).AsMemory(), at + new Vector2(0.5f, 1.9f), 0.45f, Spawn, TextAlign.Center, 0.05f, Outline);
        }
        if (map.holes is { } holes)
            for (int i = 0; i < holes.ChildCount; i++)
            {
                var marker = holes.GetChild(i);
                var p = marker.Position;
                var colour = MarkerColour(marker.GameObject.Tag);
                Frame(list, p - new Vector2(0.25f, 0), p + new Vector2(0.25f, 1), colour);
                list.Text(DrawSpace.World, LayerIndex, OrderInLayer, marker.GameObject.Tag.AsMemory(), p + new Vector2(0, 1.3f), 0.3f, colour, TextAlign.Center, 0.04f, Outline);
            }
    }

    /// <summary>
    /// The last colour covers markers that kept the template's own tag, "Hole".
    /// </summary>
    private static Color MarkerColour(string tag) => tag switch
    {
        "Jump" => new Color(76, 195, 90),
        "JumpFall" => new Color(242, 177, 52),
        "Back" => new Color(229, 72, 77),
        _ => new Color(170, 120, 255),
    };

    private string Label(int column)
    {
        if (!_columnLabels.TryGetValue(column, out var label))
            _columnLabels[column] = label = column.ToString(CultureInfo.InvariantCulture);
        return label;
    }

    private void Box(DrawList list, Vector2 min, Vector2 size, Color colour) =>
        list.Rect(DrawSpace.World, LayerIndex, OrderInLayer, Matrix3x2.CreateTranslation(min), size, Vector2.Zero, colour);

    /// <summary>
    /// Expects min below max on both axes. The top and right strips step back by Line to stay
    /// inside: a 0.5 wide frame starts its right strip at 0.44.
    /// </summary>
    private void Frame(DrawList list, Vector2 min, Vector2 max, Color colour)
    {
        var size = max - min;
        Box(list, min, new Vector2(size.X, Line), colour);
        Box(list, new Vector2(min.X, max.Y - Line), new Vector2(size.X, Line), colour);
        Box(list, min, new Vector2(Line, size.Y), colour);
        Box(list, new Vector2(max.X - Line, min.Y), new Vector2(Line, size.Y), colour);
    }
}
