using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public class ConnectionFloodTests
{
    private const int PerAddress = 20;
    private const int Total = 60;

    private static readonly string[] Bounds =
        [$"--Connections:PerAddress={PerAddress}", $"--Connections:Max={Total}", "--Connections:HeadersTimeoutSeconds=2", "--Connections:KeepAliveSeconds=5"];

    /// <summary>Idle connections opened from the given addresses, held until disposed; those the service closes at once stay closed.</summary>
    private sealed class Flood(List<Socket> sockets) : IDisposable
    {
        public static async Task<Flood> OpenAsync(Uri service, IEnumerable<string> from)
        {
            var sockets = new List<Socket>();
            foreach (var address in from)
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                sockets.Add(socket);
                socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
                try { await socket.ConnectAsync(IPAddress.Loopback, service.Port); }
                catch (SocketException) { } // a full backlog refuses at once: that is the bound working too
            }
            return new Flood(sockets);
        }

        public void Dispose()
        {
            foreach (var socket in sockets) socket.Dispose();
        }
    }

    private static async Task<bool> PupilPlaysAsync(TestService service, HttpClient client)
    {
        var login = await TestService.LoginReplyAsync(client, "pupil1", "pw-1");
        if ((int)login["code"]! != 1) return false;
        var uuid = (string)login["data"]!["uuid"]!;
        var info = await PostAsync(client, "game/userInfo", uuid, ("gameNo", "1"), ("uuid", uuid));
        var userNo = info["data"]!["userNo"]!.ToJsonString();
        var saved = await PostAsync(client, "game/prog/save", uuid,
            ("userNo", userNo), ("gameNo", "1"), ("grade", "3"), ("stageNum", "1"), ("level", "1"), ("reportId", "flood-report-0001"));
        return (int)saved["code"]! == 1 && await service.App.Services.GetRequiredService<ProgressStore>().LatestAsync(long.Parse(userNo, CultureInfo.InvariantCulture)) != null;
    }

    private static async Task<System.Text.Json.Nodes.JsonNode> PostAsync(HttpClient client, string path, string session, params (string Name, string Value)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/" + path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))),
        };
        request.Headers.Add("Cookie", $"{GameApi.SessionCookie}={session}");
        using var response = await client.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return System.Text.Json.Nodes.JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    [Fact]
    public async Task A_flood_of_idle_connections_from_one_address_leaves_a_pupil_elsewhere_served()
    {
        await using var service = await TestService.StartAsync(settings: Bounds);
        await service.AddPupilAsync("pupil1", "pw-1");

        using (await Flood.OpenAsync(service.BaseAddress, Enumerable.Repeat("127.0.0.2", 10 * PerAddress)))
        {
            using var pupil = service.NewClient("127.0.0.1");
            Assert.True(await PupilPlaysAsync(service, pupil));
            Assert.True(service.App.Services.GetRequiredService<ConnectionLimits>().Refused >= 9 * PerAddress - 1);
        }
        using var after = await service.Http.GetAsync("/health/live");
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
    }

    [Fact]
    public async Task A_flood_spread_over_many_addresses_is_capped_and_a_logged_in_pupil_keeps_being_served()
    {
        await using var service = await TestService.StartAsync(settings: Bounds);
        await service.AddPupilAsync("pupil1", "pw-1");
        using var pupil = service.NewClient("127.0.0.1");
        var uuid = await service.LoginAsync("pupil1", "pw-1");
        // The pupil's game holds its connection open between requests.
        var info = await PostAsync(pupil, "game/userInfo", uuid, ("gameNo", "1"), ("uuid", uuid));
        var userNo = info["data"]!["userNo"]!.ToJsonString();

        var spread = Enumerable.Range(0, 4 * Total).Select(i => $"127.0.{2 + i / 200}.{1 + i % 200}");
        using (await Flood.OpenAsync(service.BaseAddress, spread))
        {
            for (var level = 1; level <= 3; level++)
            {
                var saved = await PostAsync(pupil, "game/prog/save", uuid,
                    ("userNo", userNo), ("gameNo", "1"), ("grade", "3"), ("stageNum", "1"), ("level", $"{level}"), ("reportId", $"spread-report-{level:0000}"));
                Assert.Equal(1, (int)saved["code"]!);
            }
        }
        using var after = await service.Http.GetAsync("/health/live");
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
    }

    [Theory]
    [InlineData("")]
    [InlineData("POST /api/game/login HTTP/1.1\r\nHost: 127.0.0.1\r\n")]
    public async Task A_connection_that_idles_or_trickles_its_headers_is_closed(string sent)
    {
        await using var service = await TestService.StartAsync(settings: Bounds);
        using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, service.BaseAddress.Port);
        if (sent.Length > 0) await socket.SendAsync(Encoding.ASCII.GetBytes(sent));

        // Bounded by the test's own time-out: the service closes the connection long before.
        using var waited = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var buffer = new byte[4096];
        int read;
        do read = await socket.ReceiveAsync(buffer, SocketFlags.None, waited.Token);
        while (read > 0);
        Assert.Equal(0, read);
    }
}
