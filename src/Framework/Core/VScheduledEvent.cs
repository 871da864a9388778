namespace Vell;

/// <summary>
/// A timer held by a <see cref="VScheduler"/>: it accumulates scaled frame time while it plays and calls
/// <see cref="Execute"/> when its duration is reached (once, or once per period when repeating).
/// </summary>
public abstract class VScheduledEvent : IPlayable
{
    protected VScheduler _scheduler;
    protected bool _pause = true;
    protected float _duration;
    protected float _currentTime;
    protected float _deltaTime;
    protected float _timeScale = 1f;
    protected bool _repeat;

    protected VScheduledEvent(VScheduler scheduler, float duration)
    {
        _scheduler = scheduler;
        _duration = duration;
        _currentTime = 0f;
    }

    public VScheduler Scheduler => _scheduler;
    public bool IsPlay => !_pause;
    public bool IsPause => _pause;
    public bool IsRepeat => _repeat;

    public float Duration
    {
        get => _duration;
        set => _duration = value;
    }

    public float CurrentTime => _currentTime;
    public float RemainingTime => _pause ? 0f : _duration - _currentTime;
    public float DeltaTime => _deltaTime;
    public float TimeScale => _timeScale;

    public void SetPlaySpeed(float speed) => _timeScale = speed;

    /// <summary>Back to a paused, fresh timer; the duration and the scheduler's lists are left alone.</summary>
    public void Reset()
    {
        _repeat = false;
        _currentTime = 0f;
        _deltaTime = 0f;
        _pause = true;
        _timeScale = 1f;
    }

    public void Reset(float length)
    {
        Reset();
        _duration = length;
    }

    public void ResetTime() => _currentTime = 0f;

    public void SetTime(float time) => _currentTime = Math.Min(_duration, time);

    public void Play()
    {
        _repeat = false;
        updateScheduler(false);
    }

    public void Repeat()
    {
        _repeat = true;
        updateScheduler(false);
    }

    public void Pause() => updateScheduler(true);

    public void Resume() => updateScheduler(false);

    public void Stop()
    {
        updateScheduler(true);
        _currentTime = 0f;
    }

    public void Finish()
    {
        updateScheduler(true);
        _currentTime = 0f;
        _deltaTime = 0f;
        Execute();
    }

    /// <summary>What happens when the event is due.</summary>
    public abstract void Execute();

    /// <summary>One step of the event by the given frame time.</summary>
    public void Update(float add_time)
    {
        if (_pause) return;
        _deltaTime = _timeScale * add_time;
        _currentTime += _deltaTime;
        if (!_repeat)
        {
            if (_currentTime >= _duration)
            {
                // Paused before the callback, so a callback that plays its own event again starts from zero.
                updateScheduler(true);
                _currentTime = 0f;
                _deltaTime = 0f;
                Execute();
            }
        }
        else if (_duration > 0f)
        {
            // Catch-up: one call per whole period covered by this step; the callback may stop the loop.
            while (_currentTime >= _duration)
            {
                _currentTime -= _duration;
                Execute();
            }
        }
        else
        {
            Execute();
        }
    }

    /// <summary>
    /// Moves the event between the scheduler's lists. A paused event stays in the active list until the next step drops
    /// it, so pausing and resuming within one frame keeps its place.
    /// </summary>
    public void updateScheduler(bool pause)
    {
        // The scheduler's lists belong to the main thread: a worker's play, pause or stop is carried out there.
        if (!VMainContextUtil.IsOnMainThread())
        {
            PostUpdate(pause);
            return;
        }
        if (pause == _pause) return;
        _pause = pause;
        if (pause)
        {
            _scheduler.RemoveEvents.Add(this);
        }
        else
        {
            _scheduler.RemoveEvents.Remove(this);
            if (!_scheduler.ActiveEvents.Contains(this)) _scheduler.ActiveEvents.Add(this);
        }
    }

    private void PostUpdate(bool pause) => VScheduler.RunOnMainScheduler(() => updateScheduler(pause));
}
