using Microsoft.Data.Sqlite;

namespace Tollmere.LearningService;

/// <summary>The SQLite file: opens connections and brings the schema to the current version on start-up.</summary>
public sealed class LearningDatabase
{
    private const int SchemaVersion = 1;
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

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    public static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    /// <summary>Creates the folder and the tables when missing. A file that is not a database of this service is a start-up error.</summary>
    public void Initialize()
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var connection = Open();
            using (var wal = Command(connection, "PRAGMA journal_mode=WAL;")) wal.ExecuteNonQuery();
            long version;
            using (var read = Command(connection, "PRAGMA user_version;")) version = (long)read.ExecuteScalar()!;
            if (version > SchemaVersion)
                throw new ServiceConfigException($"The database {Path} was written by a newer version of the learning service (schema {version}).");
            if (version == SchemaVersion) return;
            using var transaction = connection.BeginTransaction();
            using (var create = Command(connection, CreateSchemaSql))
            {
                create.Transaction = transaction;
                create.ExecuteNonQuery();
            }
            transaction.Commit();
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

    // Times are Unix milliseconds (UTC) so that play time can be computed in plain arithmetic.
    private const string CreateSchemaSql = """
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
        PRAGMA user_version = 1;
        """;
}
