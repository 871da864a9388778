using Microsoft.Extensions.DependencyInjection;
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

/// <summary>New passwords wait sealed for their one showing, for their teacher only.</summary>
public class SlipStoreTests
{
    [Theory, Backends]
    public async Task A_slip_is_taken_once_by_its_teacher_only_and_its_password_is_not_stored_in_the_clear(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        var teachers = service.App.Services.GetRequiredService<TeacherStore>();
        var store = service.App.Services.GetRequiredService<SlipStore>();
        var mine = teachers.Create("t1", "선생님", "x", 0)!.Value;
        var other = teachers.Create("t2", "다른 선생님", "x", 0)!.Value;
        var slips = new Slips("제목", 0, [new SlipEntry("김하늘", "kim01", "secretpw", "4학년 2반", 4)], []);
        var id = store.Seal(mine, slips);
        var db = service.App.Services.GetRequiredService<LearningDatabase>();
        using (var connection = db.Open())
        using (var read = LearningDatabase.Command(connection, "SELECT payload, slip_hash FROM sealed_slips;"))
        using (var reader = read.ExecuteReader())
        {
            Assert.True(reader.Read());
            Assert.DoesNotContain("secretpw", reader.GetString(0));
            Assert.NotEqual(id, reader.GetString(1));
        }

        var byOther = store.Take(other, id);
        var badId = store.Take(mine, "not-an-id");
        var first = store.Take(mine, id);
        var again = store.Take(mine, id);

        Assert.Null(byOther);
        Assert.Null(badId);
        Assert.Equal("secretpw", first!.Entries.Single().Password);
        Assert.Null(again);
    }

    [Theory, Backends]
    public async Task A_slip_nobody_opened_lapses(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        var teacher = service.App.Services.GetRequiredService<TeacherStore>().Create("t1", "선생님", "x", 0)!.Value;
        var store = service.App.Services.GetRequiredService<SlipStore>();
        var id = store.Seal(teacher, new Slips("제목", 0, [], []));

        service.Clock.Advance(TimeSpan.FromMilliseconds(SlipStore.LifetimeMs + 1));

        Assert.Null(store.Take(teacher, id));
    }
}
