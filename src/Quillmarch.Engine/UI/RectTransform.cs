using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.UI;

/// <summary>
/// The rectangle of a UI object, in canvas pixels with y down. Anchors are fractions of the parent's rect
/// ((0,0) top-left, (1,1) bottom-right); <see cref="AnchoredPosition"/> places the pivot relative to the anchor
/// point; <see cref="SizeDelta"/> is the size beyond the anchors' span (the plain size when both anchors meet).
/// <see cref="AnchoredPosition"/> is the object's <see cref="Transform.LocalPosition"/>, and its local scale and
/// rotation (counter-clockwise on screen, around the pivot) apply too, so tweens on the transform move, pulse
/// and spin UI like anything else. Without a parent rect the parent is the whole canvas.
/// The rect is recomputed only when something it depends on changed, so reading it is cheap and allocation-free.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private float _pressScale = 1f;
    private bool _dirty = true;

    // Cache: what the last computation saw, and what it produced.
    private Transform? _parentTransform;
    private RectTransform? _parentRect;
    private RectTransform? _resolvedParent;
    private int _resolvedParentVersion;
    private Vector2 _seenPosition, _seenScale;
    private float _seenRotation;
    private int _version;
    private Vector2 _size, _localMin;
    private Matrix3x2 _toCanvas, _fromCanvas;
    private bool _invertible;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>The pivot's offset from the anchor point, in pixels (y down); the same value as the transform's local position.</summary>
    public Vector2 AnchoredPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    /// <summary>Extra scale for a control's pressed look, kept apart from the transform so it never fights a tween.</summary>
    internal float PressScale { get => _pressScale; set => Set(ref _pressScale, value); }

    /// <summary>Size in local pixels (before scale).</summary>
    public Vector2 Size { get { Resolve(); return _size; } }

    /// <summary>The rect in its own local space: the pivot is the origin.</summary>
    public UiRect LocalRect { get { Resolve(); return new UiRect(_localMin.X, _localMin.Y, _size.X, _size.Y); } }

    /// <summary>Local pixels (pivot at the origin) → canvas pixels.</summary>
    public Matrix3x2 LocalToCanvas { get { Resolve(); return _toCanvas; } }

    /// <summary>The pivot in canvas pixels.</summary>
    public Vector2 CanvasPosition { get { Resolve(); return _toCanvas.Translation; } }

    /// <summary>The axis-aligned bounds of the rect on the canvas, after scale and rotation.</summary>
    public UiRect CanvasRect
    {
        get
        {
            Resolve();
            var a = Vector2.Transform(_localMin, _toCanvas);
            var b = Vector2.Transform(_localMin + new Vector2(_size.X, 0), _toCanvas);
            var c = Vector2.Transform(_localMin + _size, _toCanvas);
            var d = Vector2.Transform(_localMin + new Vector2(0, _size.Y), _toCanvas);
            return UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    /// <summary>Whether a canvas point falls on the rect as drawn (scale and rotation included).</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        Resolve();
        if (!_invertible) return false;
        var p = Vector2.Transform(canvasPoint, _fromCanvas);
        return p.X >= _localMin.X && p.Y >= _localMin.Y && p.X <= _localMin.X + _size.X && p.Y <= _localMin.Y + _size.Y;
    }

    /// <summary>A canvas point in this rect's local pixels (pivot at the origin).</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        Resolve();
        return Vector2.Transform(canvasPoint, _fromCanvas);
    }

    /// <summary>Makes the rect exactly <paramref name="size"/> whatever its anchors span.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - ParentSize() * (_anchorMax - _anchorMin);

    /// <summary>Fills the parent exactly.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    public void SetAnchor(Anchor anchor)
    {
        AnchorMin = anchor.Min;
        AnchorMax = anchor.Max;
        Pivot = anchor.Pivot;
    }

    private Vector2 ParentSize()
    {
        var parent = ParentRect;
        return parent is null ? Canvas.ReferenceSize : parent.Size;
    }

    private RectTransform? ParentRect
    {
        get
        {
            var pt = Transform.Parent;
            // Looked up again while missing, so a parent that gains its rect later is picked up.
            if (!ReferenceEquals(pt, _parentTransform) || (_parentRect is null && pt is not null) || _parentRect is { IsDestroyed: true })
            {
                _parentTransform = pt;
                _parentRect = pt?.GameObject.GetComponent<RectTransform>();
            }
            return _parentRect;
        }
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        _dirty = true;
    }

    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        _dirty = true;
    }

    private void Resolve()
    {
        var parent = ParentRect;
        Vector2 parentSize, parentMin;
        Matrix3x2 parentToCanvas;
        int parentVersion;
        if (parent is null)
        {
            parentSize = Canvas.ReferenceSize;
            parentMin = Vector2.Zero;
            parentToCanvas = Matrix3x2.Identity;
            parentVersion = 0;
        }
        else
        {
            parent.Resolve();
            parentSize = parent._size;
            parentMin = parent._localMin;
            parentToCanvas = parent._toCanvas;
            parentVersion = parent._version;
        }

        var t = Transform;
        if (!_dirty && ReferenceEquals(parent, _resolvedParent) && parentVersion == _resolvedParentVersion
            && t.LocalPosition == _seenPosition && t.LocalScale == _seenScale && t.LocalRotation == _seenRotation)
            return;

        _dirty = false;
        _resolvedParent = parent;
        _resolvedParentVersion = parentVersion;
        _seenPosition = t.LocalPosition;
        _seenScale = t.LocalScale;
        _seenRotation = t.LocalRotation;

        var anchorMin = parentMin + parentSize * _anchorMin;
        var anchorMax = parentMin + parentSize * _anchorMax;
        _size = Vector2.Max(Vector2.Zero, anchorMax - anchorMin + _sizeDelta);
        _localMin = -_pivot * _size;
        var pivotInParent = Vector2.Lerp(anchorMin, anchorMax, _pivot) + _seenPosition;
        var local = Matrix3x2.CreateScale(_seenScale * _pressScale)
            * Matrix3x2.CreateRotation(-_seenRotation * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(pivotInParent);
        _toCanvas = local * parentToCanvas;
        _invertible = Matrix3x2.Invert(_toCanvas, out _fromCanvas);
        _version++;
    }
}
