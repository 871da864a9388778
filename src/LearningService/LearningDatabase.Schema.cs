using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tollmere.LearningService;

/// <summary>
/// Bringing the schema to this build's version, on start-up and from the command-line commands, before any request:
/// it runs synchronously, on connections of its own.
/// </summary>
public sealed partial class LearningDatabase
{
    /// <summary>The schema version this build writes on SQLite.</summary>
    public static int SchemaVersion => Migrations.Length;

    /// <summary>The schema version this build writes on this database's engine.</summary>
    public int CurrentSchemaVersion => IsPostgreSql ? PostgreSqlMigrations.Length : Migrations.Length;

    private DbConnection OpenForStartUp()
    {
        if (_postgres != null) return _postgres.OpenConnection();
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using (var wait = Command(connection, BusyTimeout)) wait.ExecuteNonQuery();
        return connection;
    }

    /// <summary>The schema version stored in the database (the readiness check asks it while requests are served).</summary>
    public Task<long> ReadSchemaVersionAsync(CancellationToken ct = default) =>
        ReadAsync(work => work.CountAsync(Sql("PRAGMA user_version;", "SELECT version FROM schema_version;")), ct);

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
            using var connection = OpenForStartUp();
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
            using var connection = OpenForStartUp();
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
}
