namespace Tollmere.Platform.Tweening;

/// <summary>
/// One running tween. Made by the <see cref="Tween"/> factory and set up by chaining (<c>SetEase</c>, <c>SetDelay</c>,
/// <c>SetLoops</c>, <c>OnComplete</c> …); it starts on the next frame after it was made (a tween made during a
/// frame counts from that frame, as a timed wait does) and advances by scaled frame time unless set to unscaled.
/// Its start value is taken when it starts, after any delay. A tween whose target node or component is destroyed
/// stops without completing and without an error.
/// </summary>
public abstract class Tweener
{
    private Action? _onComplete;
    private Action? _onUpdate;
    private Action? _onStepComplete;
    private int _loops = 1;
    private LoopType _loopType = LoopType.Restart;
    private double _elapsed;
    private double _delayLeft;
    private int _loopIndex;
    private bool _started;
    private Node? _link;

    protected Tweener(object? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
        CreatedFrame = Time.FrameCount;
        CreatedInFrame = Engine.IsInFrame;
    }

    public object? Target { get; private set; }
    public float Duration { get; }
    public Ease EaseType { get; private set; } = Ease.OutQuad;
    public bool UsesUnscaledTime { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsPlaying { get; private set; } = true;
    public bool IsComplete { get; private set; }
    /// <summary>Seconds into the current loop.</summary>
    public float Elapsed => (float)_elapsed;
    public int CompletedLoops => _loopIndex;

    internal int CreatedFrame { get; }
    internal bool CreatedInFrame { get; }

    public Tweener SetEase(Ease ease) { EaseType = ease; return this; }

    /// <summary>Waits this many seconds (of the tween's own clock) before starting.</summary>
    public Tweener SetDelay(float seconds) { _delayLeft = MathF.Max(0f, seconds); return this; }

    /// <summary>Runs the tween <paramref name="loops"/> times (-1 for ever).</summary>
    public Tweener SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        _loops = loops == 0 ? 1 : loops;
        _loopType = type;
        return this;
    }

    /// <summary>Advances by real time, untouched by the time scale (pause menus, fades under a paused game).</summary>
    public Tweener SetUnscaled(bool unscaled = true) { UsesUnscaledTime = unscaled; return this; }

    public Tweener OnComplete(Action action) { _onComplete += action; return this; }
    public Tweener OnUpdate(Action action) { _onUpdate += action; return this; }
    public Tweener OnStepComplete(Action action) { _onStepComplete += action; return this; }

    /// <summary>Ties the tween to a node: it stops silently when the node is destroyed.</summary>
    public Tweener SetLink(Node node) { _link = node; return this; }

    /// <summary>The object <see cref="Tween.Kill(object, bool)"/> finds this tween by.</summary>
    public Tweener SetTarget(object target) { Target = target; return this; }

    public void Pause() => IsPlaying = false;
    public void Play() => IsPlaying = true;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Complete(); return; }
        IsActive = false;
    }

    /// <summary>Jumps to the end of the last loop and completes.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (TargetGone) { IsActive = false; return; }
        if (!_started) { _started = true; Begin(); }
        int lastLoop = _loops < 0 ? 0 : _loops - 1;
        Finish(lastLoop);
    }

    private void Finish(int lastLoop)
    {
        Apply(Easing.Evaluate(EaseType, _loopType == LoopType.Yoyo && lastLoop % 2 == 1 ? 0f : 1f));
        IsActive = false;
        IsComplete = true;
        _onUpdate?.Invoke();
        _onComplete?.Invoke();
    }

    /// <summary>True when the target or the linked node is gone.</summary>
    protected virtual bool TargetGone =>
        Target is Node { IsDestroyed: true } || Target is Component { IsDestroyed: true } || _link is { IsDestroyed: true };

    /// <summary>Takes the start values (when the tween starts, after its delay).</summary>
    protected abstract void Begin();

    /// <summary>Sets the target for an eased progress (it may leave [0, 1] for back and elastic eases).</summary>
    protected abstract void Apply(float eased);

    /// <summary>Moves start and end on by one change, for incremental loops.</summary>
    protected virtual void Increment() { }

    /// <summary>Advances by dt seconds; false once the tween is over.</summary>
    internal bool Advance(double dt)
    {
        if (!IsActive) return false;
        if (TargetGone) { IsActive = false; return false; }
        if (!IsPlaying) return true;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > Time.Epsilon) return true;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        if (!_started) { _started = true; Begin(); }
        _elapsed += dt;
        while (Duration <= 0 || _elapsed + Time.Epsilon >= Duration)
        {
            if (_loops > 0 && _loopIndex + 1 >= _loops)
            {
                _loopIndex = _loops;
                Finish(_loops - 1);
                return false;
            }
            _onStepComplete?.Invoke();
            if (!IsActive) return false;
            _loopIndex++;
            _elapsed = Duration <= 0 ? 0 : _elapsed - Duration;
            if (_loopType == LoopType.Incremental) Increment();
            if (Duration <= 0) break; // an endless zero-length loop advances once per frame
        }
        float t = Duration <= 0 ? 1f : (float)(_elapsed / Duration);
        if (_loopType == LoopType.Yoyo && _loopIndex % 2 == 1) t = 1f - t;
        Apply(Easing.Evaluate(EaseType, t));
        _onUpdate?.Invoke();
        return IsActive;
    }
}
