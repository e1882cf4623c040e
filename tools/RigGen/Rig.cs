/*
 * Holds a skeleton in memory between the code that authors it and the code that writes it out. A
 * Rig collects bones, slots, attachments, skins and clips in plain lists; a Clip collects timed
 * keys, grouped so that one bone channel or one slot has a single timeline. Clip and SkinDef
 * methods return the same object, so calls can be chained. Names link the parts and are not
 * checked when added, so a key or slot has to spell its bone or slot exactly as declared.
 */
namespace RigGen;

/// <summary>
/// A rig as the generator builds it, in the shape of our skeleton JSON: everything kept in insertion order
/// so the written file is the same on every run.
/// </summary>
internal sealed class Rig(string name)
{
    public string Name { get; } = name;
    public float DefaultMix { get; set; }
    public List<BoneDef> Bones { get; } = new();
    public List<SlotDef> Slots { get; } = new();
    public List<AttachmentDef> Attachments { get; } = new();
    public List<SkinDef> Skins { get; } = new();
    public List<Clip> Animations { get; } = new();

    public void Bone(string name, string? parent, float x = 0, float y = 0, float rotation = 0, float scaleX = 1, float scaleY = 1) =>
        Bones.Add(new BoneDef(name, parent, x, y, rotation, scaleX, scaleY));

    public void Slot(string name, string bone, string? attachment = null, string? color = null) =>
        Slots.Add(new SlotDef(name, bone, attachment, color));

    public AttachmentDef Attachment(string name, string sprite, float width, float height, float x = 0, float y = 0,
        float rotation = 0, float pivotX = 0.5f, float pivotY = 0.5f, float scaleX = 1, float scaleY = 1)
    {
        var a = new AttachmentDef(name, sprite, width, height, x, y, rotation, pivotX, pivotY, scaleX, scaleY);
        Attachments.Add(a);
        return a;
    }

    public Clip Animation(string name, float duration)
    {
        var clip = new Clip(name, duration);
        Animations.Add(clip);
        return clip;
    }

    /// <summary>
    /// Returns the first bone of that name and throws when there is none, so callers never have to
    /// handle null.
    /// </summary>
    public BoneDef FindBone(string name) => Bones.Find(b => b.Name == name) ?? throw new ArgumentException($"no bone '{name}'");
}

internal sealed record BoneDef(string Name, string? Parent, float X, float Y, float Rotation, float ScaleX, float ScaleY);

/// <summary>
/// A null Attachment means the slot is empty in the set-up pose; a null Color means the field is
/// left out of the JSON.
/// </summary>
internal sealed record SlotDef(string Name, string Bone, string? Attachment, string? Color);

/// <summary>Size in units; the pivot (0..1, y up) sits at (X, Y) on the bone.</summary>
internal sealed record AttachmentDef(string Name, string Sprite, float Width, float Height, float X, float Y,
    float Rotation, float PivotX, float PivotY, float ScaleX, float ScaleY);

/// <summary>
/// A skin's overrides, with at most one entry per slot: Tint and Show on the same slot, in either
/// order, end up in the same entry.
/// </summary>
internal sealed class SkinDef(string name)
{
    public string Name { get; } = name;
    public List<SkinSlot> Entries { get; } = new();

    public SkinDef Tint(string slot, string color) => Set(slot, e => e with { Color = color });
    /// <summary>
    /// SetsAttachment is needed because null is a real value here: with the flag it means the skin
    /// empties the slot, without it the skin says nothing about the attachment.
    /// </summary>
    public SkinDef Show(string slot, string? attachment) => Set(slot, e => e with { SetsAttachment = true, Attachment = attachment });

    private SkinDef Set(string slot, Func<SkinSlot, SkinSlot> change)
    {
        int i = Entries.FindIndex(e => e.Slot == slot);
        // The first change to a slot is applied to a blank entry; later ones copy the existing
        // entry with one part altered, so a Tint keeps an earlier Show.
        if (i < 0) Entries.Add(change(new SkinSlot(slot, false, null, null)));
        else Entries[i] = change(Entries[i]);
        return this;
    }
}

internal sealed record SkinSlot(string Slot, bool SetsAttachment, string? Attachment, string? Color);

/// <summary>Easing of a key towards the next one.</summary>
internal readonly record struct Ease(string? Name, float[]? Bezier)
{
    /// <summary>
    /// Equal to default(Ease), so a key authored without an ease is linear, and the writer gives it
    /// no curve field.
    /// </summary>
    public static readonly Ease Linear = new(null, null);
    public static readonly Ease Stepped = new("stepped", null);
    public static readonly Ease InOut = Of(0.45f, 0, 0.55f, 1);
    /// <summary>Fast start, soft landing: strikes and pops.</summary>
    public static readonly Ease Out = Of(0.15f, 0.75f, 0.35f, 1);
    /// <summary>Slow start, fast end: wind-ups and falls.</summary>
    public static readonly Ease In = Of(0.6f, 0, 0.85f, 0.4f);
    /// <summary>Overshoots and settles: popping in.</summary>
    public static readonly Ease Back = Of(0.3f, 0, 0.3f, 1.45f);

    /// <summary>
    /// The two control points of a cubic curve from (0, 0) to (1, 1). A y above 1, as in Back, is
    /// what makes the overshoot. The presets are shared by many keys, so the array must not be
    /// changed in place.
    /// </summary>
    public static Ease Of(float x1, float y1, float x2, float y2) => new(null, [x1, y1, x2, y2]);
}

