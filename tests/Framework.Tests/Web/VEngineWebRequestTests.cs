using System.Text;
using System.Text.Json;
using Framework.Tests.Core;
using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.Net;
using Vell.Network;
using Xunit;

namespace Framework.Tests.Web;

#pragma warning disable xUnit1031 // the test thread drives the frames while it waits

public sealed class VEngineWebRequestTests : IDisposable
{
    private readonly HeadlessHost _host = TestEngine.Start();
    private readonly LoopbackServer _server = new();
    private readonly string _baseBefore = VWebBase.BaseUrl;

    public VEngineWebRequestTests()
    {
        VWebBase.BaseUrl = _server.Root + "/api";
    }

    public void Dispose()
    {
        VWebBase.BaseUrl = _baseBefore;
        _server.Dispose();
    }

    [Theory]
    [InlineData(eWebRequestMethod.Get, "GET", "")]
    [InlineData(eWebRequestMethod.Post, "POST", "k")] // the first parameter is also the form body
    [InlineData(eWebRequestMethod.Put, null, null)]
    [InlineData(eWebRequestMethod.Delete, null, null)]
    [InlineData(eWebRequestMethod.Head, null, null)]
    [InlineData(eWebRequestMethod.Patch, null, null)]
    [InlineData(eWebRequestMethod.Merge, null, null)]
    [InlineData(eWebRequestMethod.Options, null, null)]
    public void TheParameterFormServesGetAndPost(eWebRequestMethod method, string? verb, string? body)
    {
        var text = _host.RunUntilDone(VEngineWebRequest.SendWebMessageText(method, "m", new[] { "k", "v" }));

        if (verb == null)
        {
            Assert.Equal("", text);
            Assert.Empty(_server.Seen);
            return;
        }
        var seen = Assert.Single(_server.Seen);
        Assert.Equal($"{verb}:{body}", text);
        Assert.Equal((verb, "/api/m?k=v", body), (seen.Method, seen.PathAndQuery, seen.BodyText));
        if (verb == "POST") Assert.Equal("application/x-www-form-urlencoded", seen.Headers["Content-Type"]);
    }

    public static TheoryData<eWebRequestMethod, object?, object?, string?, string?> DataRoutes => new()
    {
        { eWebRequestMethod.Get, null, null, "GET", "" },
        { eWebRequestMethod.Post, new Dictionary<string, string> { ["a"] = "1", ["b"] = "x y&z" }, null, "POST", "a=1&b=x+y%26z" },
        { eWebRequestMethod.Put, "내용", null, "PUT", "내용" },
        { eWebRequestMethod.Put, "raw"u8.ToArray(), null, "PUT", "raw" },
        { eWebRequestMethod.Delete, "x", null, null, null },
        { eWebRequestMethod.Patch, "x", null, null, null },
        { eWebRequestMethod.Head, null, null, null, null },
        { eWebRequestMethod.Merge, null, null, null, null },
        { eWebRequestMethod.Options, null, null, null, null },
    };

    [Theory]
    [MemberData(nameof(DataRoutes))]
    public void TheDataFormServesGetPostAndPutByTheKindOfData(eWebRequestMethod method, object? data1, object? data2, string? verb, string? body)
    {
        var text = _host.RunUntilDone(VEngineWebRequest.SendWebMessageText(method, "m", data1, data2));

        if (verb == null)
        {
            Assert.Equal("", text);
            Assert.Empty(_server.Seen);
            return;
        }
        var seen = Assert.Single(_server.Seen);
        Assert.Equal((verb, "/api/m", body), (seen.Method, seen.PathAndQuery, seen.BodyText));
        Assert.Equal($"{verb}:{body}", text);
    }

    [Fact]
    public void SectionsArePostedAsMultipartWithTheGivenBoundary()
    {
        var sections = new List<MultipartFormSection> { new("name", "kim"), new("photo", new byte[] { 1, 2 }, "a.png", "image/png") };

        _host.RunUntilDone(VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Post, "m", sections, Encoding.ASCII.GetBytes("tm-boundary")));

