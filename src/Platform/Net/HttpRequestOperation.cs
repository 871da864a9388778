namespace Tollmere.Platform.Net;

/// <summary>
/// A sent request seen as a pending operation: its done flag and a completion event raised once, on the context the
/// request was sent from. Async code awaits this rather than the request itself.
/// </summary>
public sealed class HttpRequestOperation
{
    private readonly object _lock = new();
    private Action<HttpRequestOperation>? _completed;
    private bool _raised;

    internal HttpRequestOperation(HttpRequest request)
    {
        Request = request;
        request.Completed += _ => Raise();
    }

    public HttpRequest Request { get; }
    public bool IsDone => Request.IsDone;

    /// <summary>Raised once when the request is done; a handler added after that runs at once.</summary>
    public event Action<HttpRequestOperation> Completed
    {
        add
        {
            bool now;
            lock (_lock)
            {
                now = _raised;
                if (!now) _completed += value;
            }
            if (now) value(this);
        }
        remove
        {
            lock (_lock) _completed -= value;
        }
    }

    private void Raise()
    {
        Action<HttpRequestOperation>? handlers;
        lock (_lock)
        {
            if (_raised) return;
            _raised = true;
            handlers = _completed;
            _completed = null;
        }
        handlers?.Invoke(this);
    }
}
