using Tollmere.LearningService;

namespace LearningService.Tests;

/// <summary>
/// A database that outlives one service: several instances, or one started again, on the same data. Its settings
/// go after the test's own; disposing removes the file or drops the PostgreSQL database.
/// </summary>
public sealed class TestDatabase : IDisposable
{
    private readonly string _folder;
    private readonly string? _postgreSql;

    public string[] Settings { get; }

    public TestDatabase(Backend backend)
    {
        _folder = Directory.CreateTempSubdirectory("tollmere-ls-").FullName;
        if (backend == Backend.postgres)
        {
            _postgreSql = PostgreSqlServer.CreateDatabase();
            Settings = [$"--Database:PostgreSql={_postgreSql}", $"--Dashboard:KeysFolder={Path.Combine(_folder, "dashboard-keys")}"];
        }
        else Settings = ["--db", Path.Combine(_folder, "shared.db")];
    }

    /// <summary>The database itself, as the service opens it.</summary>
    public LearningDatabase Open() =>
        _postgreSql != null ? LearningDatabase.ForPostgreSql(_postgreSql) : new LearningDatabase(Settings[1]);

    public void Dispose()
    {
        if (_postgreSql != null) PostgreSqlServer.DropDatabase(_postgreSql);
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
