using System.Numerics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Animation;

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>: bones with their current local values and
/// skeleton-space matrices, slots with their current attachment, colour and skin tint. Each update of the
/// animation state poses it afresh from the set-up pose and the tracks, so anything an animation does not
/// key shows its set-up value. World positions go through <see cref="Owner"/>, read live, so they follow
/// the object's move and mirror (a negative x scale) even between animation updates.
/// Posing is done on demand: an update only records what to pose from, and each bone (with the bones above
/// it) or slot is posed when it is first read, so a run that draws nothing poses only the bones the game
/// reads. The values are exactly those of posing everything at the update: each bone and slot is posed from
/// the tracks as they stood then, and anything that changes the skeleton itself first finishes the pose.
/// </summary>
public sealed class Skeleton
{
    private readonly int[] _bonePass;
    private readonly int[] _slotPass;
    private IPoseSource? _pending;
    private int _pass;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        Bones = new Bone[data.Bones.Count];
        for (int i = 0; i < Bones.Length; i++)
        {
            var bd = data.Bones[i];
            Bones[i] = new Bone(this, bd, bd.Parent >= 0 ? Bones[bd.Parent] : null);
        }
        Slots = new Slot[data.Slots.Count];
        for (int i = 0; i < Slots.Length; i++) Slots[i] = new Slot(this, data.Slots[i], Bones[data.Slots[i].Bone]);
        Skin = data.DefaultSkin;
        _bonePass = new int[Bones.Length];
        _slotPass = new int[Slots.Length];
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public Bone[] Bones { get; }

    /// <summary>In draw order, back to front.</summary>
    public Slot[] Slots { get; }

    public SkinData Skin { get; private set; }

    /// <summary>The object the skeleton stands on; null places it at the world origin.</summary>
    public Core.Transform? Owner { get; set; }

    /// <summary>Skeleton space → the owner's local space (identity in the world; a pixel scale with a y flip on the canvas).</summary>
    public Matrix3x2 OwnerOffset { get; set; } = Matrix3x2.Identity;

    /// <summary>Skeleton space → world (or canvas) space, as of now.</summary>
    public Matrix3x2 SkeletonToWorld => Owner is null ? OwnerOffset : OwnerOffset * Owner.LocalToWorld;

    public Bone? FindBone(string name)
    {
        int i = Data.FindBoneIndex(name);
        return i < 0 ? null : Bones[i];
    }

    public Slot? FindSlot(string name)
    {
        int i = Data.FindSlotIndex(name);
        return i < 0 ? null : Slots[i];
    }

    /// <summary>Switches to the named skin; false (and no change) when the rig has no such skin.</summary>
    public bool SetSkin(string name)
    {
        var skin = Data.FindSkin(name);
        if (skin is null) return false;
        FinishPose();
        Skin = skin;
        for (int i = 0; i < Slots.Length; i++)
        {
            var entry = skin[i];
            Slots[i].Tint = entry?.Tint ?? Color.White;
        }
        for (int i = 0; i < Slots.Length; i++) Slots[i].SetToSetupPose();
        return true;
    }

    public void SetToSetupPose()
    {
        FinishPose();
        for (int i = 0; i < Bones.Length; i++) Bones[i].SetToSetupPose();
        for (int i = 0; i < Slots.Length; i++) Slots[i].SetToSetupPose();
    }

    /// <summary>Recomputes every bone's skeleton-space matrix from its local values (parents come first).</summary>
    public void UpdateWorldTransform()
    {
        FinishPose();
        for (int i = 0; i < Bones.Length; i++) Bones[i].UpdateMatrix();
    }

    /// <summary>From now on, every bone and slot is posed from <paramref name="source"/> when it is next read.</summary>
    internal void PoseOnDemand(IPoseSource source)
    {
        _pending = source;
        _pass++;
    }

    /// <summary>Finishes the pending pose if it comes from <paramref name="source"/>.</summary>
    internal void FinishPose(IPoseSource source)
    {
        if (_pending == source) FinishPose();
    }

    /// <summary>Poses whatever the pending pose has not reached yet; nothing is pending afterwards.</summary>
    internal void FinishPose()
    {
        if (_pending is null) return;
        for (int i = 0; i < Bones.Length; i++) EnsurePosed(Bones[i]);
        for (int i = 0; i < Slots.Length; i++) EnsurePosed(Slots[i]);
        _pending = null;
    }

    internal void EnsurePosed(Bone bone)
    {
        if (_pending is not { } source || _bonePass[bone.Data.Index] == _pass) return;
        _bonePass[bone.Data.Index] = _pass;
        if (bone.Parent is { } parent) EnsurePosed(parent);
        bone.SetToSetupPose();
        source.Pose(bone);
        bone.UpdateMatrix();
    }

    internal void EnsurePosed(Slot slot)
    {
        if (_pending is not { } source || _slotPass[slot.Data.Index] == _pass) return;
        _slotPass[slot.Data.Index] = _pass;
        slot.SetToSetupPose();
        source.Pose(slot);
    }
}

/// <summary>What a skeleton poses its bones and slots from, one at a time, on top of their set-up values.</summary>
internal interface IPoseSource
{
    void Pose(Bone bone);
    void Pose(Slot slot);
}

/// <summary>A bone's local values and skeleton-space matrix; reading or writing them poses the bone first when its skeleton's pose is pending.</summary>
public sealed class Bone
{
    private float _x, _y, _rotation, _scaleX, _scaleY;
    private Matrix3x2 _matrix;
    // The local matrix and the values it was made from: most bones hold still from frame to frame (no key, or a
    // single one), and making it costs a sine, a cosine and a remainder.
    private Matrix3x2 _local;
    private BoneValues _localOf;
    private bool _hasLocal;

