namespace Tollmere.LearningService;

/// <summary>
/// The password checks in flight at once are bounded, so that a flood of logins waits its turn here instead of taking
/// every core from the other requests and from each other. Logins from computers the account knows (a device token)
/// go before the rest; past a bounded queue a login is refused at once as too busy rather than left to wait.
/// </summary>
public sealed class HashGate(int slots, int maxQueued)
{
    private readonly object _lock = new();
    private readonly Queue<TaskCompletionSource<bool>> _first = new();
    private readonly Queue<TaskCompletionSource<bool>> _rest = new();
    private int _free = Math.Max(1, slots);

    public int Slots { get; } = Math.Max(1, slots);

    /// <summary>Logins waiting now (inspection and tests).</summary>
    public int Queued
    {
        get { lock (_lock) return _first.Count + _rest.Count; }
    }

    /// <summary>Waits for a slot; false when the queue is full (nothing to release then).</summary>
    public async Task<bool> EnterAsync(bool known, CancellationToken ct)
    {
        TaskCompletionSource<bool> wait;
        lock (_lock)
        {
            if (_free > 0 && _first.Count == 0 && _rest.Count == 0)
            {
                _free--;
                return true;
            }
            if (_first.Count + _rest.Count >= maxQueued) return false;
            wait = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            (known ? _first : _rest).Enqueue(wait);
        }
        using (ct.Register(() => wait.TrySetCanceled(ct)))
        {
            try
            {
                return await wait.Task;
            }
            catch (OperationCanceledException)
            {
                // Given up while waiting; had the slot been handed over meanwhile, pass it on.
                if (wait.Task.IsCompletedSuccessfully) Release();
                throw;
            }
        }
    }

    public void Release()
    {
        while (true)
        {
            TaskCompletionSource<bool>? next;
            lock (_lock)
            {
                if (!_first.TryDequeue(out next) && !_rest.TryDequeue(out next))
                {
                    _free++;
                    return;
                }
            }
            // A waiter that was cancelled meanwhile does not take the slot; the next one does.
            if (next.TrySetResult(true)) return;
        }
    }

    /// <summary>Runs a password check in a slot, on the thread pool; null when the queue was full.</summary>
    public async Task<T?> RunAsync<T>(bool known, Func<T> check, CancellationToken ct) where T : struct
    {
        if (!await EnterAsync(known, ct)) return null;
        try
        {
            return await Task.Run(check, CancellationToken.None);
        }
        finally
        {
            Release();
        }
    }
}
