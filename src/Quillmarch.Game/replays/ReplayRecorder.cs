using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;

namespace Quillmarch.Game;

/// <summary>
/// Records the match of its scene: the start as the scene is built, then, through the runtime's journal, every
/// frame's time and clock step and each change of input, as it comes. Rules:
/// - Only a match that ends is kept: the recording runs on for <see cref="TailSeconds"/> after the end (the
///   winner shows), or until the scene is left, whichever comes first, and is handed to
///   <see cref="AppRun.ReplayFinished"/>. A frame in which the scene was left is not part of it.
/// - A match that runs past <see cref="MaxFrames"/> (pauses included), or runs a frame with the developer's
///   switch that stills the computer fighters, is not kept.
/// - Buffers are made with the scene: a frame without a change of input records nothing and allocates nothing.
/// </summary>
public sealed class ReplayRecorder : Component, IHostJournal
{
    public const float TailSeconds = 3f;
    /// <summary>Twenty minutes at 60 frames a second.</summary>
    public const int MaxFrames = 20 * 60 * 60;

    private readonly List<ReplayEvent> _events = new(1024);
    private ReplayStart _start = null!;
    private int _frames;
    private float _frameTime = float.NaN;
    private long _clockStep = long.MinValue;
    private DateTime _clock;
    private string? _map, _playerName, _playerLook;
    private ReplayOutcome? _outcome;
    private float _length;
    private float _tailLeft = TailSeconds;
    private bool _done;

    /// <summary>The match this recorder made, once it has finished.</summary>
    public Replay? Replay { get; private set; }

    /// <summary>Called first thing when the match scene is built: the run as it stands is the match's start.</summary>
    public static ReplayRecorder Begin(Runtime runtime)
    {
        var start = ReplayStart.Capture(AppRun.Current);
        var recorder = runtime.CreateObject("ReplayRecorder").AddComponent<ReplayRecorder>();
        recorder._start = start;
        recorder._clock = start.Clock;
        runtime.Journal = recorder;
        return recorder;
    }

    // ----- the journal -----

    public void FrameStarted(float deltaTime)
    {
        if (_done) return;
        if (_tailLeft <= 0)
        {
            Finish(_frames);
            return;
        }
        if (_frames == MaxFrames)
        {
            Runtime.Log.Info($"The match ran past {MaxFrames / 3600} minutes: it is not kept as a replay.");
            Stop();
            return;
        }
        if (Runtime.Debug.AiOff)
        {
            Runtime.Log.Info("The computer fighters were switched off: the match is not kept as a replay.");
            Stop();
            return;
        }
        if (deltaTime != _frameTime) _events.Add(ReplayEvent.FrameTime(_frames, _frameTime = deltaTime));
        var now = Runtime.Clock.Now;
        long step = (now - _clock).Ticks;
        _clock = now;
        if (step != _clockStep) _events.Add(ReplayEvent.ClockStep(_frames, _clockStep = step));
        _frames++;
    }

    // Input heard now belongs to the frame about to start.
    public void Button(string name, bool down) => Add(ReplayEvent.Button(_frames, name, down));
    public void Axis(string name, float value) => Add(ReplayEvent.Axis(_frames, name, value));
    public void Pointer(Vector2 canvasPosition, bool down) => Add(ReplayEvent.Pointer(_frames, canvasPosition.X, canvasPosition.Y, down));
    public void Typed(char c) => Add(ReplayEvent.Typed(_frames, c));
    public void DevicePress(InputDevice device, string name) => Add(ReplayEvent.DevicePress(_frames, device, name));
    public void AppPaused(bool paused) => Add(ReplayEvent.AppPaused(_frames, paused));
    public void AppFocused(bool focused) => Add(ReplayEvent.AppFocused(_frames, focused));

    private void Add(in ReplayEvent e)
    {
        if (!_done) _events.Add(e);
    }

    // ----- the match -----

    // Taken while they are published: the map and a dead fighter are not, by the time the scene is left.
    protected override void Update()
    {
        _map ??= Map.instance?.Name;
        if (_playerName is null && Player.instance is { } player) (_playerName, _playerLook) = (player.playerName, player.skinName);
    }

    protected override void LateUpdate()
    {
        if (_done) return;
        if (_outcome is not null)
        {
            _tailLeft -= Runtime.Time.UnscaledDeltaTime;
            return;
        }
        _outcome = ReplayOutcome.Of(_frames - 1);
        _length = MatchTally.instance?.playedSeconds ?? 0;
    }

    protected override void OnDestroy()
    {
        // The scene is left at the end of this frame: the frame is not the match's.
        if (!_done && _outcome is not null) Finish(_frames - 1);
        Stop();
    }

    private void Finish(int frames)
    {
        int kept = _events.Count;
        while (kept > 0 && _events[kept - 1].Frame >= frames) kept--;
        var info = new ReplayInfo(
            GameVersion.Text, _map ?? "",
            _playerName ?? "", _playerLook ?? "", _length, _outcome!.Value);
        Replay = new Replay(info, _start, frames, _events.GetRange(0, kept));
        Stop();
        AppRun.Current.OnReplayFinished(Replay);
    }

    private void Stop()
    {
        _done = true;
        if (Runtime.Journal == this) Runtime.Journal = null;
    }
}