        var seen = Assert.Single(_server.Seen);
        Assert.StartsWith("multipart/form-data; boundary=", seen.Headers["Content-Type"]);
        Assert.Contains("tm-boundary", seen.Headers["Content-Type"]);
        Assert.StartsWith("--tm-boundary\r\n", seen.BodyText);
        Assert.Contains("name=name", seen.BodyText.Replace("\"", ""));
        Assert.Contains("filename=a.png", seen.BodyText.Replace("\"", ""));
        Assert.True(seen.BodyText.IndexOf("kim", StringComparison.Ordinal) < seen.BodyText.IndexOf("image/png", StringComparison.Ordinal));
    }

    [Fact]
    public void SectionsWithoutABoundaryGetAGeneratedOne()
    {
        var sections = new[] { new MultipartFormSection("name", "kim") };

        _host.RunUntilDone(VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Post, "m", sections, null));

        var seen = Assert.Single(_server.Seen);
        var boundary = seen.Headers["Content-Type"]!.Split("boundary=")[1].Trim('"');
        Assert.NotEmpty(boundary);
        Assert.StartsWith("--" + boundary + "\r\n", seen.BodyText);
    }

    [Theory]
    [InlineData(eWebRequestMethod.Post, 42)]
    [InlineData(eWebRequestMethod.Post, "a string is no form")]
    [InlineData(eWebRequestMethod.Put, 42)]
    [InlineData(eWebRequestMethod.Put, null)]
    public void DataThatMakesNoRequestFailsTheCall(eWebRequestMethod method, object? data1)
    {
        var task = VEngineWebRequest.SendWebMessageText(method, "m", data1, null);

        Assert.IsType<ArgumentException>(task.Exception!.InnerException);
        Assert.Empty(_server.Seen);
    }

    [Fact]
    public void AnErrorStatusHandsBackItsBody()
    {
        var text = _host.RunUntilDone(VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Get, "missing", Array.Empty<string>()));

        Assert.Equal("gone", text);
    }

    [Fact]
    public void AConnectionErrorIsLoggedAndYieldsNothing()
    {
        VWebBase.BaseUrl = $"http://127.0.0.1:{LoopbackServer.FreePort()}/api";
        using var log = Log.CaptureLines();

        var handler = _host.RunUntilDone(VEngineWebRequest.SendWebRequest(HttpRequest.Get(VWebBase.BaseUrl + "/m")));
        Assert.Null(handler);
        Assert.Contains("refused", Assert.Single(log.Errors), StringComparison.OrdinalIgnoreCase);

        log.Clear();
        var text = _host.RunUntilDone(VEngineWebRequest.SendWebMessageText(eWebRequestMethod.Get, "m", Array.Empty<string>()));
        Assert.Equal("", text);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void TheStatusFormsParseTheReplyAndResumeOnTheMainThread()
    {
        _server.Reply = _ => (200, JsonSerializer.Serialize(new object[] { "Exists", new { Id = 7 } }));

        var status = VEngineWebRequest.SendWebMessage(eWebRequestMethod.Post, "m", new[] { "k", "v" });
        var thread = _host.RunUntilDone(status.FinishingThread());
        var (typedStatus, data) = _host.RunUntilDone(VEngineWebRequest.SendWebMessage<VWebBaseTests.Account>(eWebRequestMethod.Get, "m", null, null));

        Assert.Equal(VApiReturnStatus.Exists, status.Result);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal((VApiReturnStatus.Exists, 7), (typedStatus, data!.Id));
    }

    [Fact]
    public void AnUnroutedVerbGivesEmptyTextThatTheStatusFormCannotParse()
    {
        var status = VEngineWebRequest.SendWebMessage(eWebRequestMethod.Delete, "m", new[] { "k", "v" });
        var (typedStatus, data) = _host.RunUntilDone(VEngineWebRequest.SendWebMessage<string>(eWebRequestMethod.Delete, "m", null, null));

        Assert.IsAssignableFrom<JsonException>(status.Exception!.InnerException);
        Assert.False(string.IsNullOrEmpty(typedStatus));
        Assert.Null(data);
    }

    [Fact]
    public void NoRequestFailsTheSend()
    {
        Assert.ThrowsAsync<ArgumentNullException>(() => VEngineWebRequest.SendWebRequest(null!)).GetAwaiter().GetResult();
    }
}
