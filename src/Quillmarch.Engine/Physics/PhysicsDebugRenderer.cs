/*
 * Draw walks the physics world's live collider list and hands Box one world-space rectangle per
 * active collider, or one per merged rectangle of a tilemap. Shapes appear as their axis-aligned
 * bounds, so a circle or turned box shows as its enclosing rectangle.
 */
using System.Numerics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Physics;

/// <summary>
/// The F3 overlay's colliders: solid shapes in green, triggers in yellow, tilemap rectangles one by one.
/// Draws nothing while <see cref="Diagnostics.DebugSwitches.Overlay"/> is off.
/// </summary>
public sealed class PhysicsDebugRenderer : Renderer
{
    private static readonly Color Solid = new(60, 220, 90, 70);
    private static readonly Color Trigger = new(250, 210, 40, 70);

    public PhysicsDebugRenderer() => SortingLayer = "UI";

    public override void Draw(DrawList list)
    {
        if (!Runtime.Debug.Overlay) return;
        var colliders = Runtime.Physics.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            var color = c.IsTrigger ? Trigger : Solid;
            if (c is TilemapCollider map)
            {
                var cell = c.GetComponent<Tilemaps.Tilemap>();
                // Rectangles are in cells, so without a Tilemap on the object there is nothing to
                // place them in the world.
                if (cell is null) continue;
                var rects = map.Rectangles;
                for (int k = 0; k < rects.Count; k++)
                {
                    var r = rects[k];
                    var min = cell.CellToWorld(r.X, r.Y);
                    var max = cell.CellToWorld(r.X + r.Width, r.Y + r.Height);
                    // Opposite corners may arrive swapped on an axis: (4, 0) and (1, 2) become min
                    // (1, 0), max (4, 2), keeping the size positive.
                    Box(list, new Bounds(Vector2.Min(min, max), Vector2.Max(min, max)), color);
                }
            }
            else Box(list, c.Bounds, color);
        }
    }

    private void Box(DrawList list, Bounds b, Color color) =>
        list.Rect(DrawSpace.World, LayerIndex, OrderInLayer, Matrix3x2.CreateTranslation(b.Min), b.Size, Vector2.Zero, color);
}
