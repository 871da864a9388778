using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.Tweening;

/// <summary>Tweens the tint of something drawn.</summary>
public sealed class ColorTweener : Tweener
{
    private readonly ITintable _tintable;
    private readonly Color _end;
    private Color _start;

    internal ColorTweener(ITintable target, Color to, float duration) : base(target, duration)
    {
        _tintable = target;
        _end = to;
    }

    protected override void Begin() => _start = _tintable.Tint;

    protected override void Apply(float eased)
    {
        // Overshooting eases may leave [0, 1]; channels stay within it.
        _tintable.Tint = Color.Lerp(_start, _end, eased);
    }
}
