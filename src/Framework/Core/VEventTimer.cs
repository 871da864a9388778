using Tollmere.Platform;

namespace Vell;

/// <summary>Raises <see cref="EventName"/> for its own node on the event bus <see cref="Duration"/> seconds after it is enabled.</summary>
public class VEventTimer : Component, IPlayable
{
    public float Duration = 1f;
    public string EventName = "OnEventTimerEnd";

    private VScheduledEvent? _scheduledEvent;

    public bool IsPlay => _scheduledEvent != null && !_scheduledEvent.IsPause;

    public override void OnEnable() => Play();

    public override void OnDisable() => Stop();

    public virtual void Play()
    {
        if (_scheduledEvent == null)
        {
            _scheduledEvent = VScheduler.Instance.Schedule(Duration, Finish);
            return;
        }
        // Runs again from zero with the current duration.
        _scheduledEvent.Reset(Duration);
        _scheduledEvent.updateScheduler(false);
    }

    public virtual void Pause() => _scheduledEvent?.updateScheduler(true);

    public virtual void Resume() => _scheduledEvent?.updateScheduler(false);

    public virtual void Finish()
    {
        Stop();
        VEventHandler.ExecuteEvent(Node, EventName);
    }

    public virtual void Stop()
    {
        if (_scheduledEvent == null) return;
        _scheduledEvent.updateScheduler(true);
        _scheduledEvent.ResetTime();
    }
}
