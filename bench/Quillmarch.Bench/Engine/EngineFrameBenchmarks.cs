using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Sequences;
using Quillmarch.Engine.Tweens;

namespace Quillmarch.Bench.Engine;

/// <summary>
/// One headless frame of a busy scene: components doing frame work, components whose sequences wait frames,
/// seconds and conditions, and objects with looping tweens. Target once warm: 0 B per frame.
/// </summary>
[Config(typeof(QuickConfig))]
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private const float FrameTime = 1f / 60f;

    private Runtime _runtime = null!;

    [Params(300)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 7 });
        int third = Components / 3;
        for (int i = 0; i < third; i++)
        {
            _runtime.CreateObject("drifter").AddComponent<Drifter>();
            _runtime.CreateObject("waiter").AddComponent<Waiter>();
            var bobber = _runtime.CreateObject("bobber");
            bobber.AddComponent<Idle>();
            bobber.Transform.MoveTo(new Vector2(i, 3), 0.4f + i % 7 * 0.1f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
            bobber.Transform.ScaleTo(1.2f, 0.3f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Restart);
        }
        // Warm up: every Start has run, every sequence has reached its loop, lists have their final capacity.
        for (int i = 0; i < 120; i++) _runtime.Frame(FrameTime);
    }

    [Benchmark]
    public void Frame() => _runtime.Frame(FrameTime);

    private sealed class Drifter : Component
    {
        private float _phase;

        protected override void Update()
        {
            _phase += Runtime.Time.DeltaTime;
            Transform.LocalPosition = new Vector2(MathF.Sin(_phase), MathF.Cos(_phase));
        }
    }

    /// <summary>Waits a frame, a scaled interval, real time and a condition, over and over; the waits are cached.</summary>
    private sealed class Waiter : Component
    {
        private readonly WaitForSeconds _beat = new(0.1f);
        private readonly WaitForSecondsRealtime _realBeat = new(0.05f);
        private WaitUntil _even = null!;
        private int _count;

        protected override void Start()
        {
            _even = new WaitUntil(() => Runtime.Time.FrameCount % 2 == 0);
            StartCoroutine(Loop());
        }

        private IEnumerator<object?> Loop()
        {
            while (true)
            {
                yield return null;
                yield return _beat;
                yield return _realBeat;
                yield return _even;
                _count++;
            }
        }
    }

    private sealed class Idle : Component;
}
