namespace Tollmere.Platform.Tweening;

/// <summary>A tween that changes nothing: it only waits and then completes (delayed calls).</summary>
public sealed class DelayTweener : Tweener
{
    internal DelayTweener(float seconds) : base(null, seconds) { SetEase(Ease.Linear); }

    protected override void Begin() { }
    protected override void Apply(float eased) { }
}
