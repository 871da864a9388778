using System.Collections;

namespace Tollmere.Platform;

/// <summary>Something a routine can yield that keeps it waiting while <see cref="KeepWaiting"/> is true.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class WaitUntil(Func<bool> predicate) : IWait
{
    public bool KeepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : IWait
{
    public bool KeepWaiting => predicate();
}

/// <summary>Resumes the routine after rendering, in the end-of-frame phase of the same frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A running stepped routine: a stack of iterators, the innermost stepped first.</summary>
public sealed class Routine : IWait
{
    private readonly Stack<IEnumerator> _stack = new();
    internal object? Waiting;
    internal double WaitUntilTime;
    internal int YieldFrame;
    internal bool EndOfFrame;

    public Component Owner { get; }
    public bool IsDone { get; private set; }
    public bool KeepWaiting => !IsDone;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    internal void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        Waiting = null;
    }

    public void Stop()
    {
        if (IsDone) return;
        Finish();
        Owner.RoutineEnded(this);
    }

    /// <summary>True when the current wait is over (checked in the routine phase, never in the frame it yielded).</summary>
    internal bool Ready(bool endOfFramePhase)
    {
        if (IsDone) return false;
        if (EndOfFrame) return endOfFramePhase;
        if (endOfFramePhase) return false;
        if (YieldFrame == Time.FrameCount) return false;
        switch (Waiting)
        {
            case null: return true;
            case WaitForSeconds: return Time.Now + Time.Epsilon >= WaitUntilTime;
            case WaitForSecondsRealtime: return Time.RealtimeSinceStartup + Time.Epsilon >= WaitUntilTime;
            case IWait w: return !w.KeepWaiting;
            default: return true;
        }
    }

    /// <summary>Steps the innermost iterator until it yields a wait. Returns false when the routine has ended.</summary>
    internal bool Step()
    {
        while (!IsDone)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Lifecycle.Failed(e, $"Routine of {Owner} failed");
                Stop();
                return false;
            }
            if (IsDone) return false; // stopped from inside
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) { Stop(); return false; }
                continue; // resume the caller at once
            }
            var y = top.Current;
            EndOfFrame = false;
            YieldFrame = Time.FrameCount;
            switch (y)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds s:
                    Waiting = s; WaitUntilTime = Time.Now + s.Seconds; break;
                case WaitForSecondsRealtime r:
                    Waiting = r; WaitUntilTime = Time.RealtimeSinceStartup + r.Seconds; break;
                case WaitForEndOfFrame:
                    Waiting = y; EndOfFrame = true; break;
                default:
                    Waiting = y; break;
            }
            return true;
        }
        return false;
    }
}

/// <summary>The runner of all routines, resumed once per frame in the routine phase and again after rendering.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();

    public int Count => _routines.Count;

    public void Start(Routine r)
    {
        if (r.Step()) _routines.Add(r);
    }

    public void Resume(bool endOfFrame)
    {
        int n = _routines.Count; // routines started during this pass wait for the next one
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.Ready(endOfFrame)) r.Step();
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    public Routine[] ToArrayForReset() => _routines.ToArray();

    public void Clear()
    {
        foreach (var r in _routines) r.Finish();
        _routines.Clear();
    }
}
