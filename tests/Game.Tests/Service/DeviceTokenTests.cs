/*
 * Runs the game against the reference service to show that a token kept in the pupil's profile
 * folder gets a login past the failure ceiling, while a computer without it is locked out. Guesses
 * are sent from separate loopback addresses, and two profile folders stand for two computers. The
 * last test checks DeviceTokenStore alone, through a settings override that must be cleared
 * afterwards.
 */
using System.Net;
using System.Net.Sockets;
using Tollmere.Platform;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Service.ServiceDriver;

namespace Game.Tests.Service;

/// <summary>The computer a pupil logs in on keeps the service's device token, so guesses at the pupil's id from elsewhere do not lock the pupil out there.</summary>
public class DeviceTokenTests
{
    /// <summary>Wrong logins of <paramref name="id"/> from other loopback addresses, as machines elsewhere would send them.</summary>
    private static void GuessFromElsewhere(ReferenceService service, string id, int guesses)
    {
        for (int i = 0; i < guesses; i++)
        {
            // A new handler for each guess forces a new connection; a pooled one would keep the
            // earlier source address.
            using var http = new HttpClient(new SocketsHttpHandler
            {
                ConnectCallback = async (context, ct) =>
                {
                    var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                    socket.Bind(new IPEndPoint(IPAddress.Parse($"127.0.4.{1 + i}"), 0));
                    await socket.ConnectAsync(context.DnsEndPoint, ct);
                    return new NetworkStream(socket, ownsSocket: true);
                },
            })
            { BaseAddress = new Uri(service.Url) };
            using var reply = http.PostAsync("/api/game/login", new FormUrlEncodedContent(
                [new("gameNo", "1"), new("loginId", id), new("loginPw", "guess-" + i)])).GetAwaiter().GetResult();
        }
    }

    [Fact]
    public void AComputerThePupilLoggedInOnBeforeStillLogsInPastTheCeilingAndAnotherIsHeldBack()
    {
        // The ceiling is three failures, so the five guesses below go well past it.
        using var service = ReferenceService.Start(null, "--Login:AccountMaxFailures=3");
        var home = Directory.CreateTempSubdirectory("tollmere-profile-").FullName;
        var other = Directory.CreateTempSubdirectory("tollmere-profile-").FullName;
        try
        {
            using (var g = new GameHarness(serviceUrl: service.Url, profileFolder: home)) LogIn(g, "demo5", "tollmere5");
            Assert.True(File.Exists(Path.Combine(home, "profiles", "demo5", DeviceTokenStore.FileName)));
            GuessFromElsewhere(service, "demo5", 5);

            // The same folder still holds the token from the first login, so the right password
            // works despite the guesses.
            using (var again = new GameHarness(serviceUrl: service.Url, profileFolder: home))
                LogIn(again, "demo5", "tollmere5");
            using var elsewhere = new GameHarness(serviceUrl: service.Url, profileFolder: other);
            OpenLogin(elsewhere);
            EnterAccount(elsewhere, "demo5", "tollmere5");
            Assert.True(RunUntil(elsewhere, () => !NetworkManager.isLoginning));
            var panel = Engine.Find<LogInPanel>()!;
            // The password is right here as well; only the missing token separates this computer
            // from the other.
            Assert.Equal(Tollmere.LearningService.ErrorTexts.LockedOut, panel.errorText!.Value);
        }
        finally
        {
            Directory.Delete(home, true);
            Directory.Delete(other, true);
        }
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("not a token!", "")]
    [InlineData("abc123DEF", "abc123DEF")]
    public void OnlyAWellFormedTokenIsKeptAndTheGuestKeepsNone(string token, string kept)
    {
        var root = Directory.CreateTempSubdirectory("tollmere-profile-").FullName;
        try
        {
            Settings.Set(Vell.Tollmere.TmPupilStore.ProfileOptionKey, root);
            DeviceTokenStore.Save("mina", token);
            // An empty id is the guest. This token is well formed, so reading back nothing shows
            // that the id is what rules it out.
            DeviceTokenStore.Save("", "abc123");
            Assert.Equal(kept, DeviceTokenStore.Read("mina"));
            Assert.Equal("", DeviceTokenStore.Read(""));
        }
        finally
        {
            // The override is static and would otherwise point later tests at a deleted folder.
            Settings.ClearOverrides();
            Directory.Delete(root, true);
        }
    }
}
