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
        if (options.MaxLoginFailures > 0 && !logins.Throttle.Reserve(key, address, now, options.MaxLoginFailures,
                (long)options.FirstLoginDelay.TotalMilliseconds, (long)options.LockoutTime.TotalMilliseconds))
            return Held(logins.Throttle.BlockedUntil(key, address) - now);
        var teacher = teachers.FindByLoginId(loginId);
        Request.Cookies.TryGetValue(Dashboard.DeviceCookie, out var deviceToken);
        var knownDevice = teacher != null && devices.IsKnown(DeviceTokens.Teacher, teacher.TeacherNo, deviceToken, now);
        var ceilinged = !knownDevice && options.TeacherAccountMaxFailures > 0;
        if (ceilinged && !logins.Ceiling.Reserve(key, now, options.TeacherAccountMaxFailures,
                (long)options.AccountFirstDelay.TotalMilliseconds, (long)options.AccountLockoutTime.TotalMilliseconds))
        {
            log.LogWarning("Held back a teacher login: the id has had too many failed logins in the last hour");
            return Held(logins.Ceiling.BlockedUntil(key) - now);
        }
        if (teacher == null) return await RefuseAsync(ErrorTexts.WrongCredentials, ct);
        var password = Password;
        var checkedPassword = await hashGate.RunAsync(knownDevice,
            () => (Ok: hasher.Verify(password, teacher.PasswordHash, out var again), Rehash: again), ct);
        if (checkedPassword is not { } result) return Busy();
        if (!result.Ok)
        {
            log.LogInformation("Refused a teacher login: wrong password");
            Error = ErrorTexts.WrongCredentials;
            return Page();
        }
        logins.Throttle.Clear(key, address);
        if (ceilinged) logins.Ceiling.Clear(key);
        if (result.Rehash) teachers.SetPasswordHash(teacher.TeacherNo, hasher.Hash(Password));
        if (!knownDevice)
        {
            Response.Cookies.Append(Dashboard.DeviceCookie, devices.Issue(DeviceTokens.Teacher, teacher.TeacherNo, now), new CookieOptions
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
            new Claim(TeacherSessions.SessionClaim, sessions.Start(teacher.TeacherNo, now)),
        ], Dashboard.Scheme);
        await HttpContext.SignInAsync(Dashboard.Scheme, new ClaimsPrincipal(identity));
        log.LogInformation("Teacher {TeacherNo} logged in", teacher.TeacherNo);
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
        log.LogWarning("Refused a teacher login: too many password checks are waiting");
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
