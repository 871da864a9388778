using System.Numerics;

namespace Tollmere.Platform.Tweening;

/// <summary>Tweens a vector (positions, scales), read and written through delegates.</summary>
public sealed class Vector3Tweener : Tweener
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private Vector3 _start, _end;

    internal Vector3Tweener(object? target, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration) : base(target, duration)
    {
        _get = get;
        _set = set;
        _end = to;
    }

    public Vector3 EndValue => _end;

    protected override void Begin() => _start = _get();
    protected override void Apply(float eased) => _set(_start + (_end - _start) * eased);

    protected override void Increment()
    {
        var d = _end - _start;
        _start = _end;
        _end += d;
    }
}
