using Microsoft.Data.Sqlite;

namespace Tollmere.LearningService;

/// <summary>
/// The SQLite file: opens connections and brings the schema to the current version on start-up. The file (and the
/// folder it creates) is readable by the service's own user only. Disposing releases this file's pooled connections,
/// and only this file's, so other databases in the same process keep theirs.
/// </summary>
public sealed class LearningDatabase : IDisposable
{
    private readonly string _connectionString;

    public string Path { get; }

    public LearningDatabase(string path)
    {
        Path = path;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            ForeignKeys = true,
            Cache = SqliteCacheMode.Private,
            DefaultTimeout = 30,
        }.ToString();
    }

    public static int SchemaVersion => Migrations.Length;

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // SQLite's own wait for a busy file retries within a few milliseconds; without it every writer that
        // meets another one sleeps in much longer steps, which stretched the slowest replies under load to seconds.
        using (var wait = Command(connection, "PRAGMA busy_timeout = 10000;")) wait.ExecuteNonQuery();
        return connection;
    }

    public static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    // Writers of this process take turns here rather than in SQLite's lock, where a waiting writer polls.
    private readonly SemaphoreSlim _writers = new(1, 1);

    /// <summary>Runs <paramref name="work"/> in one write transaction (taken at once, so parallel writers queue).</summary>
    public T InTransaction<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        using var connection = Open();
        _writers.Wait();
        try
        {
            using var transaction = connection.BeginTransaction(deferred: false);
            var result = work(connection, transaction);
            transaction.Commit();
            return result;
        }
        finally
        {
            _writers.Release();
        }
    }

    /// <summary>One writing statement in its own transaction; gives the rows it changed.</summary>
    public int Write(string sql, params (string Name, object? Value)[] parameters) =>
        InTransaction((connection, transaction) =>
        {
            using var command = Command(connection, sql, parameters);
            command.Transaction = transaction;
            return command.ExecuteNonQuery();
        });

    /// <summary>One writing statement that returns a value (RETURNING), in its own transaction.</summary>
    public object? WriteScalar(string sql, params (string Name, object? Value)[] parameters) =>
        InTransaction((connection, transaction) =>
        {
            using var command = Command(connection, sql, parameters);
            command.Transaction = transaction;
            return command.ExecuteScalar();
        });

    /// <summary>Creates the folder and the tables when missing. A file that is not a database of this service is a start-up error.</summary>
    public void Initialize() => Initialize(SchemaVersion);

    /// <summary>Brings the schema up to <paramref name="targetVersion"/> only; tests use it to make older files.</summary>
    internal void Initialize(int targetVersion)
    {
        try
        {
            CreatePrivateFile();
            using var connection = Open();
            using (var wal = Command(connection, "PRAGMA journal_mode=WAL;")) wal.ExecuteNonQuery();
            long version;
            using (var read = Command(connection, "PRAGMA user_version;")) version = (long)read.ExecuteScalar()!;
            if (version > SchemaVersion)
                throw new ServiceConfigException($"The database {Path} was written by a newer version of the learning service (schema {version}).");
            for (var v = (int)version; v < targetVersion; v++)
            {
                using var transaction = connection.BeginTransaction();
                using (var step = Command(connection, Migrations[v] + $"\nPRAGMA user_version = {v + 1};"))
                {
                    step.Transaction = transaction;
                    step.ExecuteNonQuery();
                }
                transaction.Commit();
            }
        }
        catch (SqliteException e)
        {
            throw new ServiceConfigException($"The database {Path} cannot be used: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ServiceConfigException($"The database folder for {Path} cannot be created: {e.Message}");
        }
    }

    /// <summary>
    /// Makes the file before SQLite does, with owner-only permissions; SQLite gives its journal files the same ones.
    /// A file that already exists is narrowed to owner-only too.
    /// </summary>
    private void CreatePrivateFile()
    {
        var full = System.IO.Path.GetFullPath(Path);
        var folder = System.IO.Path.GetDirectoryName(full);
        if (OperatingSystem.IsWindows())
        {
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return;
        }
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            Directory.CreateDirectory(folder, ownerOnly | UnixFileMode.UserExecute);
        if (!File.Exists(full))
        {
            try
            {
                using var _ = new FileStream(full, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = ownerOnly });
            }
            catch (IOException) when (File.Exists(full)) { } // made by another process at the same moment
        }
        foreach (var file in new[] { full, full + "-wal", full + "-shm" })
        {
            if (File.Exists(file) && (File.GetUnixFileMode(file) & ~ownerOnly) != 0)
                File.SetUnixFileMode(file, ownerOnly);
        }
    }

    public void Dispose()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    // Times are Unix milliseconds (UTC) so that play time can be computed in plain arithmetic.
    // Each entry brings the schema from version i to i + 1; entries are never changed once released.
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE accounts (
            user_no        INTEGER PRIMARY KEY AUTOINCREMENT,
            login_id       TEXT    NOT NULL UNIQUE COLLATE NOCASE,
            name           TEXT    NOT NULL,
            password_hash  TEXT    NOT NULL,
            is_guest       INTEGER NOT NULL DEFAULT 0,
            failed_logins  INTEGER NOT NULL DEFAULT 0,
            locked_until   INTEGER NULL,
            created_at     INTEGER NOT NULL
        );
        CREATE TABLE sessions (
            session_id     INTEGER PRIMARY KEY AUTOINCREMENT,
            token_hash     TEXT    NOT NULL UNIQUE,
            user_no        INTEGER NOT NULL REFERENCES accounts(user_no),
            created_at     INTEGER NOT NULL,
            last_seen_at   INTEGER NOT NULL,
            info_at        INTEGER NULL,
            last_report_at INTEGER NULL,
            play_ms        INTEGER NOT NULL DEFAULT 0,
            reports        INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX ix_sessions_user ON sessions(user_no);
        CREATE TABLE progress (
            progress_no    INTEGER PRIMARY KEY AUTOINCREMENT,
            user_no        INTEGER NOT NULL REFERENCES accounts(user_no),
            grade          INTEGER NOT NULL,
            stage          INTEGER NOT NULL,
            level          INTEGER NOT NULL,
            finished_at    INTEGER NOT NULL
        );
        CREATE INDEX ix_progress_user ON progress(user_no, progress_no);
        CREATE TABLE play_reports (
            report_no      INTEGER PRIMARY KEY AUTOINCREMENT,
            session_id     INTEGER NOT NULL REFERENCES sessions(session_id),
            user_no        INTEGER NOT NULL REFERENCES accounts(user_no),
            reported_at    INTEGER NOT NULL,
            credited_ms    INTEGER NOT NULL
        );
        CREATE INDEX ix_play_reports_user ON play_reports(user_no);
        """,
        // Login throttling per typed id and client address; reports stored once per report id; play time credited
        // per pupil; play reports outlive the sessions they came through, so expired sessions can be deleted.
        """
        ALTER TABLE accounts DROP COLUMN failed_logins;
        ALTER TABLE accounts DROP COLUMN locked_until;
        ALTER TABLE accounts ADD COLUMN play_until INTEGER NOT NULL DEFAULT 0;
        CREATE TABLE login_throttle (
            login_key      TEXT    NOT NULL,
            address        TEXT    NOT NULL,
            attempts       INTEGER NOT NULL DEFAULT 0,
            failures       INTEGER NOT NULL DEFAULT 0,
            blocked_until  INTEGER NOT NULL DEFAULT 0,
            last_at        INTEGER NOT NULL,
            PRIMARY KEY (login_key, address)
        );
        CREATE INDEX ix_login_throttle_last ON login_throttle(last_at);
        CREATE INDEX ix_sessions_seen ON sessions(last_seen_at);
        ALTER TABLE progress ADD COLUMN report_id TEXT NULL;
        CREATE UNIQUE INDEX ux_progress_report ON progress(user_no, report_id) WHERE report_id IS NOT NULL;
        CREATE TABLE play_reports_v2 (
            report_no      INTEGER PRIMARY KEY AUTOINCREMENT,
            session_id     INTEGER NOT NULL,
            user_no        INTEGER NOT NULL REFERENCES accounts(user_no),
            reported_at    INTEGER NOT NULL,
            credited_ms    INTEGER NOT NULL,
            report_id      TEXT    NULL
        );
        INSERT INTO play_reports_v2 (report_no, session_id, user_no, reported_at, credited_ms)
            SELECT report_no, session_id, user_no, reported_at, credited_ms FROM play_reports;
        DROP TABLE play_reports;
        ALTER TABLE play_reports_v2 RENAME TO play_reports;
        CREATE INDEX ix_play_reports_user ON play_reports(user_no, reported_at);
        CREATE UNIQUE INDEX ux_play_reports_report ON play_reports(user_no, report_id) WHERE report_id IS NOT NULL;
        UPDATE accounts SET play_until = COALESCE((SELECT MAX(reported_at) FROM play_reports p WHERE p.user_no = accounts.user_no), 0);
        """,
        // Teachers, their classes and the pupils in them; every judgement of a finished level.
        """
        CREATE TABLE teachers (
            teacher_no     INTEGER PRIMARY KEY AUTOINCREMENT,
            login_id       TEXT    NOT NULL UNIQUE COLLATE NOCASE,
            name           TEXT    NOT NULL,
            password_hash  TEXT    NOT NULL,
            created_at     INTEGER NOT NULL
        );
        CREATE TABLE classes (
            class_no       INTEGER PRIMARY KEY AUTOINCREMENT,
            teacher_no     INTEGER NOT NULL REFERENCES teachers(teacher_no),
            name           TEXT    NOT NULL,
            created_at     INTEGER NOT NULL,
            UNIQUE (teacher_no, name)
        );
        ALTER TABLE accounts ADD COLUMN class_no INTEGER NULL REFERENCES classes(class_no);
        ALTER TABLE accounts ADD COLUMN grade INTEGER NULL;
        CREATE INDEX ix_accounts_class ON accounts(class_no);
        CREATE TABLE judgement_reports (
            user_no        INTEGER NOT NULL REFERENCES accounts(user_no),
            report_id      TEXT    NOT NULL,
            grade          INTEGER NOT NULL,
            stage          INTEGER NOT NULL,
            level          INTEGER NOT NULL,
            judged         INTEGER NOT NULL,
            right_count    INTEGER NOT NULL,
            received_at    INTEGER NOT NULL,
            PRIMARY KEY (user_no, report_id)
        );
        CREATE INDEX ix_judgement_reports_level ON judgement_reports(user_no, grade, stage, level);
        CREATE TABLE judgements (
            judgement_no   INTEGER PRIMARY KEY AUTOINCREMENT,
            user_no        INTEGER NOT NULL REFERENCES accounts(user_no),
            report_id      TEXT    NOT NULL,
            code           TEXT    NOT NULL,
            action         TEXT    NOT NULL,
            is_right       INTEGER NOT NULL,
            visitor        TEXT    NOT NULL,
            seconds        REAL    NOT NULL,
            judged_at      INTEGER NOT NULL
        );
        CREATE INDEX ix_judgements_user_code ON judgements(user_no, code, is_right);
        CREATE TABLE teacher_throttle (
            login_key      TEXT    NOT NULL,
            address        TEXT    NOT NULL,
            attempts       INTEGER NOT NULL DEFAULT 0,
            failures       INTEGER NOT NULL DEFAULT 0,
            blocked_until  INTEGER NOT NULL DEFAULT 0,
            last_at        INTEGER NOT NULL,
            PRIMARY KEY (login_key, address)
        );
        """,
    ];
}
