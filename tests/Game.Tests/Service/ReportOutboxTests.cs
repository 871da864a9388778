using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Service;

/// <summary>
/// Outboxes made here, each in a folder of its own with a clock of its own: what one keeps, another never sees.
/// Touches nothing process-wide and runs in an engine context of its own, so it runs beside the other tests.
/// </summary>
[Collection(nameof(ReportOutboxTests))]
public sealed class ReportOutboxTests : IDisposable
{
    private const string Service = "http://127.0.0.1:5080";
    private readonly OwnClients _own = new("outbox");

    public void Dispose() => _own.Dispose();

    private ReportOutbox Outbox(string name) => new(Path.Combine(_own.Folder, name));

    private static readonly KeyValuePair<string, string>[] Form = [new("userNo", "77"), new("gameNo", "1")];

    [Fact]
    public void TwoOutboxesKeepTheirOwnReports()
    {
        var kept = Outbox("first");
        var other = Outbox("second");

        var report = kept.Add("test/report", Service, "77", Form, [new("after", "id")]);
        Assert.True(kept.Flush());

        var pending = Assert.Single(kept.Pending(Service, "", "77"));
        Assert.Equal(report.Id, pending.Id);
        Assert.Equal([.. Form, new(ReportOutbox.ReportIdField, report.Id), new("after", "id")], pending.Form);
        Assert.Empty(other.Pending(Service, "", "77"));

        kept.Remove(report);
        Assert.True(kept.Flush());
        Assert.Empty(kept.Pending(Service, "", "77"));
    }

    [Fact]
    public void EachOutboxAgesItsReportsByItsOwnClock()
    {
        var outbox = Outbox("aged");
        outbox.UtcNow = () => DateTime.UtcNow.AddDays(-31);
        var old = outbox.Add("test/report", Service, "77", Form);
        outbox.UtcNow = () => DateTime.UtcNow.AddDays(-29);
        var recent = outbox.Add("test/report", Service, "77", Form);
        var young = Outbox("young");
        young.UtcNow = () => DateTime.UtcNow.AddDays(-31);
        young.Add("test/report", Service, "77", Form);
        outbox.UtcNow = () => DateTime.UtcNow;

        Assert.Equal([recent.Id], outbox.Pending(Service, "", "77").Select(r => r.Id));
        Assert.Equal([old.Id + ".json"], Directory.GetFiles(outbox.SetAsideFolder).Select(Path.GetFileName));
        // The other outbox's clock still stands 31 days back: its report is new to it.
        Assert.Single(young.Pending(Service, "", "77"));
    }

    [Theory]
    [InlineData("", Service, "", true)]
    [InlineData("", "http://127.0.0.1:6000", "", true)]
    [InlineData("", "https://127.0.0.1:5080", "", false)]
    [InlineData("", "http://localhost:5080", "", false)]
    [InlineData("school-1", "https://elsewhere.example", "school-1", true)]
    [InlineData("school-1", Service, "school-2", false)]
    [InlineData("school-1", Service, "", false)]
    public void AReportGoesToTheServiceThatNamesItselfAsItsOwnOrToItsAddressOnAnyPort(string reportServiceId, string baseUrl, string serviceId, bool same) =>
        Assert.Equal(same, ReportOutbox.SameService(new OutboxReport { Service = Service, ServiceId = reportServiceId }, baseUrl, serviceId));
}
