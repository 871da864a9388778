/*
 * Checks what the service leaves in its database and how a start treats the database it finds.
 * Restart tests run one service, dispose it and start another on the same database, either a file
 * in a temporary folder named by --db or a TestDatabase whose Settings are passed to each start. A
 * database or setting that cannot be used must end the start with a ServiceConfigException whose
 * message says why. Where the data itself matters, the test then looks at the file or reopens the
 * database to see that it is unchanged.
 */
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public class StorageTests
{
    [Fact]
    public async Task Neither_passwords_nor_session_ids_are_written_to_the_database_in_clear()
    {
        // Declared out here because it is searched for after the service has ended.
        string uuid;
        var folder = Directory.CreateTempSubdirectory("tollmere-ls-").FullName;
        var db = Path.Combine(folder, "plain.db");
        try
        {
            // The block disposes the service before its files are read, so the search covers what
            // is left on disk after a shutdown.
            await using (var service = await TestService.StartAsync(settings: ["--db", db]))
            {
                await service.AddPupilAsync("pupil1", "Secret-Pass-42");
                uuid = await service.LoginAsync("pupil1", "Secret-Pass-42");
                await service.UserInfoAsync(uuid);
            }

            // Joins every file in the folder, so a journal left beside the database is searched
            // too. Bytes that are not valid UTF-8 turn into replacement characters and do not hide
            // the ASCII text next to them.
            var bytes = Directory.GetFiles(folder).SelectMany(File.ReadAllBytes).ToArray();
            var text = Encoding.UTF8.GetString(bytes);
            Assert.DoesNotContain("Secret-Pass-42", text);
            Assert.DoesNotContain(TestService.GuestPassword, text);
            Assert.DoesNotContain(uuid, text);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory, Backends]
    public async Task Pupils_their_progress_and_a_changed_guest_password_survive_a_restart(Backend backend)
    {
        using var database = new TestDatabase(backend);
        {
            await using (var service = await TestService.StartAsync(backend, settings: database.Settings))
            {
                await service.AddPupilAsync("pupil1", "pw-1");
                var (userNo, _) = await service.EnterAsync("pupil1", "pw-1");
                // Saves grade 5, stage 4, level 3; after the restart user info must give back (5,
                // 4) as the last grade and stage.
                await service.SaveAsync(userNo, 5, 4, 3);
            }
            // Same database, new guest password: the setting must win over what the first start
            // stored, so the old password is refused and "changed" is accepted.
            await using (var service = await TestService.StartAsync(backend, settings: [.. database.Settings, "--Guest:Password=changed"]))
            {
                var info = await service.UserInfoAsync(await service.LoginAsync("pupil1", "pw-1"));
                Assert.Equal((5, 4), ((int)info["lastGrade"]!, (int)info["lastStage"]!));
                Assert.Equal(-1, (int)(await service.LoginReplyAsync(TestService.GuestId, TestService.GuestPassword))["code"]!);
                await service.LoginAsync(TestService.GuestId, "changed");
            }
        }
    }

    [Theory, Backends]
    public async Task A_guest_account_whose_id_is_no_longer_the_setting_cannot_log_in(Backend backend)
    {
        using var database = new TestDatabase(backend);
        {
            // This start has no work to do but to leave a guest account with the default id in the
            // database.
            await using (await TestService.StartAsync(backend, settings: database.Settings)) { }
            await using var service = await TestService.StartAsync(backend, settings: [.. database.Settings, "--Guest:Id=visitor"]);

            // The password is still the right one, so the refusal comes from the id alone. The new
            // id must work with that same password.
            Assert.Equal(-1, (int)(await service.LoginReplyAsync(TestService.GuestId, TestService.GuestPassword))["code"]!);
            await service.LoginAsync("visitor", TestService.GuestPassword);
        }
    }

    [Fact]
    public async Task A_file_that_is_not_a_database_stops_the_start_with_a_message_and_is_left_alone()
    {
        var folder = Directory.CreateTempSubdirectory("tollmere-ls-").FullName;
        var db = Path.Combine(folder, "notes.db");
        File.WriteAllText(db, "these are a teacher's notes, not a database, and they are long enough to have a header");
        try
        {
            // Calls BuildAsync directly, since the start has to fail before there is a service to
            // talk to. The message must name the file, and its text must still be there
            // afterwards.
            var e = await Assert.ThrowsAsync<ServiceConfigException>(() => LearningServiceApp.BuildAsync(["--urls", "http://127.0.0.1:0", "--db", db]));
            Assert.Contains(db, e.Message);
            Assert.StartsWith("these are a teacher's notes", File.ReadAllText(db));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_database_and_its_journal_are_readable_by_the_service_user_only()
    {
        // Unix file modes do not exist on Windows, where the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        await using var service = await TestService.StartAsync();
        // These writes happen while the service is still running, because SQLite keeps the -wal
        // file during use and normally removes it when the last connection closes.
        await service.AddPupilAsync("pupil1", "pw-1");
        await service.EnterAsync("pupil1", "pw-1");

        foreach (var file in new[] { service.DbPath, service.DbPath + "-wal" })
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Fact]
    public async Task A_database_left_open_to_others_is_narrowed_at_start()
    {
        if (OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateTempSubdirectory("tollmere-ls-").FullName;
        var db = Path.Combine(folder, "open.db");
        try
        {
            await using (await TestService.StartAsync(settings: ["--db", db])) { }
            // Mode 644: the owner reads and writes, group and others read. The next start must
            // bring the existing file back to 600, not only set the mode on files it creates.
            File.SetUnixFileMode(db, (UnixFileMode)0b110_100_100);
            await using (await TestService.StartAsync(settings: ["--db", db])) { }
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(db));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory, Backends]
    public async Task Expired_sessions_are_deleted_and_their_play_time_stays(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        await service.AddPupilAsync("pupil1", "pw-1");
        var (userNo, uuid) = await service.EnterAsync("pupil1", "pw-1");
        service.Clock.Advance(TimeSpan.FromSeconds(60));
        await service.OverAsync(userNo, uuid);
        // Longer than a session lives without a request, so the session that earned the 60 seconds
        // has lapsed by the next login.
        service.Clock.Advance(TimeSpan.FromMinutes(61));

        // This login is what clears the lapsed session away. The count of 1 below is its own new
        // session, and the 60 seconds must outlive the session that earned them.
        await service.LoginAsync("pupil1", "pw-1");

        Assert.Equal(1, await service.App.Services.GetRequiredService<SessionStore>().CountAsync());
        Assert.Equal(60, (int)(await service.AdminAsync($"/admin/playtime?userNo={userNo}"))["totalSeconds"]!);
    }

    [Fact]
    public async Task A_database_of_the_first_schema_is_brought_up_to_date_with_its_pupils_and_play_time()
    {
        var folder = Directory.CreateTempSubdirectory("tollmere-ls-").FullName;
        var db = Path.Combine(folder, "old.db");
        try
        {
            using (var old = new LearningDatabase(db))
            {
                // Builds the tables only up to version 1, so the service started below has to do
                // the upgrade.
                old.Initialize(1);
                // The rows rely on order: the account gets no number of its own, and the later
                // rows refer to user 1 and session 1, which holds because these are the first rows
                // in an empty database. The 90000 ms credited here must come out as 90 seconds
                // after the upgrade.
                await old.InTransactionAsync(work => work.ExecuteAsync("""
                    INSERT INTO accounts (login_id, name, password_hash, is_guest, failed_logins, locked_until, created_at)
                        VALUES ('old1', '예전', $hash, 0, 3, NULL, 1);
                    INSERT INTO sessions (token_hash, user_no, created_at, last_seen_at, info_at, play_ms, reports) VALUES ('x', 1, 1, 2, 1, 90000, 1);
                    INSERT INTO play_reports (session_id, user_no, reported_at, credited_ms) VALUES (1, 1, 2, 90000);
                    INSERT INTO progress (user_no, grade, stage, level, finished_at) VALUES (1, 4, 2, 1, 2);
                    """, ("$hash", new PasswordHasher(1000).Hash("pw-old"))));
            }

            await using var service = await TestService.StartAsync(settings: ["--db", db]);
            // Logging in with the old password shows that the stored hash still verifies after the
            // upgrade. The clock does not move, so these logins add no play time.
            var (userNo, _) = await service.EnterAsync("old1", "pw-old");
            var info = await service.UserInfoAsync(await service.LoginAsync("old1", "pw-old"));

            Assert.Equal((4, 2), ((int)info["lastGrade"]!, (int)info["lastStage"]!));
            Assert.Equal(90, (int)(await service.AdminAsync($"/admin/playtime?userNo={userNo}"))["totalSeconds"]!);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory, Backends]
    public async Task A_database_of_a_newer_schema_stops_the_start_and_is_left_alone(Backend backend)
    {
        using var database = new TestDatabase(backend);
        await using (await TestService.StartAsync(backend, settings: database.Settings)) { }
        using (var db = database.Open())
        {
            // Sql takes one text for SQLite and one for PostgreSQL, because the two keep the
            // schema version in different places.
            await db.InTransactionAsync(work => work.ExecuteAsync(db.Sql("PRAGMA user_version = 99;", "UPDATE schema_version SET version = 99;")));
        }

        var e = await Assert.ThrowsAsync<ServiceConfigException>(() => TestService.StartAsync(backend, settings: database.Settings));

        Assert.Contains("newer version", e.Message);
        // Reopened after the failed start: the version must still be 99, so the refusal has to
        // come before anything rewrites it.
        using var after = database.Open();
        Assert.Equal(99, await after.ReadSchemaVersionAsync());
    }

    /// <summary>
    /// Each row pairs a setting with a part of the expected message. They cover two databases named
    /// at once, a server that cannot be reached, with a short timeout so the test does not wait
    /// long, and a connection string with an unknown key.
    /// </summary>
    [Theory]
    [InlineData("--db", "not both")]
    [InlineData("--Database:PostgreSql=Host=127.0.0.1;Port=1;Timeout=2", "cannot be used")]
    [InlineData("--Database:PostgreSql=Host=127.0.0.1;Nonsense=1", "not a valid connection string")]
    public async Task A_database_setting_that_cannot_work_stops_the_start_with_a_message(string setting, string message)
    {
        var folder = Directory.CreateTempSubdirectory("tollmere-ls-").FullName;
        try
        {
            // "--db" is only a marker here and is replaced by a file and a PostgreSQL setting
            // together. The other rows are passed as written, with a keys folder inside the
            // temporary one so that it is deleted too.
            string[] args = setting == "--db"
                ? ["--db", Path.Combine(folder, "a.db"), "--Database:PostgreSql=Host=127.0.0.1"]
                : [setting, $"--Dashboard:KeysFolder={Path.Combine(folder, "keys")}"];
            var e = await Assert.ThrowsAsync<ServiceConfigException>(() => LearningServiceApp.BuildAsync(["--urls", "http://127.0.0.1:0", .. args]));
            Assert.Contains(message, e.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
