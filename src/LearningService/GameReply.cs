using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using Microsoft.AspNetCore.WebUtilities;

namespace Tollmere.LearningService;

/// <summary>
/// Reply bodies in the shape the game reads: "code" (1 success, negative an error), "error" (shown to the pupil) and
/// "data". Errors the pupil can act on are sent with HTTP 200, because the game retries any HTTP error status.
/// </summary>
public static class GameReply
{
    public const int Success = 1;
    public const int Failure = -1;
    public const int Fatal = -2;

    public static readonly JsonSerializerOptions Json = new()
    {
        // Korean stays readable in the body; characters that matter to HTML are still escaped.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    public static IResult Ok(object data, IEnumerable<KeyValuePair<string, object?>>? topLevel = null)
    {
        var body = new Dictionary<string, object?> { ["code"] = Success, ["error"] = "", ["data"] = data };
        if (topLevel != null) foreach (var (k, v) in topLevel) body[k] = v;
        return Results.Json(body, Json);
    }

    public static IResult Error(int code, string error, IEnumerable<KeyValuePair<string, object?>>? topLevel = null)
    {
        var body = new Dictionary<string, object?> { ["code"] = code, ["error"] = error, ["data"] = null };
        if (topLevel != null) foreach (var (k, v) in topLevel) body[k] = v;
        return Results.Json(body, Json);
    }

    /// <summary>Body of an HTTP error status (unknown path, wrong method, unreadable body, server fault).</summary>
    public static object HttpError(int status, string path, ServiceClock clock) => new Dictionary<string, object?>
    {
        ["timestamp"] = Timestamps.Format(clock.NowMs),
        ["status"] = status,
        ["error"] = ReasonPhrases.GetReasonPhrase(status),
        ["path"] = path,
    };
}
