/*
 * Turns skeleton JSON text into a SkeletonData by walking the parsed document once with a Reader
 * made for that call. Sections are read in dependency order (attachments, bones, slots, skins,
 * animations), whatever their order in the text, because each resolves names against tables the
 * earlier ones filled. Those tables are the Reader's shared state: a bone's or slot's position in
 * its list is the index that later sections store in place of its name. Small helpers at the end
 * check each value's kind and supply defaults, and Fault prefixes the source name to a message.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Animation;

/// <summary>
/// Reads our skeleton JSON (the format is in docs/animation.md). Every fault names the file and the place
/// in it, and a bad file is refused whole: a rig is either loaded completely or not at all.
/// </summary>
public static class SkeletonJson
{
    public static SkeletonData Read(string json, string sourceName)
    {
        try
        {
            // The elements the Reader walks are views into this document, so it must stay open
            // until Skeleton returns. The finished rig holds only strings, numbers and its own
            // objects, so disposing it afterwards is harmless.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return new Reader(sourceName).Skeleton(doc.RootElement);
        }
        catch (JsonException e)
        {
            // Rethrown as the type Fault creates, so a syntax error and a bad value reach the
            // caller alike; the inner exception keeps the parser's details.
            throw new FormatException($"{sourceName}: not valid JSON: {e.Message}", e);
        }
    }

    private sealed class Reader(string source)
    {
        /// <summary>
        /// A bone's position here equals its BoneData.Index; _boneIndex maps its name to the same
        /// number, so the two must grow together.
        /// </summary>
        private readonly List<BoneData> _bones = new();
        private readonly Dictionary<string, int> _boneIndex = new(StringComparer.Ordinal);
        private readonly List<SlotData> _slots = new();
        private readonly Dictionary<string, int> _slotIndex = new(StringComparer.Ordinal);
        private readonly Dictionary<string, AttachmentData> _attachments = new(StringComparer.Ordinal);

        public SkeletonData Skeleton(JsonElement root)
        {
            // Without a "skeleton" name the source supplies it: "rigs/hero.json" gives "hero".
            string name = Str(root, "skeleton", "skeleton") ?? Path.GetFileNameWithoutExtension(source);
            float defaultMix = Num(root, "defaultMix", 0, "defaultMix");

            // Attachments come first because slots, skins and attachment timelines all look them
            // up by name.
            if (root.TryGetProperty("attachments", out var atts))
                foreach (var a in atts.EnumerateObject()) _attachments.Add(a.Name, Attachment(a.Name, a.Value));

            // Array order matters here: it sets the indices, and a bone can only name a parent
            // that is already read.
            foreach (var b in Array(root, "bones", required: true)) Bone(b);
            foreach (var s in Array(root, "slots", required: false)) Slot(s);

            var skins = new Dictionary<string, SkinData>(StringComparer.Ordinal);
            if (root.TryGetProperty("skins", out var skinsEl))
                foreach (var s in skinsEl.EnumerateObject())
                {
                    // FindSkin answers this name with DefaultSkin before looking in the
                    // dictionary, so a skin stored under it could not be reached by name.
                    if (s.Name == SkinData.DefaultName) throw Fault($"skins: '{SkinData.DefaultName}' is the slots' own set-up and cannot be redefined");
                    skins.Add(s.Name, Skin(s.Name, s.Value));
                }

            var animations = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
            if (root.TryGetProperty("animations", out var animsEl))
                foreach (var a in animsEl.EnumerateObject()) animations.Add(a.Name, Animation(a.Name, a.Value));

            return new SkeletonData(name, defaultMix, _bones.ToArray(), _slots.ToArray(), _attachments, skins, animations);
        }

        private AttachmentData Attachment(string name, JsonElement e)
        {
            string where = $"attachments.{name}";
            string sprite = Str(e, "sprite", where) ?? throw Fault($"{where}: 'sprite' is missing");
            float w = Num(e, "width", float.NaN, where), h = Num(e, "height", float.NaN, where);
            // NaN stands for a missing size, and a comparison with NaN is false. Written as !(w >
            // 0), one test refuses missing, zero and negative sizes; w <= 0 would let the missing
            // one through.
            if (!(w > 0) || !(h > 0)) throw Fault($"{where}: 'width' and 'height' must be positive");
            return new AttachmentData(name, sprite, w, h, Num(e, "x", 0, where), Num(e, "y", 0, where), Num(e, "rotation", 0, where),
                Num(e, "scaleX", 1, where), Num(e, "scaleY", 1, where), new Vector2(Num(e, "pivotX", 0.5f, where), Num(e, "pivotY", 0.5f, where)));
        }

        private void Bone(JsonElement e)
        {
            string name = Str(e, "name", "bones") ?? throw Fault("bones: a bone has no 'name'");
            string where = $"bones.{name}";
            if (_boneIndex.ContainsKey(name)) throw Fault($"{where}: defined twice");
            // Stays -1, the mark of a root, when "parent" is missing or null.
            int parent = -1;
            if (Str(e, "parent", where) is { } p && !_boneIndex.TryGetValue(p, out parent))
                throw Fault($"{where}: parent '{p}' is not defined before it");
            // Registered only after the parent lookup, so a bone that names itself as parent is
            // refused like one that names a later bone. This rules out cycles and keeps each
            // parent's index below its child's.
            _boneIndex.Add(name, _bones.Count);
            _bones.Add(new BoneData(_bones.Count, name, parent, Num(e, "x", 0, where), Num(e, "y", 0, where), Num(e, "rotation", 0, where),
                Num(e, "scaleX", 1, where), Num(e, "scaleY", 1, where)));
        }

        private void Slot(JsonElement e)
        {
            string name = Str(e, "name", "slots") ?? throw Fault("slots: a slot has no 'name'");
            string where = $"slots.{name}";
            if (_slotIndex.ContainsKey(name)) throw Fault($"{where}: defined twice");
            string bone = Str(e, "bone", where) ?? throw Fault($"{where}: 'bone' is missing");
            if (!_boneIndex.TryGetValue(bone, out int b)) throw Fault($"{where}: bone '{bone}' does not exist");
            // A missing or null attachment leaves the slot empty in the set-up pose, while a name
            // that is not defined is a fault.
            var attachment = Str(e, "attachment", where) is { } a ? FindAttachment(a, where) : null;
            var color = Str(e, "color", where) is { } c ? Rgba(c, where) : Vector4.One;
            _slotIndex.Add(name, _slots.Count);
            _slots.Add(new SlotData(_slots.Count, name, b, attachment, color));
        }

        private SkinData Skin(string name, JsonElement e)
        {
            // One entry per slot, so the slots must all be read by now. Slots the skin does not
            // mention stay null.
            var entries = new SkinEntry?[_slots.Count];
            foreach (var s in e.EnumerateObject())
            {
                string where = $"skins.{name}.{s.Name}";
                if (!_slotIndex.TryGetValue(s.Name, out int slot)) throw Fault($"{where}: slot does not exist");
                // Three cases: no "attachment" gives HasAttachment false and keeps the set-up one,
                // null gives true with no attachment and so empties the slot, and a name gives
                // true with that attachment.
                bool has = s.Value.TryGetProperty("attachment", out var a);
                var attachment = has && a.ValueKind != JsonValueKind.Null ? FindAttachment(a.GetString()!, where) : null;
                var tint = Str(s.Value, "color", where) is { } c ? Hex(c, where) : Color.White;
                entries[slot] = new SkinEntry(has, attachment, tint);
            }
            return new SkinData(name, entries);
        }

        private AnimationClip Animation(string name, JsonElement e)
        {
            string where = $"animations.{name}";
            var timelines = new List<Timeline>();
            // Latest time over the timelines and events read so far. It becomes the duration when
            // none is given, and the lower limit for one that is.
            float lastKey = 0;

            if (e.TryGetProperty("bones", out var bones))
                foreach (var b in bones.EnumerateObject())
                {
                    if (!_boneIndex.TryGetValue(b.Name, out int bone)) throw Fault($"{where}.bones: bone '{b.Name}' does not exist");
                    foreach (var t in b.Value.EnumerateObject())
                    {
                        string tw = $"{where}.bones.{b.Name}.{t.Name}";
                        // Arity is the number of floats per key in the flat values array. Three
                        // translate keys take six floats, with key 2 at positions 4 and 5.
                        var (property, arity) = t.Name switch
                        {
                            "rotate" => (BoneProperty.Rotate, 1),
                            "translate" => (BoneProperty.Translate, 2),
                            "scale" => (BoneProperty.Scale, 2),
                            _ => throw Fault($"{tw}: unknown timeline (rotate, translate or scale)"),
                        };
                        var keys = Keys(t.Value, tw);
                        var times = new float[keys.Count];
                        var values = new float[keys.Count * arity];
                        var curves = new Curve[keys.Count];
                        // An axis left out of a key must change nothing, which means 1 for scale
                        // and 0 for translate: a scale key with only "x": 2 reads as (2, 1).
                        float neutral = property == BoneProperty.Scale ? 1 : 0;
                        for (int i = 0; i < keys.Count; i++)
                        {
                            times[i] = Time(keys[i], tw, i > 0 ? times[i - 1] : 0, i);
                            curves[i] = CurveOf(keys[i], tw);
                            if (arity == 1) values[i] = Num(keys[i], "angle", 0, tw);
                            else
                            {
                                values[i * 2] = Num(keys[i], "x", neutral, tw);
                                values[i * 2 + 1] = Num(keys[i], "y", neutral, tw);
                            }
                        }
                        // Times never decrease, so the last is the latest, and Keys refuses an
                        // empty array, so there is always a last one.
                        lastKey = Math.Max(lastKey, times[^1]);
                        timelines.Add(new BoneTimeline(bone, property, times, values, curves));
                    }
                }

            if (e.TryGetProperty("slots", out var slots))
                foreach (var s in slots.EnumerateObject())
                {
                    if (!_slotIndex.TryGetValue(s.Name, out int slot)) throw Fault($"{where}.slots: slot '{s.Name}' does not exist");
                    foreach (var t in s.Value.EnumerateObject())
                    {
                        string tw = $"{where}.slots.{s.Name}.{t.Name}";
                        var keys = Keys(t.Value, tw);
                        var times = new float[keys.Count];
                        for (int i = 0; i < keys.Count; i++) times[i] = Time(keys[i], tw, i > 0 ? times[i - 1] : 0, i);
                        lastKey = Math.Max(lastKey, times[^1]);
                        if (t.Name == "attachment")
                        {
                            var shown = new AttachmentData?[keys.Count];
                            // A key whose "name" is missing or null shows nothing from that time
                            // on. No curve is read for these keys.
                            for (int i = 0; i < keys.Count; i++)
                                shown[i] = Str(keys[i], "name", tw) is { } n ? FindAttachment(n, tw) : null;
                            timelines.Add(new AttachmentTimeline(slot, times, shown));
                        }
                        else if (t.Name == "color")
                        {
                            var colors = new Vector4[keys.Count];
                            var curves = new Curve[keys.Count];
                            for (int i = 0; i < keys.Count; i++)
                            {
                                // Unlike angles and offsets, a colour has no default, so each key
                                // must give one.
                                colors[i] = Rgba(Str(keys[i], "color", tw) ?? throw Fault($"{tw}: key {i} has no 'color'"), tw);
                                curves[i] = CurveOf(keys[i], tw);
                            }
                            timelines.Add(new ColorTimeline(slot, times, colors, curves));
                        }
                        else throw Fault($"{tw}: unknown timeline (attachment or color)");
                    }
                }

            var events = new List<AnimationEvent>();
            foreach (var ev in Array(e, "events", required: false))
            {
                string n = Str(ev, "name", $"{where}.events") ?? throw Fault($"{where}.events: an event has no 'name'");
                // Index 0 switches off the order check, so only a negative time is refused; events
                // may be written in any order and are sorted below.
                float t = Time(ev, $"{where}.events.{n}", 0, 0);
                // The cast drops the fraction, so an "int" of 2.9 becomes 2.
                events.Add(new AnimationEvent(n, t, (int)Num(ev, "int", 0, where), Num(ev, "float", 0, where), Str(ev, "string", where)));
                lastKey = Math.Max(lastKey, t);
            }
            events.Sort(static (a, b) => a.Time.CompareTo(b.Time));

            float duration = Num(e, "duration", lastKey, where);
            // A clip may run on past its last key but not stop before it: with a last key at 1.2,
            // a duration of 1.5 passes and 1 is refused. The small margin forgives float rounding.
            if (duration < lastKey - 1e-5f) throw Fault($"{where}: duration {F(duration)} ends before its last key at {F(lastKey)}");
            return new AnimationClip(name, duration, timelines.ToArray(), events.ToArray(), _boneIndex.Count, _slotIndex.Count);
        }

        /// <summary>
        /// Copies the keys into a list so callers can size their arrays and index them. The result
        /// is never empty, which callers rely on when they take the last time.
        /// </summary>
        private List<JsonElement> Keys(JsonElement array, string where)
        {
            if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() == 0)
                throw Fault($"{where}: expected a non-empty array of keys");
            var keys = new List<JsonElement>(array.GetArrayLength());
            foreach (var k in array.EnumerateArray()) keys.Add(k);
            return keys;
        }

        private float Time(JsonElement key, string where, float previous, int index)
        {
            float t = Num(key, "time", 0, where);
            if (t < 0) throw Fault($"{where}: key {index} has a negative time");
            // Equal times pass, so two keys may share a moment. A missing "time" reads as 0, which
            // is refused after a key with a later time.
            if (index > 0 && t < previous) throw Fault($"{where}: key {index} at {F(t)} comes before the previous key at {F(previous)}");
            return t;
        }

        private Curve CurveOf(JsonElement key, string where)
        {
            if (!key.TryGetProperty("curve", out var c)) return Curve.Linear;
            if (c.ValueKind == JsonValueKind.String)
                return c.GetString() switch
                {
                    "linear" => Curve.Linear,
                    "stepped" => Curve.Stepped,
                    var s => throw Fault($"{where}: unknown curve '{s}'"),
                };
            if (c.ValueKind == JsonValueKind.Array && c.GetArrayLength() == 4)
            {
                float x1 = c[0].GetSingle(), y1 = c[1].GetSingle(), x2 = c[2].GetSingle(), y2 = c[3].GetSingle();
                // With both x values in 0..1 the curve never turns back in time, so each moment
                // has one value. The y values are free and may overshoot the keys.
                if (x1 is < 0 or > 1 || x2 is < 0 or > 1) throw Fault($"{where}: Bézier control x values must lie in 0..1");
                return new Curve(CurveKind.Bezier, x1, y1, x2, y2);
            }
            throw Fault($"{where}: a curve is \"linear\", \"stepped\" or [x1, y1, x2, y2]");
        }

        private AttachmentData FindAttachment(string name, string where) =>
            _attachments.TryGetValue(name, out var a) ? a : throw Fault($"{where}: attachment '{name}' is not defined");

        /// <summary>
        /// Not an iterator method, so a missing or wrong section is reported at the call, before
        /// the loop body runs. A missing optional section yields nothing, but an explicit null is a
        /// fault.
        /// </summary>
        private IEnumerable<JsonElement> Array(JsonElement e, string name, bool required)
        {
            if (!e.TryGetProperty(name, out var a))
                return required ? throw Fault($"'{name}' is missing") : [];
            if (a.ValueKind != JsonValueKind.Array) throw Fault($"'{name}' must be an array");
            return a.EnumerateArray();
        }

        /// <summary>
        /// Missing and null both give null, leaving the caller to choose between a default and a
        /// fault.
        /// </summary>
        private string? Str(JsonElement e, string name, string where)
        {
            if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Fault($"{where}: '{name}' must be text");
        }

        /// <summary>
        /// The fallback is returned unchecked, which is what lets NaN mark a missing size. An
        /// explicit null is a fault here, and so is a number too large for a float.
        /// </summary>
        private float Num(JsonElement e, string name, float fallback, string where)
        {
            if (!e.TryGetProperty(name, out var v)) return fallback;
            return v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle()) ? v.GetSingle() : throw Fault($"{where}: '{name}' must be a number");
        }

        /// <summary>
        /// Scales each channel from 0..255 to 0..1, so 51 becomes 0.2.
        /// </summary>
        private Vector4 Rgba(string hex, string where)
        {
            var c = Hex(hex, where);
            return new Vector4(c.R, c.G, c.B, c.A) / 255f;
        }

        private Color Hex(string hex, string where)
        {
            // Caught only to add the file and place to the message.
            try { return Color.FromHex(hex); }
            catch (FormatException e) { throw Fault($"{where}: {e.Message}"); }
        }

        /// <summary>
        /// Invariant culture keeps the decimal point in messages the same on every machine.
        /// </summary>
        private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Fault(...)"
        /// inside ?? and switch expressions.
        /// </summary>
        private FormatException Fault(string message) => new($"{source}: {message}");
    }
}
