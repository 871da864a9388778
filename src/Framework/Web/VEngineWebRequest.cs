using Tollmere.Platform.Net;

namespace Vell.Network;

/// <summary>
/// Calls a web API method by name through the platform's <see cref="HttpRequest"/>, the facility the game's own
/// service client uses. Call it on the main thread: the awaits resume there. A verb without a route here sends nothing
/// and yields the empty text, which the status forms then fail to parse.
/// </summary>
public class VEngineWebRequest
{
    public VEngineWebRequest()
    {
    }

    /// <summary>
    /// Sends the prepared request and waits for it. A connection error is logged and yields none; an HTTP error status
    /// hands back its body like any other.
    /// </summary>
    public static async Task<DownloadHandler?> SendWebRequest(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        await request.SendOperation();
        if (request.Result == HttpResult.ConnectionError)
        {
            VLogger.WriteError("{0}", request.Error ?? "");
            return null;
        }
        return request.DownloadHandler;
    }

    /// <summary>
    /// Get: a GET of the method's URL with the parameters in the query. Post: the same URL, POSTed with the first
    /// parameter as a URL-encoded form body.
    /// </summary>
    public static async Task<string> SendWebMessageText(eWebRequestMethod method_type, string method_name, string[] parameters)
    {
        var url = VWebBase.MakeUrl(VWebBase.BaseUrl, method_name, parameters);
        HttpRequest request;
        switch (method_type)
        {
            case eWebRequestMethod.Get:
                request = HttpRequest.Get(url);
                break;
            case eWebRequestMethod.Post:
                request = HttpRequest.PostForm(url, parameters is { Length: > 0 } ? parameters[0] ?? "" : "");
                break;
            default:
                return string.Empty;
        }
        return await ReadText(request);
    }

    public static async Task<string?> SendWebMessage(eWebRequestMethod method_type, string method_name, string[] parameters) =>
        VWebBase.ParseWebResponse(await SendWebMessageText(method_type, method_name, parameters));

    public static async Task<(string? status, T? data)> SendWebMessage<T>(eWebRequestMethod method_type, string method_name, string[] parameters) =>
        VWebBase.ParseWebResponse<T>(await SendWebMessageText(method_type, method_name, parameters));

    /// <summary>
    /// Get: a GET of the method's URL. Post, by the data: a form of a string map in <paramref name="data1"/>; multipart
    /// sections in <paramref name="data1"/> with <paramref name="data2"/> as the boundary bytes, or with a generated
    /// boundary. Put: a text or byte body in <paramref name="data1"/>. Data of any other kind fails the call.
    /// </summary>
    public static async Task<string> SendWebMessageText(eWebRequestMethod method_type, string method_name, object? data1, object? data2)
    {
        var url = VWebBase.MakeUrl(VWebBase.BaseUrl, method_name);
        HttpRequest? request;
        switch (method_type)
        {
            case eWebRequestMethod.Get:
                request = HttpRequest.Get(url);
                break;
            case eWebRequestMethod.Post:
                request = data1 switch
                {
                    IDictionary<string, string> form => HttpRequest.PostForm(url, form),
                    IEnumerable<MultipartFormSection> sections when data2 is byte[] boundary => HttpRequest.PostMultipart(url, sections, boundary),
                    IEnumerable<MultipartFormSection> sections => HttpRequest.PostMultipart(url, sections),
                    _ => null,
                };
                break;
            case eWebRequestMethod.Put:
                request = data1 switch
                {
                    string text => HttpRequest.Put(url, text),
                    byte[] bytes => HttpRequest.Put(url, bytes),
                    _ => null,
                };
                break;
            default:
                return string.Empty;
        }
        if (request == null)
            throw new ArgumentException($"No {method_type} request can be made of {data1?.GetType().Name ?? "no data"}.", nameof(data1));
        return await ReadText(request);
    }

    public static async Task<string?> SendWebMessage(eWebRequestMethod method_type, string method_name, object? data1, object? data2) =>
        VWebBase.ParseWebResponse(await SendWebMessageText(method_type, method_name, data1, data2));

    public static async Task<(string? status, T? data)> SendWebMessage<T>(eWebRequestMethod method_type, string method_name, object? data1, object? data2) =>
        VWebBase.ParseWebResponse<T>(await SendWebMessageText(method_type, method_name, data1, data2));

    private static async Task<string> ReadText(HttpRequest request)
    {
        using (request)
        {
            var handler = await SendWebRequest(request);
            return handler?.Text ?? string.Empty;
        }
    }
}
