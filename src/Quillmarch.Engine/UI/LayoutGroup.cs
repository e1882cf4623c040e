using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.UI;

/// <summary>
/// Places the active children of its object every pass of the canvas (before hit tests and before drawing),
/// in child order, inside its rect less <see cref="Padding"/>. It owns their anchors (pinned to its top-left
/// corner) and positions; their pivots stay. <see cref="ChildAlignment"/> (0..1, (0,0) top-left) places the block
/// of children in the free space. With <see cref="FitContent"/> the group resizes itself along its growth axis
/// to hold its children (a scroll list's content does this).
/// </summary>
public abstract class LayoutGroup : UiComponent
{
    public Padding Padding { get; set; }
    public Vector2 ChildAlignment { get; set; }
    public bool FitContent { get; set; }

    internal abstract void Apply();

    protected internal sealed override void OnEnable() => Runtime.Ui.ArrangerEnabled(true);
    protected internal sealed override void OnDisable() => Runtime.Ui.ArrangerEnabled(false);

    private protected int CountChildren()
    {
        int n = 0;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (ChildRect(t.GetChild(i)) is not null) n++;
        return n;
    }

    /// <summary>The rect of a child that takes part in the layout: active, with a rect.</summary>
    private protected static RectTransform? ChildRect(Transform child) =>
        child.GameObject.ActiveSelf ? child.GameObject.GetComponent<RectTransform>() : null;

    /// <summary>Puts a child's top-left corner at <paramref name="topLeft"/> (pixels from this rect's top-left) at <paramref name="size"/>.</summary>
    private protected static void Place(RectTransform child, Vector2 topLeft, Vector2 size)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.SizeDelta = size;
        child.AnchoredPosition = topLeft + child.Pivot * size;
    }
}

/// <summary>A row or column of children at their own sizes, <see cref="Spacing"/> apart.</summary>
public abstract class LinearLayout : LayoutGroup
{
    private readonly bool _vertical;

    private protected LinearLayout(bool vertical) => _vertical = vertical;

    public float Spacing { get; set; }

    /// <summary>Children take the full inner width (of a column) or height (of a row).</summary>
    public bool StretchChildren { get; set; }

    internal override void Apply()
    {
        var t = Transform;
        float total = 0;
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (ChildRect(t.GetChild(i)) is not { } child) continue;
            total += Main(child.Size);
            n++;
        }
        if (n > 0) total += Spacing * (n - 1);

        var rt = RectTransform;
        var p = Padding;
        var mainPad = _vertical ? new Vector2(p.Top, p.Bottom) : new Vector2(p.Left, p.Right);
        if (FitContent)
        {
            var size = rt.Size;
            rt.SetSize(_vertical ? size with { Y = total + mainPad.X + mainPad.Y } : size with { X = total + mainPad.X + mainPad.Y });
        }
        var inner = rt.Size - new Vector2(p.Horizontal, p.Vertical);
        float cursor = mainPad.X + (Main(inner) - total) * Main(ChildAlignment);
        float crossStart = _vertical ? p.Left : p.Top;

        for (int i = 0; i < t.ChildCount; i++)
        {
            if (ChildRect(t.GetChild(i)) is not { } child) continue;
            var size = child.Size;
            if (StretchChildren) size = _vertical ? size with { X = inner.X } : size with { Y = inner.Y };
            float cross = crossStart + (Cross(inner) - Cross(size)) * Cross(ChildAlignment);
            Place(child, _vertical ? new Vector2(cross, cursor) : new Vector2(cursor, cross), size);
            cursor += Main(size) + Spacing;
        }
    }

    private float Main(Vector2 v) => _vertical ? v.Y : v.X;
    private float Cross(Vector2 v) => _vertical ? v.X : v.Y;
}

public sealed class VerticalLayout() : LinearLayout(vertical: true);

public sealed class HorizontalLayout() : LinearLayout(vertical: false);

/// <summary>
/// Cells of <see cref="CellSize"/> filled row by row; <see cref="Columns"/> 0 fits as many columns as the
/// width takes. Children are sized to the cell. Grows downwards (FitContent sets the height).
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public int Columns { get; set; }

    internal override void Apply()
    {
        int n = CountChildren();
        var rt = RectTransform;
        var p = Padding;
        float innerWidth = rt.Size.X - p.Horizontal;
        int columns = Columns > 0 ? Columns : Math.Max(1, (int)((innerWidth + Spacing.X) / (CellSize.X + Spacing.X)));
        int used = Math.Min(columns, Math.Max(n, 1));
        int rows = (n + columns - 1) / columns;
        var block = new Vector2(used * CellSize.X + (used - 1) * Spacing.X, Math.Max(0, rows * CellSize.Y + (rows - 1) * Spacing.Y));
        if (FitContent) rt.SetSize(rt.Size with { Y = block.Y + p.Vertical });

        var inner = rt.Size - new Vector2(p.Horizontal, p.Vertical);
        var start = new Vector2(p.Left, p.Top) + (inner - block) * ChildAlignment;
        var t = Transform;
        int k = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (ChildRect(t.GetChild(i)) is not { } child) continue;
            var cell = new Vector2(k % columns, k / columns);
            Place(child, start + cell * (CellSize + Spacing), CellSize);
            k++;
        }
    }
}
