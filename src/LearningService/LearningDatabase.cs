using System.Data;
using System.Data.Common;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tollmere.LearningService;

/// <summary>
/// The service's database: a SQLite file (the default) or a PostgreSQL database named by a connection string. Opens
/// connections and runs write transactions, all awaited, and brings the schema to the current version on start-up.
/// Statements are written with <c>$name</c> parameters; where the two engines need different SQL, the store gives both
/// texts to <see cref="Sql"/>. A SQLite file (and the folder it creates) is readable by the service's own user only.
/// Disposing releases this database's pooled connections, and only this database's.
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
        _writers = new SemaphoreSlim(1, 1);
    }

    private LearningDatabase(NpgsqlDataSource postgres, string description)
    {
        _postgres = postgres;
        _connectionString = "";
        Path = description;
        _writers = new SemaphoreSlim(PostgreSqlWriters, PostgreSqlWriters);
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

    /// <summary>The statement for this database's engine.</summary>
    public string Sql(string sqlite, string postgreSql) => IsPostgreSql ? postgreSql : sqlite;

    // SQLite's own wait for a busy file retries within a few milliseconds; without it every writer that meets another
    // one (of another process: this one's take turns in the writer lock) sleeps in much longer steps, which stretched
    // the slowest replies under load to seconds.
    private const string BusyTimeout = "PRAGMA busy_timeout = 10000;";

    /// <summary>An open connection for reads outside a write transaction; dispose it when done.</summary>
    public async Task<DbWork> OpenAsync(CancellationToken ct = default)
    {
        var connection = await OpenConnectionAsync(ct);
        return new DbWork(connection, null, ct);
    }

    private async Task<DbConnection> OpenConnectionAsync(CancellationToken ct)
    {
        if (_postgres != null) return await _postgres.OpenConnectionAsync(ct);
        var connection = new SqliteConnection(_connectionString);
        try
        {
            await connection.OpenAsync(ct);
            await using var wait = Command(connection, BusyTimeout);
            await wait.ExecuteNonQueryAsync(ct);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>Runs <paramref name="read"/> on a connection of its own, outside a write transaction.</summary>
    public async Task<T> ReadAsync<T>(Func<DbWork, Task<T>> read, CancellationToken ct = default)
    {
        await using var work = await OpenAsync(ct);
        return await read(work);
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

    // Writers of this process take turns here, and the wait is awaited, so a queue of writers holds no threads. On
    // SQLite one at a time, rather than in SQLite's lock, where a waiting writer polls. On PostgreSQL as many at once
    // as the machine has cores: more would only meet each other in serializable conflicts and be run again, and
    // wait for pooled connections, which stretched the slowest replies.
    private readonly SemaphoreSlim _writers;

    private static readonly int PostgreSqlWriters = Math.Max(4, Environment.ProcessorCount);

    /// <summary>
    /// Runs <paramref name="work"/> in one write transaction. On SQLite it is taken at once, so parallel writers queue.
    /// On PostgreSQL, where other service instances write at the same time, it runs serializable: a transaction that
    /// met a concurrent one is rolled back and run again, so each one's reads and writes hold together as on SQLite;
    /// this instance runs as many at once as it has cores, and the rest wait their turn. Cancelled, the transaction is
    /// rolled back and nothing of it stays.
    /// </summary>
    public async Task<T> InTransactionAsync<T>(Func<DbWork, Task<T>> work, CancellationToken ct = default)
    {
        if (_postgres != null) return await InPostgreSqlTransactionAsync(work, ct);
        await using var connection = await OpenConnectionAsync(ct);
        await _writers.WaitAsync(ct);
        try
        {
            // Not deferred: SQLite takes the write lock at BEGIN (BEGIN IMMEDIATE).
            await using var transaction = await connection.BeginTransactionAsync(ct);
            var result = await work(new DbWork(connection, transaction, ct));
            await transaction.CommitAsync(ct);
            return result;
        }
        finally
        {
            _writers.Release();
        }
    }

    /// <summary>Runs <paramref name="work"/> in one write transaction (see the generic overload).</summary>
    public Task InTransactionAsync(Func<DbWork, Task> work, CancellationToken ct = default) =>
        InTransactionAsync(async w =>
        {
            await work(w);
            return true;
        }, ct);

    private const int MaxAttempts = 30;

    private async Task<T> InPostgreSqlTransactionAsync<T>(Func<DbWork, Task<T>> work, CancellationToken ct)
    {
        await _writers.WaitAsync(ct);
        try
        {
            return await RunSerializableAsync(work, ct);
        }
        finally
        {
            _writers.Release();
        }
    }

    private async Task<T> RunSerializableAsync<T>(Func<DbWork, Task<T>> work, CancellationToken ct)
    {
        for (var attempt = 1; ; attempt++)
        {
            await using var connection = await OpenConnectionAsync(ct);
            await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.Serializable, ct);
            try
            {
                var result = await work(new DbWork(connection, transaction, ct));
                await transaction.CommitAsync(ct);
                return result;
            }
            catch (PostgresException e) when (attempt < MaxAttempts && IsConflict(e))
            {
                // Disposing the transaction rolls it back, unless the failed commit has already ended it. The pause
                // grows with each attempt (with jitter, up to a quarter second), so that under heavy contention the
                // transactions that keep meeting each other spread out instead of running out of attempts together.
                await Task.Delay(Random.Shared.Next(1, Math.Min(250, 4 << Math.Min(attempt, 6)) + 1), ct);
            }
        }
    }

    // A serialization failure, a deadlock, or a unique key that a concurrent transaction took first: run again,
    // and the transaction then sees the other one's row.
    private static bool IsConflict(PostgresException e) =>
        e.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.UniqueViolation;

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
}
