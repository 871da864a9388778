using System.Data;
using System.Data.Common;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tollmere.LearningService;

/// <summary>
/// The service's database: a SQLite file (the default) or a PostgreSQL database named by a connection string. Opens
/// connections, runs write transactions and brings the schema to the current version on start-up. Statements are
/// written with <c>$name</c> parameters; where the two engines need different SQL, the store gives both texts to
/// <see cref="Sql"/>. A SQLite file (and the folder it creates) is readable by the service's own user only. Disposing
/// releases this database's pooled connections, and only this database's.
/// </summary>
public sealed partial class LearningDatabase : IDisposable
{
    private readonly string _connectionString;
    private readonly NpgsqlDataSource? _postgres;

    /// <summary>The SQLite file, or a description of the PostgreSQL database without its password.</summary>
    public string Path { get; }

    public bool IsPostgreSql => _postgres != null;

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

    private LearningDatabase(NpgsqlDataSource postgres, string description)
    {
        _postgres = postgres;
        _connectionString = "";
        Path = description;
    }

    /// <summary>A PostgreSQL database; a malformed connection string is a start-up error.</summary>
    public static LearningDatabase ForPostgreSql(string connectionString)
    {
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            throw new ServiceConfigException($"The setting Database:PostgreSql is not a valid connection string: {e.Message}");
        }
        var description = $"postgresql://{builder.Host}:{builder.Port}/{builder.Database}";
        return new LearningDatabase(NpgsqlDataSource.Create(builder), description);
    }

    /// <summary>The schema version this build writes on SQLite.</summary>
    public static int SchemaVersion => Migrations.Length;

    /// <summary>The schema version this build writes on this database's engine.</summary>
    public int CurrentSchemaVersion => IsPostgreSql ? PostgreSqlMigrations.Length : Migrations.Length;

    /// <summary>The statement for this database's engine.</summary>
    public string Sql(string sqlite, string postgreSql) => IsPostgreSql ? postgreSql : sqlite;

    public DbConnection Open()
    {
        if (_postgres != null) return _postgres.OpenConnection();
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // SQLite's own wait for a busy file retries within a few milliseconds; without it every writer that
        // meets another one sleeps in much longer steps, which stretched the slowest replies under load to seconds.
        using (var wait = Command(connection, "PRAGMA busy_timeout = 10000;")) wait.ExecuteNonQuery();
        return connection;
    }

    /// <summary>A command with its parameters; PostgreSQL is given the same names with its own prefix.</summary>
    public static DbCommand Command(DbConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        var postgres = connection is NpgsqlConnection;
        command.CommandText = postgres ? ParameterMark().Replace(sql, "@$1") : sql;
        foreach (var (name, value) in parameters) AddParameter(command, name, value);
        return command;
    }

    /// <summary>Adds a parameter to a command made by <see cref="Command"/>; gives it so its value can be changed per row.</summary>
    public static DbParameter AddParameter(DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = command is NpgsqlCommand ? "@" + name.TrimStart('$') : name;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
        return parameter;
    }

    [GeneratedRegex(@"\$([A-Za-z_][A-Za-z0-9_]*)")]
    private static partial Regex ParameterMark();

    // Writers of this process take turns here rather than in SQLite's lock, where a waiting writer polls.
    private readonly SemaphoreSlim _writers = new(1, 1);

    /// <summary>
    /// Runs <paramref name="work"/> in one write transaction. On SQLite it is taken at once, so parallel writers queue.
    /// On PostgreSQL, where other service instances write at the same time, it runs serializable: a transaction that
    /// met a concurrent one is rolled back and run again, so each one's reads and writes hold together as on SQLite.
    /// </summary>
    public T InTransaction<T>(Func<DbConnection, DbTransaction, T> work)
    {
        if (_postgres != null) return InPostgreSqlTransaction(work);
        using var connection = Open();
        _writers.Wait();
        try
        {
            using var transaction = ((SqliteConnection)connection).BeginTransaction(deferred: false);
            var result = work(connection, transaction);
            transaction.Commit();
            return result;
        }
        finally
        {
            _writers.Release();
        }
    }

    private const int MaxAttempts = 30;

    private T InPostgreSqlTransaction<T>(Func<DbConnection, DbTransaction, T> work)
    {
        for (var attempt = 1; ; attempt++)
        {
            using var connection = Open();
            using var transaction = connection.BeginTransaction(IsolationLevel.Serializable);
            try
            {
                var result = work(connection, transaction);
                transaction.Commit();
                return result;
            }
            catch (PostgresException e) when (attempt < MaxAttempts && IsConflict(e))
            {
                // Disposing the transaction rolls it back, unless the failed commit has already ended it. The pause
                // grows with each attempt (with jitter, up to a quarter second), so that under heavy contention the
                // transactions that keep meeting each other spread out instead of running out of attempts together.
                Thread.Sleep(Random.Shared.Next(1, Math.Min(250, 4 << Math.Min(attempt, 6)) + 1));
            }
        }
    }

    // A serialization failure, a deadlock, or a unique key that a concurrent transaction took first: run again,
    // and the transaction then sees the other one's row.
    private static bool IsConflict(PostgresException e) =>
        e.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.UniqueViolation;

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

    /// <summary>The schema version stored in the database.</summary>
    public long ReadSchemaVersion()
    {
        using var connection = Open();
        using var read = Command(connection, Sql("PRAGMA user_version;", "SELECT version FROM schema_version;"));
        return Convert.ToInt64(read.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>Creates the folder and the tables when missing. A file that is not a database of this service is a start-up error.</summary>
    public void Initialize() => Initialize(CurrentSchemaVersion);

    /// <summary>Brings the schema up to <paramref name="targetVersion"/> only; tests use it to make older files.</summary>
    internal void Initialize(int targetVersion)
    {
        if (_postgres != null)
        {
            InitializePostgreSql(targetVersion);
            return;
        }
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

    // Instances starting together on one database take turns here; the number is this service's own lock key.
    private const long MigrationLock = 0x546f6c6c6d657265;

    private void InitializePostgreSql(int targetVersion)
    {
        try
        {
            using var connection = Open();
            using var transaction = connection.BeginTransaction();
            void Run(string sql)
            {
                using var command = Command(connection, sql);
                command.Transaction = transaction;
                command.ExecuteNonQuery();
            }
            Run($"SELECT pg_advisory_xact_lock({MigrationLock});");
            Run("CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL);");
            long version;
            using (var read = Command(connection, "SELECT version FROM schema_version;"))
            {
                read.Transaction = transaction;
                var value = read.ExecuteScalar();
                if (value == null)
                {
                    Run("INSERT INTO schema_version (version) VALUES (0);");
                    version = 0;
                }
                else version = Convert.ToInt64(value, CultureInfo.InvariantCulture);
            }
            if (version > PostgreSqlMigrations.Length)
                throw new ServiceConfigException($"The database {Path} was written by a newer version of the learning service (schema {version}).");
            for (var v = (int)version; v < targetVersion; v++)
            {
                Run(PostgreSqlMigrations[v]);
                Run($"UPDATE schema_version SET version = {v + 1};");
            }
            transaction.Commit();
        }
        catch (NpgsqlException e)
        {
            throw new ServiceConfigException($"The database {Path} cannot be used: {e.Message}");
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
        if (_postgres != null)
        {
            _postgres.Dispose();
            return;
        }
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
        // What the service is, kept in the database (its id survives a move to another address), and the renewal
        // tokens that let a game log its pupil in again after the session lapsed.
        """
        CREATE TABLE service_meta (
            name           TEXT    PRIMARY KEY,
            value          TEXT    NOT NULL
        );
        CREATE TABLE renewal_tokens (
            token_hash     TEXT    PRIMARY KEY,
            user_no        INTEGER NOT NULL REFERENCES accounts(user_no),
            device_hash    TEXT    NOT NULL,
            created_at     INTEGER NOT NULL,
            expires_at     INTEGER NOT NULL
        );
        CREATE INDEX ix_renewal_tokens_user ON renewal_tokens(user_no, device_hash);
        """,
        // A level's result as the game scored it, beside its judgements (empty in reports of older games); pupils
        // taken off a class keep their history; passwords shown once wait here, sealed, until their page is opened.
        """
        ALTER TABLE judgement_reports ADD COLUMN visitors INTEGER NULL;
        ALTER TABLE judgement_reports ADD COLUMN right_visitors INTEGER NULL;
        ALTER TABLE judgement_reports ADD COLUMN wrong_visitors INTEGER NULL;
        ALTER TABLE judgement_reports ADD COLUMN unjudged INTEGER NULL;
        ALTER TABLE judgement_reports ADD COLUMN score INTEGER NULL;
        ALTER TABLE judgement_reports ADD COLUMN stars INTEGER NULL;
        ALTER TABLE judgement_reports ADD COLUMN played_seconds REAL NULL;
        CREATE INDEX ix_judgement_reports_time ON judgement_reports(user_no, received_at);
        CREATE INDEX ix_judgements_user_time ON judgements(user_no, judged_at);
        CREATE INDEX ix_progress_level ON progress(user_no, grade, stage, level);
        ALTER TABLE accounts ADD COLUMN removed_at INTEGER NULL;
        CREATE TABLE sealed_slips (
            slip_hash      TEXT    NOT NULL PRIMARY KEY,
            teacher_no     INTEGER NOT NULL REFERENCES teachers(teacher_no),
            payload        TEXT    NOT NULL,
            created_at     INTEGER NOT NULL
        );
        """,
        // The ceiling of failed logins per account from anywhere, the computers that have logged in before, and the
        // teachers' dashboard sessions, which a logout or a new password ends.
        """
        CREATE TABLE login_ceiling (
            login_key      TEXT    NOT NULL PRIMARY KEY,
            window_start   INTEGER NOT NULL,
            failures       INTEGER NOT NULL DEFAULT 0,
            blocked_until  INTEGER NOT NULL DEFAULT 0,
            last_at        INTEGER NOT NULL
        );
        CREATE TABLE teacher_ceiling (
            login_key      TEXT    NOT NULL PRIMARY KEY,
            window_start   INTEGER NOT NULL,
            failures       INTEGER NOT NULL DEFAULT 0,
            blocked_until  INTEGER NOT NULL DEFAULT 0,
            last_at        INTEGER NOT NULL
        );
        CREATE TABLE device_tokens (
            token_hash     TEXT    NOT NULL PRIMARY KEY,
            kind           TEXT    NOT NULL,
            owner_no       INTEGER NOT NULL,
            created_at     INTEGER NOT NULL,
            last_used_at   INTEGER NOT NULL
        );
        CREATE INDEX ix_device_tokens_owner ON device_tokens(kind, owner_no, last_used_at);
        CREATE TABLE teacher_sessions (
            session_hash   TEXT    NOT NULL PRIMARY KEY,
            teacher_no     INTEGER NOT NULL REFERENCES teachers(teacher_no),
            created_at     INTEGER NOT NULL,
            last_seen_at   INTEGER NOT NULL
        );
        CREATE INDEX ix_teacher_sessions_teacher ON teacher_sessions(teacher_no);
        """,
        // A teacher's own questions; assignments of questions to a class or some of its pupils, and the rounds
        // the pupils played of them with every judgement.
        """
        CREATE TABLE own_questions (
            question_no    INTEGER PRIMARY KEY AUTOINCREMENT,
            teacher_no     INTEGER NOT NULL REFERENCES teachers(teacher_no),
            code           TEXT    NOT NULL UNIQUE,
            grade          INTEGER NOT NULL,
            difficulty     INTEGER NOT NULL,
            type           INTEGER NOT NULL,
            question       TEXT    NOT NULL,
            rule           TEXT    NOT NULL,
            explanation    TEXT    NOT NULL,
            answer         INTEGER NOT NULL,
            created_at     INTEGER NOT NULL,
            met_at         INTEGER NULL
        );
        CREATE INDEX ix_own_questions_teacher ON own_questions(teacher_no, question_no);
        CREATE TABLE assignments (
            assignment_no  INTEGER PRIMARY KEY AUTOINCREMENT,
            teacher_no     INTEGER NOT NULL REFERENCES teachers(teacher_no),
            class_no       INTEGER NOT NULL REFERENCES classes(class_no),
            title          TEXT    NOT NULL,
            due_date       TEXT    NOT NULL,
            stage          INTEGER NULL,
            goal_rounds    INTEGER NULL,
            goal_percent   INTEGER NULL,
            created_at     INTEGER NOT NULL
        );
        CREATE INDEX ix_assignments_class ON assignments(class_no, due_date);
        CREATE TABLE assignment_questions (
            assignment_no  INTEGER NOT NULL REFERENCES assignments(assignment_no),
            position       INTEGER NOT NULL,
            code           TEXT    NOT NULL,
            PRIMARY KEY (assignment_no, position)
        );
        CREATE TABLE assignment_pupils (
            assignment_no  INTEGER NOT NULL REFERENCES assignments(assignment_no),
            user_no        INTEGER NOT NULL REFERENCES accounts(user_no),
            PRIMARY KEY (assignment_no, user_no)
        );
        CREATE TABLE assignment_rounds (
            user_no        INTEGER NOT NULL REFERENCES accounts(user_no),
            report_id      TEXT    NOT NULL,
            assignment_no  INTEGER NOT NULL REFERENCES assignments(assignment_no),
            judged         INTEGER NOT NULL,
            right_count    INTEGER NOT NULL,
            received_at    INTEGER NOT NULL,
            PRIMARY KEY (user_no, report_id)
        );
        CREATE INDEX ix_assignment_rounds_assignment ON assignment_rounds(assignment_no, user_no);
        CREATE TABLE assignment_judgements (
            judgement_no   INTEGER PRIMARY KEY AUTOINCREMENT,
            assignment_no  INTEGER NOT NULL REFERENCES assignments(assignment_no),
            user_no        INTEGER NOT NULL REFERENCES accounts(user_no),
            report_id      TEXT    NOT NULL,
            code           TEXT    NOT NULL,
            action         TEXT    NOT NULL,
            is_right       INTEGER NOT NULL,
            visitor        TEXT    NOT NULL,
            seconds        REAL    NOT NULL,
            judged_at      INTEGER NOT NULL
        );
        CREATE INDEX ix_assignment_judgements ON assignment_judgements(assignment_no, code, is_right);
        """,
        // The dashboard adds up a class's judgements per pupil, question and week from the index alone.
        """
        CREATE INDEX ix_judgements_tally ON judgements(user_no, code, judged_at, is_right);
        """,
        // Each judgements report stands beside the level report it belongs to; the level reports remember their
        // session; the reports of a pupil are counted by time for the budgets.
        """
        ALTER TABLE progress ADD COLUMN session_id INTEGER NULL;
        ALTER TABLE judgement_reports ADD COLUMN progress_no INTEGER NULL;
        CREATE INDEX ix_judgement_reports_progress ON judgement_reports(progress_no);
        CREATE INDEX ix_progress_time ON progress(user_no, finished_at);
        """,
    ];

    // The same tables on PostgreSQL, with its own versions: login ids are unique without regard to case through an
    // index on lower(login_id), which the lookups use.
    private static readonly string[] PostgreSqlMigrations =
    [
        """
        CREATE TABLE accounts (
            user_no        bigint  GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            login_id       text    NOT NULL,
            name           text    NOT NULL,
            password_hash  text    NOT NULL,
            is_guest       bigint  NOT NULL DEFAULT 0,
            created_at     bigint  NOT NULL,
            play_until     bigint  NOT NULL DEFAULT 0
        );
        CREATE UNIQUE INDEX ux_accounts_login ON accounts (lower(login_id));
        CREATE TABLE sessions (
            session_id     bigint  GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            token_hash     text    NOT NULL UNIQUE,
            user_no        bigint  NOT NULL REFERENCES accounts(user_no),
            created_at     bigint  NOT NULL,
            last_seen_at   bigint  NOT NULL,
            info_at        bigint  NULL,
            last_report_at bigint  NULL,
            play_ms        bigint  NOT NULL DEFAULT 0,
            reports        bigint  NOT NULL DEFAULT 0
        );
        CREATE INDEX ix_sessions_user ON sessions(user_no);
        CREATE INDEX ix_sessions_seen ON sessions(last_seen_at);
        CREATE TABLE progress (
            progress_no    bigint  GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            user_no        bigint  NOT NULL REFERENCES accounts(user_no),
            grade          bigint  NOT NULL,
            stage          bigint  NOT NULL,
            level          bigint  NOT NULL,
            finished_at    bigint  NOT NULL,
            report_id      text    NULL
        );
        CREATE INDEX ix_progress_user ON progress(user_no, progress_no);
        CREATE UNIQUE INDEX ux_progress_report ON progress(user_no, report_id) WHERE report_id IS NOT NULL;
        CREATE TABLE play_reports (
            report_no      bigint  GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            session_id     bigint  NOT NULL,
            user_no        bigint  NOT NULL REFERENCES accounts(user_no),
            reported_at    bigint  NOT NULL,
            credited_ms    bigint  NOT NULL,
            report_id      text    NULL
        );
        CREATE INDEX ix_play_reports_user ON play_reports(user_no, reported_at);
        CREATE UNIQUE INDEX ux_play_reports_report ON play_reports(user_no, report_id) WHERE report_id IS NOT NULL;
        CREATE TABLE login_throttle (
            login_key      text    NOT NULL,
            address        text    NOT NULL,
            attempts       bigint  NOT NULL DEFAULT 0,
            failures       bigint  NOT NULL DEFAULT 0,
            blocked_until  bigint  NOT NULL DEFAULT 0,
            last_at        bigint  NOT NULL,
            PRIMARY KEY (login_key, address)
        );
        CREATE INDEX ix_login_throttle_last ON login_throttle(last_at);
        CREATE TABLE teachers (
            teacher_no     bigint  GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            login_id       text    NOT NULL,
            name           text    NOT NULL,
            password_hash  text    NOT NULL,
            created_at     bigint  NOT NULL
        );
        CREATE UNIQUE INDEX ux_teachers_login ON teachers (lower(login_id));
        CREATE TABLE classes (
            class_no       bigint  GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            teacher_no     bigint  NOT NULL REFERENCES teachers(teacher_no),
            name           text    NOT NULL,
            created_at     bigint  NOT NULL,
            UNIQUE (teacher_no, name)
        );
        ALTER TABLE accounts ADD COLUMN class_no bigint NULL REFERENCES classes(class_no);
        ALTER TABLE accounts ADD COLUMN grade bigint NULL;
        CREATE INDEX ix_accounts_class ON accounts(class_no);
        CREATE TABLE judgement_reports (
            user_no        bigint  NOT NULL REFERENCES accounts(user_no),
            report_id      text    NOT NULL,
            grade          bigint  NOT NULL,
            stage          bigint  NOT NULL,
            level          bigint  NOT NULL,
            judged         bigint  NOT NULL,
            right_count    bigint  NOT NULL,
            received_at    bigint  NOT NULL,
            PRIMARY KEY (user_no, report_id)
        );
        CREATE INDEX ix_judgement_reports_level ON judgement_reports(user_no, grade, stage, level);
        CREATE TABLE judgements (
            judgement_no   bigint  GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            user_no        bigint  NOT NULL REFERENCES accounts(user_no),
            report_id      text    NOT NULL,
            code           text    NOT NULL,
            action         text    NOT NULL,
            is_right       bigint  NOT NULL,
            visitor        text    NOT NULL,
            seconds        double precision NOT NULL,
            judged_at      bigint  NOT NULL
        );
        CREATE INDEX ix_judgements_user_code ON judgements(user_no, code, is_right);
        CREATE TABLE teacher_throttle (
            login_key      text    NOT NULL,
            address        text    NOT NULL,
            attempts       bigint  NOT NULL DEFAULT 0,
            failures       bigint  NOT NULL DEFAULT 0,
            blocked_until  bigint  NOT NULL DEFAULT 0,
            last_at        bigint  NOT NULL,
            PRIMARY KEY (login_key, address)
        );
        """,
        """
        CREATE TABLE service_meta (
            name           text    PRIMARY KEY,
            value          text    NOT NULL
        );
        CREATE TABLE renewal_tokens (
            token_hash     text    PRIMARY KEY,
            user_no        bigint  NOT NULL REFERENCES accounts(user_no),
            device_hash    text    NOT NULL,
            created_at     bigint  NOT NULL,
            expires_at     bigint  NOT NULL
        );
        CREATE INDEX ix_renewal_tokens_user ON renewal_tokens(user_no, device_hash);
        """,
        // A level's result as the game scored it; pupils taken off a class; passwords shown once, sealed.
        """
        ALTER TABLE judgement_reports ADD COLUMN visitors bigint NULL;
        ALTER TABLE judgement_reports ADD COLUMN right_visitors bigint NULL;
        ALTER TABLE judgement_reports ADD COLUMN wrong_visitors bigint NULL;
        ALTER TABLE judgement_reports ADD COLUMN unjudged bigint NULL;
        ALTER TABLE judgement_reports ADD COLUMN score bigint NULL;
        ALTER TABLE judgement_reports ADD COLUMN stars bigint NULL;
        ALTER TABLE judgement_reports ADD COLUMN played_seconds double precision NULL;
        CREATE INDEX ix_judgement_reports_time ON judgement_reports(user_no, received_at);
        CREATE INDEX ix_judgements_user_time ON judgements(user_no, judged_at);
        CREATE INDEX ix_progress_level ON progress(user_no, grade, stage, level);
        ALTER TABLE accounts ADD COLUMN removed_at bigint NULL;
        CREATE TABLE sealed_slips (
            slip_hash      text    NOT NULL PRIMARY KEY,
            teacher_no     bigint  NOT NULL REFERENCES teachers(teacher_no),
            payload        text    NOT NULL,
            created_at     bigint  NOT NULL
        );
        """,
        // The ceiling of failed logins per account from anywhere, the computers that have logged in before, and the
        // teachers' dashboard sessions, which a logout or a new password ends.
        """
        CREATE TABLE login_ceiling (
            login_key      text    NOT NULL PRIMARY KEY,
            window_start   bigint  NOT NULL,
            failures       bigint  NOT NULL DEFAULT 0,
            blocked_until  bigint  NOT NULL DEFAULT 0,
            last_at        bigint  NOT NULL
        );
        CREATE TABLE teacher_ceiling (
            login_key      text    NOT NULL PRIMARY KEY,
            window_start   bigint  NOT NULL,
            failures       bigint  NOT NULL DEFAULT 0,
            blocked_until  bigint  NOT NULL DEFAULT 0,
            last_at        bigint  NOT NULL
        );
        CREATE TABLE device_tokens (
            token_hash     text    NOT NULL PRIMARY KEY,
            kind           text    NOT NULL,
            owner_no       bigint  NOT NULL,
            created_at     bigint  NOT NULL,
            last_used_at   bigint  NOT NULL
        );
        CREATE INDEX ix_device_tokens_owner ON device_tokens(kind, owner_no, last_used_at);
        CREATE TABLE teacher_sessions (
            session_hash   text    NOT NULL PRIMARY KEY,
            teacher_no     bigint  NOT NULL REFERENCES teachers(teacher_no),
            created_at     bigint  NOT NULL,
            last_seen_at   bigint  NOT NULL
        );
        CREATE INDEX ix_teacher_sessions_teacher ON teacher_sessions(teacher_no);
        """,
        """
        CREATE TABLE own_questions (
            question_no    bigint  GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            teacher_no     bigint  NOT NULL REFERENCES teachers(teacher_no),
            code           text    NOT NULL UNIQUE,
            grade          bigint  NOT NULL,
            difficulty     bigint  NOT NULL,
            type           bigint  NOT NULL,
            question       text    NOT NULL,
            rule           text    NOT NULL,
            explanation    text    NOT NULL,
            answer         bigint  NOT NULL,
            created_at     bigint  NOT NULL,
            met_at         bigint  NULL
        );
        CREATE INDEX ix_own_questions_teacher ON own_questions(teacher_no, question_no);
        CREATE TABLE assignments (
            assignment_no  bigint  GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            teacher_no     bigint  NOT NULL REFERENCES teachers(teacher_no),
            class_no       bigint  NOT NULL REFERENCES classes(class_no),
            title          text    NOT NULL,
            due_date       text    NOT NULL,
            stage          bigint  NULL,
            goal_rounds    bigint  NULL,
            goal_percent   bigint  NULL,
            created_at     bigint  NOT NULL
        );
        CREATE INDEX ix_assignments_class ON assignments(class_no, due_date);
        CREATE TABLE assignment_questions (
            assignment_no  bigint  NOT NULL REFERENCES assignments(assignment_no),
            position       bigint  NOT NULL,
            code           text    NOT NULL,
            PRIMARY KEY (assignment_no, position)
        );
        CREATE TABLE assignment_pupils (
            assignment_no  bigint  NOT NULL REFERENCES assignments(assignment_no),
            user_no        bigint  NOT NULL REFERENCES accounts(user_no),
            PRIMARY KEY (assignment_no, user_no)
        );
        CREATE TABLE assignment_rounds (
            user_no        bigint  NOT NULL REFERENCES accounts(user_no),
            report_id      text    NOT NULL,
            assignment_no  bigint  NOT NULL REFERENCES assignments(assignment_no),
            judged         bigint  NOT NULL,
            right_count    bigint  NOT NULL,
            received_at    bigint  NOT NULL,
            PRIMARY KEY (user_no, report_id)
        );
        CREATE INDEX ix_assignment_rounds_assignment ON assignment_rounds(assignment_no, user_no);
        CREATE TABLE assignment_judgements (
            judgement_no   bigint  GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            assignment_no  bigint  NOT NULL REFERENCES assignments(assignment_no),
            user_no        bigint  NOT NULL REFERENCES accounts(user_no),
            report_id      text    NOT NULL,
            code           text    NOT NULL,
            action         text    NOT NULL,
            is_right       bigint  NOT NULL,
            visitor        text    NOT NULL,
            seconds        double precision NOT NULL,
            judged_at      bigint  NOT NULL
        );
        CREATE INDEX ix_assignment_judgements ON assignment_judgements(assignment_no, code, is_right);
        """,
        """
        CREATE INDEX ix_judgements_tally ON judgements(user_no, code, judged_at, is_right);
        """,
        // Each judgements report stands beside the level report it belongs to; the level reports remember their
        // session; the reports of a pupil are counted by time for the budgets.
        """
        ALTER TABLE progress ADD COLUMN session_id bigint NULL;
        ALTER TABLE judgement_reports ADD COLUMN progress_no bigint NULL;
        CREATE INDEX ix_judgement_reports_progress ON judgement_reports(progress_no);
        CREATE INDEX ix_progress_time ON progress(user_no, finished_at);
        """,
    ];
}
