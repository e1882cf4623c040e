/*
 * Turns a finished rig into JSON text by hand, without a serializer, which gives full control over
 * line breaks and field order. Write emits the sections in a fixed order and calls Animation for
 * each clip; that method walks the rig's bones and slots, looks up the clip's timelines for them,
 * thins the keys with Simplify or Changes and drops what is left empty. Numbers go through N and
 * strings through Q. The rig is only read, so writing it twice gives the same text.
 */
using System.Globalization;
using System.Text;

namespace RigGen;

/// <summary>
/// Writes a <see cref="Rig"/> as skeleton JSON: invariant numbers rounded to 4 decimals, one key per line,
/// keys sorted by time, timelines that never leave the set-up pose left out, so diffs stay readable.
/// </summary>
internal static class RigWriter
{
    public static string Write(Rig rig)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append($"  \"skeleton\": {Q(rig.Name)},\n");
        sb.Append($"  \"defaultMix\": {N(rig.DefaultMix)},\n");

        sb.Append("  \"bones\": [\n");
        Join(sb, rig.Bones, b =>
        {
            var f = new List<string> { $"\"name\": {Q(b.Name)}" };
            if (b.Parent is not null) f.Add($"\"parent\": {Q(b.Parent)}");
            // Opt leaves a field out when it equals the fallback, so whoever reads the file has to
            // assume the same values: 0 for position and rotation, 1 for scale, and 0.5 for the
            // pivots below.
            Opt(f, "x", b.X, 0); Opt(f, "y", b.Y, 0); Opt(f, "rotation", b.Rotation, 0);
            Opt(f, "scaleX", b.ScaleX, 1); Opt(f, "scaleY", b.ScaleY, 1);
            return "    { " + string.Join(", ", f) + " }";
        });
        sb.Append("  ],\n");

        sb.Append("  \"slots\": [\n");
        Join(sb, rig.Slots, s =>
        {
            var f = new List<string> { $"\"name\": {Q(s.Name)}", $"\"bone\": {Q(s.Bone)}" };
            if (s.Attachment is not null) f.Add($"\"attachment\": {Q(s.Attachment)}");
            if (s.Color is not null) f.Add($"\"color\": {Q(s.Color)}");
            return "    { " + string.Join(", ", f) + " }";
        });
        sb.Append("  ],\n");

        sb.Append("  \"attachments\": {\n");
        Join(sb, rig.Attachments, a =>
        {
            var f = new List<string> { $"\"sprite\": {Q(a.Sprite)}", $"\"width\": {N(a.Width)}", $"\"height\": {N(a.Height)}" };
            Opt(f, "x", a.X, 0); Opt(f, "y", a.Y, 0); Opt(f, "rotation", a.Rotation, 0);
            Opt(f, "scaleX", a.ScaleX, 1); Opt(f, "scaleY", a.ScaleY, 1);
            Opt(f, "pivotX", a.PivotX, 0.5f); Opt(f, "pivotY", a.PivotY, 0.5f);
            return $"    {Q(a.Name)}: {{ " + string.Join(", ", f) + " }";
        });
        sb.Append("  },\n");

        sb.Append("  \"skins\": {\n");
        Join(sb, rig.Skins, s =>
        {
            var lines = new List<string>();
            foreach (var e in s.Entries)
            {
                var f = new List<string>();
                // An explicit null is written when the skin empties the slot; leaving the field
                // out means the skin does not touch the attachment.
                if (e.SetsAttachment) f.Add($"\"attachment\": {(e.Attachment is null ? "null" : Q(e.Attachment))}");
                if (e.Color is not null) f.Add($"\"color\": {Q(e.Color)}");
                lines.Add($"      {Q(e.Slot)}: {{ " + string.Join(", ", f) + " }");
            }
            return $"    {Q(s.Name)}: {{\n" + string.Join(",\n", lines) + "\n    }";
        });
        sb.Append("  },\n");

