using System.Numerics;

namespace Quillmarch.Engine.Animation;

/// <summary>
/// Plays animations on numbered tracks of one skeleton; higher tracks pose over lower ones.
/// Rules:
/// - <see cref="SetAnimation(int, string, bool)"/> replaces what plays on the track and returns the new entry;
///   the replaced entry's handlers are dropped at once and never fire again (not even for the rest of the
///   update it was replaced in). It crossfades over the rig's default mix (per entry: <see cref="TrackEntry.MixDuration"/>).
/// - <see cref="TrackEntry.Complete"/> fires at the end of every loop of a looping animation, and once when a
///   one-shot reaches its end (which then holds its last pose).
/// - <see cref="TrackEntry.Event"/> fires each event once per pass over the animation, including events at
///   time 0 and exactly at the end, in time order; a step that spans loop ends fires every pass it covers.
/// - An update advances time, poses the skeleton, then calls the handlers, so a handler reads bone
///   positions of the new pose. Entry handlers run before the state-wide <see cref="Complete"/> and <see cref="Event"/>.
///   The pose is the tracks as they stand at the update, even when a bone is first read after a handler or
///   later code changed the tracks (the skeleton poses on demand, see <see cref="Skeleton"/>).
/// - Entries are pooled: once replaced or cleared, an entry is reused by a later SetAnimation, so do not keep
///   one past its replacement.
/// </summary>
public sealed class AnimationState : IPoseSource
{
    private const int MaxPassesPerUpdate = 64;
    // Track 0's entry, the one it fades from and two replaced before the next update: made with the state, so
    // playing animations allocates nothing.
    private const int EntriesAtStart = 4;

    private readonly List<TrackEntry?> _tracks = new(2);
    private readonly List<Notice> _queue = new(8);
    private readonly List<TrackEntry> _retired = new(4);
    private readonly Stack<TrackEntry> _free = new(4);
    private readonly List<PoseTrack> _pose = new(2);
    private Skeleton? _posing;

    public AnimationState(SkeletonData data)
    {
        Data = data;
        for (int i = 0; i < EntriesAtStart; i++) _free.Push(new TrackEntry());
    }

    public SkeletonData Data { get; }

    /// <summary>Multiplies every track's time; 0 freezes the animation.</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>Every entry's completion, after the entry's own handlers.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Every entry's events, after the entry's own handlers.</summary>
    public event Action<TrackEntry, AnimationEvent>? Event;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Plays <paramref name="name"/> on <paramref name="track"/>; an unknown name is a content fault and throws.</summary>
    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        var clip = Data.FindAnimation(name)
            ?? throw new ArgumentException($"Skeleton '{Data.Name}' has no animation '{name}'.", nameof(name));
        return SetAnimation(track, clip, loop);
    }

    public TrackEntry SetAnimation(int track, AnimationClip clip, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        while (_tracks.Count <= track) _tracks.Add(null);
        var old = _tracks[track];
        var entry = _free.Count > 0 ? _free.Pop() : new TrackEntry();
        entry.Reset(clip, track, loop);
        if (old is not null)
        {
            old.Replaced();
            if (old.MixingFrom is { } older) Retire(older);
            old.MixingFrom = null;
            // Kept until the next update, so a mix duration set on the returned entry still blends from it.
            entry.MixingFrom = old;
            entry.MixDuration = Data.DefaultMix;
        }
        _tracks[track] = entry;
        return entry;
    }

    public void ClearTrack(int track)
    {
        if (GetCurrent(track) is not { } entry) return;
        entry.Replaced();
        if (entry.MixingFrom is { } from) Retire(from);
        Retire(entry);
        _tracks[track] = null;
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Advances every track by <paramref name="deltaTime"/> (scaled by <see cref="TimeScale"/>), poses <paramref name="skeleton"/>, then fires the handlers.</summary>
    public void Update(float deltaTime, Skeleton skeleton)
    {
        for (int i = 0; i < _retired.Count; i++) _free.Push(_retired[i]);
        _retired.Clear();

        float dt = Math.Max(0, deltaTime * TimeScale);
        for (int i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i] is not { } entry) continue;
            Advance(entry, dt * entry.TimeScale);
            if (entry.MixingFrom is { } from && entry.MixAlpha >= 1)
            {
                Retire(from);
                entry.MixingFrom = null;
            }
        }
        PoseOnDemand(skeleton);
        Dispatch();
    }

    /// <summary>Poses the skeleton from the set-up pose and the tracks as they stand, without advancing time.</summary>
    public void Apply(Skeleton skeleton)
    {
        PoseOnDemand(skeleton);
        skeleton.FinishPose();
    }

    /// <summary>Records the tracks as they stand for the skeleton to pose from when its bones and slots are read.</summary>
    private void PoseOnDemand(Skeleton skeleton)
    {
        // The record is about to change: another skeleton still posing from it finishes first.
        if (_posing is { } other && other != skeleton) other.FinishPose(this);
        _posing = skeleton;
        _pose.Clear();
        for (int i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i] is not { } entry) continue;
            bool mixing = entry.MixingFrom is not null && entry.MixAlpha < 1;
            _pose.Add(new PoseTrack(entry.Animation, entry.AnimationTime,
                mixing ? entry.MixingFrom!.Animation : null, mixing ? entry.MixingFrom!.AnimationTime : 0, 1 - entry.MixAlpha));
        }
        skeleton.PoseOnDemand(this);
    }

    // A crossfade poses the animation it blends from on top of what the lower tracks left, keeps that aside,
    // goes back, poses the new animation and blends towards the kept values.
    void IPoseSource.Pose(Bone bone)
    {
        foreach (var track in _pose)
        {
            if (track.From is { } from)
            {
                var below = bone.Values;
                from.Pose(bone, track.FromTime);
                var blendFrom = bone.Values;
                bone.BlendTowards(below, 1);
                track.Clip.Pose(bone, track.Time);
                bone.BlendTowards(blendFrom, track.FromWeight);
            }
            else track.Clip.Pose(bone, track.Time);
        }
    }

    void IPoseSource.Pose(Slot slot)
    {
        foreach (var track in _pose)
        {
            if (track.From is { } from)
            {
                var (attachment, color) = (slot.Attachment, slot.Color);
                from.Pose(slot, track.FromTime);
                var (fromAttachment, fromColor) = (slot.Attachment, slot.Color);
                Blend(slot, attachment, color, 1);
                track.Clip.Pose(slot, track.Time);
                Blend(slot, fromAttachment, fromColor, track.FromWeight);
            }
            else track.Clip.Pose(slot, track.Time);
        }
    }

    // The attachment switches halfway through.
    private static void Blend(Slot slot, AttachmentData? attachment, Vector4 color, float weight)
    {
        if (weight >= 0.5f) slot.Attachment = attachment;
        slot.Color = Vector4.Lerp(slot.Color, color, weight);
    }

    private void Advance(TrackEntry entry, float delta)
    {
        if (entry.MixingFrom is not null) entry.MixTime += delta;
        entry.TrackTime += delta;
        if (entry.IsComplete) return;

        var events = entry.Animation.Events;
        float duration = entry.Animation.Duration;
        entry.PassTime += delta;
        for (int pass = 0; pass < MaxPassesPerUpdate; pass++)
        {
            if (entry.PassTime < duration)
            {
                QueueEvents(entry, events, entry.PassTime);
                return;
            }
            QueueEvents(entry, events, duration);
            _queue.Add(new Notice(entry, null));
            entry.CompletedLoops++;
            entry.NextEvent = 0;
            if (!entry.Loop)
            {
                entry.PassTime = duration;
                entry.IsComplete = true;
                return;
            }
            if (duration <= 0)
            {
                entry.PassTime = 0;
                return;
            }
            entry.PassTime -= duration;
        }
        // A tiny loop under a huge step: keep the phase, drop the passes beyond the cap.
        entry.PassTime %= duration;
    }

    private void QueueEvents(TrackEntry entry, IReadOnlyList<AnimationEvent> events, float upTo)
    {
        while (entry.NextEvent < events.Count && events[entry.NextEvent].Time <= upTo)
            _queue.Add(new Notice(entry, events[entry.NextEvent++]));
    }

    private void Dispatch()
    {
        try
        {
            for (int i = 0; i < _queue.Count; i++)
            {
                var (entry, ev) = _queue[i];
                if (entry.IsReplaced) continue;
                if (ev is null)
                {
                    entry.RaiseComplete();
                    if (!entry.IsReplaced) Complete?.Invoke(entry);
                }
                else
                {
                    entry.RaiseEvent(ev);
                    if (!entry.IsReplaced) Event?.Invoke(entry, ev);
                }
            }
        }
        finally
        {
            _queue.Clear();
        }
    }

    private void Retire(TrackEntry entry)
    {
        entry.Replaced();
        _retired.Add(entry);
    }

    /// <summary>A completion (null event) or an event waiting to be dispatched.</summary>
    private readonly record struct Notice(TrackEntry Entry, AnimationEvent? Event);

    /// <summary>A track as it stood at the update: its animation and time, and the one it blends from with that one's weight.</summary>
    private readonly record struct PoseTrack(AnimationClip Clip, float Time, AnimationClip? From, float FromTime, float FromWeight);
}

