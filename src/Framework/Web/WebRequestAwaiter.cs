using System.Runtime.CompilerServices;
using Tollmere.Platform.Net;

namespace Vell;

/// <summary>
/// Lets async code await a sent request's <see cref="HttpRequestOperation"/>. The completion is raised on the context
/// the request was sent from, so an await on the main thread resumes on the main thread.
/// </summary>
public class WebRequestAwaiter : INotifyCompletion
{
    private readonly HttpRequestOperation _operation;
    private Action? _continuation;
    private int _released;
    private int _completed;

    public WebRequestAwaiter(HttpRequestOperation operation)
    {
        _operation = operation ?? throw new ArgumentNullException(nameof(operation));
        _operation.Completed += OnRequestCompleted;
    }

    public bool IsCompleted => _operation.IsDone;

    public void OnCompleted(Action continuation)
    {
        _continuation = continuation;
        // The completion may have been raised in between, where it is raised on a worker (no sender context).
        if (Volatile.Read(ref _completed) == 1) Release();
    }

    public void GetResult()
    {
    }

    private void OnRequestCompleted(HttpRequestOperation operation)
    {
        Volatile.Write(ref _completed, 1);
        if (_continuation != null) Release();
    }

    private void Release()
    {
        if (Interlocked.Exchange(ref _released, 1) == 0) _continuation?.Invoke();
    }
}
