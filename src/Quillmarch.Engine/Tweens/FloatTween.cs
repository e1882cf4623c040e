namespace Quillmarch.Engine.Tweens;

/// <summary>Drives a number through a setter: fades, counters, anything without a transform.</summary>
internal sealed class FloatTween : Tween
{
    private readonly Func<float>? _getter;
    private readonly Action<float> _setter;
    private readonly float _to;
    private float _from;

    /// <summary>Starts from whatever <paramref name="getter"/> reads when the tween begins.</summary>
    public FloatTween(Func<float> getter, Action<float> setter, float to, float duration) : base(duration, null)
    {
        _getter = getter;
        _setter = setter;
        _to = to;
    }

    public FloatTween(float from, float to, Action<float> setter, float duration) : base(duration, null)
    {
        _from = from;
        _setter = setter;
        _to = to;
    }

    protected override void CaptureStart()
    {
        if (_getter is not null) _from = _getter();
    }

    protected override void ApplyAt(float t) => _setter(Lerp(_from, _to, t));
}
