namespace Tollmere.LearningService;

/// <summary>Creates the configured guest account and, unless switched off, the demo pupils, on every start.</summary>
public sealed class AccountSeeder(ServiceOptions options, AccountStore accounts, ProgressStore progress, PasswordHasher hasher, ServiceClock clock, ILogger<AccountSeeder> log)
{
    public void Seed()
    {
        var now = clock.NowMs;
        SeedGuest(now);
        if (!options.SeedDemoPupils) return;
        foreach (var pupil in options.DemoPupils)
        {
            if (options.GuestId != null && string.Equals(pupil.LoginId, options.GuestId, StringComparison.OrdinalIgnoreCase))
                throw new ServiceConfigException($"The demo pupil '{pupil.LoginId}' has the same login id as the guest account.");
            if (accounts.FindByLoginId(pupil.LoginId) != null) continue; // keep whatever the school changed since
            var userNo = accounts.Create(pupil.LoginId, pupil.Name, hasher.Hash(pupil.Password), isGuest: false, now);
            if (userNo is not { } no) continue;
            foreach (var p in pupil.Progress) progress.Add(no, p.Grade, p.Stage, p.Level, now);
            log.LogInformation("Created demo pupil {LoginId} as user {UserNo}", pupil.LoginId, no);
        }
    }

    private void SeedGuest(long now)
    {
        if (options.GuestId == null || options.GuestPassword == null)
        {
            log.LogWarning("No guest account is configured (Guest:Id, Guest:Password); guest logins will be refused");
            return;
        }
        var existing = accounts.FindByLoginId(options.GuestId);
        if (existing == null)
        {
            accounts.Create(options.GuestId, options.GuestName, hasher.Hash(options.GuestPassword), isGuest: true, now);
            return;
        }
        if (!existing.IsGuest)
            throw new ServiceConfigException($"Guest:Id '{options.GuestId}' is already the login id of a pupil account.");
        // The setting is the source of truth: a changed guest password takes effect on the next start.
        if (!hasher.Verify(options.GuestPassword, existing.PasswordHash, out var rehash) || rehash)
            accounts.SetPasswordHash(existing.UserNo, hasher.Hash(options.GuestPassword));
        if (existing.Name != options.GuestName) accounts.SetGuest(existing.UserNo, options.GuestName, isGuest: true);
    }
}
