using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.UI;

namespace Quillmarch.Game;

/// <summary>
/// Places a list's entries in rows of <see cref="Columns"/> cells, centred across the container and from its
/// top down. The entries are placed as they are added rather than at the next draw, as a layout group would,
/// because an entry's skeleton takes its canvas spot from the entry's place at once.
/// </summary>
public sealed class EntryGrid : Component
{
    public int Columns = 1;
    public Vector2 CellSize;
    public Vector2 Spacing;

    /// <summary>Puts <paramref name="entry"/> in the cell numbered <paramref name="index"/>, in reading order.</summary>
    public void Place(RectTransform entry, int index)
    {
        var container = GetComponent<RectTransform>()!;
        float rowWidth = Columns * CellSize.X + (Columns - 1) * Spacing.X;
        var step = CellSize + Spacing;
        entry.SetAnchor(Anchor.TopLeft);
        entry.SetSize(CellSize);
        entry.AnchoredPosition = new Vector2((container.Size.X - rowWidth) / 2 + index % Columns * step.X, index / Columns * step.Y);
    }
}
