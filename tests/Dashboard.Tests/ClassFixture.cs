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

    public ClassFixture(Site site, string name)
    {
        _services = site.App.Services;
        Name = name;
        var teachers = _services.GetRequiredService<TeacherStore>();
        _teacherNo = teachers.FindByLoginId(DemoClassSeeder.TeacherId)!.TeacherNo;
        ClassNo = teachers.EnsureClass(_teacherNo, name, 0);
    }

    public long Now => _services.GetRequiredService<ServiceClock>().NowMs;

    public long AddPupil(string loginId, string name, string password = "pw-unused", int grade = 4)
    {
        var hasher = _services.GetRequiredService<PasswordHasher>();
        var userNo = _services.GetRequiredService<AccountStore>().Create(loginId, name, hasher.Hash(password), false, 0)!.Value;
        _services.GetRequiredService<TeacherStore>().PlacePupil(userNo, ClassNo, grade);
        return userNo;
    }

    /// <summary>One finished level: its level report and its judgements report (right of judged; the game's result when given).</summary>
    public void Played(long userNo, int stage, int level, int right, int judged, LevelResult? result = null, long? atMs = null, int grade = 4,
        string code = "G4-001")
    {
        var at = atMs ?? Now - 3_600_000;
        var n = ++_report;
        _services.GetRequiredService<ProgressStore>().Add(userNo, grade, stage, level, at, $"fixture-level-{ClassNo}-{n:0000}");
        var judgements = Enumerable.Range(0, judged).Select(i => new Judgement(code, false, i < right, false, 2)).ToList();
        _services.GetRequiredService<JudgementStore>().Add(userNo, $"fixture-judged-{ClassNo}-{n:0000}", grade, stage, level, judgements, at, result);
    }
}
