using System.Globalization;
using System.Web;
using Tollmere.Platform;

namespace Vell;

public static partial class VUtil
{
    /// <summary>
    /// The stage preset carried by the launch link ("stage" in its query), or 0 — which callers treat as none — when the
    /// program was started without a link, the link has no stage or the value is not a number.
    /// </summary>
    public static int GetStageInUrl()
    {
        var link = Settings.Get("Cli.link");
        if (string.IsNullOrEmpty(link) || !Uri.TryCreate(link, UriKind.Absolute, out var uri)) return 0;
        var value = HttpUtility.ParseQueryString(uri.Query)["stage"];
        return int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var stage) ? stage : 0;
    }
}
