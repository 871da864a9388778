/*
 * Checks how service settings are read from text values, and how a client's session changes
 * through login, renewal, offline play and logout. The settings tests go through Read, which
 * stands a list of pairs in for the configuration source. The session tests make a client through
 * _own and work on its Session directly, so none of them needs a server. Two counters run through
 * the session rules: Generation moves with each new session, PupilGeneration only when the pupil
 * changes.
 */
using Tollmere.Platform.Net;
using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Service;

/// <summary>
/// Settings and sessions of clients made here: read once from the settings they were given, and each client's pupil
/// its own. Touches nothing process-wide and runs in an engine context of its own, so it runs beside the other tests.
/// </summary>
[Collection(nameof(ServiceSessionTests))]
public sealed class ServiceSessionTests : IDisposable
{
    private readonly OwnClients _own = new("session");

    public void Dispose() => _own.Dispose();

    private ServiceClient Client(ServiceSettings settings) => _own.Make(settings);

    /// <summary>
    /// A key that is not listed finds the default tuple, whose value is null, so it reads as a
    /// setting that was not given. If a key were listed twice, the first pair would win.
    /// </summary>
    private static ServiceSettings Read(params (string key, string value)[] values) =>
        ServiceSettings.Read(key => values.FirstOrDefault(v => v.key == key).value);

    [Theory]
    [InlineData("http://127.0.0.1:5080/", null, "http://127.0.0.1:5080", "http://127.0.0.1:5080/api/")]
    [InlineData("https://school.example", null, "https://school.example", "https://school.example/api/")]
    [InlineData("https://school.example", "true", "", "/api/")]
    [InlineData("https://school.example", "1", "", "/api/")]
    [InlineData("https://school.example", "false", "https://school.example", "https://school.example/api/")]
    [InlineData("http://school.example", null, "", "/api/")]
    [InlineData("https://kim:pw@school.example", null, "", "/api/")]
    [InlineData("https://school.example/?next=x", null, "", "/api/")]
    [InlineData("", null, "", "/api/")]
    public void TheServiceAddressIsCheckedAndTheOfflineSwitchWins(string configured, string? offline, string baseUrl, string gameUrl)
    {
        var settings = Read((ServiceSettings.BaseUrlKey, configured), (ServiceSettings.OfflineKey, offline!));
        Assert.Equal(baseUrl, settings.BaseUrl);
        Assert.Equal(gameUrl, settings.GameUrl);
        Assert.Equal(baseUrl.Length > 0, settings.IsOnline);
    }

    /// <summary>
    /// Numbers out of range are moved to the nearest bound: 0 becomes 0.1 and 100000 becomes 600.
    /// Text that is no number, and NaN, give the default of 15 instead. NaN needs that fallback
    /// because it compares false with both bounds and TimeSpan.FromSeconds throws on it.
    /// </summary>
    [Theory]
    [InlineData(null, 15)]
    [InlineData("2.5", 2.5)]
    [InlineData("0", 0.1)]
    [InlineData("100000", 600)]
    [InlineData("NaN", 15)]
    [InlineData("soon", 15)]
    public void TheRequestTimeOutIsReadWithinItsBounds(string? configured, double seconds) =>
        Assert.Equal(seconds, Read((ServiceSettings.TimeoutKey, configured!)).RequestTimeout.TotalSeconds, 6);

    /// <summary>
    /// Here the lower bound is zero, so -1 becomes 0 and means no wait at all, while 1000 is cut to
    /// 60. NaN gives the same 3 as a missing value.
    /// </summary>
    [Theory]
    [InlineData(null, 3)]
    [InlineData("10", 10)]
    [InlineData("-1", 0)]
    [InlineData("1000", 60)]
    [InlineData("NaN", 3)]
    public void TheQuitWaitIsReadWithinItsBounds(string? configured, float seconds) =>
        Assert.Equal(seconds, Read((ServiceSettings.QuitWaitKey, configured!)).QuitWaitSeconds);

    [Fact]
    public void WithTheOfflineSwitchTheGuestPlaysAndNothingIsSent()
    {
        // The address alone would be accepted, so it is the switch that makes this client offline.
        var client = Client(Read((ServiceSettings.BaseUrlKey, "http://127.0.0.1:9"), (ServiceSettings.OfflineKey, "true")));
        Assert.True(client.IsOffline);
        Assert.True(client.Session.IsGuestLogin);
        Assert.True(client.Session.IsIdentified);
        // Even an explicit login attempt must start no request and leave the guest in place.
        client.Login.AndroidLogin(true);
        Assert.Equal(0, client.Transport.PendingRequests);
        Assert.True(client.Session.IsGuestLogin);
    }

