namespace Tollmere.Platform.Tweening;

/// <summary>Tweens one number, read and written through delegates (fill amounts, alphas, plain values).</summary>
public sealed class FloatTweener : Tweener
{
    private readonly Func<float>? _get;
    private readonly Action<float> _set;
    private readonly float? _from;
    private float _start, _end;

    internal FloatTweener(object? target, Func<float>? get, Action<float> set, float? from, float to, float duration) : base(target, duration)
    {
        _get = get;
        _set = set;
        _from = from;
        _end = to;
    }

    public float EndValue => _end;

    protected override void Begin() => _start = _from ?? _get?.Invoke() ?? 0f;
    protected override void Apply(float eased) => _set(_start + (_end - _start) * eased);

    protected override void Increment()
    {
        float d = _end - _start;
        _start = _end;
        _end += d;
    }
}
