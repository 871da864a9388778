using System.Data.Common;

namespace Tollmere.LearningService;

public sealed class AccountStore(LearningDatabase db)
{
    private const string Columns = "user_no, login_id, name, password_hash, is_guest, created_at";

    public Task<Account?> FindByLoginIdAsync(string loginId, CancellationToken ct = default) =>
        db.ReadAsync(work => work.FirstAsync(db.Sql(
            $"SELECT {Columns} FROM accounts WHERE login_id = $id;",
            $"SELECT {Columns} FROM accounts WHERE lower(login_id) = lower($id);"), Read, ("$id", loginId)), ct);

    public Task<Account?> FindByUserNoAsync(long userNo, CancellationToken ct = default) =>
        db.ReadAsync(work => work.FirstAsync($"SELECT {Columns} FROM accounts WHERE user_no = $no;", Read, ("$no", userNo)), ct);

    public async Task<IReadOnlyList<Account>> AllAsync(CancellationToken ct = default) =>
        await db.ReadAsync(work => work.ListAsync($"SELECT {Columns} FROM accounts ORDER BY user_no;", Read), ct);

    /// <summary>Adds an account; returns its user number, or null when the login id is taken.</summary>
    public async Task<long?> CreateAsync(string loginId, string name, string passwordHash, bool isGuest, long nowMs, CancellationToken ct = default) =>
        await db.InTransactionAsync(work => work.ScalarAsync(
            "INSERT INTO accounts (login_id, name, password_hash, is_guest, created_at) VALUES ($id, $name, $hash, $guest, $now) " +
            db.Sql("ON CONFLICT(login_id) DO NOTHING RETURNING user_no;", "ON CONFLICT ((lower(login_id))) DO NOTHING RETURNING user_no;"),
            ("$id", loginId), ("$name", name), ("$hash", passwordHash), ("$guest", isGuest ? 1 : 0), ("$now", nowMs)), ct) is long userNo ? userNo : null;

    /// <summary>A new password chosen for the pupil: the pupil's game sessions and renewal tokens end with the old one.</summary>
    public Task ChangePasswordAsync(long userNo, string passwordHash, CancellationToken ct = default) =>
        NewPasswordAsync(db, userNo, passwordHash, "UPDATE accounts SET password_hash = $hash WHERE user_no = $no;", ct);

    /// <summary>
    /// Sets a pupil's password with <paramref name="update"/> (of $hash for $no) and ends the pupil's game sessions
    /// and renewal tokens, in one transaction: what the accounts command and the dashboard's reset both do.
    /// </summary>
    internal static Task NewPasswordAsync(LearningDatabase db, long userNo, string passwordHash, string update, CancellationToken ct) =>
        db.InTransactionAsync(async work =>
        {
            foreach (var sql in new[] { update, "DELETE FROM sessions WHERE user_no = $no;", "DELETE FROM renewal_tokens WHERE user_no = $no;" })
                await work.ExecuteAsync(sql, ("$hash", passwordHash), ("$no", userNo));
        }, ct);

    /// <summary>The same password hashed anew (a higher work factor, the guest's setting); sessions go on.</summary>
    public Task SetPasswordHashAsync(long userNo, string passwordHash, CancellationToken ct = default) =>
        db.InTransactionAsync(work => work.ExecuteAsync("UPDATE accounts SET password_hash = $hash WHERE user_no = $no;",
            ("$hash", passwordHash), ("$no", userNo)), ct);

    public Task SetGuestAsync(long userNo, string name, bool isGuest, CancellationToken ct = default) =>
        db.InTransactionAsync(work => work.ExecuteAsync("UPDATE accounts SET name = $name, is_guest = $guest WHERE user_no = $no;",
            ("$name", name), ("$guest", isGuest ? 1 : 0), ("$no", userNo)), ct);

    private static Account Read(DbDataReader r) => new(
        r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4) != 0, r.GetInt64(5));
}
