/*
 * Checks the transport of a client against local servers that answer wrongly, too much or not at
 * all. Most tests start a FaultServer, make a client for its address with _own, post a form and
 * pass the request through Answered before reading its Result. What the servers recorded in
 * Requests then shows which cookies and paths really went out. The retry test sends nothing and
 * only calculates pauses.
 */
using Tollmere.Platform.Net;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Service.FaultServer;

namespace Game.Tests.Service;

/// <summary>
/// The transport of clients made here, without the game: each keeps its own cookies and requests, and every request
/// has the service's safety (a time-out, a bounded reply, no redirect off the service). Touches nothing process-wide,
/// so it runs beside the other tests.
/// </summary>
[Collection(nameof(ServiceTransportTests))]
public sealed class ServiceTransportTests : IDisposable
{
    private readonly OwnClients _own = new("transport");

    public void Dispose() => _own.Dispose();

    private ServiceClient Client(string url, Action<ServiceSettings>? tune = null) => _own.For(url, tune);

    /// <summary>
    /// Result is read only after this wait has ended. It hands back the same request, so the caller
    /// still owns it and must dispose it.
    /// </summary>
    private static HttpRequest Answered(HttpRequest r)
    {
        Assert.True(r.Wait(TimeSpan.FromSeconds(30)), "no answer within 30 s");
        return r;
    }

    private static List<KeyValuePair<string, string>> Form() => [new("gameNo", "1")];

    [Fact]
    public void TwoClientsOfOneServiceKeepTheirOwnCookies()
    {
        // Sets a cookie only when the request brought none, and names it after the form's "who"
        // field. The cookie in a later request therefore tells which client's first reply it came
        // from.
        using var server = new FaultServer(r => r.Cookie.Length == 0
            ? Reply.Json("{\"code\":1}").WithHeaders("Set-Cookie: tollmere_session=of-" + r["who"] + "; Path=/; HttpOnly")
            : Reply.Json("{\"code\":1}"));
        var kim = Client(server.Url);
        var lee = Client(server.Url);

        using (var first = Answered(kim.Transport.Post("test/a", [new("who", "kim")]))) Assert.Equal(HttpResult.Success, first.Result);
        using (var second = Answered(kim.Transport.Post("test/b", [new("who", "kim")]))) Assert.Equal(HttpResult.Success, second.Result);
        using (var other = Answered(lee.Transport.Post("test/c", [new("who", "lee")]))) Assert.Equal(HttpResult.Success, other.Result);

        var sent = server.Requests;
        // Each post is answered before the next is sent, so the order is certain: kim without a
        // cookie, kim with it, then lee without one.
        Assert.Equal(["", "tollmere_session=of-kim", ""], sent.Select(r => r.Cookie));
        Assert.Equal(["/api/test/a", "/api/test/b", "/api/test/c"], sent.Select(r => r.Path));
    }

    [Fact]
    public void AServicesCookieIsNotSentToAnotherService()
    {
        using var first = new FaultServer(_ => Reply.Json("{\"code\":1}").WithHeaders("Set-Cookie: tollmere_session=secret; Path=/"));
        using var second = new FaultServer(_ => Reply.Json("{\"code\":1}"));
        var client = Client(first.Url);
        var transport = client.Transport;

        Answered(transport.Post("test/a", Form())).Dispose();
        // Uses the same overload as the post to the second server, so the cookie missing there is
        // due to the other origin and not to the way of posting.
        Answered(transport.Post(first.Url, first.Url + "/api/test/b", Form(), TimeSpan.FromSeconds(10))).Dispose();
        Answered(transport.Post(second.Url, second.Url + "/api/test/c", Form(), TimeSpan.FromSeconds(10))).Dispose();

        Assert.Equal("tollmere_session=secret", first.Requests[^1].Cookie);
        Assert.Equal("", Assert.Single(second.Requests).Cookie);
    }

    [Fact]
    public void ARedirectOffTheServiceIsTheReplyAndIsNotFollowed()
    {
        using var elsewhere = new FaultServer(_ => Reply.Json("{\"code\":1}"));
        // Status 307 asks for the same method and body to be repeated at the new address, so a
        // transport that followed it would show up in elsewhere.Requests.
        using var server = new FaultServer(r => new Reply(307, "").WithHeaders("Location: " + elsewhere.Url + r.Path));
        var client = Client(server.Url);

        using var r = Answered(client.Transport.Post("test/a", Form()));

        Assert.Equal(HttpResult.ProtocolError, r.Result);
        Assert.Empty(elsewhere.Requests);
    }

    [Fact]
    public void ASilentServiceIsGivenUpAtTheTimeOutAndCountsAsPendingUntilThen()
    {
        using var server = new FaultServer(_ => Reply.NeverAnswer);
        // The time-out of one second is far below the 30 seconds Answered allows, so the
        // transport's own limit is what ends the request.
        var waiting = Client(server.Url, s => s.RequestTimeout = TimeSpan.FromSeconds(1));
        var idle = Client(server.Url);

        using var r = waiting.Transport.Post("test/a", Form());
        // The request counts from the moment Post returns, and only for the client that sent it.
        Assert.Equal(1, waiting.Transport.PendingRequests);
        Assert.Equal(0, idle.Transport.PendingRequests);
        Answered(r);

        // Running out of time is reported as a connection error, and the count is already back to
        // zero when the wait ends.
        Assert.Equal(HttpResult.ConnectionError, r.Result);
        Assert.Equal(0, waiting.Transport.PendingRequests);
    }

    [Fact]
    public void AReplyLongerThanTheCapIsAnError()
    {
        // The reply is 4 MiB against a cap of 64 KiB, and passing the cap has a result of its own,
        // distinct from connection and protocol errors.
        using var server = new FaultServer(_ => Reply.Huge(4 * 1024 * 1024));
        var client = Client(server.Url);

        using var capped = Answered(client.Transport.PostCapped("test/a", Form(), 64 * 1024));

        Assert.Equal(HttpResult.DataProcessingError, capped.Result);
    }

    /// <summary>
    /// No error means no pause; after that it is start × 2^(errorCount − 1), cut at max. Six errors
    /// give 0.5 × 32 = 16, seven would give 32 and are held at 30, and three with a start of 0.1
    /// would give 0.4 and are held at 0.3. The case of 60 shows that a very large power stays at
    /// the ceiling.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 30f, 0f)]
    [InlineData(1, 0.5f, 30f, 0.5f)]
    [InlineData(2, 0.5f, 30f, 1f)]
    [InlineData(6, 0.5f, 30f, 16f)]
    [InlineData(7, 0.5f, 30f, 30f)]
    [InlineData(60, 0.5f, 30f, 30f)]
    [InlineData(3, 0.1f, 0.3f, 0.3f)]
    public void TheRetryPauseDoublesUpToItsCeiling(int errorCount, float start, float max, float expected)
    {
        var client = Client("http://127.0.0.1:9", s =>
        {
            s.RetryDelayStart = start;
            s.RetryDelayMax = max;
        });
        Assert.Equal(expected, client.Transport.RetryDelay(errorCount), 4);
    }
}
