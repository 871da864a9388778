using System.Numerics;

namespace Tollmere.Platform.Tweening;

/// <summary>Tweens a 2D vector (anchored positions, sizes of UI rectangles).</summary>
public sealed class Vector2Tweener : Tweener
{
    private readonly Func<Vector2> _get;
    private readonly Action<Vector2> _set;
    private Vector2 _start, _end;

    internal Vector2Tweener(object? target, Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration) : base(target, duration)
    {
        _get = get;
        _set = set;
        _end = to;
    }

    protected override void Begin() => _start = _get();
    protected override void Apply(float eased) => _set(_start + (_end - _start) * eased);

    protected override void Increment()
    {
        var d = _end - _start;
        _start = _end;
        _end += d;
    }
}
