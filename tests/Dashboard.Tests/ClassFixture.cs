using Microsoft.Extensions.DependencyInjection;
using Tollmere.LearningService;

namespace Dashboard.Tests;

/// <summary>
/// A class of the demo teacher made for one test with exactly the history it needs: pupils and the level reports
/// they sent, each with its judgements and, when given, the game's own result.
/// </summary>
public sealed class ClassFixture
{
    private readonly IServiceProvider _services;
    private readonly long _teacherNo;
    private int _report;

    public long ClassNo { get; }
    public string Name { get; }

    private ClassFixture(IServiceProvider services, string name, long teacherNo, long classNo)
    {
        _services = services;
        Name = name;
        _teacherNo = teacherNo;
        ClassNo = classNo;
    }

    /// <summary>A new class of that name for the demo teacher.</summary>
    public static async Task<ClassFixture> CreateAsync(Site site, string name)
    {
        var teachers = site.App.Services.GetRequiredService<TeacherStore>();
        var teacherNo = (await teachers.FindByLoginIdAsync(DemoClassSeeder.TeacherId))!.TeacherNo;
        return new ClassFixture(site.App.Services, name, teacherNo, await teachers.EnsureClassAsync(teacherNo, name, 0));
    }

    public long Now => _services.GetRequiredService<ServiceClock>().NowMs;

    public async Task<long> AddPupilAsync(string loginId, string name, string password = "pw-unused", int grade = 4)
    {
        var hasher = _services.GetRequiredService<PasswordHasher>();
        var userNo = (await _services.GetRequiredService<AccountStore>().CreateAsync(loginId, name, hasher.Hash(password), false, 0))!.Value;
        await _services.GetRequiredService<TeacherStore>().PlacePupilAsync(userNo, ClassNo, grade);
        return userNo;
    }

    /// <summary>One finished level: its level report and its judgements report (right of judged; the game's result when given).</summary>
    public async Task PlayedAsync(long userNo, int stage, int level, int right, int judged, LevelResult? result = null, long? atMs = null, int grade = 4,
        string code = "G4-001")
    {
        var at = atMs ?? Now - 3_600_000;
        var n = ++_report;
        await _services.GetRequiredService<ProgressStore>().AddAsync(userNo, grade, stage, level, at, $"fixture-level-{ClassNo}-{n:0000}");
        var judgements = Enumerable.Range(0, judged).Select(i => new Judgement(code, false, i < right, false, 2)).ToList();
        await _services.GetRequiredService<JudgementStore>().AddAsync(userNo, $"fixture-judged-{ClassNo}-{n:0000}", grade, stage, level, judgements, at, result);
    }
}
