/*
 * Starts real instances of the service and checks what a deployment relies on: HTTPS from a
 * certificate file, the client address behind a proxy, the health paths, and two instances sharing
 * one database. A test starts its service through TestService, sends it requests over HTTP, and
 * then judges the replies or asks an object from the service's container. The Backends attribute
 * supplies the backend argument and, where a test has further parameters, the values for those.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.Extensions.DependencyInjection;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public class ServingTests
{
    [Theory, Backends]
    public async Task Https_uses_the_certificate_file_of_the_settings_and_the_session_cookie_is_secure(Backend backend)
    {
        // The certificate file lives here. The service and the client are declared inside the try
        // block, so they are disposed before the finally block deletes the folder.
        var folder = Directory.CreateTempSubdirectory("tollmere-ls-").FullName;
        try
        {
            using var key = RSA.Create(2048);
            var request = new CertificateRequest("CN=tollmere-test", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            var names = new SubjectAlternativeNameBuilder();
            // The client connects by address, so the certificate names the loopback IP and not a
            // host name.
            names.AddIpAddress(IPAddress.Loopback);
            request.CertificateExtensions.Add(names.Build());
            using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            var pfx = Path.Combine(folder, "service.pfx");
            File.WriteAllBytes(pfx, certificate.Export(X509ContentType.Pfx, "cert-pw"));

            // Port 0 lets the system pick a free port; the port really used is read back from
            // service.BaseAddress.
            await using var service = await TestService.StartAsync(backend, settings:
                ["--urls", "https://127.0.0.1:0", $"--Https:CertificateFile={pfx}", "--Https:CertificatePassword=cert-pw"]);
            await service.AddPupilAsync("pupil1", "pw-1");
            // A self-signed certificate fails the normal chain check, so the callback decides
            // instead. It accepts just the certificate whose hash equals the one written to the
            // file, so a successful request also shows that the service serves that file.
            using var client = new HttpClient(new SocketsHttpHandler
            {
                UseCookies = false,
                SslOptions = { RemoteCertificateValidationCallback = (_, cert, _, _) => cert?.GetCertHashString() == certificate.GetCertHashString() },
            })
            { BaseAddress = service.BaseAddress };

            using var response = await client.PostAsync("/api/game/login",
                new FormUrlEncodedContent([new("gameNo", "1"), new("loginId", "pupil1"), new("loginPw", "pw-1")]));

            Assert.StartsWith("https://", service.BaseAddress.ToString());
            // Exactly one Set-Cookie header must come back, and the match is case-sensitive: the
            // attribute is expected in lower case with another one after it.
            Assert.Contains("; secure;", Assert.Single(response.Headers.GetValues("Set-Cookie")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [Backends("127.0.0.1", "10.1.2.3")]
    [Backends("", "127.0.0.1")]
    [Backends("10.9.9.9", "127.0.0.1")]
    public async Task The_client_address_is_taken_from_a_configured_proxy_only(string proxies, string counted, Backend backend)
    {
        await using var service = await TestService.StartAsync(backend, settings: $"--Proxy:KnownProxies={proxies}");
        using var request = new HttpRequestMessage(HttpMethod.Post, "/api/game/login")
        {
            Content = new FormUrlEncodedContent([new("gameNo", "1"), new("loginId", "pupil1"), new("loginPw", "nope")]),
        };
        request.Headers.Add("X-Forwarded-For", "10.1.2.3");
        // The reply does not matter here; the wrong password is sent to leave one counted attempt
        // behind.
        using (await service.Http.SendAsync(request)) { }
        using var admin = new HttpRequestMessage(HttpMethod.Get, "/admin/pupils");
        admin.Headers.Add("X-Forwarded-For", "10.1.2.3");
        admin.Headers.Authorization = new("Bearer", TestService.AdminToken);
        using var inspection = await service.Http.SendAsync(admin);

        Assert.Equal(1, await service.App.Services.GetRequiredService<LoginThrottle>().AttemptsAsync("pupil1", counted));
        Assert.Equal(counted == "10.1.2.3" ? HttpStatusCode.NotFound : HttpStatusCode.OK, inspection.StatusCode);
    }

    [Theory]
    [Backends("/health/live")]
    [Backends("/health/ready")]
    public async Task Health_and_readiness_answer_for_a_load_balancer(string path, Backend backend)
    {
        // No pupil, cookie or token is set up, so both paths must answer a caller that has not
        // logged in.
        await using var service = await TestService.StartAsync(backend);
        using var response = await service.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("Healthy", await response.Content.ReadAsStringAsync());
    }

    [Theory, Backends]
    public async Task Two_instances_on_one_database_serve_one_pupil_alternately(Backend backend)
    {
        // The inner block ends first, so both services are disposed before the database they
        // share.
        using var database = new TestDatabase(backend);
        {
            // Both instances get the same clock, so one Advance moves time for both.
            var clock = new FakeClock();
            await using var first = await TestService.StartAsync(backend, clock, settings: database.Settings);
            await using var second = await TestService.StartAsync(backend, clock, settings: database.Settings);
            await first.AddPupilAsync("pupil1", "pw-1");

            var uuid = await first.LoginAsync("pupil1", "pw-1");
            var info = await second.UserInfoAsync(uuid);
            var userNo = info["data"]!["userNo"]!.ToJsonString();
            var saved = await second.PostWithCookieAsync("game/prog/save", uuid,
                ("userNo", userNo), ("gameNo", "1"), ("grade", "4"), ("stageNum", "2"), ("level", "3"), ("reportId", "two-instances-1"));
            // The same reportId goes to the other instance. It must give the same reply and leave
            // a single progress record.
            var resent = await first.PostWithCookieAsync("game/prog/save", uuid,
                ("userNo", userNo), ("gameNo", "1"), ("grade", "4"), ("stageNum", "2"), ("level", "3"), ("reportId", "two-instances-1"));
            clock.Advance(TimeSpan.FromSeconds(60));
            // Each instance reports after 60 more seconds, and the two credits must add up: 60 +
            // 60 = 120.
            await first.OverAsync(userNo, uuid);
            clock.Advance(TimeSpan.FromSeconds(60));
            await second.OverAsync(userNo, uuid);
            // The six failures reach the second instance only, yet the first must then refuse even
            // the right password, so the count has to live in the shared database.
            for (var i = 0; i < 6; i++) await second.LoginReplyAsync("pupil1", "nope");
            var heldOnFirst = await first.LoginReplyAsync("pupil1", "pw-1");

            Assert.Equal(saved.ToJsonString(), resent.ToJsonString());
            Assert.Single((await first.AdminAsync($"/admin/progress?userNo={userNo}"))["records"]!.AsArray());
            Assert.Equal(120, (int)(await second.AdminAsync($"/admin/playtime?userNo={userNo}"))["totalSeconds"]!);
            Assert.Equal(ErrorTexts.LockedOut, (string)heldOnFirst["error"]!);
        }
    }
}