    internal Bone(Skeleton skeleton, BoneData data, Bone? parent)
    {
        Skeleton = skeleton;
        Data = data;
        Parent = parent;
    }

    public Skeleton Skeleton { get; }
    public BoneData Data { get; }
    public Bone? Parent { get; }
    public string Name => Data.Name;

    public float X { get => Posed()._x; set => Posed()._x = value; }
    public float Y { get => Posed()._y; set => Posed()._y = value; }
    public float Rotation { get => Posed()._rotation; set => Posed()._rotation = value; }
    public float ScaleX { get => Posed()._scaleX; set => Posed()._scaleX = value; }
    public float ScaleY { get => Posed()._scaleY; set => Posed()._scaleY = value; }

    /// <summary>Bone space → skeleton space, as of the last <see cref="Skeleton.UpdateWorldTransform"/> or animation update.</summary>
    public Matrix3x2 Matrix => Posed()._matrix;

    public Vector2 SkeletonPosition => Matrix.Translation;

    /// <summary>Where the bone is in world units (canvas pixels for a canvas skeleton), through the owner's transform.</summary>
    public Vector2 WorldPosition => Vector2.Transform(Matrix.Translation, Skeleton.SkeletonToWorld);

    /// <summary>Direction of the bone's x axis in world space, degrees counter-clockwise.</summary>
    public float WorldRotation
    {
        get
        {
            var m = Matrix * Skeleton.SkeletonToWorld;
            return MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        }
    }

    private Bone Posed()
    {
        Skeleton.EnsurePosed(this);
        return this;
    }

    // Written by the timelines while the bone is posed, past the check the public setters make.
    internal float PosedRotation { set => _rotation = value; }

    internal void SetPosedPosition(float x, float y) => (_x, _y) = (x, y);

    internal void SetPosedScale(float x, float y) => (_scaleX, _scaleY) = (x, y);

    internal void SetToSetupPose()
    {
        _x = Data.X;
        _y = Data.Y;
        _rotation = Data.Rotation;
        _scaleX = Data.ScaleX;
        _scaleY = Data.ScaleY;
    }

    /// <summary>Moves the local values towards <paramref name="to"/> by <paramref name="weight"/> (1 = all the way); turns go the short way.</summary>
    internal void BlendTowards(in BoneValues to, float weight)
    {
        _x += (to.X - _x) * weight;
        _y += (to.Y - _y) * weight;
        _rotation += ShortestTurn(_rotation, to.Rotation) * weight;
        _scaleX += (to.ScaleX - _scaleX) * weight;
        _scaleY += (to.ScaleY - _scaleY) * weight;
    }

    internal BoneValues Values => new(_x, _y, _rotation, _scaleX, _scaleY);

    internal void UpdateMatrix()
    {
        var values = Values;
        if (!_hasLocal || !values.SameBits(_localOf))
        {
            _local = Matrix3x2.CreateScale(_scaleX, _scaleY) * Matrix3x2.CreateRotation(_rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(_x, _y);
            _localOf = values;
            _hasLocal = true;
        }
        _matrix = Parent is null ? _local : _local * Parent._matrix;
    }

    // A spin that ends at 360 blends back to 0 the short way instead of unwinding.
    private static float ShortestTurn(float from, float to)
    {
        float d = to - from;
        // The remainder is a library call; within a turn it would give back the difference itself.
        if (!(MathF.Abs(d) < 360f)) d %= 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    public override string ToString() => Name;
}

/// <summary>A bone's local values, kept aside while a crossfade poses the animation it blends from.</summary>
internal readonly record struct BoneValues(float X, float Y, float Rotation, float ScaleX, float ScaleY)
{
    /// <summary>The very same numbers: a signed zero or a NaN's payload counts (equality would mix 0 and -0).</summary>
    public bool SameBits(in BoneValues other) =>
        BitConverter.SingleToInt32Bits(X) == BitConverter.SingleToInt32Bits(other.X)
        && BitConverter.SingleToInt32Bits(Y) == BitConverter.SingleToInt32Bits(other.Y)
        && BitConverter.SingleToInt32Bits(Rotation) == BitConverter.SingleToInt32Bits(other.Rotation)
        && BitConverter.SingleToInt32Bits(ScaleX) == BitConverter.SingleToInt32Bits(other.ScaleX)
        && BitConverter.SingleToInt32Bits(ScaleY) == BitConverter.SingleToInt32Bits(other.ScaleY);
}

/// <summary>A slot's attachment and colour; reading or writing them poses the slot first when its skeleton's pose is pending.</summary>
public sealed class Slot
{
    private AttachmentData? _attachment;
    private Vector4 _color;

    internal Slot(Skeleton skeleton, SlotData data, Bone bone)
    {
        Skeleton = skeleton;
        Data = data;
        Bone = bone;
        _color = data.Color;
    }

    public Skeleton Skeleton { get; }
    public SlotData Data { get; }
    public Bone Bone { get; }
    public string Name => Data.Name;

    public AttachmentData? Attachment
    {
        get => Posed()._attachment;
        set => Posed()._attachment = value;
    }

    /// <summary>Animated colour (RGBA 0..1).</summary>
    public Vector4 Color
    {
        get => Posed()._color;
        set => Posed()._color = value;
    }

    /// <summary>The skin's tint for this slot.</summary>
    public Color Tint { get; set; } = Rendering.Color.White;

    private Slot Posed()
    {
        Skeleton.EnsurePosed(this);
        return this;
    }

    internal void SetToSetupPose()
    {
        var entry = Skeleton.Skin[Data.Index];
        _attachment = entry is { HasAttachment: true } e ? e.Attachment : Data.Attachment;
        _color = Data.Color;
    }

    public override string ToString() => Name;
}
