using System.Data.Common;

namespace Tollmere.LearningService;

/// <summary>
/// An open connection of the learning database, inside a write transaction or not, with the cancellation of the
/// request it serves: the statements of a store run through it, each awaited. Disposing closes the connection (a
/// transaction's connection is closed by <see cref="LearningDatabase.InTransactionAsync{T}"/>).
/// </summary>
public sealed class DbWork : IAsyncDisposable
{
    private readonly DbConnection _connection;
    private readonly DbTransaction? _transaction;

    internal DbWork(DbConnection connection, DbTransaction? transaction, CancellationToken ct)
    {
        _connection = connection;
        _transaction = transaction;
        Token = ct;
    }

    /// <summary>The cancellation every statement of this work is run with.</summary>
    public CancellationToken Token { get; }

    /// <summary>A command in this work's transaction, for statements run many times with other values.</summary>
    public DbCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = LearningDatabase.Command(_connection, sql, parameters);
        command.Transaction = _transaction;
        return command;
    }

    /// <summary>Runs a statement; gives the rows it changed.</summary>
    public async Task<int> ExecuteAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        return await command.ExecuteNonQueryAsync(Token);
    }

    /// <summary>The first column of the first row; null when there is no row or the value is NULL.</summary>
    public async Task<object?> ScalarAsync(string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        return await command.ExecuteScalarAsync(Token) is { } value and not DBNull ? value : null;
    }

    /// <summary>A number the statement counts (COUNT, or a value that may be missing: 0 then).</summary>
    public async Task<long> CountAsync(string sql, params (string Name, object? Value)[] parameters) =>
        Convert.ToInt64(await ScalarAsync(sql, parameters) ?? 0L, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The first row, read by <paramref name="read"/>; the default when there is none.</summary>
    public async Task<T?> FirstAsync<T>(string sql, Func<DbDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(Token);
        return await reader.ReadAsync(Token) ? read(reader) : default;
    }

    /// <summary>Every row, read by <paramref name="read"/>.</summary>
    public async Task<List<T>> ListAsync<T>(string sql, Func<DbDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        await using var reader = await command.ExecuteReaderAsync(Token);
        var list = new List<T>();
        while (await reader.ReadAsync(Token)) list.Add(read(reader));
        return list;
    }

    public async ValueTask DisposeAsync()
    {
        if (_transaction == null) await _connection.DisposeAsync();
    }
}
