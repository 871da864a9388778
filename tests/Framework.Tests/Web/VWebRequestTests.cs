using System.Text.Json;
using Framework.Tests.Core;
using Tollmere.Platform.Hosting;
using Vell.Network;
using Xunit;

namespace Framework.Tests.Web;

#pragma warning disable xUnit1031 // the test thread drives the frames while it waits

public sealed class VWebRequestTests : IDisposable
{
    private readonly HeadlessHost _host = TestEngine.Start();
    private readonly LoopbackServer _server = new();
    private readonly string _baseBefore = VWebBase.BaseUrl;

    public VWebRequestTests()
    {
        VWebBase.BaseUrl = _server.Root + "/api";
        // The status says which verb arrived; the data says where and with what.
        _server.Reply = r => r.PathAndQuery.Contains("missing", StringComparison.Ordinal)
            ? (404, "gone")
            : (200, JsonSerializer.Serialize(new object[] { r.Method, r.PathAndQuery + "|" + r.BodyText }));
    }

    public void Dispose()
    {
        VWebBase.BaseUrl = _baseBefore;
        _server.Dispose();
    }

    [Theory]
    [InlineData(eWebRequestMethod.Get, "GET")]
    [InlineData(eWebRequestMethod.Delete, "DELETE")]
    [InlineData(eWebRequestMethod.Head, VWebRequest.WrongUse)]
    [InlineData(eWebRequestMethod.Post, VWebRequest.WrongUse)]
    [InlineData(eWebRequestMethod.Put, VWebRequest.WrongUse)]
    [InlineData(eWebRequestMethod.Patch, VWebRequest.WrongUse)]
    [InlineData(eWebRequestMethod.Merge, VWebRequest.WrongUse)]
    [InlineData(eWebRequestMethod.Options, VWebRequest.WrongUse)]
    public void TheQueryFormServesGetAndDelete(eWebRequestMethod method, string status)
    {
        var result = _host.RunUntilDone(VWebRequest.SendWebMessage(method, "user", new[] { "id", "7", "grade", "3" }));
        var (typedStatus, data) = _host.RunUntilDone(VWebRequest.SendWebMessage<string>(method, "user", new[] { "id", "7", "grade", "3" }));

        Assert.Equal(status, result);
        Assert.Equal(status, typedStatus);
        if (status == VWebRequest.WrongUse)
        {
            Assert.Null(data);
            Assert.Empty(_server.Seen);
        }
        else
        {
            Assert.Equal("/api/user?id=7,grade=3|", data);
        }
    }

    [Theory]
    [InlineData(eWebRequestMethod.Post, "POST")]
    [InlineData(eWebRequestMethod.Put, "PUT")]
    [InlineData(eWebRequestMethod.Get, VWebRequest.WrongUse)]
    [InlineData(eWebRequestMethod.Head, VWebRequest.WrongUse)]
    [InlineData(eWebRequestMethod.Delete, VWebRequest.WrongUse)]
    [InlineData(eWebRequestMethod.Merge, VWebRequest.WrongUse)]
    [InlineData(eWebRequestMethod.Options, VWebRequest.WrongUse)]
    public void TheJsonBodyFormServesPostAndPut(eWebRequestMethod method, string status)
    {
        var body = new Dictionary<string, int> { ["score"] = 90 };

        var result = _host.RunUntilDone(VWebRequest.SendWebMessage(method, "score", (object)body));
        var (typedStatus, data) = _host.RunUntilDone(VWebRequest.SendWebMessage<string>(method, "score", (object)body));

        Assert.Equal(status, result);
        Assert.Equal(status, typedStatus);
        if (status == VWebRequest.WrongUse) Assert.Empty(_server.Seen);
        else Assert.Equal("/api/score|{\"score\":90}", data);
    }

    [Fact]
    public void PatchSendsNothingSoItsReplyCannotBeParsed()
    {
        var status = VWebRequest.SendWebMessage(eWebRequestMethod.Patch, "score", (object)"x");
        var (typedStatus, data) = _host.RunUntilDone(VWebRequest.SendWebMessage<string>(eWebRequestMethod.Patch, "score", (object)"x"));
        _host.RunUntilDone(status.FinishingThread());

        Assert.IsAssignableFrom<JsonException>(status.Exception!.InnerException);
        Assert.False(string.IsNullOrEmpty(typedStatus));
        Assert.Null(data);
        Assert.Empty(_server.Seen);
    }

    [Fact]
    public void AFailedRequestGivesTheParseErrorInsteadOfData()
    {
        var (status, data) = _host.RunUntilDone(VWebRequest.SendWebMessage<string>(eWebRequestMethod.Get, "missing", Array.Empty<string>()));

        Assert.NotEqual(VApiReturnStatus.OK, status);
        Assert.False(string.IsNullOrEmpty(status));
        Assert.Null(data);
    }

    [Fact]
    public void TheStatusArrivesOnTheMainThread()
    {
        _server.Reply = _ => (200, "[\"Exists\"]");

        var task = VWebRequest.SendWebMessage(eWebRequestMethod.Get, "user", new[] { "id", "7" });
        var thread = _host.RunUntilDone(task.FinishingThread());

        Assert.Equal(VApiReturnStatus.Exists, task.Result);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }
}
