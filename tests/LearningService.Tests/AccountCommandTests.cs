using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public sealed class AccountCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tollmere-ls-").FullName;
    private TestDatabase? _database;

    private TestDatabase Database(Backend backend) => _database ??= new TestDatabase(backend);

    private async Task<(int Exit, string Out, string Err)> RunAsync(string stdin, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var exit = await AccountCommand.RunAsync([.. args, .. _database!.Settings, "--Security:Pbkdf2Iterations=1000", "--Seed:DemoPupils=false"], new StringReader(stdin), output, error);
        return (exit, output.ToString(), error.ToString());
    }

    [Theory, Backends]
    public async Task An_added_pupil_can_log_in_and_a_new_password_replaces_the_old(Backend backend)
    {
        var database = Database(backend);
        Assert.Equal(0, (await RunAsync("first-pw\n", "add", "kim01", "--name", "김철수")).Exit);
        Assert.Equal(0, (await RunAsync("second-pw\n", "passwd", "kim01")).Exit);
        var list = await RunAsync("", "list");

        Assert.Contains("kim01\t김철수\tno", list.Out);
        await using var service = await TestService.StartAsync(backend, settings: database.Settings);
        Assert.Equal(-1, (int)(await service.LoginReplyAsync("kim01", "first-pw"))["code"]!);
        await service.LoginAsync("kim01", "second-pw");
    }

    [Fact]
    public async Task A_new_password_from_the_command_ends_the_pupils_live_sessions()
    {
        await using var service = await TestService.StartAsync();
        await service.AddPupilAsync("kim01", "first-pw");
        var (userNo, uuid) = await service.EnterAsync("kim01", "first-pw");
        Assert.Equal(1, (int)(await service.SaveAsync(userNo, 3, 1, 1, "before-passwd-01"))["code"]!);

        Assert.Equal(0, await AccountCommand.RunAsync(["passwd", "kim01", "--db", service.DbPath], new StringReader("second-pw\n"), TextWriter.Null, TextWriter.Null));

        Assert.Equal(-1, (int)(await service.UserInfoAsync(uuid))["code"]!);
        Assert.Equal(-1, (int)(await service.SaveAsync(userNo, 3, 1, 2, "after-passwd-01"))["code"]!);
    }

    [Theory]
    [Backends("pw\n", new[] { "add", "kim01" }, "already taken")]
    [Backends("pw\n", new[] { "add", "KIM01" }, "already taken")]
    [Backends("\n", new[] { "add", "lee01" }, "password")]
    [Backends("pw\n", new[] { "add", "with blank" }, "not a usable login id")]
    [Backends("pw\n", new[] { "passwd", "nobody" }, "no account")]
    [Backends("pw\n", new[] { "remove", "kim01" }, "usage")]
    public async Task Bad_account_commands_fail_with_a_message_and_change_nothing(string stdin, string[] args, string message, Backend backend)
    {
        Database(backend);
        await RunAsync("first-pw\n", "add", "kim01");

        var (exit, _, err) = await RunAsync(stdin, args);

        Assert.Equal(1, exit);
        Assert.Contains(message, err, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(2, (await RunAsync("", "list")).Out.Trim().Split('\n').Length); // header and kim01
    }

    [Theory, Backends]
    public async Task A_teacher_imports_a_class_list_and_the_first_passwords_are_printed_once(Backend backend)
    {
        var database = Database(backend);
        var list = Path.Combine(_folder, "class.csv");
        File.WriteAllText(list, "아이디,이름,학년,반\npark01,박하나,5,5학년 1반\n");

        Assert.Equal(1, (await RunAsync("short\n", "teacher", "add", "tch01")).Exit);
        Assert.Equal(0, (await RunAsync("teacher-pass-1\n", "teacher", "add", "tch01", "--name", "이선생")).Exit);
        var (exit, output, _) = await RunAsync("", "import", "tch01", list);
        var again = await RunAsync("", "import", "tch01", list);

        Assert.Equal(0, exit);
        var password = output.Trim().Split('\n')[1].Split('\t')[4];
        Assert.Equal(1, again.Exit);
        Assert.Contains("park01", again.Err);
        await using var service = await TestService.StartAsync(backend, settings: database.Settings);
        await service.LoginAsync("park01", password);
    }

    public void Dispose()
    {
        _database?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
