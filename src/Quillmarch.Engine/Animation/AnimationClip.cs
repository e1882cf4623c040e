using System.Numerics;

namespace Quillmarch.Engine.Animation;

/// <summary>
/// One named animation: timelines that pose bones and slots over <see cref="Duration"/> seconds and
/// events at given times (sorted). Bone values are relative to the set-up pose: a rotation adds degrees,
/// a translation adds units, a scale multiplies; slot timelines set attachments and colours outright.
/// </summary>
public sealed class AnimationClip
{
    private readonly BoneTimeline[][] _byBone;
    private readonly Timeline[][] _bySlot;

    internal AnimationClip(string name, float duration, Timeline[] timelines, AnimationEvent[] events, int bones, int slots)
    {
        Name = name;
        Duration = duration;
        Timelines = timelines;
        Events = events;
        _byBone = ByTarget(timelines.OfType<BoneTimeline>().ToArray(), bones, static t => t.Bone);
        _bySlot = ByTarget(timelines, slots, static t => t switch { AttachmentTimeline a => a.Slot, ColorTimeline c => c.Slot, _ => -1 });
    }

    public string Name { get; }
    public float Duration { get; }
    public IReadOnlyList<AnimationEvent> Events { get; }
    internal Timeline[] Timelines { get; }

    /// <summary>Poses <paramref name="skeleton"/> at <paramref name="time"/> (on top of what it holds).</summary>
    public void Apply(Skeleton skeleton, float time)
    {
        for (int i = 0; i < Timelines.Length; i++) Timelines[i].Apply(skeleton, time);
    }

    /// <summary>Poses one bone at <paramref name="time"/>: the timelines that key it, in the order of <see cref="Apply"/>.</summary>
    internal void Pose(Bone bone, float time)
    {
        var timelines = _byBone[bone.Data.Index];
        for (int i = 0; i < timelines.Length; i++) timelines[i].Pose(bone, time);
    }

    internal void Pose(Slot slot, float time)
    {
        var timelines = _bySlot[slot.Data.Index];
        for (int i = 0; i < timelines.Length; i++) timelines[i].Apply(slot.Skeleton, time);
    }

    private static T[][] ByTarget<T>(T[] timelines, int targets, Func<T, int> targetOf)
    {
        var groups = new T[targets][];
        for (int i = 0; i < targets; i++) groups[i] = Array.FindAll(timelines, t => targetOf(t) == i);
        return groups;
    }

    public override string ToString() => Name;
}

/// <summary>A named moment of an animation with optional payload values ("shoot" marks where a hit lands).</summary>
public sealed class AnimationEvent(string name, float time, int intValue = 0, float floatValue = 0, string? stringValue = null)
{
    public string Name { get; } = name;
    public float Time { get; } = time;
    public int Int { get; } = intValue;
    public float Float { get; } = floatValue;
    public string? String { get; } = stringValue;

    public override string ToString() => $"{Name}@{Time.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
}

public enum CurveKind : byte { Linear, Stepped, Bezier }

/// <summary>How a key eases towards the next: straight, held, or a cubic Bézier through (0,0), (X1,Y1), (X2,Y2), (1,1).</summary>
public readonly record struct Curve(CurveKind Kind, float X1 = 0, float Y1 = 0, float X2 = 1, float Y2 = 1)
{
    public static readonly Curve Linear = new(CurveKind.Linear);
    public static readonly Curve Stepped = new(CurveKind.Stepped);

    /// <summary>Eased progress for linear progress <paramref name="x"/> in 0..1.</summary>
    public float Evaluate(float x)
    {
        switch (Kind)
        {
            case CurveKind.Stepped: return x >= 1 ? 1 : 0;
            case CurveKind.Linear: return x;
        }
        // Solve bx(t) = x by bisection (x(t) is monotonic for control x in 0..1), then read y(t).
        float lo = 0, hi = 1, t = x;
        for (int i = 0; i < 18; i++)
        {
            float bx = Bez(X1, X2, t);
            if (MathF.Abs(bx - x) < 1e-5f) break;
            if (bx < x) lo = t; else hi = t;
            t = (lo + hi) * 0.5f;
        }
        return Bez(Y1, Y2, t);
    }

    private static float Bez(float p1, float p2, float t)
    {
        float u = 1 - t;
        return 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t;
    }
}

