using System.Numerics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Animation;

/// <summary>
/// The shared, read-only description of a rig, loaded once per run from our skeleton JSON
/// (docs/animation.md): bones (parents before children), slots in draw order (back to front), attachments,
/// skins and animation clips. Many <see cref="Skeleton"/> poses share one instance; nothing here changes
/// after loading. Coordinates are world units with y up; rotations are degrees counter-clockwise.
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, int> _boneIndex;
    private readonly Dictionary<string, int> _slotIndex;
    private readonly Dictionary<string, AttachmentData> _attachments;
    private readonly Dictionary<string, SkinData> _skins;
    private readonly Dictionary<string, AnimationClip> _animations;

    internal SkeletonData(string name, float defaultMix, BoneData[] bones, SlotData[] slots,
        Dictionary<string, AttachmentData> attachments, Dictionary<string, SkinData> skins, Dictionary<string, AnimationClip> animations)
    {
        Name = name;
        DefaultMix = defaultMix;
        Bones = bones;
        Slots = slots;
        _attachments = attachments;
        _skins = skins;
        _animations = animations;
        _boneIndex = new Dictionary<string, int>(bones.Length, StringComparer.Ordinal);
        for (int i = 0; i < bones.Length; i++) _boneIndex.Add(bones[i].Name, i);
        _slotIndex = new Dictionary<string, int>(slots.Length, StringComparer.Ordinal);
        for (int i = 0; i < slots.Length; i++) _slotIndex.Add(slots[i].Name, i);
        DefaultSkin = new SkinData(SkinData.DefaultName, new SkinEntry?[slots.Length]);
    }

    public string Name { get; }

    /// <summary>Crossfade, in seconds, when an animation replaces another on a track.</summary>
    public float DefaultMix { get; }

    public IReadOnlyList<BoneData> Bones { get; }
    public IReadOnlyList<SlotData> Slots { get; }
    public IReadOnlyCollection<string> AnimationNames => _animations.Keys;
    public IReadOnlyCollection<AnimationClip> Animations => _animations.Values;
    public IReadOnlyCollection<string> SkinNames => _skins.Keys;
    public IReadOnlyCollection<AttachmentData> Attachments => _attachments.Values;

    /// <summary>The look of the slots' own set-up: no tint, set-up attachments.</summary>
    public SkinData DefaultSkin { get; }

    public int FindBoneIndex(string name) => _boneIndex.TryGetValue(name, out int i) ? i : -1;
    public int FindSlotIndex(string name) => _slotIndex.TryGetValue(name, out int i) ? i : -1;
    public AnimationClip? FindAnimation(string name) => _animations.GetValueOrDefault(name);
    public SkinData? FindSkin(string name) => name == SkinData.DefaultName ? DefaultSkin : _skins.GetValueOrDefault(name);
    public AttachmentData? FindAttachment(string name) => _attachments.GetValueOrDefault(name);
}

public sealed class BoneData
{
    internal BoneData(int index, string name, int parent, float x, float y, float rotation, float scaleX, float scaleY)
    {
        Index = index;
        Name = name;
        Parent = parent;
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
    }

    public int Index { get; }
    public string Name { get; }

    /// <summary>Index of the parent bone, -1 for a root.</summary>
    public int Parent { get; }

    public float X { get; }
    public float Y { get; }
    public float Rotation { get; }
    public float ScaleX { get; }
    public float ScaleY { get; }
}

public sealed class SlotData
{
    internal SlotData(int index, string name, int bone, AttachmentData? attachment, Vector4 color)
    {
        Index = index;
        Name = name;
        Bone = bone;
        Attachment = attachment;
        Color = color;
    }

    public int Index { get; }
    public string Name { get; }
    public int Bone { get; }

    /// <summary>What the slot shows in the set-up pose; null shows nothing.</summary>
    public AttachmentData? Attachment { get; }

    /// <summary>Set-up colour (RGBA 0..1) that colour timelines animate.</summary>
    public Vector4 Color { get; }
}

/// <summary>
/// An atlas sprite placed on a bone: <see cref="Width"/>×<see cref="Height"/> units, its
/// <see cref="Pivot"/> (0..1, y up) at (<see cref="X"/>, <see cref="Y"/>) in bone space, turned and scaled there.
/// </summary>
public sealed class AttachmentData
{
    internal AttachmentData(string name, string sprite, float width, float height, float x, float y, float rotation, float scaleX, float scaleY, Vector2 pivot)
    {
        Name = name;
        Sprite = sprite;
        Width = width;
        Height = height;
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
        Pivot = pivot;
        // Unit square (u right, v down) → bone space, so a draw is one multiply.
        var quad = new Matrix3x2(width, 0, 0, -height, -pivot.X * width, (1 - pivot.Y) * height);
        QuadToBone = quad * Matrix3x2.CreateScale(scaleX, scaleY) * Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(x, y);
    }

    public string Name { get; }

    /// <summary>Sprite name: its path under content/art without ".svg".</summary>
    public string Sprite { get; }

    public float Width { get; }
    public float Height { get; }
    public float X { get; }
    public float Y { get; }
    public float Rotation { get; }
    public float ScaleX { get; }
    public float ScaleY { get; }
    public Vector2 Pivot { get; }
    public Matrix3x2 QuadToBone { get; }
}

/// <summary>What a skin changes on one slot: its attachment (when <see cref="HasAttachment"/>) and its tint.</summary>
public readonly record struct SkinEntry(bool HasAttachment, AttachmentData? Attachment, Color Tint);

/// <summary>
/// A named look: per slot (by index) an optional replacement of the set-up attachment and a tint that
/// multiplies the slot's colour. Slots a skin does not name keep their set-up attachment, untinted.
/// </summary>
public sealed class SkinData
{
    public const string DefaultName = "default";

    private readonly SkinEntry?[] _entries;

    internal SkinData(string name, SkinEntry?[] entries)
    {
        Name = name;
        _entries = entries;
    }

    public string Name { get; }

    public SkinEntry? this[int slot] => _entries[slot];
}