        sb.Append("  \"animations\": {\n");
        Join(sb, rig.Animations, a => Animation(rig, a));
        sb.Append("  }\n}\n");
        return sb.ToString();
    }

    private static string Animation(Rig rig, Clip clip)
    {
        var parts = new List<string> { $"      \"duration\": {N(clip.Duration)}" };

        var bones = new List<string>();
        // The rig's bone list sets the order, not the order in which the clip was keyed, so
        // reordering authoring calls does not disturb the file. A timeline whose bone is not in
        // the rig is never reached and so not written.
        foreach (var bone in rig.Bones)
        {
            var channels = new List<string>();
            foreach (var channel in (Channel[])[Channel.Rotate, Channel.Translate, Channel.Scale])
            {
                // The list holds value tuples, so a failed Find returns a default tuple, not null;
                // its Keys being null is the sign that nothing was found.
                var t = clip.BoneTimelines.Find(x => x.Bone == bone.Name && x.Channel == channel);
                if (t.Keys is null) continue;
                // Neutral is 1 for scale and 0 for angle and offset, the values that leave the
                // set-up pose as it is. OrderBy is stable, so keys with equal times keep the order
                // they were added in.
                var keys = Simplify(t.Keys.OrderBy(k => k.Time).ToList(), channel == Channel.Scale ? 1 : 0);
                if (keys.Count == 0) continue;
                var lines = keys.Select(k =>
                {
                    var f = new List<string> { $"\"time\": {N(k.Time)}" };
                    if (channel == Channel.Rotate) f.Add($"\"angle\": {N(k.A)}");
                    else { f.Add($"\"x\": {N(k.A)}"); f.Add($"\"y\": {N(k.B)}"); }
                    AddEase(f, k.Ease);
                    return "            { " + string.Join(", ", f) + " }";
                });
                string name = channel switch { Channel.Rotate => "rotate", Channel.Translate => "translate", _ => "scale" };
                channels.Add($"          \"{name}\": [\n" + string.Join(",\n", lines) + "\n          ]");
            }
            if (channels.Count > 0) bones.Add($"        {Q(bone.Name)}: {{\n" + string.Join(",\n", channels) + "\n        }");
        }
        if (bones.Count > 0) parts.Add("      \"bones\": {\n" + string.Join(",\n", bones) + "\n      }");

        var slots = new List<string>();
        foreach (var slot in rig.Slots)
        {
            var timelines = new List<string>();
            var att = clip.AttachmentTimelines.Find(x => x.Slot == slot.Name);
            // Null here means either no timeline or one that Changes found to be redundant; both
            // leave the attachment block out.
            var shown = att.Keys is null ? null : Changes(rig, slot, att.Keys.OrderBy(k => k.Time).ToList());
            if (shown is not null)
                timelines.Add("          \"attachment\": [\n" + string.Join(",\n", shown.Select(k =>
                    $"            {{ \"time\": {N(k.Time)}, \"name\": {(k.Name is null ? "null" : Q(k.Name))} }}")) + "\n          ]");
            var col = clip.ColorTimelines.Find(x => x.Slot == slot.Name);
            // Colour keys are sorted but not thinned: even a timeline that repeats the slot's
            // set-up colour is written in full.
            if (col.Keys is not null)
                timelines.Add("          \"color\": [\n" + string.Join(",\n", col.Keys.OrderBy(k => k.Time).Select(k =>
                {
                    var f = new List<string> { $"\"time\": {N(k.Time)}", $"\"color\": {Q(k.Color)}" };
                    AddEase(f, k.Ease);
                    return "            { " + string.Join(", ", f) + " }";
                })) + "\n          ]");
            if (timelines.Count > 0) slots.Add($"        {Q(slot.Name)}: {{\n" + string.Join(",\n", timelines) + "\n        }");
        }
        if (slots.Count > 0) parts.Add("      \"slots\": {\n" + string.Join(",\n", slots) + "\n      }");

        if (clip.Events.Count > 0)
            parts.Add("      \"events\": [\n" + string.Join(",\n", clip.Events.OrderBy(e => e.Time).Select(e =>
                $"        {{ \"time\": {N(e.Time)}, \"name\": {Q(e.Name)} }}")) + "\n      ]");

        return $"    {Q(clip.Name)}: {{\n" + string.Join(",\n", parts) + "\n    }";
    }

    /// <summary>
    /// Keeps only the keys that change what the slot shows; null when the clip never leaves the slot's
    /// set-up (and no skin changes that slot, since a key would override the skin).
    /// </summary>
    private static List<AttachmentKey>? Changes(Rig rig, SlotDef slot, List<AttachmentKey> keys)
    {
        var kept = new List<AttachmentKey>();
        // Keeps the first key of each run with the same name, since that is the moment the picture
        // changes. Keys showing a, a, null, null become the first a and the first null.
        foreach (var k in keys)
            if (kept.Count == 0 || kept[^1].Name != k.Name) kept.Add(k);
        bool skinned = rig.Skins.Exists(s => s.Entries.Exists(e => e.Slot == slot.Name && e.SetsAttachment));
        // In the hat rig, clip 00 has one null key on a slot that is empty in the set-up and no
        // skins, so this gives null and only the duration is written. Clip 01 shows hat_01, which
        // differs from the set-up, so its key stays.
        return kept.Count == 1 && kept[0].Name == slot.Attachment && !skinned ? null : kept;
    }

    /// <summary>Drops timelines that stay at the set-up value and keys that sit between two equal ones.</summary>
    private static List<BoneKey> Simplify(List<BoneKey> keys, float neutral)
    {
        // Compares values as they will be printed, so differences lost in rounding do not count.
        // Time and ease are ignored.
        static bool Same(BoneKey a, BoneKey b) => Round(a.A) == Round(b.A) && Round(a.B) == Round(b.B);
        // The empty list tells the caller to leave the whole channel out.
        if (keys.TrueForAll(k => Round(k.A) == Round(neutral) && Round(k.B) == Round(neutral))) return [];
        var kept = new List<BoneKey>();
        for (int i = 0; i < keys.Count; i++)
        {
            // A key goes only if both neighbours in the full list match it. Values 1, 1, 1, 2 lose
            // the second key; the third has to stay, because it marks when the move to 2 begins.
            if (i > 0 && i < keys.Count - 1 && Same(keys[i - 1], keys[i]) && Same(keys[i], keys[i + 1])) continue;
            kept.Add(keys[i]);
        }
        // A constant value other than neutral still has to be written, but one key is enough to
        // hold it.
        if (kept.TrueForAll(k => Same(k, kept[0]))) return [kept[0]];
        return kept;
    }

    private static void AddEase(List<string> fields, Ease ease)
    {
        // A named curve wins over control points. Linear has neither, so no field is added.
        if (ease.Name is not null) fields.Add($"\"curve\": {Q(ease.Name)}");
        else if (ease.Bezier is { } b) fields.Add($"\"curve\": [{string.Join(", ", b.Select(N))}]");
    }

    private static void Opt(List<string> fields, string name, float value, float fallback)
    {
        // Both sides are rounded first, so a value that would print the same as the fallback is
        // left out too.
        if (Round(value) != Round(fallback)) fields.Add($"\"{name}\": {N(value)}");
    }

    private static void Join<T>(StringBuilder sb, List<T> items, Func<T, string> line)
    {
        // JSON allows no comma after the last item. An empty list appends nothing, which leaves a
        // valid empty block between the brackets the caller writes.
        for (int i = 0; i < items.Count; i++)
            sb.Append(line(items[i])).Append(i < items.Count - 1 ? ",\n" : "\n");
    }

    private static float Round(float v) => MathF.Round(v, 4);

    /// <summary>
    /// At most four decimals, no trailing zeros and a dot in any locale: 96 / 128 gives 0.75, one
    /// third gives 0.3333 and 1 gives 1.
    /// </summary>
    public static string N(float v)
    {
        float r = Round(v);
        if (r == 0) r = 0; // no "-0"
        return r.ToString("0.####", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Escapes the backslash first, otherwise the backslashes added for quotes would be doubled.
    /// Control characters are not escaped, so names must not contain line breaks or tabs.
    /// </summary>
    private static string Q(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}
