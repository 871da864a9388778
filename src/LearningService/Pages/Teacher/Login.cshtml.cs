using System.ComponentModel.DataAnnotations;
using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.AspNetCore.RateLimiting;

namespace Tollmere.LearningService.Pages.Teacher;

[EnableRateLimiting(RateLimits.TeacherLoginPolicy)]
public sealed class LoginModel(
    TeacherStore teachers,
    TeacherLogins logins,
    TeacherSessions sessions,
    DeviceTokens devices,
    HashGate hashGate,
    PasswordHasher hasher,
    ServiceOptions options,
    ServiceClock clock,
    ILogger<LoginModel> log)
    : PageModel
{
    // An empty field stays empty rather than becoming null.
    [BindProperty, DisplayFormat(ConvertEmptyStringToNull = false)] public string LoginId { get; set; } = "";
    [BindProperty, DisplayFormat(ConvertEmptyStringToNull = false)] public string Password { get; set; } = "";
    [BindProperty(SupportsGet = true)] public string? ReturnUrl { get; set; }

    public string? Error { get; private set; }

    public void OnGet() { }

    public async Task<IActionResult> OnPostAsync()
    {
        var loginId = LoginId.Trim();
        var now = clock.NowMs;
        var ct = HttpContext.RequestAborted;
        // As for the pupils: one text for an unknown id and a wrong password, the same cost for both, a growing wait
        // per id and address after repeated failures, and a stricter ceiling per id from anywhere that a browser which
        // has logged in as the teacher before is not held to.
        if (!AccountRules.IsValidLoginId(loginId) || !AccountRules.IsValidPassword(Password))
            return await RefuseAsync(ErrorTexts.WrongCredentials, ct);
        var key = LoginThrottle.KeyOf(loginId);
        var address = RateLimits.ClientAddress(HttpContext);
        if (options.MaxLoginFailures > 0 && !await logins.Throttle.ReserveAsync(key, address, now, options.MaxLoginFailures,
                (long)options.FirstLoginDelay.TotalMilliseconds, (long)options.LockoutTime.TotalMilliseconds, ct))
            return Held(await logins.Throttle.BlockedUntilAsync(key, address, ct) - now);
        var teacher = await teachers.FindByLoginIdAsync(loginId, ct);
        Request.Cookies.TryGetValue(Dashboard.DeviceCookie, out var deviceToken);
        var knownDevice = teacher != null && await devices.IsKnownAsync(DeviceTokens.Teacher, teacher.TeacherNo, deviceToken, now, ct);
        var ceilinged = !knownDevice && options.TeacherAccountMaxFailures > 0;
        if (ceilinged && !await logins.Ceiling.ReserveAsync(key, now, options.TeacherAccountMaxFailures,
                (long)options.AccountFirstDelay.TotalMilliseconds, (long)options.AccountLockoutTime.TotalMilliseconds, ct))
        {
            log.TeacherLoginCeilingReached();
            return Held(await logins.Ceiling.BlockedUntilAsync(key, ct) - now);
        }
        if (teacher == null) return await RefuseAsync(ErrorTexts.WrongCredentials, ct);
        var password = Password;
        var checkedPassword = await hashGate.RunAsync(knownDevice,
            () => PasswordCheck.Of(hasher, password, teacher.PasswordHash), ct);
        if (checkedPassword is not { } result) return Busy();
        if (!result.Ok)
        {
            log.TeacherLoginWrongPassword();
            Error = ErrorTexts.WrongCredentials;
            return Page();
        }
        // The password was right: the delays are cleared whether or not the browser still waits.
        await logins.Throttle.ClearAsync(key, address);
        if (ceilinged) await logins.Ceiling.ClearAsync(key);
        if (result.NewHash is { } newHash) await teachers.SetPasswordHashAsync(teacher.TeacherNo, newHash);
        if (!knownDevice)
        {
            Response.Cookies.Append(Dashboard.DeviceCookie, await devices.IssueAsync(DeviceTokens.Teacher, teacher.TeacherNo, now), new CookieOptions
            {
                HttpOnly = true,
                SameSite = SameSiteMode.Strict,
                Secure = Request.IsHttps,
                Path = "/teacher/login",
                MaxAge = TimeSpan.FromMilliseconds(DeviceTokens.LifetimeMs),
                IsEssential = true,
            });
        }

        var identity = new ClaimsIdentity(
        [
            new Claim(ClaimTypes.NameIdentifier, teacher.TeacherNo.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            new Claim(ClaimTypes.Name, teacher.Name),
            new Claim(ClaimTypes.Role, Dashboard.TeacherRole),
            new Claim(TeacherSessions.SessionClaim, await sessions.StartAsync(teacher.TeacherNo, now)),
        ], Dashboard.Scheme);
        await HttpContext.SignInAsync(Dashboard.Scheme, new ClaimsPrincipal(identity));
        log.TeacherLoggedIn(teacher.TeacherNo);
        return LocalRedirect(ReturnUrl is { } url && Url.IsLocalUrl(url) && url.StartsWith("/teacher/", StringComparison.Ordinal) ? url : "/teacher/");
    }

    /// <summary>Held back: the teacher is told how long to wait.</summary>
    private PageResult Held(long waitMs)
    {
        Error = ErrorTexts.LockedOutFor(waitMs);
        return Page();
    }

    private PageResult Busy()
    {
        log.TeacherLoginHashQueueFull();
        Error = ErrorTexts.TooManyRequests;
        return Page();
    }

    private async Task<PageResult> RefuseAsync(string error, CancellationToken ct)
    {
        var password = Password.Length > 0 ? Password : "-";
        if (await hashGate.RunAsync(false, () => { hasher.VerifyNothing(password); return true; }, ct) == null) return Busy();
        Error = error;
        return Page();
    }
}
