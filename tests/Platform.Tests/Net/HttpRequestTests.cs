using System.Text;
using Tollmere.Platform.Hosting;
using Tollmere.Platform.Net;
using Xunit;

namespace Platform.Tests.Net;

public class HttpRequestTests
{
    private static HttpRequest Finished(HttpRequest request)
    {
        request.Send();
        Assert.True(request.Wait(TimeSpan.FromSeconds(30)));
        return request;
    }

    [Theory]
    [InlineData("k", "k")]
    [InlineData("a b&c=d", "a+b%26c%3Dd")]
    [InlineData("", "")]
    public void AFormTextIsPostedUrlEncoded(string form, string body)
    {
        using var server = new EchoServer();

        Finished(HttpRequest.PostForm(server.Root + "/f", form));

        var seen = Assert.Single(server.Requests);
        Assert.Equal(("POST", "application/x-www-form-urlencoded", body), (seen.Method, seen.ContentType, seen.Text));
    }

    [Fact]
    public void PutSendsTextOrBytesAsTheBody()
    {
        using var server = new EchoServer();

        Finished(HttpRequest.Put(server.Root + "/t", "글"));
        Finished(HttpRequest.Put(server.Root + "/b", new byte[] { 0, 255 }));

        Assert.Equal(new[] { ("PUT", "글"), ("PUT", "\0\uFFFD") }, server.Requests.Select(r => (r.Method, r.Text)));
        Assert.Equal(new byte[] { 0, 255 }, server.Requests[1].Body);
    }

    [Fact]
    public void SectionsArePostedInOrderUnderTheGivenBoundary()
    {
        using var server = new EchoServer();
        var sections = new[]
        {
            new MultipartFormSection("grade", "3"),
            new MultipartFormSection("file", Encoding.ASCII.GetBytes("PNG"), "s.png", "image/png"),
        };

        Finished(HttpRequest.PostMultipart(server.Root + "/m", sections, Encoding.ASCII.GetBytes("b-42")));

        var seen = Assert.Single(server.Requests);
        var expected = "--b-42\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Disposition: form-data; name=grade\r\n\r\n3\r\n"
            + "--b-42\r\nContent-Type: image/png\r\nContent-Disposition: form-data; name=file; filename=s.png; filename*=utf-8''s.png\r\n\r\nPNG\r\n"
            + "--b-42--\r\n";
        Assert.Equal(expected, seen.Text);
        Assert.Contains("b-42", seen.ContentType);
    }

    [Fact]
    public void EachRequestWithoutABoundaryGetsAFreshOne()
    {
        using var server = new EchoServer();
        var sections = new[] { new MultipartFormSection("a", "1") };

        Finished(HttpRequest.PostMultipart(server.Root + "/m", sections));
        Finished(HttpRequest.PostMultipart(server.Root + "/m", sections));

        var boundaries = server.Requests.Select(r => r.ContentType!.Split("boundary=")[1].Trim('"')).ToArray();
        Assert.NotEqual(boundaries[0], boundaries[1]);
        Assert.All(server.Requests.Zip(boundaries), p => Assert.StartsWith("--" + p.Second + "\r\n", p.First.Text));
    }

    [Theory]
    [InlineData("")]
    [InlineData("has a trailing space ")]
    [InlineData("semi;colon")]
    public void ABoundaryThatCannotBeSentIsRefused(string boundary)
    {
        Assert.Throws<ArgumentException>(() =>
            HttpRequest.PostMultipart("http://127.0.0.1:1/", new[] { new MultipartFormSection("a", "1") }, Encoding.ASCII.GetBytes(boundary)));
    }

    [Fact]
    public void CompletionIsRaisedOnTheFrameThreadItWasSentFrom()
    {
        var host = new HeadlessHost();
        using var server = new EchoServer();
        int raisedOn = 0;
        var operation = HttpRequest.Get(server.Root + "/missing").SendOperation();
        operation.Completed += _ => raisedOn = Environment.CurrentManagedThreadId;

        Assert.True(operation.Request.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, raisedOn);
        host.Step();

        Assert.Equal(Environment.CurrentManagedThreadId, raisedOn);
        Assert.Equal((HttpResult.ProtocolError, 404L, "gone"), (operation.Request.Result, operation.Request.ResponseCode, operation.Request.DownloadHandler!.Text));
    }

    [Fact]
    public void AHandlerAddedAfterCompletionRunsAtOnce()
    {
        var host = new HeadlessHost();
        using var server = new EchoServer();
        var operation = HttpRequest.Get(server.Root + "/x").SendOperation();
        Assert.True(operation.Request.Wait(TimeSpan.FromSeconds(30)));
        host.Step();

        bool ran = false;
        operation.Completed += _ => ran = true;

        Assert.True(ran);
        Assert.Equal("ok", operation.Request.DownloadHandler!.Text);
    }

    [Fact]
    public void WithoutASenderContextCompletionIsRaisedByTheWorker()
    {
        using var server = new EchoServer();
        using var raised = new ManualResetEventSlim();
        HttpRequestOperation? operation = null;
        var worker = new Thread(() => operation = HttpRequest.Get(server.Root + "/x").SendOperation());
        worker.Start();
        worker.Join();
        operation!.Completed += _ => raised.Set();

        Assert.True(raised.Wait(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void HandlersFollowTheConnectionDefaults()
    {
        var (lifetime, limit) = (HttpDefaults.DnsRefreshTimeout, HttpDefaults.ConnectionLimit);
        try
        {
            HttpDefaults.DnsRefreshTimeout = TimeSpan.FromMinutes(10);
            HttpDefaults.ConnectionLimit = 30;
            using var handler = HttpDefaults.CreateHandler();
            Assert.Equal((TimeSpan.FromMinutes(10), 30), (handler.PooledConnectionLifetime, handler.MaxConnectionsPerServer));
        }
        finally
        {
            (HttpDefaults.DnsRefreshTimeout, HttpDefaults.ConnectionLimit) = (lifetime, limit);
        }
    }
}
