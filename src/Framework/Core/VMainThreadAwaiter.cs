using System.Runtime.CompilerServices;

namespace Vell;

/// <summary>Resumes an awaiting caller on the main thread: at once when already there, else posted or scheduled.</summary>
public class VMainThreadAwaiter : INotifyCompletion
{
    private bool _done;
    private Action? _continuation;

    public VMainThreadAwaiter(WaitForMainThread input)
    {
        Input = input;
    }

    public WaitForMainThread Input { get; }

    /// <summary>False until the continuation is released, so an await always goes through <see cref="OnCompleted"/>.</summary>
    public bool IsCompleted => _done;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation)
    {
        _continuation = continuation;
        if (Input.Delay <= 0f)
        {
            // The scheduler is created only on the main thread; a worker thread merely posts to the recorded context.
            if (VMainContextUtil.IsOnMainContext()) _ = VScheduler.Instance;
            VScheduler.RunOnMainScheduler(Release);
        }
        else if (VMainContextUtil.IsOnMainThread())
        {
            VScheduler.Instance.Schedule(Input.Delay, Release);
        }
        else
        {
            // The timed wait starts once the main thread has taken the request over.
            var delay = Input.Delay;
            VScheduler.RunOnMainScheduler(() => VScheduler.Instance.Schedule(delay, Release));
        }
    }

    private void Release()
    {
        _done = true;
        _continuation?.Invoke();
    }
}