/// <summary>
/// Rotate puts its angle in A and leaves B at 0; translate and scale use A as x and B as y.
/// </summary>
internal readonly record struct BoneKey(float Time, float A, float B, Ease Ease);
internal readonly record struct AttachmentKey(float Time, string? Name);
internal readonly record struct ColorKey(float Time, string Color, Ease Ease);
internal readonly record struct EventKey(float Time, string Name);

internal enum Channel { Rotate, Translate, Scale }

/// <summary>One animation's keys, grouped per bone channel and per slot.</summary>
internal sealed class Clip(string name, float duration)
{
    public string Name { get; } = name;
    /// <summary>
    /// Set by hand and not derived from the keys, so moving the last key does not lengthen the
    /// clip.
    /// </summary>
    public float Duration { get; set; } = duration;
    public List<(string Bone, Channel Channel, List<BoneKey> Keys)> BoneTimelines { get; } = new();
    public List<(string Slot, List<AttachmentKey> Keys)> AttachmentTimelines { get; } = new();
    public List<(string Slot, List<ColorKey> Keys)> ColorTimelines { get; } = new();
    public List<EventKey> Events { get; } = new();

    public Clip Rotate(string bone, float time, float angle, Ease ease = default) => Add(bone, Channel.Rotate, new BoneKey(time, angle, 0, ease));
    public Clip Move(string bone, float time, float x, float y, Ease ease = default) => Add(bone, Channel.Translate, new BoneKey(time, x, y, ease));
    public Clip Scale(string bone, float time, float x, float y, Ease ease = default) => Add(bone, Channel.Scale, new BoneKey(time, x, y, ease));
    /// <summary>
    /// Uniform scale. A float as the fourth argument selects the x and y overload above instead, an
    /// Ease selects this one.
    /// </summary>
    public Clip Scale(string bone, float time, float both, Ease ease = default) => Scale(bone, time, both, both, ease);

    public Clip Show(string slot, float time, string? attachment)
    {
        var keys = Timeline(AttachmentTimelines, slot);
        // A key at the same time as the last one replaces it. Pop relies on this: with start 0 its
        // opening null key is overwritten by the attachment, while with start 0.02 both stay and
        // the slot is empty until then.
        if (keys.Count > 0 && keys[^1].Time == time) keys[^1] = new AttachmentKey(time, attachment);
        else keys.Add(new AttachmentKey(time, attachment));
        return this;
    }

    public Clip Tint(string slot, float time, string color, Ease ease = default)
    {
        // Colour keys are always appended, so unlike in Show and Add a second key at the same time
        // does not replace the first.
        Timeline(ColorTimelines, slot).Add(new ColorKey(time, color, ease));
        return this;
    }

    /// <summary>A one-off effect: shown at <paramref name="start"/>, growing from <paramref name="scaleFrom"/> to <paramref name="scaleTo"/> while it fades out by <paramref name="end"/>.</summary>
    public Clip Pop(string slot, string bone, string attachment, float start, float end, float scaleFrom, float scaleTo, string color = "#ffffff")
    {
        Show(slot, 0, null).Show(slot, start, attachment).Show(slot, end, null);
        Scale(bone, start, scaleFrom, Ease.Out).Scale(bone, end, scaleTo);
        // The alpha digits are appended here, so color must be given as #rrggbb without alpha. The
        // slot stays opaque for the first half: from 0 to 0.24 it holds until 0.12 and then fades.
        return Tint(slot, start, color + "ff").Tint(slot, (start + end) / 2, color + "ff", Ease.In).Tint(slot, end, color + "00");
    }

    public Clip Event(float time, string name)
    {
        Events.Add(new EventKey(time, name));
        return this;
    }

    private Clip Add(string bone, Channel channel, BoneKey key)
    {
        int i = BoneTimelines.FindIndex(t => t.Bone == bone && t.Channel == channel);
        if (i < 0) BoneTimelines.Add((bone, channel, [key]));
        else
        {
            var keys = BoneTimelines[i].Keys;
            // Only the last key is compared, so replacing works for keys added in time order. Keys
            // added out of order are still accepted, and the writer sorts them.
            if (keys[^1].Time == key.Time) keys[^1] = key;
            else keys.Add(key);
        }
        return this;
    }

    private static List<T> Timeline<T>(List<(string, List<T>)> all, string slot)
    {
        // Hands back the stored list itself, so what the caller adds lands in the clip; a slot
        // seen for the first time gets an empty list added.
        foreach (var (s, keys) in all)
            if (s == slot) return keys;
        var added = new List<T>();
        all.Add((slot, added));
        return added;
    }
}
