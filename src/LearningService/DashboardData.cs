namespace Tollmere.LearningService;

/// <summary>A stage of a grade on the class page: levels cleared, and the stars of the levels whose judgements are known.</summary>
public sealed record StageCell(int Stage, int Cleared, int Stars, int Rated);

public sealed record PupilRow(ClassPupil Pupil, int Grade, long? LastPlayedMs, IReadOnlyList<StageCell> Stages, long WeekPlayMs);

/// <summary>A level on the pupil page: cleared or not, and its best stars when its judgements are known.</summary>
public sealed record LevelCell(int Grade, int Stage, int Level, bool Cleared, int? Stars);

public sealed record KindMistakes(string Kind, long Wrong, long Total);

/// <summary>
/// What the dashboard shows, read from the stored reports. The game does not report its stars; they are worked out
/// from each level's judgements by the game's own rule (the share judged right: under 10 % none, under 30 % one,
/// under 70 % two, else three), the best report of the level counting.
/// </summary>
public sealed class DashboardData(LearningDatabase db, JudgementStore judgements, QuizCatalog quizzes, ServiceOptions options, ServiceClock clock)
{
    public const int Stages = 6;
    public const int LevelsPerStage = 5;
    public const int ChartDays = 14;

    public static int StarsOf(double rightShare) => Tollmere.Rules.StarRule.StarsOfPercent(rightShare * 100);

    public TimeZoneInfo Zone => options.ClosingTimeZone ?? TimeZoneInfo.Local;

