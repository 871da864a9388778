namespace Tollmere.LearningService;

/// <summary>Creates the configured guest account and, unless switched off, the demo pupils, on every start.</summary>
public sealed class AccountSeeder(ServiceOptions options, AccountStore accounts, ProgressStore progress, PasswordHasher hasher, ServiceClock clock, ILogger<AccountSeeder> log)
{
    public async Task SeedAsync(CancellationToken ct = default)
    {
        var now = clock.NowMs;
        await SeedGuestAsync(now, ct);
        if (!options.SeedDemoPupils) return;
        foreach (var pupil in options.DemoPupils)
        {
            if (options.GuestId != null && string.Equals(pupil.LoginId, options.GuestId, StringComparison.OrdinalIgnoreCase))
                throw new ServiceConfigException($"The demo pupil '{pupil.LoginId}' has the same login id as the guest account.");
            if (await accounts.FindByLoginIdAsync(pupil.LoginId, ct) != null) continue; // keep whatever the school changed since
            var userNo = await accounts.CreateAsync(pupil.LoginId, pupil.Name, hasher.Hash(pupil.Password), isGuest: false, now, ct);
            if (userNo is not { } no) continue;
            foreach (var p in pupil.Progress) await progress.AddAsync(no, p.Grade, p.Stage, p.Level, now, ct: ct);
            log.DemoPupilCreated(pupil.LoginId, no);
        }
    }

    private async Task SeedGuestAsync(long now, CancellationToken ct)
    {
        if (options.GuestId == null || options.GuestPassword == null)
        {
            log.NoGuestAccount();
            return;
        }
        var existing = await accounts.FindByLoginIdAsync(options.GuestId, ct);
        if (existing == null)
        {
            await accounts.CreateAsync(options.GuestId, options.GuestName, hasher.Hash(options.GuestPassword), isGuest: true, now, ct);
            return;
        }
        if (!existing.IsGuest)
            throw new ServiceConfigException($"Guest:Id '{options.GuestId}' is already the login id of a pupil account.");
        // The setting is the source of truth: a changed guest password takes effect on the next start.
        if (!hasher.Verify(options.GuestPassword, existing.PasswordHash, out var rehash) || rehash)
            await accounts.SetPasswordHashAsync(existing.UserNo, hasher.Hash(options.GuestPassword), ct);
        if (existing.Name != options.GuestName) await accounts.SetGuestAsync(existing.UserNo, options.GuestName, isGuest: true, ct);
    }
}
