using BenchmarkDotNet.Attributes;
using Tollmere.LearningService;

namespace Tollmere.Bench;

/// <summary>
/// What the dashboard reads for the class page (with its list of pupils to look at first), the class × kind grid and
/// the question page, for a class of 35 pupils with 30,000 judgements in 3,000 level reports (twelve weeks of a
/// class), among another class's history, on SQLite and on a throwaway PostgreSQL server. Budget: 50 ms each.
/// </summary>
[MemoryDiagnoser]
public class DashboardPagesBenchmarks : IDisposable
{
    public const int Pupils = 35;
    public const int Reports = 3_000;
    public const int JudgementsPerReport = 10;

    [Params("sqlite", "postgres")]
    public string Backend { get; set; } = "sqlite";

    private string _folder = "";
    private LoadTest.PostgreSqlCluster? _cluster;
    private LearningDatabase _db = null!;
    private DashboardData _data = null!;
    private TeacherStore _teachers = null!;
    private SchoolClass _class = null!;

    [GlobalSetup]
    public async Task Setup()
    {
        _folder = Directory.CreateTempSubdirectory("tollmere-bench-").FullName;
        if (Backend == "postgres")
        {
            if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("The PostgreSQL runs need Debian's postgresql package.");
            _cluster = new LoadTest.PostgreSqlCluster();
            _db = LearningDatabase.ForPostgreSql(_cluster.ConnectionString);
        }
        else _db = new LearningDatabase(Path.Combine(_folder, "bench.db"));
        _db.Initialize();
        var accounts = new AccountStore(_db);
        _teachers = new TeacherStore(_db);
        var judgements = new JudgementStore(_db);
        var progress = new ProgressStore(_db);
        var clock = new ServiceClock(TimeProvider.System);
        var options = new ServiceOptions { DbPath = _db.Path };
        var quizzes = new QuizCatalog(QuizCatalog.DefaultFolder);
        _data = new DashboardData(_db, judgements, quizzes, options, clock, [new PlayAttentionRule()]);
        var teacher = (await _teachers.CreateAsync("bench-teacher", "선생님", "x", 0))!.Value;
        var random = new Random(7);
        var now = clock.NowMs;
        var codes = Enumerable.Range(1, 200).Select(n => $"G4-{n:000}").ToArray();
        foreach (var (name, reports) in new[] { ("bench", Reports), ("other", 300) })
        {
            var classNo = await _teachers.EnsureClassAsync(teacher, name, 0);
            var users = new long[Pupils];
            for (var p = 0; p < Pupils; p++)
            {
                users[p] = (await accounts.CreateAsync($"{name}-{p:00}", $"학생 {p}", "x", false, 0))!.Value;
                await _teachers.PlacePupilAsync(users[p], classNo, 4);
            }
            for (var r = 0; r < reports; r++)
            {
                var userNo = users[r % Pupils];
                var n = r / Pupils;
                var at = now - (long)(reports - r) * 40 * 60_000; // about twelve weeks of school days
                var (stage, level) = (1 + n / 15 % 6, 1 + n / 3 % 5);
                var batch = Enumerable.Range(0, JudgementsPerReport).Select(_ => new Judgement(
                    codes[random.Next(codes.Length)], random.Next(2) == 0, random.NextDouble() < 0.7, random.Next(2) == 0, random.NextDouble() * 8)).ToList();
                var right = batch.Count(j => j.Right);
                await progress.AddAsync(userNo, 4, stage, level, at, $"level-{name}-{r:00000}");
                await judgements.AddAsync(userNo, $"judged-{name}-{r:00000}", 4, stage, level, batch, at,
                    new LevelResult(JudgementsPerReport, right, JudgementsPerReport - right, 0, right * 100, Tollmere.Rules.StarRule.Stars(right, JudgementsPerReport), 120));
            }
            if (name == "bench") _class = (await _teachers.ClassOfAsync(teacher, classNo))!;
        }
    }

    [Benchmark]
    public async Task<int> ClassPage() => DashboardData.NeedingAttention(await _data.SnapshotAsync(_class, await _teachers.PupilsOfAsync(_class.ClassNo))).Count;

    [Benchmark]
    public async Task<int> KindGrid() => (await _data.SnapshotAsync(_class, await _teachers.PupilsOfAsync(_class.ClassNo))).Kinds.Count;

    [Benchmark]
    public async Task<int> QuestionPage() => _data.Questions(await _data.SnapshotAsync(_class, await _teachers.PupilsOfAsync(_class.ClassNo))).Count;

    [GlobalCleanup]
    public void Dispose()
    {
        _db.Dispose();
        if (OperatingSystem.IsLinux()) _cluster?.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
