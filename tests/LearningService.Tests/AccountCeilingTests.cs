/*
 * Checks the limit on failed logins per account, which holds even when the guesses come from many
 * addresses, and the ways past it: a device token for a pupil, the browser's own cookies for a
 * teacher. Each test starts its own service, uses up the account's allowance with wrong passwords
 * from different loopback addresses, then tries the right password from various places. The reply
 * text tells whether a password was checked and found wrong (WrongCredentials) or the login was
 * refused by the lock-out (LockedOut).
 */
using System.Net;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public partial class AccountCeilingTests
{
    /// <summary>
    /// A successful login carries an empty error, so a result of "" stands for success in the lists
    /// compared below.
    /// </summary>
    private static string Error(JsonNode reply) => (string)reply["error"]!;

    /// <summary>
    /// A refused login also answers 200, so the status check here catches a broken request, and the
    /// verdict has to be read from the JSON. The deviceToken field is left out altogether when no
    /// token is given.
    /// </summary>
    private static async Task<JsonNode> LoginAsync(HttpClient client, string id, string password, string? deviceToken = null)
    {
        List<KeyValuePair<string, string>> fields = [new("gameNo", "1"), new("loginId", id), new("loginPw", password)];
        if (deviceToken != null) fields.Add(new("deviceToken", deviceToken));
        using var response = await client.PostAsync("/api/game/login", new FormUrlEncodedContent(fields));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    /// <summary>Wrong guesses at <paramref name="id"/>, <paramref name="perAddress"/> from each of 127.0.1.1 … 127.0.1.N, N at a time.</summary>
    private static async Task<List<JsonNode>> SpreadGuessesAsync(TestService service, string id, int addresses, int perAddress)
    {
        var replies = await Task.WhenAll(Enumerable.Range(0, addresses).Select(async a =>
        {
            // Each client is bound to one loopback address, with 250 to a block: a = 249 gives
            // third octet 1 and last octet 250, a = 250 gives 2 and 1. The last octet thus stays
            // within 1 to 250.
            using var client = service.NewClient($"127.0.{1 + a / 250}.{1 + a % 250}");
            var mine = new List<JsonNode>();
            // One address sends its guesses one after another, while the addresses run side by
            // side.
            for (var i = 0; i < perAddress; i++) mine.Add(await LoginAsync(client, id, $"guess-{a}-{i}"));
            return mine;
        }));
        return replies.SelectMany(r => r).ToList();
    }

    [Fact]
    public async Task Guesses_from_200_addresses_meet_the_accounts_ceiling_while_a_computer_that_logged_in_before_still_logs_in()
    {
        await using var service = await TestService.StartAsync();
        await service.AddPupilAsync("pupil1", "pw-1");
        using var home = service.NewClient("127.0.0.1");
        var first = await LoginAsync(home, "pupil1", "pw-1");
        var deviceToken = (string)first["data"]!["deviceToken"]!;

        var replies = await SpreadGuessesAsync(service, "pupil1", 200, 3);
        // This address lies outside the range used for guessing, so a refusal here comes from the
        // account's count and not from failures of its own.
        using var stranger = service.NewClient("127.0.9.9");
        var rightFromElsewhere = await LoginAsync(stranger, "pupil1", "pw-1");
        var atHome = await LoginAsync(home, "pupil1", "pw-1", deviceToken);
        // Same address and password as the login before, but no token: it shows that the token
        // opens the way, not the address.
        var atHomeWithoutToken = await LoginAsync(home, "pupil1", "pw-1");

        // About 20 guesses are checked; every other one is refused before its password is looked at.
        var checkedGuesses = replies.Count(r => Error(r) == ErrorTexts.WrongCredentials);
        // The guesses run in parallel, so one more than 20 may be checked before the count is seen
        // to be full.
        Assert.InRange(checkedGuesses, 20, 21);
        // 200 addresses with 3 guesses each make 600, and each reply has to be one of the two
        // errors.
        Assert.Equal(600 - checkedGuesses, replies.Count(r => Error(r) == ErrorTexts.LockedOut));
        Assert.Equal(ErrorTexts.LockedOut, Error(rightFromElsewhere));
        Assert.Equal(1, (int)atHome["code"]!);
        Assert.Equal(deviceToken, (string)atHome["data"]!["deviceToken"]!);
        Assert.Equal(ErrorTexts.LockedOut, Error(atHomeWithoutToken));
    }

    [Fact]
    public async Task The_ceilings_delay_grows_and_lapses_with_the_hour()
    {
        // The per-address limit is set to 0 to keep it out of the way, because the steps below
        // repeat logins through the same helper and should meet the account's ceiling alone.
        await using var service = await TestService.StartAsync(settings: ["--Login:AccountMaxFailures=3", "--Login:MaxFailures=0"]);
        await service.AddPupilAsync("pupil1", "pw-1");
        var replies = await SpreadGuessesAsync(service, "pupil1", 3, 1);
        var steps = new List<string>();
        // Waits are in seconds and add up. After three failures, 59 is still locked, and 2 more
        // make 61, so a guess is checked again and fails. That failure starts a longer delay: 119
        // is locked, 121 is not. The refused try at 59 did not restart the wait, or 61 would be
        // locked too. After a further 3600 the right password gets in.
        foreach (var (wait, password) in new[] { (59, "pw-1"), (2, "nope"), (119, "pw-1"), (2, "nope"), (3600, "pw-1") })
        {
            service.Clock.Advance(TimeSpan.FromSeconds(wait));
            steps.Add(Error(await service.LoginReplyAsync("pupil1", password)));
        }

        Assert.All(replies, r => Assert.Equal(ErrorTexts.WrongCredentials, Error(r)));
        Assert.Equal([ErrorTexts.LockedOut, ErrorTexts.WrongCredentials, ErrorTexts.LockedOut, ErrorTexts.WrongCredentials, ""], steps);
    }

    [Fact]
    public async Task A_device_token_of_another_pupil_or_a_made_up_one_does_not_pass_the_ceiling()
    {
        await using var service = await TestService.StartAsync(settings: "--Login:AccountMaxFailures=3");
        await service.AddPupilAsync("pupil1", "pw-1");
        await service.AddPupilAsync("pupil2", "pw-2");
        var otherToken = (string)(await service.LoginReplyAsync("pupil2", "pw-2"))["data"]!["deviceToken"]!;
        // Four guesses against a ceiling of 3, so the account is locked before the tokens are
        // tried.
        await SpreadGuessesAsync(service, "pupil1", 4, 1);

        using var client = service.NewClient("127.0.5.5");
        Assert.Equal(ErrorTexts.LockedOut, Error(await LoginAsync(client, "pupil1", "pw-1", otherToken)));
        Assert.Equal(ErrorTexts.LockedOut, Error(await LoginAsync(client, "pupil1", "pw-1", new string('a', 64))));
    }

    [Fact]
    public async Task The_guest_account_gets_no_device_token_and_is_never_held_to_the_ceiling()
    {
        await using var service = await TestService.StartAsync(settings: "--Login:AccountMaxFailures=2");
        // Twice as many failures as the ceiling of 2 allows; any other account would now be
        // locked.
        await SpreadGuessesAsync(service, TestService.GuestId, 4, 1);
        var reply = await service.LoginReplyAsync(TestService.GuestId, TestService.GuestPassword);
        Assert.Equal(1, (int)reply["code"]!);
        Assert.Null(reply["data"]!["deviceToken"]);
    }

    // The teacher's lock-out names the wait; its start is the same for every wait.
    private const string TeacherHeld = "로그인에 여러 번 실패했습니다. ";

    /// <summary>The teacher login form as a browser posts it, keeping the browser's cookies in <paramref name="cookies"/>.</summary>
    private static async Task<string> TeacherLogInAsync(TestService service, string fromAddress, CookieContainer cookies, string password)
    {
        var handler = new SocketsHttpHandler { CookieContainer = cookies, AllowAutoRedirect = false };
        // HttpClient has no setting for the source address, so the socket is opened by hand and
        // bound to fromAddress, with port 0 letting the system pick a free port. The stream owns
        // the socket and closes it along with the connection.
        handler.ConnectCallback = async (context, ct) =>
        {
            var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(IPAddress.Parse(fromAddress), 0));
            await socket.ConnectAsync(context.DnsEndPoint, ct);
            return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
        };
        using var client = new HttpClient(handler) { BaseAddress = service.BaseAddress };
        var page = await client.GetStringAsync("/teacher/login");
        // The form carries a hidden token that must be posted back with the cookies from the same
        // page load, hence the GET before each POST.
        var token = TokenField().Match(page).Groups[1].Value;
        using var response = await client.PostAsync("/teacher/login",
            new FormUrlEncodedContent([new("LoginId", "t1"), new("Password", password), new("__form", token)]));
        // Success shows as a redirect, which is visible here because AllowAutoRedirect is off;
        // otherwise the page text is returned so that callers can search it for the error.
        return response.StatusCode == HttpStatusCode.Redirect ? "in" : await response.Content.ReadAsStringAsync();
    }

    [GeneratedRegex("name=\"__form\" type=\"hidden\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();

    [Fact]
    public async Task A_teachers_ceiling_is_stricter_and_her_own_browser_still_logs_in()
    {
        await using var service = await TestService.StartAsync();
        var hasher = service.App.Services.GetRequiredService<PasswordHasher>();
        await service.App.Services.GetRequiredService<TeacherStore>().CreateAsync("t1", "이선생", hasher.Hash("teacher-pw-1"), 0);
        // Kept for both of the teacher's own logins, so what the first one stores in the browser
        // is sent with the second. The guesses get a fresh container each.
        var own = new CookieContainer();
        Assert.Equal("in", await TeacherLogInAsync(service, "127.0.0.1", own, "teacher-pw-1"));

        var replies = new List<string>();
        for (var a = 0; a < 12; a++) replies.Add(await TeacherLogInAsync(service, $"127.0.2.{1 + a}", new CookieContainer(), "nope"));
        var elsewhere = await TeacherLogInAsync(service, "127.0.2.99", new CookieContainer(), "teacher-pw-1");
        var ownBrowser = await TeacherLogInAsync(service, "127.0.0.1", own, "teacher-pw-1");

        // 12 guesses in sequence: the first ten are checked and the last two are held, so unlike
        // the parallel pupil test the counts are exact.
        Assert.Equal(10, replies.Count(r => r.Contains(ErrorTexts.WrongCredentials)));
        Assert.Equal(2, replies.Count(r => r.Contains(TeacherHeld)));
        Assert.Contains(TeacherHeld, elsewhere);
        Assert.Equal("in", ownBrowser);
    }
}
