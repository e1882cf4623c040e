/*
 * Turns a recorded match into sealed text and back again. ToBytes emits the lines in one fixed
 * order and FromBytes hands them to a Reader that takes them in that same order, so a line added,
 * dropped or moved on one side needs the same change on the other. The values are parsed only
 * after the whole text has passed its outer checks. A bad value then raises a FormatException
 * naming its line, which FromBytes turns into the refusal the player sees. The Reader's place in
 * the lines is the only state, and it lives for one call.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Game;

/// <summary>A replay file that cannot be played: damaged, of another format or game version, or too large. The message is for the player.</summary>
public sealed class ReplayRefusedException(string message) : Exception(message);

/// <summary>
/// The replay file (docs/replays.md): UTF-8 text, one item a line, the lines in a fixed order, ending with a
/// SHA-256 checksum of everything before it. Rules for reading, since a file is outside input:
/// - At most <see cref="MaxBytes"/>; the format line is checked first, then the checksum, then the game version:
///   a replay plays only in the version that recorded it.
/// - Every line is parsed strictly: numbers culture-invariant and finite, texts escaped and capped, frames within
///   the recording, stored values only those a match reads (<see cref="ReplayStart.ProfileKeys"/>), each of its kind.
///   Nothing in a file names another file.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// The reader accepts exactly this number, so a change to the lines or their order needs a new
    /// one; otherwise files in the old layout would be reported as damaged instead of as another
    /// format.
    /// </summary>
    public const int Format = 1;
    public const string Extension = ".replay";
    /// <summary>
    /// 4 &lt;&lt; 20 is 4,194,304 bytes; the messages shift it back by 20 to say 4 MB.
    /// </summary>
    public const int MaxBytes = 4 << 20;
    /// <summary>
    /// Counted in characters after unescaping, so an escaped space, two characters in the file,
    /// costs one.
    /// </summary>
    public const int MaxText = 256;
    /// <summary>No more changes can wait for the frames than an input's queue holds.</summary>
    private const int ChangesWaiting = 8;
    /// <summary>
    /// Holds a space, which is why ToBytes appends it directly: Line would escape the space and the
    /// first line would no longer match.
    /// </summary>
    private const string Magic = "quillmarch replay";
    private const string ChecksumKey = "checksum";

    private static readonly CultureInfo s_invariant = CultureInfo.InvariantCulture;
    /// <summary>
    /// Colour checks against these names before Enum.Parse turns one into a SkinColor, so each must
    /// also be a SkinColor member, spelled the same.
    /// </summary>
    private static readonly string[] s_colours = ["Blue", "Purple", "Red", "Yellow"];

    // ----- writing -----

    public static void Write(Replay replay, string path)
    {
        // The bytes go to a neighbouring file that is then moved over the target, so a write that
        // fails halfway leaves an earlier replay at this path as it was. The move replaces an
        // existing file.
        string temporary = path + ".part";
        File.WriteAllBytes(temporary, ToBytes(replay));
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>
    /// Builds the body line by line, then seals it. Lists are written as runs of lines with the
    /// same key and no count, and optional parts are simply left out; the Reader finds out by
    /// peeking at the next line's key.
    /// </summary>
    public static byte[] ToBytes(Replay replay)
    {
        // Only a first guess at the size, about 24 characters an event; the builder grows if it is
        // short.
        var w = new StringBuilder(4096 + replay.Events.Count * 24);
        void Line(params object[] items)
        {
            for (int i = 0; i < items.Length; i++)
            {
                if (i > 0) w.Append(' ');
                // The order of the cases matters: float and double are IFormattable too, but need
                // "R" so that parsing gives back the same bits, without which a replay could drift
                // from its match. A bool is not IFormattable and becomes 1 or 0, the two forms
                // Flag reads.
                w.Append(items[i] switch
                {
                    string text => Escape(text),
                    float f => f.ToString("R", s_invariant),
                    double d => d.ToString("R", s_invariant),
                    bool b => b ? "1" : "0",
                    IFormattable n => n.ToString(null, s_invariant),
                    var other => other.ToString(),
                });
            }
            w.Append('\n');
        }

        var (info, start) = (replay.Info, replay.Start);
        w.Append(Magic).Append(' ').Append(Format.ToString(s_invariant)).Append('\n');
        Line("game", info.GameVersion);
        Line("clock", start.Clock.Ticks);
        Line("map", info.Map);
        Line("player", info.PlayerName);
        Line("look", info.PlayerLook);
        Line("length", info.Length);
        var o = info.Outcome;
        Line("outcome", o.Winner, o.PlayerWon, o.EndFrame, o.ClockLeft, o.Hits);
        Line("frames", replay.Frames);
        var r = start.Random;
        Line("random", r.S0, r.S1, r.S2, r.S3);
        var t = start.Time;
        Line("time", t.Time, t.UnscaledTime, t.FixedTime, t.FrameCount, t.TimeScale);
        Line("backlog", start.PhysicsBacklog);
        Line("autoplay", start.Autoplay);
        Line("online", start.Online);
        Line("adverts", start.Adverts.ToText());
        // No advert state means no advert lines at all, and the Reader then returns null for it.
        // The slots must come before the pending callbacks, as they are read in that order.
        if (start.AdvertState is { } ads)
        {
            Line("advertstate", ads.Initialised, ads.InitDue, ads.BannerWanted, ads.BannerShown, ads.Fill.S0, ads.Fill.S1, ads.Fill.S2, ads.Fill.S3);
            foreach (var slot in ads.Slots) Line("advertslot", slot.Format.ToString(), slot.Stage.ToString(), slot.Due);
            foreach (var p in ads.Pending) Line("advertpending", p.Kind.ToString(), p.Format.ToString(), p.Frame);
        }
        Line("lastmap", start.LastMap);
        Line("lastsky", start.LastSky);
        Line("lastmusic", start.LastMusic);
        Line("oldcolour", start.OldColour.ToString());
        Line("session", start.MatchesInSession);
        foreach (var (colour, name) in start.Names) Line("name", colour, name);
        foreach (var (colour, flag) in start.Flags) Line("flag", colour, flag);
        foreach (var (colour, wins) in start.Wins) Line("wins", colour, wins);
        // The kind is written before the key, and the Reader checks it against the kind
        // ProfileKeys gives for that key. A value that is not a string must be a boxed int, or the
        // cast throws.
        foreach (var (key, value) in start.Profile)
        {
            if (value is string text) Line("profile", "text", key, text);
            else Line("profile", "int", key, (int)value);
        }
        var input = start.Input;
        foreach (var b in input.Buttons) Line("input", "button", b.Name, b.Raw, b.Now, Levels(b.Waiting));
        foreach (var (name, value) in input.Axes) Line("input", "axis", name, value);
        var pointer = input.Pointer;
        Line("input", "pointer", pointer.RawPosition.X, pointer.RawPosition.Y, pointer.Raw, pointer.Position.X, pointer.Position.Y, pointer.Now);
        foreach (var change in pointer.Waiting) Line("input", "pointerwaiting", change.Position.X, change.Position.Y, change.Down);
        // Left out when empty; the Reader then supplies an empty string.
        if (input.TypedText.Length > 0) Line("input", "typed", input.TypedText);
        // The position in the list is the device's enum value. It is written by name, and devices
        // without a press get no line.
        for (int device = 0; device < input.DevicePresses.Count; device++)
            if (input.DevicePresses[device] is { } pressed) Line("input", "device", ((InputDevice)device).ToString(), pressed);

        int frame = 0;
        foreach (var e in replay.Events)
        {
            string at = "@" + (e.Frame - frame).ToString(s_invariant);
            frame = e.Frame;
            switch (e.Kind)
            {
                case ReplayEventKind.FrameTime: Line(at, "frametime", e.Value); break;
                case ReplayEventKind.ClockStep: Line(at, "clockstep", e.Ticks); break;
                case ReplayEventKind.Button: Line(at, "button", e.Name!, e.On); break;
                case ReplayEventKind.Axis: Line(at, "axis", e.Name!, e.Value); break;
                case ReplayEventKind.Pointer: Line(at, "pointer", e.Value, e.Y, e.On); break;
                // The character travels as its number, 'A' as 65, so a space or a line break typed
                // by the player needs no escape.
                case ReplayEventKind.Typed: Line(at, "typed", e.Ticks); break;
                case ReplayEventKind.DevicePress: Line(at, "devicepress", ((InputDevice)e.Ticks).ToString(), e.Name!); break;
                case ReplayEventKind.AppPaused: Line(at, "paused", e.On); break;
                case ReplayEventKind.AppFocused: Line(at, "focused", e.On); break;
            }
        }
        var body = Encoding.UTF8.GetBytes(w.ToString());
        // The hash covers the body up to and including its last newline; FromBytes must cut the
        // text at that same place.
        var seal = Encoding.UTF8.GetBytes($"{ChecksumKey} {Convert.ToHexStringLower(SHA256.HashData(body))}\n");
        return [.. body, .. seal];
    }

    /// <summary>Waiting changes of a button as a run of 0 and 1, oldest first; "-" for none.</summary>
    private static string Levels(IReadOnlyList<bool> levels) => levels.Count == 0 ? "-" : string.Concat(levels.Select(l => l ? '1' : '0'));

    // ----- reading -----

    /// <summary>Reads a replay file; throws <see cref="ReplayRefusedException"/> saying why it cannot be played.</summary>
    public static Replay Read(string path)
    {
        byte[] bytes;
        try
        {
            // The size is asked for before the file is loaded, so an oversized one is not read
            // into memory. The refusal thrown here is not an IOException and passes the catch
            // below untouched, while a missing file is one and gets the "cannot be read" message.
            if (new FileInfo(path).Length > MaxBytes) throw Refused($"it is larger than any replay ({MaxBytes >> 20} MB)");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayRefusedException($"The replay cannot be read: {e.Message}");
        }
        return FromBytes(bytes);
    }

    public static Replay FromBytes(byte[] bytes)
    {
        // Checked again because this method can be called without Read, and because a file can
        // grow between the size check and the load.
        if (bytes.Length > MaxBytes) throw Refused($"it is larger than any replay ({MaxBytes >> 20} MB)");
        string text;
        try
        {
            // Invalid bytes throw instead of becoming replacement characters. That also lets the
            // checksum below encode the text again and get the bytes that were read.
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw Damaged("it is not text");
        }
        var lines = text.Split('\n');
        string first = lines[0];
        if (!first.StartsWith(Magic + " ", StringComparison.Ordinal)) throw Refused("it is not a replay");
        // Compared before the checksum, so that a replay in another format is named as such even
        // if its ending differs. For a first line ending in "replay 2" the message says format 2.
        if (first != $"{Magic} {Format}")
            throw Refused($"it is written in replay format {first[(Magic.Length + 1)..]}, and this version reads format {Format}");

        // The last line is the checksum; the text ends with its newline.
        if (lines.Length < 3 || lines[^1].Length != 0) throw Damaged("it is cut short");
        // The text ends in a newline, so the last split item is empty and the checksum is the one
        // before it.
        string seal = lines[^2];
        // Drops the checksum line and its newline but keeps the newline before it. For "a\nb\nc\n"
        // the length is 6 - 1 - 1 = 4, leaving "a\nb\n". These are characters, not bytes, so the
        // cut is made in the text before encoding.
        int bodyLength = text.Length - seal.Length - 1;
        byte[] body = Encoding.UTF8.GetBytes(text[..bodyLength]);
        if (seal != $"{ChecksumKey} {Convert.ToHexStringLower(SHA256.HashData(body))}") throw Damaged("its checksum does not match its content");

        // The end is the index of the checksum line and is exclusive, so the Reader cannot take
        // that line for data.
        var reader = new Reader(lines, lines.Length - 2);
        string version = reader.Single("game");
        if (version != GameVersion.Text)
            throw new ReplayRefusedException($"This replay was recorded with Quillmarch {version}; this is {GameVersion.Text}, whose rules may differ, so it cannot be played.");
        // Reader.Replay reports what it finds wrong as FormatException; here it becomes the
        // message for the player, line number included.
        try
        {
            return reader.Replay(version);
        }
        catch (FormatException e)
        {
            throw Damaged(e.Message);
        }
    }

    private static ReplayRefusedException Refused(string why) => new($"This file cannot be played: {why}.");
    private static ReplayRefusedException Damaged(string why) => new($"This replay is damaged: {why}.");

    /// <summary>The lines between the format line and the checksum, in their order; each call takes the next.</summary>
    private sealed class Reader(string[] lines, int end)
    {
        private int _at = 1;
        /// <summary>The line being read, counted from 1.</summary>
        private int _line = 1;

        /// <summary>
        /// Takes the lines after "game", which must have been taken already with Single. The order
        /// of the statements is the order of the file, so they cannot be rearranged freely.
        /// </summary>
        public Replay Replay(string version)
        {
            // The file stores only the ticks; the kind is put back as local time.
            var clock = new DateTime(Long(Single("clock"), DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Local);
            string map = Text(Single("map"));
            string player = Text(Single("player"));
            string look = Text(Single("look"));
            float length = Float(Single("length"), 0, ReplayRecorder.MaxFrames);
            // Taken here to keep the line order but parsed after "frames", because the end frame's
            // upper limit depends on it: with 600 frames it may be 0 to 599.
            var outcome = Tokens("outcome", 5);
            int frames = Int(Single("frames"), 1, ReplayRecorder.MaxFrames);
            var o = new ReplayOutcome(Colour(outcome[0], orNoOne: true), Flag(outcome[1]), Int(outcome[2], 0, frames - 1),
                Int(outcome[3], 0, int.MaxValue), Int(outcome[4], 0, int.MaxValue));
            var words = Tokens("random", 4);
            var random = new RngState(Word(words[0]), Word(words[1]), Word(words[2]), Word(words[3]));
            var t = Tokens("time", 5);
            var time = new GameTimeState(Double(t[0], 0, double.MaxValue), Double(t[1], 0, double.MaxValue), Double(t[2], 0, double.MaxValue),
                Long(t[3], 1, long.MaxValue), Float(t[4], 0, 100));
            double backlog = Double(Single("backlog"), 0, 1);
            bool autoplay = Flag(Single("autoplay"));
            bool online = Flag(Single("online"));
            var adverts = ServiceSettings.Window.TryApply(Text(Single("adverts")), out var settings, out string why) ? settings : throw Problem(why);
            var advertState = Next("advertstate") ? AdvertState() : null;
            // The upper limits follow the number of maps, skies and tracks in the game. The sky
            // and the music also accept -1, the map does not.
            int lastMap = Int(Single("lastmap"), 0, MapManager.ArenaLimit - 1);
            int lastSky = Int(Single("lastsky"), -1, MapManager.ShippedSkies.Count - 1);
            int lastMusic = Int(Single("lastmusic"), -1, AudioManager.Tracks - 1);
            string old = Single("oldcolour");
            // None is let through by itself because it is not among the four colours. The rest go
            // through Colour first, since Enum.Parse alone would also accept a number such as "7".
            var oldColour = old == nameof(SkinColor.None) ? SkinColor.None : Enum.Parse<SkinColor>(Colour(old, orNoOne: false));
            int session = Int(Single("session"), 0, int.MaxValue);
            var names = Pairs("name", Text);
            var flags = Pairs("flag", Text);
            var wins = Pairs("wins", v => Int(v, 0, int.MaxValue));
            var profile = ProfileValues();
            var input = Input();
            // Comes last and reads up to the checksum, so a line that nothing before it took ends
            // up here and is refused as not being an event.
            var events = Events(frames, clock);
            var info = new ReplayInfo(version, map, player, look, length, o);
            return new Replay(info, new ReplayStart(random, time, backlog, clock, autoplay, online, adverts, advertState, lastMap, lastSky, lastMusic,
                oldColour, session, names, flags, wins, profile, input), frames, events);
        }

        public string Single(string key) => Tokens(key, 1)[0];

        /// <summary>
        /// Called when the next line is known to be "advertstate". Its eight items are split first
        /// and converted last, after the runs of slots and pending callbacks that follow it. The
        /// double limits admit every finite value.
        /// </summary>
        private SimulatedAdNetwork.Snapshot AdvertState()
        {
            var a = Tokens("advertstate", 8);
            var slots = new List<SimulatedAdNetwork.SlotState>(3);
            while (Next("advertslot"))
            {
                var t = Tokens("advertslot", 3);
                slots.Add(new(Name<AdFormat>(t[0]), Name<SimulatedAdNetwork.Stage>(t[1]), Double(t[2], double.MinValue, double.MaxValue)));
            }
            var pending = new List<SimulatedAdNetwork.Pending>();
            while (Next("advertpending"))
            {
                var t = Tokens("advertpending", 3);
                pending.Add(new(Name<SimulatedAdNetwork.Callback>(t[0]), Name<AdFormat>(t[1]), Long(t[2], 0, long.MaxValue)));
            }
            return new SimulatedAdNetwork.Snapshot(Flag(a[0]), Double(a[1], double.MinValue, double.MaxValue), Flag(a[2]), Flag(a[3]),
                new RngState(Word(a[4]), Word(a[5]), Word(a[6]), Word(a[7])), slots, pending);
        }

        /// <summary>
        /// TryParse also accepts numbers and comma-separated names. Comparing with the value's own
        /// name leaves only the exact spelling: "0" may parse to a member, but its name is not "0".
        /// </summary>
        private T Name<T>(string s) where T : struct, Enum =>
            Enum.TryParse<T>(s, out var value) && Enum.IsDefined(value) && s == value.ToString() ? value : throw Problem($"'{s}' is not a {typeof(T).Name}");

        /// <summary>
        /// Takes one line if its key and item count fit, and returns the items without the key; the
        /// count leaves the key out too. A line that does not fit throws and is not passed over. An
        /// empty text still counts: "player " splits into the key and one empty item.
        /// </summary>
        private string[] Tokens(string key, int count)
        {
            _line = _at + 1;
            if (_at >= end) throw Problem($"'{key}' is missing");
            var tokens = lines[_at].Split(' ');
            if (tokens[0] != key) throw Problem($"'{key}' was expected");
            if (tokens.Length != count + 1) throw Problem($"'{key}' has {tokens.Length - 1} items, not {count}");
            _at++;
            return tokens[1..];
        }

        /// <summary>
        /// Looks without taking, and is false at the end. The added space makes the match
        /// whole-word: "input pointer" must not match an "input pointerwaiting" line.
        /// </summary>
        private bool Next(string start) => _at < end && lines[_at].StartsWith(start + " ", StringComparison.Ordinal);

        /// <summary>
        /// Reads a run of zero or more lines of colour and value, keeping their order. A colour may
        /// come once, so a run holds at most four pairs.
        /// </summary>
        private List<KeyValuePair<string, T>> Pairs<T>(string key, Func<string, T> value)
        {
            var pairs = new List<KeyValuePair<string, T>>(4);
            while (Next(key))
            {
                var t = Tokens(key, 2);
                string colour = Colour(t[0], orNoOne: false);
                if (pairs.Exists(p => p.Key == colour)) throw Problem($"'{key}' names {colour} twice");
                pairs.Add(new(colour, value(t[1])));
            }
            return pairs;
        }

        private List<KeyValuePair<string, object>> ProfileValues()
        {
            var values = new List<KeyValuePair<string, object>>();
            while (Next("profile"))
            {
                var t = Tokens("profile", 3);
                string key = Text(t[1]);
                // A key that is not listed leaves Key null, which the next check refuses together
                // with repeats. Only after that can the listed kind be trusted to decide how the
                // value is parsed.
                var known = ReplayStart.ProfileKeys.FirstOrDefault(k => k.Key == key);
                if (known.Key is null || values.Exists(v => v.Key == key)) throw Problem($"'{key}' is not a stored value a match reads, or it comes twice");
                if (t[0] != (known.Text ? "text" : "int")) throw Problem($"the stored value '{key}' is not a {(known.Text ? "text" : "number")}");
                // The value is stored as a string or a boxed int, the two kinds ToBytes can write
                // back.
                values.Add(new(key, known.Text ? Text(t[2]) : Int(t[2], int.MinValue, int.MaxValue)));
            }
            return values;
        }

        /// <summary>
        /// The parts come in a fixed order: buttons, axes, the pointer with its waiting changes,
        /// typed text, devices. Here the item count includes the word after "input", so values
        /// start at t[1]: a button has 5 items, the word, its name, two flags and the waiting run.
        /// </summary>
        private InputSnapshot Input()
        {
            var buttons = new List<InputSnapshot.ButtonLevels>();
            while (Next("input button"))
            {
                var t = Tokens("input", 5);
                buttons.Add(new(Text(t[1]), Flag(t[2]), Flag(t[3]), Waiting(t[4])));
            }
            var axes = new List<KeyValuePair<string, float>>();
            while (Next("input axis"))
            {
                var t = Tokens("input", 3);
                axes.Add(new(Text(t[1]), Float(t[2], -1, 1)));
            }
            if (!Next("input pointer")) throw Problem("'input pointer' was expected");
            var p = Tokens("input", 7);
            var waiting = new List<InputSnapshot.PointerLevel>();
            // Stops after eight changes. A ninth line stays unread, matches nothing below and is
            // refused by Events.
            while (Next("input pointerwaiting") && waiting.Count < ChangesWaiting)
            {
                var t = Tokens("input", 4);
                waiting.Add(new(Flag(t[3]), new Vector2(Float(t[1]), Float(t[2]))));
            }
            var pointer = new InputSnapshot.PointerState(new Vector2(Float(p[1]), Float(p[2])), Flag(p[3]), new Vector2(Float(p[4]), Float(p[5])), Flag(p[6]), waiting);
            string typed = Next("input typed") ? Text(Tokens("input", 2)[1]) : "";
            // Indexed by the device's enum value, so InputDevice must number its members from 0
            // without gaps. Devices without a line stay null.
            var devices = new string?[Enum.GetValues<InputDevice>().Length];
            while (Next("input device"))
            {
                var t = Tokens("input", 3);
                devices[(int)Device(t[1])] = Text(t[2]);
            }
            return new InputSnapshot(buttons, axes, pointer, typed, devices);
        }

        /// <summary>A button's waiting changes: "-", or up to <see cref="ChangesWaiting"/> of 0 and 1.</summary>
        private List<bool> Waiting(string s) => s == "-" ? []
            : s.Length <= ChangesWaiting && s.All(c => c is '0' or '1') ? [.. s.Select(c => c == '1')]
            : throw Problem($"'{s}' is not a run of waiting changes");

        private InputDevice Device(string s) => Name<InputDevice>(s);

        /// <summary>
        /// Adds the distances up again to get each event's frame, then checks the list as a whole.
        /// It walks the lines itself instead of through Tokens, because the key differs from line
        /// to line, and so must set the line number for messages itself.
        /// </summary>
        private List<ReplayEvent> Events(int frames, DateTime clock)
        {
            var events = new List<ReplayEvent>(end - _at);
            int frame = 0;
            for (; _at < end; _at++)
            {
                _line = _at + 1;
                var t = lines[_at].Split(' ');
                if (t.Length < 2 || t[0].Length < 2 || t[0][0] != '@') throw Problem("an event was expected");
                frame += Int(t[0][1..], 0, frames);
                // Frames count from 0, so with 600 frames the last event may be at 599. Distances
                // cannot be negative, which leaves the events in frame order, as CheckFrames
                // needs.
                if (frame >= frames) throw Problem("an event comes after the last frame");
                events.Add((t[1], t.Length) switch
                {
                    ("frametime", 3) => ReplayEvent.FrameTime(frame, Float(t[2], 1e-6f, 0.25f)),
                    ("clockstep", 3) => ReplayEvent.ClockStep(frame, Long(t[2], -DateTime.MaxValue.Ticks, DateTime.MaxValue.Ticks)),
                    ("button", 4) => ReplayEvent.Button(frame, Text(t[2]), Flag(t[3])),
                    ("axis", 4) => ReplayEvent.Axis(frame, Text(t[2]), Float(t[3], -1, 1)),
                    ("pointer", 5) => ReplayEvent.Pointer(frame, Float(t[2]), Float(t[3]), Flag(t[4])),
                    ("typed", 3) => ReplayEvent.Typed(frame, (char)Int(t[2], 0, char.MaxValue)),
                    ("devicepress", 4) => ReplayEvent.DevicePress(frame, Device(t[2]), Text(t[3])),
                    ("paused", 3) => ReplayEvent.AppPaused(frame, Flag(t[2])),
                    ("focused", 3) => ReplayEvent.AppFocused(frame, Flag(t[2])),
                    _ => throw Problem($"'{t[1]}' is not an event"),
                });
            }
            CheckFrames(events, frames, clock);
            return events;
        }

        /// <summary>The first frame says its time and clock step, and every frame's "now" is a date the clock can hold.</summary>
        private void CheckFrames(List<ReplayEvent> events, int frames, DateTime clock)
        {
            // Without both at frame 0 the first frames would have no length or no clock movement
            // to play with.
            bool Has(ReplayEventKind kind) => events.Exists(e => e.Frame == 0 && e.Kind == kind);
            if (!Has(ReplayEventKind.FrameTime) || !Has(ReplayEventKind.ClockStep)) throw Problem("the first frame has no time or no clock step");
            // Int128 because a step may be as large as the calendar itself, about 3.16e18 ticks,
            // and three frames of that already overflow a long.
            Int128 now = clock.Ticks, step = 0;
            int from = 0;
            // Each step applies from its frame until the next one, so a run is added when its
            // successor arrives; the extra step at the end closes the last run. With a step of
            // 166,667 from frame 0 of 600, the end adds 100,000,200 ticks, about 10 seconds.
            // Within a run the clock moves one way, so checking the ends of the runs covers the
            // frames between.
            foreach (var e in events.Where(e => e.Kind == ReplayEventKind.ClockStep).Append(ReplayEvent.ClockStep(frames, 0)))
            {
                now += step * (e.Frame - from);
                if (now < DateTime.MinValue.Ticks || now > DateTime.MaxValue.Ticks) throw Problem("the clock runs off the calendar");
                (step, from) = (e.Ticks, e.Frame);
            }
        }

        /// <summary>
        /// The item is still escaped here, so the "no one" word is compared in its escaped form and
        /// unescaped on return. Only the outcome's winner may be no one.
        /// </summary>
        private string Colour(string s, bool orNoOne) =>
            Array.IndexOf(s_colours, s) >= 0 || (orNoOne && s == Escape(MatchResult.NoOne)) ? Unescape(s) : throw Problem($"'{s}' is not a colour");

        /// <summary>
        /// NumberStyles.None refuses signs and spaces, and TryParse itself refuses what does not
        /// fit 32 bits.
        /// </summary>
        private uint Word(string s) =>
            uint.TryParse(s, NumberStyles.None, s_invariant, out uint n) ? n : throw Problem($"'{s}' is not a whole number");

        /// <summary>
        /// The cast cannot lose anything, since Long has already held the number between two int
        /// limits.
        /// </summary>
        private int Int(string s, int min, int max) => (int)Long(s, min, max);

        private long Long(string s, long min, long max) =>
            long.TryParse(s, NumberStyles.AllowLeadingSign, s_invariant, out long n) && n >= min && n <= max ? n : throw Problem($"'{s}' is not a number from {min} to {max}");

        /// <summary>
        /// The default limits serve pointer positions. The Float style admits exponents, which "R"
        /// writes for small numbers such as 1E-06; it also lets "NaN" and "Infinity" parse, hence
        /// the IsFinite check.
        /// </summary>
        private float Float(string s, float min = -1e6f, float max = 1e6f) =>
            float.TryParse(s, NumberStyles.Float, s_invariant, out float f) && float.IsFinite(f) && f >= min && f <= max ? f : throw Problem($"'{s}' is not a number from {min} to {max}");

        private double Double(string s, double min, double max) =>
            double.TryParse(s, NumberStyles.Float, s_invariant, out double d) && double.IsFinite(d) && d >= min && d <= max ? d : throw Problem($"'{s}' is not a number from {min} to {max}");

        private bool Flag(string s) => s switch { "1" => true, "0" => false, _ => throw Problem($"'{s}' is not 0 or 1") };

        /// <summary>
        /// Unescape knows nothing of lines, so its error is raised again through Problem to gain
        /// the line number. The length is checked on the unescaped text.
        /// </summary>
        private string Text(string s)
        {
            string text;
            try
            {
                text = Unescape(s);
            }
            catch (FormatException e)
            {
                throw Problem(e.Message);
            }
            return text.Length <= MaxText ? text : throw Problem($"a text is longer than {MaxText} characters");
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write it in a throw
        /// expression. The line is the one last looked at.
        /// </summary>
        private FormatException Problem(string what) => new($"line {_line}: {what}");
    }

    // Spaces separate the items of a line, so a text escapes them, its backslashes and its line breaks.
    private static string Escape(string s) => s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace(" ", "\\s", StringComparison.Ordinal)
        .Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\r", StringComparison.Ordinal);

    /// <summary>
    /// Undoes Escape in one pass from left to right, which a chain of replacements could not do: a
    /// typed backslash followed by s is stored as "\\s", and replacing "\s" there would wrongly
    /// find a space. The pass takes the two backslashes as one and then a plain s.
    /// </summary>
    private static string Unescape(string s)
    {
        if (!s.Contains('\\', StringComparison.Ordinal)) return s;
        var b = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\') { b.Append(s[i]); continue; }
            // Steps onto the character after the backslash; the loop's own step then moves past
            // it, so an escape uses up two characters.
            if (++i == s.Length) throw new FormatException("a text ends in a lone backslash");
            b.Append(s[i] switch { '\\' => '\\', 's' => ' ', 'n' => '\n', 'r' => '\r', _ => throw new FormatException($"'\\{s[i]}' is not an escape") });
        }
        return b.ToString();
    }
}
