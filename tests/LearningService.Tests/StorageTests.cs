using System.Text;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public class StorageTests
{
    [Fact]
    public async Task Neither_passwords_nor_session_ids_are_written_to_the_database_in_clear()
    {
        string uuid;
        var folder = Directory.CreateTempSubdirectory("tollmere-ls-").FullName;
        var db = Path.Combine(folder, "plain.db");
        try
        {
            await using (var service = await TestService.StartAsync(settings: ["--db", db]))
            {
                service.AddPupil("pupil1", "Secret-Pass-42");
                uuid = await service.LoginAsync("pupil1", "Secret-Pass-42");
                await service.UserInfoAsync(uuid);
            }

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

    [Fact]
    public async Task Pupils_their_progress_and_a_changed_guest_password_survive_a_restart()
    {
        var folder = Directory.CreateTempSubdirectory("tollmere-ls-").FullName;
        var db = Path.Combine(folder, "restart.db");
        try
        {
            await using (var service = await TestService.StartAsync(settings: ["--db", db]))
            {
                service.AddPupil("pupil1", "pw-1");
                var (userNo, _) = await service.EnterAsync("pupil1", "pw-1");
                await service.SaveAsync(userNo, 5, 4, 3);
            }
            await using (var service = await TestService.StartAsync(settings: ["--db", db, "--Guest:Password=changed"]))
            {
                var info = await service.UserInfoAsync(await service.LoginAsync("pupil1", "pw-1"));
                Assert.Equal((5, 4), ((int)info["lastGrade"]!, (int)info["lastStage"]!));
                Assert.Equal(-1, (int)(await service.LoginReplyAsync(TestService.GuestId, TestService.GuestPassword))["code"]!);
                await service.LoginAsync(TestService.GuestId, "changed");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_guest_account_whose_id_is_no_longer_the_setting_cannot_log_in()
    {
        var folder = Directory.CreateTempSubdirectory("tollmere-ls-").FullName;
        var db = Path.Combine(folder, "guest.db");
        try
        {
            await using (await TestService.StartAsync(settings: ["--db", db])) { }
            await using var service = await TestService.StartAsync(settings: ["--db", db, "--Guest:Id=visitor"]);

            Assert.Equal(-1, (int)(await service.LoginReplyAsync(TestService.GuestId, TestService.GuestPassword))["code"]!);
            await service.LoginAsync("visitor", TestService.GuestPassword);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_file_that_is_not_a_database_stops_the_start_with_a_message_and_is_left_alone()
    {
        var folder = Directory.CreateTempSubdirectory("tollmere-ls-").FullName;
        var db = Path.Combine(folder, "notes.db");
        File.WriteAllText(db, "these are a teacher's notes, not a database, and they are long enough to have a header");
        try
        {
            var e = Assert.Throws<ServiceConfigException>(() => LearningServiceApp.Build(["--urls", "http://127.0.0.1:0", "--db", db]));
            Assert.Contains(db, e.Message);
            Assert.StartsWith("these are a teacher's notes", File.ReadAllText(db));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
