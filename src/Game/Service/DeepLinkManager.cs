using System.Web;
using Tollmere.Platform;

/// <summary>Takes the pupil's session identifier from the link the game was launched with.</summary>
public class DeepLinkManager : Component
{
    /// <summary>The launch link given to this run, if any.</summary>
    public static string? LaunchLink { get; set; }

    public static string? GetQueryParameter(string url, string key)
    {
        try
        {
            var uri = new Uri(url, UriKind.Absolute);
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

    /// <summary>Hands the launch link's "uuid" to <see cref="DeepLinkHandle"/>; its "stage" is read by the lobby.</summary>
    public override void OnCreate()
    {
        if (LaunchLink != null) DeepLinkHandle(GetQueryParameter(LaunchLink, "uuid"));
    }
}