/// <summary>An animation playing on a track. Owned and reused by its <see cref="AnimationState"/>.</summary>
public sealed class TrackEntry
{
    internal TrackEntry() => Animation = null!;

    public AnimationClip Animation { get; private set; }
    public string AnimationName => Animation.Name;
    public int TrackIndex { get; private set; }
    public bool Loop { get; private set; }

    /// <summary>Multiplies this entry's time on top of the state's.</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>Seconds played since the entry started (scaled).</summary>
    public float TrackTime { get; internal set; }

    /// <summary>Where the playhead stands in the animation: within the current loop, or held at the end of a finished one-shot.</summary>
    public float AnimationTime => Math.Min(PassTime, Animation.Duration);

    /// <summary>A one-shot that has reached its end.</summary>
    public bool IsComplete { get; internal set; }

    /// <summary>How many passes ended (loops, or 1 for a finished one-shot).</summary>
    public int CompletedLoops { get; internal set; }

    /// <summary>Crossfade from the replaced entry, in seconds (0 cuts).</summary>
    public float MixDuration { get; set; }

    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, AnimationEvent>? Event;

    internal TrackEntry? MixingFrom { get; set; }
    internal float MixTime { get; set; }
    internal float MixAlpha => MixDuration <= 0 ? 1 : Math.Min(1, MixTime / MixDuration);
    internal float PassTime { get; set; }
    internal int NextEvent { get; set; }
    internal bool IsReplaced { get; private set; }

    internal void Reset(AnimationClip clip, int track, bool loop)
    {
        Animation = clip;
        TrackIndex = track;
        Loop = loop;
        TimeScale = 1;
        TrackTime = 0;
        PassTime = 0;
        NextEvent = 0;
        IsComplete = false;
        CompletedLoops = 0;
        MixDuration = 0;
        MixTime = 0;
        MixingFrom = null;
        IsReplaced = false;
        Complete = null;
        Event = null;
    }

    internal void Replaced()
    {
        IsReplaced = true;
        Complete = null;
        Event = null;
    }

    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEvent(AnimationEvent e) => Event?.Invoke(this, e);

    public override string ToString() => $"{TrackIndex}:{Animation.Name}{(Loop ? " (loop)" : "")}";
}