    public DateTimeOffset LocalTime(long unixMs) => TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(unixMs), Zone);

    /// <summary>Midnight of this week's Monday in the service's time zone.</summary>
    public long WeekStartMs()
    {
        var now = LocalTime(clock.NowMs);
        var daysSinceMonday = ((int)now.DayOfWeek + 6) % 7;
        return LocalMidnight(DateOnly.FromDateTime(now.DateTime).AddDays(-daysSinceMonday));
    }

    private long LocalMidnight(DateOnly day)
    {
        var local = day.ToDateTime(TimeOnly.MinValue);
        return new DateTimeOffset(local, Zone.GetUtcOffset(local)).ToUnixTimeMilliseconds();
    }

    public IReadOnlyList<PupilRow> ClassRows(long classNo, IReadOnlyList<ClassPupil> pupils)
    {
        var week = WeekStartMs();
        var cleared = Cleared(classNo, null);
        var stars = BestStars(judgements.Attempts(classNo, null)).ToLookup(r => r.UserNo);
        using var connection = db.Open();
        var last = new Dictionary<long, long>();
        var weekMs = new Dictionary<long, long>();
        using (var command = LearningDatabase.Command(connection, db.Sql("""
                   SELECT a.user_no,
                          MAX(COALESCE((SELECT MAX(finished_at) FROM progress p WHERE p.user_no = a.user_no), 0),
                              COALESCE((SELECT MAX(reported_at) FROM play_reports r WHERE r.user_no = a.user_no AND r.credited_ms > 0), 0)),
                          COALESCE((SELECT SUM(credited_ms) FROM play_reports r WHERE r.user_no = a.user_no AND r.reported_at >= $week), 0)
                   FROM accounts a WHERE a.class_no = $class;
                   """, """
                   SELECT a.user_no,
                          GREATEST(COALESCE((SELECT MAX(finished_at) FROM progress p WHERE p.user_no = a.user_no), 0),
                              COALESCE((SELECT MAX(reported_at) FROM play_reports r WHERE r.user_no = a.user_no AND r.credited_ms > 0), 0)),
                          COALESCE((SELECT SUM(credited_ms) FROM play_reports r WHERE r.user_no = a.user_no AND r.reported_at >= $week), 0)::bigint
                   FROM accounts a WHERE a.class_no = $class;
                   """), ("$class", classNo), ("$week", week)))
        {
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (reader.GetInt64(1) > 0) last[reader.GetInt64(0)] = reader.GetInt64(1);
                weekMs[reader.GetInt64(0)] = reader.GetInt64(2);
            }
        }
        return pupils.Select(p =>
        {
            var mine = cleared.Where(c => c.UserNo == p.UserNo).ToList();
            var grade = p.Grade ?? (mine.Count > 0 ? mine.MaxBy(c => c.FinishedMs).Grade : 3);
            var rates = stars[p.UserNo].Where(r => r.Grade == grade).ToList();
            var cells = Enumerable.Range(1, Stages).Select(stage => new StageCell(
                stage,
                mine.Where(c => c.Grade == grade && c.Stage == stage).Select(c => c.Level).Distinct().Count(),
                rates.Where(r => r.Stage == stage).Sum(r => r.Stars),
                rates.Count(r => r.Stage == stage))).ToList();
            return new PupilRow(p, grade, last.TryGetValue(p.UserNo, out var l) ? l : null, cells, weekMs.GetValueOrDefault(p.UserNo));
        }).ToList();
    }

    /// <summary>Every level of the grades the pupil has played (and the pupil's own grade).</summary>
    public IReadOnlyList<LevelCell> Levels(ClassPupil pupil)
    {
        var cleared = Cleared(null, pupil.UserNo).Select(c => (c.Grade, c.Stage, c.Level)).ToHashSet();
        var best = BestStars(judgements.Attempts(null, pupil.UserNo)).ToDictionary(r => (r.Grade, r.Stage, r.Level), r => r.Stars);
        var grades = cleared.Select(c => c.Grade).Append(pupil.Grade ?? 3).Distinct().Order();
        return (from g in grades
                from s in Enumerable.Range(1, Stages)
                from l in Enumerable.Range(1, LevelsPerStage)
                select new LevelCell(g, s, l, cleared.Contains((g, s, l)), best.TryGetValue((g, s, l), out var st) ? st : null)).ToList();
    }

    /// <summary>Play time per day of the last <see cref="ChartDays"/> days, today last.</summary>
    public IReadOnlyList<(DateOnly Day, long Ms)> DailyPlay(long userNo)
    {
        var today = DateOnly.FromDateTime(LocalTime(clock.NowMs).DateTime);
        var days = Enumerable.Range(0, ChartDays).Select(i => today.AddDays(i - ChartDays + 1)).ToList();
        var totals = days.ToDictionary(d => d, _ => 0L);
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection,
            "SELECT reported_at, credited_ms FROM play_reports WHERE user_no = $no AND reported_at >= $from AND credited_ms > 0;",
            ("$no", userNo), ("$from", LocalMidnight(days[0])));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var day = DateOnly.FromDateTime(LocalTime(reader.GetInt64(0)).DateTime);
            if (totals.ContainsKey(day)) totals[day] += reader.GetInt64(1);
        }
        return days.Select(d => (d, totals[d])).ToList();
    }

    /// <summary>The pupil's judgements by question kind, most wrong first.</summary>
    public IReadOnlyList<KindMistakes> MistakesByKind(long userNo) =>
        judgements.ByCode(userNo)
            .GroupBy(c => quizzes.Find(c.Code)?.Kind ?? "기타")
            .Select(g => new KindMistakes(g.Key, g.Sum(c => c.Wrong), g.Sum(c => c.Total)))
            .OrderByDescending(k => k.Wrong).ThenBy(k => k.Kind, StringComparer.Ordinal).ToList();

    private static IEnumerable<(long UserNo, int Grade, int Stage, int Level, int Stars)> BestStars(IEnumerable<LevelAttempt> attempts) =>
        attempts.Where(a => a.Stars != null).GroupBy(a => (a.UserNo, a.Grade, a.Stage, a.Level))
            .Select(g => (g.Key.UserNo, g.Key.Grade, g.Key.Stage, g.Key.Level, g.Max(a => a.Stars!.Value)));

    private List<(long UserNo, int Grade, int Stage, int Level, long FinishedMs)> Cleared(long? classNo, long? userNo)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection, db.Sql("""
            SELECT p.user_no, p.grade, p.stage, p.level, MAX(p.finished_at) FROM progress p JOIN accounts a ON a.user_no = p.user_no
            WHERE ($class IS NULL OR a.class_no = $class) AND ($user IS NULL OR p.user_no = $user)
            GROUP BY p.user_no, p.grade, p.stage, p.level;
            """, """
            SELECT p.user_no, p.grade, p.stage, p.level, MAX(p.finished_at) FROM progress p JOIN accounts a ON a.user_no = p.user_no
            WHERE ($class::bigint IS NULL OR a.class_no = $class) AND ($user::bigint IS NULL OR p.user_no = $user)
            GROUP BY p.user_no, p.grade, p.stage, p.level;
            """), ("$class", classNo), ("$user", userNo));
        using var reader = command.ExecuteReader();
        var list = new List<(long, int, int, int, long)>();
        while (reader.Read()) list.Add((reader.GetInt64(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), reader.GetInt64(4)));
        return list;
    }
}
