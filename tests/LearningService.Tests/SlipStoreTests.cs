/*
 * Tests SlipStore directly, taken from a running service's container, without going through a
 * page. SealAsync stores slips for one teacher and returns an id; TakeAsync hands them back for
 * that teacher and id, and otherwise returns null. Both tests create their teachers first, because
 * the returned number names the owner.
 */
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
        // The "x" fills the place of the password hash, which is enough because nobody logs in
        // here.
        var mine = (await teachers.CreateAsync("t1", "선생님", "x", 0))!.Value;
        var other = (await teachers.CreateAsync("t2", "다른 선생님", "x", 0))!.Value;
        var slips = new Slips("제목", 0, [new SlipEntry("김하늘", "kim01", "secretpw", "4학년 2반", 4)], []);
        var id = await store.SealAsync(mine, slips);
        var db = service.App.Services.GetRequiredService<LearningDatabase>();
        // Reads the raw row: the password must not appear in the payload, and the id must not be
        // stored as it is.
        var stored = await db.ReadAsync(work => work.ListAsync("SELECT payload, slip_hash FROM sealed_slips;", r => (Payload: r.GetString(0), Hash: r.GetString(1))));
        Assert.DoesNotContain("secretpw", Assert.Single(stored).Payload);
        Assert.NotEqual(id, stored[0].Hash);

        // Both wrong takes come first, so they also show that a failed take does not use up the
        // slip.
        var byOther = await store.TakeAsync(other, id);
        var badId = await store.TakeAsync(mine, "not-an-id");
        var first = await store.TakeAsync(mine, id);
        var again = await store.TakeAsync(mine, id);

        Assert.Null(byOther);
        Assert.Null(badId);
        Assert.Equal("secretpw", first!.Entries.Single().Password);
        Assert.Null(again);
    }

    [Theory, Backends]
    public async Task A_slip_nobody_opened_lapses(Backend backend)
    {
        await using var service = await TestService.StartAsync(backend);
        var teacher = (await service.App.Services.GetRequiredService<TeacherStore>().CreateAsync("t1", "선생님", "x", 0))!.Value;
        var store = service.App.Services.GetRequiredService<SlipStore>();
        var id = await store.SealAsync(teacher, new Slips("제목", 0, [], []));

        // One millisecond past the lifetime, so the slip must be gone although nobody took it.
        service.Clock.Advance(TimeSpan.FromMilliseconds(SlipStore.LifetimeMs + 1));

        Assert.Null(await store.TakeAsync(teacher, id));
    }
}
