namespace Quillmarch.Engine.Physics;

/// <summary>
/// The named physics layers of a run (at most 32; <c>GameObject.Layer</c> holds the index) and the matrix of
/// which layers collide. The built-in names are registered first, in this order: Default, Ground, Player,
/// Enemy, Item, Die, Projectile, Marker, UI; the game registers more as it needs them. Every pair of layers
/// collides until the game says otherwise. The matrix filters solid contacts and trigger overlaps alike;
/// queries ignore it and take their own mask.
/// </summary>
public sealed class PhysicsLayers
{
    public const int MaxLayers = 32;

    private static readonly string[] BuiltIn = ["Default", "Ground", "Player", "Enemy", "Item", "Die", "Projectile", "Marker", "UI"];

    private readonly List<string> _names = new(MaxLayers);
    private readonly int[] _collidesWith = new int[MaxLayers];

    internal PhysicsLayers()
    {
        Array.Fill(_collidesWith, -1);
        foreach (var name in BuiltIn) Register(name);
    }

    public int Count => _names.Count;

    /// <summary>Changes whenever the matrix changes, so live fixtures know to refilter.</summary>
    internal int Version { get; private set; }

    /// <summary>The index of <paramref name="name"/>, registering it when it is new.</summary>
    public int Register(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        int existing = IndexOf(name);
        if (existing >= 0) return existing;
        if (_names.Count == MaxLayers)
            throw new InvalidOperationException($"All {MaxLayers} physics layers are taken; cannot register '{name}'.");
        _names.Add(name);
        return _names.Count - 1;
    }

    /// <summary>The index of a registered layer, or -1.</summary>
    public int IndexOf(string name) => _names.IndexOf(name);

    public string? NameOf(int layer) => (uint)layer < (uint)_names.Count ? _names[layer] : null;

    /// <summary>A mask of the named layers; an unknown name is a content fault and fails loudly.</summary>
    public LayerMask GetMask(params ReadOnlySpan<string> names)
    {
        int bits = 0;
        foreach (var name in names)
        {
            int layer = IndexOf(name);
            if (layer < 0) throw new ArgumentException($"No physics layer named '{name}' (known: {string.Join(", ", _names)}).", nameof(names));
            bits |= 1 << layer;
        }
        return new LayerMask(bits);
    }

    public bool Collides(int layerA, int layerB) => (_collidesWith[Check(layerA)] & (1 << Check(layerB))) != 0;

    /// <summary>Sets whether the two layers collide (symmetric).</summary>
    public void SetCollision(int layerA, int layerB, bool collide)
    {
        Check(layerA);
        Check(layerB);
        if (Collides(layerA, layerB) == collide) return;
        if (collide)
        {
            _collidesWith[layerA] |= 1 << layerB;
            _collidesWith[layerB] |= 1 << layerA;
        }
        else
        {
            _collidesWith[layerA] &= ~(1 << layerB);
            _collidesWith[layerB] &= ~(1 << layerA);
        }
        Version++;
    }

    internal int CollisionMask(int layer) => _collidesWith[layer];

    private static int Check(int layer)
    {
        if ((uint)layer >= MaxLayers) throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Physics layers run 0..{MaxLayers - 1}.");
        return layer;
    }
}
