using Tollmere.Platform.Net;

namespace Vell;

public static class ExtensionMethods
{
    /// <summary>Makes a sent request's pending operation awaitable.</summary>
    public static WebRequestAwaiter GetAwaiter(this HttpRequestOperation operation) => new(operation);
}