    /// <summary>
    /// Both clients have the same address, so only their being separate objects can keep the pupils
    /// apart. The second also shows that an online client before login is neither identified nor a
    /// guest.
    /// </summary>
    [Fact]
    public void TwoClientsHaveTheirOwnPupils()
    {
        var first = Client(new ServiceSettings { BaseUrl = "http://127.0.0.1:5080" });
        var second = Client(new ServiceSettings { BaseUrl = "http://127.0.0.1:5080" });
        first.Session.Begin(JNode.Parse("{\"uuid\":\"u-1\",\"serviceId\":\"school-1\",\"renewToken\":\"t-1\"}"), "kim");

        Assert.Equal(("u-1", "school-1", "t-1", "kim"), (first.Session.Uuid, first.Session.ServiceId, first.Session.RenewToken, first.Session.LoginId));
        Assert.True(first.Session.IsIdentified);
        Assert.Null(second.Session.Uuid);
        Assert.False(second.Session.IsIdentified);
        Assert.False(second.Session.IsGuestLogin);
    }

    [Fact]
    public void ALoginALogoutAndGoingOfflineEachStartANewPupilARenewalOnlyANewSession()
    {
        var session = Client(new ServiceSettings { BaseUrl = "http://127.0.0.1:5080" }).Session;
        // Later values are compared with these starting ones, so the test does not depend on where
        // the counters begin. Generation rises by one at each of the four steps; PupilGeneration
        // skips the renewal and ends three higher.
        var (generation, pupil) = (session.Generation, session.PupilGeneration);

        // A JSON null for renewToken must arrive as null, not as text.
        session.Begin(JNode.Parse("{\"uuid\":\"u-1\",\"renewToken\":null}"), "kim");
        Assert.Null(session.RenewToken);
        Assert.Equal((generation + 1, pupil + 1), (session.Generation, session.PupilGeneration));
        session.NextSession();
        Assert.Equal((generation + 2, pupil + 1), (session.Generation, session.PupilGeneration));
        // A known pupil playing offline has a user number and is not a guest, unlike a client
        // switched offline by its settings.
        session.BeginOffline(new PupilAccount { LoginId = "kim", UserNo = "77", Name = "김", ServiceId = "school-1", Features = ["assignments"] });
        Assert.Equal((generation + 3, pupil + 2), (session.Generation, session.PupilGeneration));
        Assert.Equal(("77", "kim", true, false), (session.UserNo, session.LoginId, session.OfflineSession, session.IsGuestLogin));
        Assert.Contains("assignments", session.Features);

        // After this, Uuid and UserNo are null but LoginId and ServiceId are empty strings;
        // callers that test for absence have to respect the difference.
        session.Forget();
        Assert.Equal((generation + 4, pupil + 3), (session.Generation, session.PupilGeneration));
        Assert.Equal((null, null, "", "", false, false), (session.Uuid, session.UserNo, session.LoginId, session.ServiceId, session.OfflineSession, session.IsIdentified));
        Assert.Empty(session.Features);
    }

    /// <summary>
    /// A session that has no service name yet accepts whatever name arrives. Once it has one, only
    /// the same name passes, and an empty name is refused too.
    /// </summary>
    [Theory]
    [InlineData("", "school-1", true)]
    [InlineData("", "", true)]
    [InlineData("school-1", "school-1", true)]
    [InlineData("school-1", "school-2", false)]
    [InlineData("school-1", "", false)]
    public void ARenewalIsTakenOnlyFromTheServiceOfTheSession(string sessionService, string named, bool taken)
    {
        var session = Client(new ServiceSettings { BaseUrl = "http://127.0.0.1:5080" }).Session;
        session.ServiceId = sessionService;
        Assert.Equal(taken, session.SameService(named));
    }

    /// <summary>
    /// Both ends belong to the window, so 10:00 and 17:00 are closed. When the start is later than
    /// the end the window wraps: for 22:00 to 06:00, 23:30 lies after the start and 05:00 before
    /// the end, while 12:00 is neither.
    /// </summary>
    [Theory]
    [InlineData("10:00", "17:00", "12:00", true)]
    [InlineData("10:00", "17:00", "10:00", true)]
    [InlineData("10:00", "17:00", "17:00", true)]
    [InlineData("10:00", "17:00", "09:59", false)]
    [InlineData("22:00", "06:00", "23:30", true)]
    [InlineData("22:00", "06:00", "05:00", true)]
    [InlineData("22:00", "06:00", "12:00", false)]
    public void TheClosingWindowHoldsItsEndsAndMayRunPastMidnight(string start, string end, string now, bool closed)
    {
        // Places all times on the same day, so an end of 06:00 comes before a start of 22:00 and
        // the wrap has to be recognised from their order.
        static DateTime At(string hhmm) => DateTime.Today.Add(TimeSpan.Parse(hhmm, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(closed, ServiceSession.IsClosed(At(now), At(start), At(end)));
        var session = Client(new ServiceSettings { BaseUrl = "http://127.0.0.1:5080" }).Session;
        session.ShutDownStart = At(start);
        session.ShutDownEnd = At(end);
        // Only a pupil whose information has come is sent home.
        Assert.False(session.ClosedAt(At(now)));
        // With the login flag set, ClosedAt must agree with the static IsClosed for the same three
        // times.
        session.IsLogin = true;
        Assert.Equal(closed, session.ClosedAt(At(now)));
    }
}
