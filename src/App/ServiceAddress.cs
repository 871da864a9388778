using System.Net;

namespace Tollmere.App;

/// <summary>Checks a learning-service address given by the user: absolute, https, plain http only to this machine.</summary>
public static class ServiceAddress
{
    /// <returns>The address without a trailing slash.</returns>
    /// <exception cref="ArgumentException">An address the game must not talk to.</exception>
    public static string Check(string text)
    {
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            throw new ArgumentException("expected an http(s) address such as https://school.example/");
        if (!string.IsNullOrEmpty(uri.UserInfo)) throw new ArgumentException("the address must not carry a user name or password");
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment)) throw new ArgumentException("the address must not carry a query or fragment");
        if (uri.Scheme == Uri.UriSchemeHttp && !IsLoopback(uri))
            throw new ArgumentException("plain http is allowed only on this machine (127.0.0.1, localhost); use https");
        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
    }

    public static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
}
