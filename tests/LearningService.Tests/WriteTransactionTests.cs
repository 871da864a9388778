using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

/// <summary>The database's write transactions as the stores use them: given up, queued, and the same tables on both engines.</summary>
public sealed class WriteTransactionTests
{
    private const string Insert = "INSERT INTO service_meta (name, value) VALUES ($name, 'x');";

    private static Task<List<string>> NamesAsync(LearningDatabase db) =>
        db.ReadAsync(work => work.ListAsync("SELECT name FROM service_meta ORDER BY name;", r => r.GetString(0)));

    [Theory, Backends]
    public async Task A_write_transaction_given_up_halfway_leaves_nothing_and_lets_the_next_writer_in(Backend backend)
    {
        using var database = new TestDatabase(backend);
        using var db = database.Open();
        db.Initialize();
        using var stop = new CancellationTokenSource();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => db.InTransactionAsync(async work =>
        {
            await work.ExecuteAsync(Insert, ("$name", "first half"));
            await stop.CancelAsync(); // the request is aborted between two statements
            await work.ExecuteAsync(Insert, ("$name", "second half"));
        }, stop.Token));
        await db.InTransactionAsync(work => work.ExecuteAsync(Insert, ("$name", "next writer")));

        Assert.Equal(["next writer"], await NamesAsync(db));
    }

    [Fact]
    public async Task A_writer_waiting_its_turn_can_give_up_and_the_others_keep_their_turns()
    {
        using var database = new TestDatabase(Backend.sqlite);
        using var db = database.Open();
        db.Initialize();
        var inside = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var leave = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var first = db.InTransactionAsync(async work =>
        {
            await work.ExecuteAsync(Insert, ("$name", "first"));
            inside.SetResult();
            await leave.Task;
        });
        await inside.Task;
        using var giveUp = new CancellationTokenSource();
        var impatient = db.InTransactionAsync(work => work.ExecuteAsync(Insert, ("$name", "impatient")), giveUp.Token);
        var patient = db.InTransactionAsync(work => work.ExecuteAsync(Insert, ("$name", "patient")));

        await giveUp.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => impatient);
        Assert.False(patient.IsCompleted); // still waiting behind the first writer
        leave.SetResult();
        await first;
        await patient;

        Assert.Equal(["first", "patient"], await NamesAsync(db));
    }

    [PostgreSqlFact]
    public async Task Both_engines_make_the_same_tables_and_columns()
    {
        using var sqliteDatabase = new TestDatabase(Backend.sqlite);
        using var postgresDatabase = new TestDatabase(Backend.postgres);
        using var sqlite = sqliteDatabase.Open();
        using var postgres = postgresDatabase.Open();
        sqlite.Initialize();
        postgres.Initialize();

        var onSqlite = await sqlite.ReadAsync(work => work.ListAsync("""
            SELECT m.name || '.' || p.name FROM sqlite_master m JOIN pragma_table_info(m.name) p
            WHERE m.type = 'table' AND m.name NOT LIKE 'sqlite_%';
            """, r => r.GetString(0)));
        var onPostgres = await postgres.ReadAsync(work => work.ListAsync("""
            SELECT table_name || '.' || column_name FROM information_schema.columns
            WHERE table_schema = current_schema() AND table_name <> 'schema_version';
            """, r => r.GetString(0)));

        // The first SQLite version counted failed logins on the account; PostgreSQL came after they moved out.
        string[] sqliteOnly = ["accounts.failed_logins", "accounts.locked_until"];
        Assert.Equal(onSqlite.Except(sqliteOnly).Order(StringComparer.Ordinal), onPostgres.Order(StringComparer.Ordinal));
    }
}
