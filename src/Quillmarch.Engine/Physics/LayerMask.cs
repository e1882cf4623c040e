namespace Quillmarch.Engine.Physics;

/// <summary>A set of physics layers as bits: layer i is bit i. Build named masks with <see cref="PhysicsLayers.GetMask"/>.</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask None => new(0);
    public static LayerMask All => new(-1);

    public static LayerMask FromLayer(int layer) => new(1 << layer);

    public bool Contains(int layer) => (uint)layer < PhysicsLayers.MaxLayers && (Value & (1 << layer)) != 0;

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Value | b.Value);

    public override string ToString() => $"0x{Value:X8}";
}
