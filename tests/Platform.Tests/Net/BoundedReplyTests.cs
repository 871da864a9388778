using System.IO.Compression;
using System.Net;
using System.Text;
using Tollmere.Platform.Net;
using Xunit;

namespace Platform.Tests.Net;

/// <summary>Replies are read up to their cap, decompressed only when asked for, and carry the request's own cookies.</summary>
public class BoundedReplyTests
{
    private static HttpRequest Run(HttpRequest request)
    {
        request.Send();
        Assert.True(request.Wait(TimeSpan.FromSeconds(30)));
        return request;
    }

    private static byte[] Gzip(byte[] data)
    {
        var packed = new MemoryStream();
        using (var gz = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true)) gz.Write(data);
        return packed.ToArray();
    }

    private static readonly byte[] Json = Encoding.UTF8.GetBytes("{\"code\":1,\"data\":\"" + new string('x', 1000) + "\"}");

    public static TheoryData<string, string, bool, long, HttpResult, string> Replies() => new()
    {
        // case, headers, compression allowed, cap, result, error text (or the body read)
        { "within the cap", $"Content-Length: {Json.Length}\r\n", false, 2048, HttpResult.Success, "{\"code\":1" },
        { "announced over the cap", $"Content-Length: {Json.Length}\r\n", false, 512, HttpResult.DataProcessingError, "more than the 512 allowed" },
        { "no length, longer than the cap", "", false, 512, HttpResult.DataProcessingError, "longer than the 512 bytes allowed" },
        { "gzip asked for", "Content-Encoding: gzip\r\n", true, 2048, HttpResult.Success, "{\"code\":1" },
        { "gzip unpacking past the cap", "Content-Encoding: gzip\r\n", true, 512, HttpResult.DataProcessingError, "longer than the 512 bytes allowed" },
        { "gzip not asked for", "Content-Encoding: gzip\r\n", false, 2048, HttpResult.DataProcessingError, "compressed (gzip) although the request did not allow it" },
        { "unknown encoding", "Content-Encoding: zstd\r\n", true, 2048, HttpResult.DataProcessingError, "encoding 'zstd' is not known" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void AReplyIsReadWithinItsCapAndDecompressedOnlyWhenAskedFor(string @case, string headers, bool allow, long cap, HttpResult result, string expected)
    {
        var body = headers.Contains("gzip", StringComparison.Ordinal) ? Gzip(Json) : Json;
        using var server = new ScriptedReplyServer(ScriptedReplyServer.Reply(headers, body));

        var request = HttpRequest.Get(server.Root + "/y");
        request.AllowCompression = allow;
        request.MaxResponseBytes = cap;
        Run(request);

        Assert.True(result == request.Result, $"{@case}: {request.Result} {request.Error}");
        if (result == HttpResult.Success) Assert.StartsWith(expected, request.Text);
        else Assert.Contains(expected, request.Error);
        Assert.Equal(allow, server.Heads[^1].Contains("Accept-Encoding: gzip, deflate, br", StringComparison.Ordinal));
    }

    [Fact]
    public void AGzipBombStopsAtTheCap()
    {
        var zeros = new byte[64 * 1024 * 1024];
        using var server = new ScriptedReplyServer(ScriptedReplyServer.Reply("Content-Encoding: gzip\r\n", Gzip(zeros)));
        var request = HttpRequest.Get(server.Root + "/bomb");
        request.AllowCompression = true;
        request.MaxResponseBytes = 1024 * 1024;

        Run(request);

        Assert.Equal(HttpResult.DataProcessingError, request.Result);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void JsonIsDecodedOnTheWorkerAndTextThatIsNotJsonIsNamed()
    {
        using var good = new ScriptedReplyServer(ScriptedReplyServer.Reply("", Json));
        using var bad = new ScriptedReplyServer(ScriptedReplyServer.Reply("", Encoding.UTF8.GetBytes("<html>")));
        var a = HttpRequest.Get(good.Root);
        var b = HttpRequest.Get(bad.Root);
        a.DecodeJson = b.DecodeJson = true;

        Run(a);
        Run(b);

        Assert.Equal((1, (string?)null), (a.Json["code"].AsInt, a.JsonError));
        Assert.False(b.Json.Exists);
        Assert.NotNull(b.JsonError);
    }

    [Fact]
    public void CookiesSetByAReplyGoBackFromTheSameContainerOnly()
    {
        using var server = new ScriptedReplyServer(ScriptedReplyServer.Reply("Set-Cookie: s=abc; Path=/; HttpOnly\r\nContent-Length: 2\r\n", "{}"u8.ToArray()));
        var jar = new CookieContainer();

        Run(new Func<HttpRequest>(() => { var r = HttpRequest.Get(server.Root + "/login"); r.Cookies = jar; return r; })());
        Run(new Func<HttpRequest>(() => { var r = HttpRequest.Get(server.Root + "/next"); r.Cookies = jar; return r; })());
        Run(HttpRequest.Get(server.Root + "/stranger"));

        var heads = server.Heads;
        Assert.DoesNotContain("Cookie:", heads[0]);
        Assert.Contains("Cookie: s=abc", heads[1]);
        Assert.DoesNotContain("Cookie:", heads[2]);
    }

    [Fact]
    public void ARequestToAServerThatNeverAnswersEndsAtItsTimeOut()
    {
        using var server = new ScriptedReplyServer(null);
        var request = HttpRequest.Get(server.Root);
        request.Timeout = TimeSpan.FromMilliseconds(300);

        Run(request);

        Assert.Equal((HttpResult.ConnectionError, "Request timeout"), (request.Result, request.Error));
    }
}
