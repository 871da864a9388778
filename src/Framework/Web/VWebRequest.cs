namespace Vell.Network;

/// <summary>
/// Calls a web API method by name through <see cref="VWebClient"/>'s shared client and reads the reply convention of
/// <see cref="VWebBase"/>. The query forms route Get and Delete, the JSON body forms Post, Put and Patch; any other
/// verb sends nothing and yields <see cref="WrongUse"/>.
/// </summary>
public static class VWebRequest
{
    public const string WrongUse = "WrongUse";

    /// <summary>The method called with the parameters (alternating names and values) in the query.</summary>
    public static async Task<string?> SendWebMessage(eWebRequestMethod method_type, string method_name, string[] parameters)
    {
        var reply = await SendQuery(method_type, method_name, parameters);
        return reply == null ? WrongUse : VWebBase.ParseWebResponse(reply);
    }

    /// <summary>The method called with <paramref name="data"/> as a JSON body.</summary>
    public static async Task<string?> SendWebMessage(eWebRequestMethod method_type, string method_name, object data)
    {
        var reply = await SendBody(method_type, method_name, data);
        return reply == null ? WrongUse : VWebBase.ParseWebResponse(reply);
    }

    public static async Task<(string? status, T? data)> SendWebMessage<T>(eWebRequestMethod method_type, string method_name, string[] parameters)
    {
        var reply = await SendQuery(method_type, method_name, parameters);
        return reply == null ? (WrongUse, default) : VWebBase.ParseWebResponse<T>(reply);
    }

    public static async Task<(string? status, T? data)> SendWebMessage<T>(eWebRequestMethod method_type, string method_name, object data)
    {
        var reply = await SendBody(method_type, method_name, data);
        return reply == null ? (WrongUse, default) : VWebBase.ParseWebResponse<T>(reply);
    }

    // The reply text, or none when the verb has no route here.
    private static Task<string>? SendQueryTask(eWebRequestMethod method_type, string url) => method_type switch
    {
        eWebRequestMethod.Get => VWebClient.GetStringAsync(url),
        eWebRequestMethod.Delete => VWebClient.DeleteStringAsync(url),
        _ => null,
    };

    private static async Task<string?> SendQuery(eWebRequestMethod method_type, string method_name, string[] parameters)
    {
        var url = VWebBase.MakeUrl(VWebBase.BaseUrl, method_name, parameters);
        var task = SendQueryTask(method_type, url);
        return task == null ? null : await task;
    }

    private static async Task<string?> SendBody(eWebRequestMethod method_type, string method_name, object data)
    {
        var url = VWebBase.MakeUrl(VWebBase.BaseUrl, method_name);
        using var content = VWebClient.MakeJsonContent(data);
        var task = method_type switch
        {
            eWebRequestMethod.Post => VWebClient.PostStringAsync(url, content),
            eWebRequestMethod.Put => VWebClient.PutStringAsync(url, content),
            eWebRequestMethod.Patch => VWebClient.PatchStringAsync(url, content),
            _ => null,
        };
        return task == null ? null : await task;
    }
}