/// <summary>Keys at sorted times; the key before <c>time</c> and the eased fraction towards the next.</summary>
internal abstract class Timeline(float[] times, Curve[] curves)
{
    protected readonly float[] Times = times;
    protected readonly Curve[] Curves = curves;

    public abstract void Apply(Skeleton skeleton, float time);

    /// <summary>Index of the last key at or before <paramref name="time"/>; -1 before the first.</summary>
    protected int KeyAt(float time)
    {
        int lo = 0, hi = Times.Length - 1;
        if (time < Times[0]) return -1;
        if (time >= Times[hi]) return hi;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (Times[mid] <= time) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    protected float Fraction(int key, float time)
    {
        if (key + 1 >= Times.Length) return 0;
        float span = Times[key + 1] - Times[key];
        float x = span <= 0 ? 1 : Math.Clamp((time - Times[key]) / span, 0, 1);
        return Curves[key].Evaluate(x);
    }
}

internal enum BoneProperty : byte { Rotate, Translate, Scale }

/// <summary>Values per key: one (rotate) or two (translate, scale).</summary>
internal sealed class BoneTimeline(int bone, BoneProperty property, float[] times, float[] values, Curve[] curves) : Timeline(times, curves)
{
    public int Bone { get; } = bone;
    public BoneProperty Property { get; } = property;

    public override void Apply(Skeleton skeleton, float time)
    {
        var bone = skeleton.Bones[Bone];
        skeleton.EnsurePosed(bone);
        Pose(bone, time);
    }

    /// <summary>Writes the bone's values straight: the bone is being posed, or was posed just before.</summary>
    public void Pose(Bone bone, float time)
    {
        int key = KeyAt(time);
        if (key < 0) return;
        var data = bone.Data;
        float f = Fraction(key, time);
        if (Property == BoneProperty.Rotate)
        {
            float a = values[key], b = key + 1 < Times.Length ? values[key + 1] : a;
            bone.PosedRotation = data.Rotation + a + (b - a) * f;
            return;
        }
        int i = key * 2, j = key + 1 < Times.Length ? i + 2 : i;
        float x = values[i] + (values[j] - values[i]) * f;
        float y = values[i + 1] + (values[j + 1] - values[i + 1]) * f;
        if (Property == BoneProperty.Translate) bone.SetPosedPosition(data.X + x, data.Y + y);
        else bone.SetPosedScale(data.ScaleX * x, data.ScaleY * y);
    }
}

/// <summary>Holds each key's attachment (null hides the slot) until the next key.</summary>
internal sealed class AttachmentTimeline(int slot, float[] times, AttachmentData?[] attachments) : Timeline(times, [])
{
    public int Slot { get; } = slot;
    public IReadOnlyList<AttachmentData?> Attachments { get; } = attachments;

    public override void Apply(Skeleton skeleton, float time)
    {
        int key = KeyAt(time);
        if (key >= 0) skeleton.Slots[Slot].Attachment = attachments[key];
    }
}

internal sealed class ColorTimeline(int slot, float[] times, Vector4[] colors, Curve[] curves) : Timeline(times, curves)
{
    public int Slot { get; } = slot;

    public override void Apply(Skeleton skeleton, float time)
    {
        int key = KeyAt(time);
        if (key < 0) return;
        var b = key + 1 < Times.Length ? colors[key + 1] : colors[key];
        skeleton.Slots[Slot].Color = Vector4.Lerp(colors[key], b, Fraction(key, time));
    }
}
