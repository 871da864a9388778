/*
 * Checks how a client's sender judges the reply to a kept report, and which refusals count as a
 * missing session. The two verdict tests start a local FaultServer, post the report through the
 * client's Transport, wait for the reply and hand report and finished reply to Sender.Verdict. The
 * session test needs no server: it passes parsed JSON straight to OutboxSender.IsSessionRefusal.
 * Clients are made through _own, which xunit has disposed after each case, as it builds a new
 * instance of the class per case.
 */
using Tollmere.Platform.Net;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Service.FaultServer;

namespace Game.Tests.Service;

/// <summary>
/// What a reply does to a kept report, read by a sender of a client made here: only the service's own
/// acknowledgement takes it out of the outbox. Touches nothing process-wide and runs in an engine context of its own, so it runs beside the other tests.
/// </summary>
[Collection(nameof(ReportVerdictTests))]
public sealed class ReportVerdictTests : IDisposable
{
    private const string OwnId = "0123456789abcdef0123456789abcdef";
    private readonly OwnClients _own = new("verdict");

    public void Dispose() => _own.Dispose();

    private ServiceClient Client(string url) => _own.For(url);

    /// <summary>
    /// Shared by all cases and never changed here. Its Id is OwnId, so a reply naming OwnId matches
    /// and "another-report" does not.
    /// </summary>
    private static readonly OutboxReport Report = new() { Id = OwnId, Path = "test/report", UserNo = "77" };

    /// <summary>
    /// A missing or null reportId still acknowledges; a different one does not. Code -1 without a
    /// reason counts as no session, while the reason "stale" makes it a refusal. The code must be a
    /// JSON number, so "1" in quotes is not the service's, and status 500 outweighs a code of 1.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"code\":1,\"data\":{}}", eReportVerdict.Acknowledged)]
    [InlineData(200, "{\"code\":1,\"data\":{\"reportId\":\"" + OwnId + "\"}}", eReportVerdict.Acknowledged)]
    [InlineData(200, "{\"code\":1,\"data\":{\"reportId\":null}}", eReportVerdict.Acknowledged)]
    [InlineData(200, "{\"code\":1,\"data\":{\"reportId\":\"another-report\"}}", eReportVerdict.NotTheService)]
    [InlineData(200, "{\"code\":-1,\"error\":\"no session\",\"reason\":\"session\"}", eReportVerdict.NoSession)]
    [InlineData(200, "{\"code\":-1,\"error\":\"no session\"}", eReportVerdict.NoSession)]
    [InlineData(200, "{\"code\":-1,\"error\":\"too old\",\"reason\":\"stale\"}", eReportVerdict.Refused)]
    [InlineData(200, "{\"code\":0}", eReportVerdict.Refused)]
    [InlineData(200, "{\"code\":\"1\"}", eReportVerdict.NotTheService)]
    [InlineData(200, "{\"status\":\"ok\"}", eReportVerdict.NotTheService)]
    [InlineData(200, "[1]", eReportVerdict.NotTheService)]
    [InlineData(200, "<html>Welcome to the school network</html>", eReportVerdict.NotTheService)]
    [InlineData(500, "{\"code\":1}", eReportVerdict.NotTheService)]
    public void OnlyTheServicesOwnAcknowledgementTakesAReportOut(int status, string body, eReportVerdict expected)
    {
        using var server = new FaultServer(_ => new Reply(status, body));
        var client = Client(server.Url);

        using var reply = client.Transport.Post(Report.Path, Report.Form);
        Assert.True(reply.Wait(TimeSpan.FromSeconds(30)));

        Assert.Equal(expected, client.Sender.Verdict(Report, reply));
    }

    [Fact]
    public void AnAcknowledgementFromAnotherOriginIsNotTheServices()
    {
        using var service = new FaultServer(_ => Reply.Json("{\"code\":1}"));
        using var portal = new FaultServer(_ => Reply.Json("{\"code\":1}"));
        var client = Client(service.Url);

        // This overload takes origin and full address, so a client of one server can post to the
        // other. Both servers answer with the same body, which leaves the origin as the only thing
        // that can change the verdict.
        using var reply = client.Transport.Post(portal.Url, portal.Url + "/api/" + Report.Path, Report.Form, TimeSpan.FromSeconds(10));
        Assert.True(reply.Wait(TimeSpan.FromSeconds(30)));

        // Checked first, so that the verdict below cannot come from a failed request.
        Assert.Equal(HttpResult.Success, reply.Result);
        Assert.Equal(eReportVerdict.NotTheService, client.Sender.Verdict(Report, reply));
        // The same reply is the service's own for a client of that address.
        Assert.Equal(eReportVerdict.Acknowledged, Client(portal.Url).Sender.Verdict(Report, reply));
    }

    /// <summary>
    /// Both halves count: the code must be -1, and the reason must be "session", null or absent.
    /// Code 1 with reason "session" is no refusal, and -2 without a reason is not one for want of a
    /// session.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":-1,\"reason\":\"session\"}", true)]
    [InlineData("{\"code\":-1,\"reason\":null}", true)]
    [InlineData("{\"code\":-1}", true)]
    [InlineData("{\"code\":-1,\"reason\":\"closed\"}", false)]
    [InlineData("{\"code\":1,\"reason\":\"session\"}", false)]
    [InlineData("{\"code\":-2}", false)]
    public void ARefusalForWantOfASessionIsOneWorthRenewingFor(string reply, bool renew) =>
        Assert.Equal(renew, OutboxSender.IsSessionRefusal(JNode.Parse(reply)));
}
