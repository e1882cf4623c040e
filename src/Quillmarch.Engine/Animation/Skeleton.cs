using System.Numerics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Animation;

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>: bones with their current local values and
/// skeleton-space matrices, slots with their current attachment, colour and skin tint. Each frame the
/// animation state resets it to the set-up pose and applies its tracks, so anything an animation does not
/// key shows its set-up value. World positions go through <see cref="Owner"/>, read live, so they follow
/// the object's move and mirror (a negative x scale) even between animation updates.
/// </summary>
public sealed class Skeleton
{
    private readonly PoseBuffer _base;
    private readonly PoseBuffer _from;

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
        for (int i = 0; i < Slots.Length; i++) Slots[i] = new Slot(data.Slots[i], Bones[data.Slots[i].Bone]);
        Skin = data.DefaultSkin;
        _base = new PoseBuffer(Bones.Length, Slots.Length);
        _from = new PoseBuffer(Bones.Length, Slots.Length);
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
        Skin = skin;
        for (int i = 0; i < Slots.Length; i++)
        {
            var entry = skin[i];
            Slots[i].Tint = entry?.Tint ?? Color.White;
        }
        SetSlotsToSetupPose();
        return true;
    }

    public void SetToSetupPose()
    {
        for (int i = 0; i < Bones.Length; i++) Bones[i].SetToSetupPose();
        SetSlotsToSetupPose();
    }

    private void SetSlotsToSetupPose()
    {
        for (int i = 0; i < Slots.Length; i++)
        {
            var slot = Slots[i];
            var entry = Skin[i];
            slot.Attachment = entry is { HasAttachment: true } e ? e.Attachment : slot.Data.Attachment;
            slot.Color = slot.Data.Color;
        }
    }

    /// <summary>Recomputes every bone's skeleton-space matrix from its local values (parents come first).</summary>
    public void UpdateWorldTransform()
    {
        for (int i = 0; i < Bones.Length; i++) Bones[i].UpdateMatrix();
    }

    // ----- crossfade support: copy the pose aside and blend back towards it -----

    internal void SaveBase() => _base.Save(this);
    internal void RestoreBase() => _base.Restore(this);
    internal void SaveFrom() => _from.Save(this);

    /// <summary>Blends the current pose towards the saved "from" pose by <paramref name="weight"/> (1 = all "from").</summary>
    internal void BlendTowardsFrom(float weight) => _from.BlendInto(this, weight);

    private sealed class PoseBuffer(int bones, int slots)
    {
        private readonly float[] _bones = new float[bones * 5];
        private readonly AttachmentData?[] _attachments = new AttachmentData?[slots];
        private readonly Vector4[] _colors = new Vector4[slots];

        public void Save(Skeleton s)
        {
            for (int i = 0; i < s.Bones.Length; i++)
            {
                var b = s.Bones[i];
                int k = i * 5;
                _bones[k] = b.X; _bones[k + 1] = b.Y; _bones[k + 2] = b.Rotation; _bones[k + 3] = b.ScaleX; _bones[k + 4] = b.ScaleY;
            }
            for (int i = 0; i < s.Slots.Length; i++)
            {
                _attachments[i] = s.Slots[i].Attachment;
                _colors[i] = s.Slots[i].Color;
            }
        }

        public void Restore(Skeleton s) => BlendInto(s, 1);

        public void BlendInto(Skeleton s, float w)
        {
            for (int i = 0; i < s.Bones.Length; i++)
            {
                var b = s.Bones[i];
                int k = i * 5;
                b.X += (_bones[k] - b.X) * w;
                b.Y += (_bones[k + 1] - b.Y) * w;
                b.Rotation += ShortestTurn(b.Rotation, _bones[k + 2]) * w;
                b.ScaleX += (_bones[k + 3] - b.ScaleX) * w;
                b.ScaleY += (_bones[k + 4] - b.ScaleY) * w;
            }
            for (int i = 0; i < s.Slots.Length; i++)
            {
                var slot = s.Slots[i];
                if (w >= 0.5f) slot.Attachment = _attachments[i];
                slot.Color = Vector4.Lerp(slot.Color, _colors[i], w);
            }
        }

        // A spin that ends at 360 blends back to 0 the short way instead of unwinding.
        private static float ShortestTurn(float from, float to)
        {
            float d = (to - from) % 360f;
            if (d > 180f) d -= 360f;
            else if (d < -180f) d += 360f;
            return d;
        }
    }
}

public sealed class Bone
{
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

    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; }
    public float ScaleY { get; set; }

    /// <summary>Bone space → skeleton space, as of the last <see cref="Skeleton.UpdateWorldTransform"/>.</summary>
    public Matrix3x2 Matrix { get; private set; }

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

    internal void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    internal void UpdateMatrix()
    {
        var local = Matrix3x2.CreateScale(ScaleX, ScaleY) * Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(X, Y);
        Matrix = Parent is null ? local : local * Parent.Matrix;
    }

    public override string ToString() => Name;
}

public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        Color = data.Color;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public string Name => Data.Name;

    public AttachmentData? Attachment { get; set; }

    /// <summary>Animated colour (RGBA 0..1).</summary>
    public Vector4 Color { get; set; }

    /// <summary>The skin's tint for this slot.</summary>
    public Color Tint { get; set; } = Rendering.Color.White;

    public override string ToString() => Name;
}
