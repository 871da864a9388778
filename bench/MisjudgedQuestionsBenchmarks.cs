using BenchmarkDotNet.Attributes;
using Tollmere.LearningService;

namespace Tollmere.Bench;

/// <summary>
/// The dashboard's "most misjudged questions" of a class of 30 pupils with 10,000 stored judgements (among other
/// classes' judgements), and the class page's rows, each answered from the SQLite file. Budget: 50 ms.
/// </summary>
[MemoryDiagnoser]
public class MisjudgedQuestionsBenchmarks : IDisposable
{
    private string _folder = "";
    private LearningDatabase _db = null!;
    private JudgementStore _judgements = null!;
    private DashboardData _data = null!;
    private TeacherStore _teachers = null!;
    private long _classNo;

    [GlobalSetup]
    public async Task Setup()
    {
        _folder = Directory.CreateTempSubdirectory("tollmere-bench-").FullName;
        _db = new LearningDatabase(Path.Combine(_folder, "bench.db"));
        _db.Initialize();
        var accounts = new AccountStore(_db);
        _teachers = new TeacherStore(_db);
        _judgements = new JudgementStore(_db);
        var options = new ServiceOptions { DbPath = _db.Path };
        _data = new DashboardData(_db, _judgements, new QuizCatalog(Path.Combine(_folder, "none")), options, new ServiceClock(TimeProvider.System), [new PlayAttentionRule()]);
        var teacher = (await _teachers.CreateAsync("bench-teacher", "선생님", "x", 0))!.Value;
        var random = new Random(7);
        foreach (var (name, pupils, judgementsEach) in new[] { ("bench", 30, 10_000 / 30 + 1), ("other", 30, 300) })
        {
            var classNo = await _teachers.EnsureClassAsync(teacher, name, 0);
            if (name == "bench") _classNo = classNo;
            for (var p = 0; p < pupils; p++)
            {
                var userNo = (await accounts.CreateAsync($"{name}-{p}", $"학생 {p}", "x", false, 0))!.Value;
                await _teachers.PlacePupilAsync(userNo, classNo, 4);
                for (var level = 0; level * 10 < judgementsEach; level++)
                {
                    var batch = Enumerable.Range(0, 10).Select(_ => new Judgement(
                        $"G4-{random.Next(1, 301):000}", random.Next(2) == 0, random.NextDouble() < 0.7, random.Next(2) == 0, random.NextDouble() * 8)).ToList();
                    await _judgements.AddAsync(userNo, $"report-{p}-{level}", 4, 1 + level / 5 % 6, 1 + level % 5, batch, level * 60_000L);
                }
            }
        }
    }

    [Benchmark]
    public async Task<int> MostMisjudged() => (await _judgements.MostMisjudgedAsync(_classNo, 20)).Count;

    [Benchmark]
    public async Task<int> ClassPage() =>
        DashboardData.NeedingAttention(await _data.SnapshotAsync((await _teachers.ClassOfAsync(1, _classNo))!, await _teachers.PupilsOfAsync(_classNo))).Count;

    [GlobalCleanup]
    public void Dispose()
    {
        _db.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
