using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quillmarch.Engine.Core;

/// <summary>
/// Position, rotation (degrees, counter-clockwise) and scale of an object relative to its parent,
/// in world units with y up. A negative x scale mirrors the object and everything under it.
/// Children keep their order; <see cref="GetChild"/> reads them by index.
/// The local-to-world matrix is kept until this transform or one above it changes (a change marks the
/// transforms below as changed too; setting a value it already has changes nothing), so reading positions up
/// a deep hierarchy costs one multiply, not a chain.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private Matrix3x2 _localToWorld;
    private bool _worldChanged = true;
    private int _worldVersion;

    /// <summary>Colliders live on this object: while there are any, the physics world hears of each change of place.</summary>
    internal int LiveColliders { get; set; }

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector2 LocalPosition { get => _localPosition; set => Set(ref _localPosition, value); }

    public float LocalRotation { get => _localRotation; set => Set(ref _localRotation, value); }

    public Vector2 LocalScale { get => _localScale; set => Set(ref _localScale, value); }

    /// <summary>Moves on whenever this transform's place in the world changes (its own change or one above it).</summary>
    internal int WorldVersion => _worldVersion;

    /// <summary>Maps local coordinates to world coordinates.</summary>
    // The kept matrix is read many times for each change: that path stays small enough to inline.
    public Matrix3x2 LocalToWorld => _worldChanged ? WorkOutLocalToWorld() : _localToWorld;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private Matrix3x2 WorkOutLocalToWorld()
    {
        var local = Matrix3x2.CreateScale(_localScale)
            * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(_localPosition);
        _localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
        _worldChanged = false;
        return _localToWorld;
    }

    public Vector2 Position
    {
        get => Parent is null ? _localPosition : Vector2.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            Matrix3x2.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    /// <summary>World rotation in degrees (sum of the chain; mirroring is carried by the scale).</summary>
    public float Rotation
    {
        get => Parent is null ? _localRotation : _localRotation + Parent.Rotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>Product of the scales up the chain (exact for unrotated parents, which is what 2D rigs use).</summary>
    public Vector2 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(LocalToWorld, out var inv);
        return Vector2.Transform(world, inv);
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.Runtime.Scenes.RootIndexOf(GameObject);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (!c.GameObject.IsDestroyed && c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>Re-parents; with <paramref name="keepWorldPosition"/> the object stays where it is on screen.</summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot be parented under its own child '{parent!.GameObject.Name}'.");
        var world = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var scenes = GameObject.Runtime.Scenes;
        if (Parent is null) scenes.RemoveRoot(GameObject);
        else Parent._children.Remove(this);
        Parent = parent;
        MarkWorldChanged();
        if (parent is null) scenes.AddRoot(GameObject);
        else
        {
            parent._children.Add(this);
            GameObject.Scene = parent.GameObject.Scene;
        }
        if (keepWorldPosition)
        {
            Position = world;
            Rotation = rotation;
            var ps = parent?.LossyScale ?? Vector2.One;
            LocalScale = new Vector2(ps.X == 0 ? scale.X : scale.X / ps.X, ps.Y == 0 ? scale.Y : scale.Y / ps.Y);
        }
        GameObject.RefreshActiveInHierarchy();
    }

    internal void DetachFromParentOnDestroy()
    {
        // A parent's children are destroyed from the last: looked for from the end, each is found at once.
        if (Parent is not null) Parent._children.RemoveAt(Parent._children.LastIndexOf(this));
        Parent = null;
        MarkWorldChanged();
    }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        MarkWorldChanged();
    }

    private void MarkWorldChanged()
    {
        _worldChanged = true;
        _worldVersion++;
        if (LiveColliders > 0) GameObject.Runtime.Physics.ObjectChanged(GameObject);
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldChanged();
    }
}
