using System.Data.Common;

namespace Tollmere.LearningService;

public sealed class AccountStore(LearningDatabase db)
{
    private const string Columns = "user_no, login_id, name, password_hash, is_guest, created_at";

    public Account? FindByLoginId(string loginId)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection, db.Sql(
            $"SELECT {Columns} FROM accounts WHERE login_id = $id;",
            $"SELECT {Columns} FROM accounts WHERE lower(login_id) = lower($id);"), ("$id", loginId));
        return ReadOne(command);
    }

    public Account? FindByUserNo(long userNo)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection, $"SELECT {Columns} FROM accounts WHERE user_no = $no;", ("$no", userNo));
        return ReadOne(command);
    }

    public IReadOnlyList<Account> All()
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection, $"SELECT {Columns} FROM accounts ORDER BY user_no;");
        using var reader = command.ExecuteReader();
        var list = new List<Account>();
        while (reader.Read()) list.Add(Read(reader));
        return list;
    }

    /// <summary>Adds an account; returns its user number, or null when the login id is taken.</summary>
    public long? Create(string loginId, string name, string passwordHash, bool isGuest, long nowMs)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection,
            "INSERT INTO accounts (login_id, name, password_hash, is_guest, created_at) VALUES ($id, $name, $hash, $guest, $now) " +
            db.Sql("ON CONFLICT(login_id) DO NOTHING RETURNING user_no;", "ON CONFLICT ((lower(login_id))) DO NOTHING RETURNING user_no;"),
            ("$id", loginId), ("$name", name), ("$hash", passwordHash), ("$guest", isGuest ? 1 : 0), ("$now", nowMs));
        return command.ExecuteScalar() is long userNo ? userNo : null;
    }

    /// <summary>A new password chosen for the pupil: the pupil's game sessions and renewal tokens end with the old one.</summary>
    public void ChangePassword(long userNo, string passwordHash)
    {
        db.InTransaction((connection, transaction) =>
        {
            foreach (var sql in new[]
                     {
                         "UPDATE accounts SET password_hash = $hash WHERE user_no = $no;",
                         "DELETE FROM sessions WHERE user_no = $no;",
                         "DELETE FROM renewal_tokens WHERE user_no = $no;",
                     })
            {
                using var command = LearningDatabase.Command(connection, sql, ("$hash", passwordHash), ("$no", userNo));
                command.Transaction = transaction;
                command.ExecuteNonQuery();
            }
            return 0;
        });
    }

    /// <summary>The same password hashed anew (a higher work factor, the guest's setting); sessions go on.</summary>
    public void SetPasswordHash(long userNo, string passwordHash)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection,
            "UPDATE accounts SET password_hash = $hash WHERE user_no = $no;",
            ("$hash", passwordHash), ("$no", userNo));
        command.ExecuteNonQuery();
    }

    public void SetGuest(long userNo, string name, bool isGuest)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection,
            "UPDATE accounts SET name = $name, is_guest = $guest WHERE user_no = $no;",
            ("$name", name), ("$guest", isGuest ? 1 : 0), ("$no", userNo));
        command.ExecuteNonQuery();
    }

    private static Account? ReadOne(DbCommand command)
    {
        using var reader = command.ExecuteReader();
        return reader.Read() ? Read(reader) : null;
    }

    private static Account Read(DbDataReader r) => new(
        r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4) != 0, r.GetInt64(5));
}
