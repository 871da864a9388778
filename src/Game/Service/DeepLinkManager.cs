using System.Web;
using Tollmere.Platform;

/// <summary>
/// Takes the pupil's session identifier from the link the game was launched with ("uuid" in its query); the lobby
/// reads the link's "stage" itself.
/// </summary>
public class DeepLinkManager : Component
{
    /// <summary>The percent-decoded value of <paramref name="key"/> in the query of an absolute URL; null when absent or unreadable.</summary>
    public static string? GetQueryParameter(string url, string key)
    {
        try
        {
            var uri = new Uri(url, UriKind.Absolute);
            // On Unix "/path?x" is taken for a file address; a link always names its scheme.
            if (!url.TrimStart().StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase))
                throw new UriFormatException("Invalid URI: the link has no scheme.");
            return HttpUtility.ParseQueryString(uri.Query)[key];
        }
        catch (Exception e)
        {
            Log.Error("URL 파싱 중 오류 발생: " + e.Message);
            return null;
        }
    }

    public static void DeepLinkHandle(string? uuid)
    {
        if (uuid != null) NetworkManager.uuid = uuid;
    }

    public override void OnCreate()
    {
        // The link the game was launched with (the command line's "--link").
        var link = Settings.Get("Cli.link");
        if (!string.IsNullOrEmpty(link)) DeepLinkHandle(GetQueryParameter(link, "uuid"));
    }
}
