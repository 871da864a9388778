namespace Tollmere.LearningService;

/// <summary>
/// What the dashboard shows, read from the stored reports. A level's stars are the game's own, sent with its
/// judgements; a report of an older game is rated by the game's rule on its judgements. Every level report is a try,
/// a try without a star included.
/// </summary>
public sealed class DashboardData(LearningDatabase db, JudgementStore judgements, QuizCatalog quizzes, ServiceOptions options, ServiceClock clock,
    IEnumerable<IAttentionRule> rules)
{
    public const int Stages = 6;
    public const int LevelsPerStage = 5;
    public const int ChartDays = 14;
    public const string OtherKind = "기타";

    public TimeZoneInfo Zone => options.ClosingTimeZone ?? TimeZoneInfo.Local;

    public long NowMs => clock.NowMs;

    public DateTimeOffset LocalTime(long unixMs) => TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(unixMs), Zone);

    public DateOnly LocalDay(long unixMs) => DateOnly.FromDateTime(LocalTime(unixMs).DateTime);

    private long LocalMidnight(DateOnly day)
    {
        var local = day.ToDateTime(TimeOnly.MinValue);
        return new DateTimeOffset(local, Zone.GetUtcOffset(local)).ToUnixTimeMilliseconds();
    }

    /// <summary>The kind of a question as the question table names it.</summary>
    public string KindOf(string code) => quizzes.Find(code)?.Kind is { Length: > 0 } kind ? kind : OtherKind;

    /// <summary>The class as its pages show it, with the reasons to look at each pupil first.</summary>
    public ClassSnapshot Snapshot(SchoolClass schoolClass, IReadOnlyList<ClassPupil> pupils)
    {
        var now = clock.NowMs;
        var week = now - ClassSnapshot.WeekDays * ClassSnapshot.DayMs;
        var attempts = judgements.Attempts(schoolClass.ClassNo, null).ToLookup(a => a.UserNo);
        var progress = ProgressCounts(schoolClass.ClassNo, null).ToLookup(p => p.UserNo);
        var inClass = pupils.Select(p => p.UserNo).ToHashSet();
        // Pupils taken off the class keep their history, but it no longer counts for the class.
        var codes = Tallies(schoolClass.ClassNo, null, now).Where(c => inClass.Contains(c.UserNo)).ToList();
        var byPupil = codes.ToLookup(c => c.UserNo);
        var play = PlayTotals(schoolClass.ClassNo, week);

        var summaries = pupils.Select(p =>
        {
            var mine = attempts[p.UserNo].ToList();
            var reported = progress[p.UserNo].ToList();
            var (weekMs, totalMs, lastPlayMs) = play.GetValueOrDefault(p.UserNo);
            var lastLevel = mine.Select(a => (a.AtMs, a.Grade)).Concat(reported.Select(r => (AtMs: r.LastMs, r.Grade))).DefaultIfEmpty().MaxBy(x => x.AtMs);
            var grade = lastLevel.AtMs > 0 ? lastLevel.Grade : p.Grade ?? 3;
            var last = new[] { lastLevel.AtMs, lastPlayMs }.Max();
            var tallies = byPupil[p.UserNo].ToList();
            var kinds = tallies.GroupBy(t => KindOf(t.Code)).ToDictionary(g => g.Key, g => new KindTally(g.Key, g.Sum(t => t.Right), g.Sum(t => t.Total)));
            return new PupilSummary(p, grade, last > 0 ? last : null, LevelsOf(grade, mine, reported, week), weekMs, totalMs, kinds,
                tallies.Sum(t => t.RightWeek), tallies.Sum(t => t.TotalWeek), tallies.Sum(t => t.RightBefore), tallies.Sum(t => t.TotalBefore));
        }).ToList();
        var kindsMet = codes.Select(c => KindOf(c.Code)).Distinct().OrderBy(KindOrder).ThenBy(k => k, StringComparer.Ordinal).ToList();
        var snapshot = new ClassSnapshot(schoolClass, now, summaries, kindsMet, codes);
        foreach (var pupil in summaries)
            pupil.Reasons.AddRange(rules.SelectMany(r => r.ReasonsFor(pupil, snapshot)).OrderBy(r => r.Rank).ThenByDescending(r => r.Weight));
        return snapshot;
    }

    /// <summary>Every question the class met, the least often right first.</summary>
    public IReadOnlyList<QuestionResult> Questions(ClassSnapshot snapshot)
    {
        var pupils = snapshot.Pupils.ToDictionary(p => p.Pupil.UserNo, p => p.Pupil);
        return snapshot.Codes.GroupBy(c => c.Code).Select(g =>
            {
                var missed = g.Where(c => c.Right < c.Total).OrderByDescending(c => c.Total - c.Right).ThenBy(c => pupils[c.UserNo].Name, StringComparer.Ordinal)
                    .Select(c => (pupils[c.UserNo].Name, pupils[c.UserNo].LoginId, c.Total - c.Right)).ToList();
                return new QuestionResult(g.Key, KindOf(g.Key), quizzes.Find(g.Key), g.Sum(c => c.Right), g.Sum(c => c.Total), missed);
            })
            .OrderBy(q => q.Share).ThenByDescending(q => q.Total - q.Right).ThenBy(q => q.Code, StringComparer.Ordinal).ToList();
    }

    /// <summary>The pupils with a reason to look at them, the most urgent first.</summary>
    public static IReadOnlyList<PupilSummary> NeedingAttention(ClassSnapshot snapshot) =>
        snapshot.Pupils.Where(p => p.Reasons.Count > 0)
            .OrderBy(p => p.Reasons[0].Rank).ThenByDescending(p => p.Reasons[0].Weight).ThenByDescending(p => p.Reasons.Count)
            .ThenBy(p => p.Pupil.LoginId, StringComparer.OrdinalIgnoreCase).ToList();

    // Kinds in the order the question table first names them; kinds the table does not know last.
    private int KindOrder(string kind) => kind == OtherKind ? int.MaxValue : quizzes.KindIndex(kind);

    /// <summary>Every level of one grade as the pupil played it.</summary>
    private static List<LevelStat> LevelsOf(int grade, List<LevelAttempt> attempts, List<(long UserNo, int Grade, int Stage, int Level, int Count, long LastMs, int WeekCount)> reported, long weekStart)
    {
        var list = new List<LevelStat>(Stages * LevelsPerStage);
        for (var s = 1; s <= Stages; s++)
            for (var l = 1; l <= LevelsPerStage; l++)
                list.Add(LevelOf(grade, s, l, attempts, reported, weekStart));
        return list;
    }

    private static LevelStat LevelOf(int grade, int stage, int level, IEnumerable<LevelAttempt> attempts,
        IEnumerable<(long UserNo, int Grade, int Stage, int Level, int Count, long LastMs, int WeekCount)> reported, long weekStart)
    {
        var tries = attempts.Where(a => a.Grade == grade && a.Stage == stage && a.Level == level).ToList();
        var saved = reported.FirstOrDefault(r => r.Grade == grade && r.Stage == stage && r.Level == level);
        // Each finished level is reported twice, as a level and with its judgements; an older game sent only the first.
        var count = Math.Max(tries.Count, saved.Count);
        if (count == 0) return LevelStat.NotTried(grade, stage, level);
        var rated = tries.Where(t => t.Stars != null).ToList();
        var recent = tries.Where(t => t.AtMs >= weekStart).ToList();
        var last = Math.Max(tries.Count > 0 ? tries[^1].AtMs : 0, saved.LastMs);
        return new LevelStat(grade, stage, level, count,
            rated.Count > 0 ? rated.Max(t => t.Stars) : null,
            rated.Count > 0 ? rated[^1].Stars : null,
            tries.TakeLast(LevelStat.RecentShown).Select(t => t.Stars).ToList(),
            last > 0 ? last : null,
            Math.Max(recent.Count, saved.WeekCount),
            recent.Where(t => t.Stars != null).Select(t => t.Stars).DefaultIfEmpty(null).Max());
    }

    /// <summary>Every level of the grades the pupil has played (and the pupil's own grade).</summary>
    public IReadOnlyList<LevelStat> Levels(ClassPupil pupil)
    {
        var week = clock.NowMs - ClassSnapshot.WeekDays * ClassSnapshot.DayMs;
        var attempts = judgements.Attempts(null, pupil.UserNo).ToList();
        var reported = ProgressCounts(null, pupil.UserNo);
        var grades = attempts.Select(a => a.Grade).Concat(reported.Select(r => r.Grade)).Append(pupil.Grade ?? 3).Distinct().Order();
        return grades.SelectMany(g => LevelsOf(g, attempts, reported, week)).ToList();
    }

    /// <summary>Play time per day of the last <see cref="ChartDays"/> days, today last.</summary>
    public IReadOnlyList<(DateOnly Day, long Ms)> DailyPlay(long userNo)
    {
        var today = LocalDay(clock.NowMs);
        var days = Enumerable.Range(0, ChartDays).Select(i => today.AddDays(i - ChartDays + 1)).ToList();
        var totals = days.ToDictionary(d => d, _ => 0L);
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection,
            "SELECT reported_at, credited_ms FROM play_reports WHERE user_no = $no AND reported_at >= $from AND credited_ms > 0;",
            ("$no", userNo), ("$from", LocalMidnight(days[0])));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var day = LocalDay(reader.GetInt64(0));
            if (totals.ContainsKey(day)) totals[day] += reader.GetInt64(1);
        }
        return days.Select(d => (d, totals[d])).ToList();
    }

    /// <summary>The pupil's judgements by question kind, most wrong first.</summary>
    public IReadOnlyList<KindTally> KindsOf(long userNo) =>
        Tallies(null, userNo, clock.NowMs)
            .GroupBy(c => KindOf(c.Code))
            .Select(g => new KindTally(g.Key, g.Sum(c => c.Right), g.Sum(c => c.Total)))
            .OrderByDescending(k => k.Wrong).ThenBy(k => k.Kind, StringComparer.Ordinal).ToList();

    /// <summary>Play time of the last seven days, in all, and the last report that credited time, per pupil of the class.</summary>
    private Dictionary<long, (long WeekMs, long TotalMs, long LastMs)> PlayTotals(long classNo, long weekStart)
    {
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection, db.Sql("""
            SELECT r.user_no, SUM(CASE WHEN r.reported_at >= $week THEN r.credited_ms ELSE 0 END), SUM(r.credited_ms), MAX(r.reported_at)
            FROM accounts a JOIN play_reports r ON r.user_no = a.user_no
            WHERE a.class_no = $class AND r.credited_ms > 0
            GROUP BY r.user_no;
            """, """
            SELECT r.user_no, SUM(CASE WHEN r.reported_at >= $week THEN r.credited_ms ELSE 0 END)::bigint, SUM(r.credited_ms)::bigint, MAX(r.reported_at)
            FROM accounts a JOIN play_reports r ON r.user_no = a.user_no
            WHERE a.class_no = $class AND r.credited_ms > 0
            GROUP BY r.user_no;
            """), ("$class", classNo), ("$week", weekStart));
        using var reader = command.ExecuteReader();
        var totals = new Dictionary<long, (long, long, long)>();
        while (reader.Read()) totals[reader.GetInt64(0)] = (reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3));
        return totals;
    }

    /// <summary>Level reports per level: how many, the last, and how many in the last seven days.</summary>
    private List<(long UserNo, int Grade, int Stage, int Level, int Count, long LastMs, int WeekCount)> ProgressCounts(long? classNo, long? userNo)
    {
        var week = clock.NowMs - ClassSnapshot.WeekDays * ClassSnapshot.DayMs;
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection, db.Sql("""
            SELECT p.user_no, p.grade, p.stage, p.level, COUNT(*), MAX(p.finished_at), SUM(CASE WHEN p.finished_at >= $week THEN 1 ELSE 0 END)
            FROM progress p JOIN accounts a ON a.user_no = p.user_no
            WHERE ($class IS NULL OR a.class_no = $class) AND ($user IS NULL OR p.user_no = $user)
            GROUP BY p.user_no, p.grade, p.stage, p.level;
            """, """
            SELECT p.user_no, p.grade, p.stage, p.level, COUNT(*), MAX(p.finished_at), SUM(CASE WHEN p.finished_at >= $week THEN 1 ELSE 0 END)::bigint
            FROM progress p JOIN accounts a ON a.user_no = p.user_no
            WHERE ($class::bigint IS NULL OR a.class_no = $class) AND ($user::bigint IS NULL OR p.user_no = $user)
            GROUP BY p.user_no, p.grade, p.stage, p.level;
            """), ("$class", classNo), ("$user", userNo), ("$week", week));
        using var reader = command.ExecuteReader();
        var list = new List<(long, int, int, int, int, long, int)>();
        while (reader.Read())
            list.Add((reader.GetInt64(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), (int)reader.GetInt64(4), reader.GetInt64(5), (int)reader.GetInt64(6)));
        return list;
    }

    /// <summary>Judgements per pupil and question, in all, in the last seven days and in the seven before.</summary>
    private List<CodeTally> Tallies(long? classNo, long? userNo, long now)
    {
        var week = now - ClassSnapshot.WeekDays * ClassSnapshot.DayMs;
        var before = week - ClassSnapshot.WeekDays * ClassSnapshot.DayMs;
        const string sums = """
            CAST(SUM(j.is_right) AS BIGINT), COUNT(*),
            CAST(SUM(CASE WHEN j.judged_at >= $week THEN j.is_right ELSE 0 END) AS BIGINT),
            CAST(SUM(CASE WHEN j.judged_at >= $week THEN 1 ELSE 0 END) AS BIGINT),
            CAST(SUM(CASE WHEN j.judged_at >= $before AND j.judged_at < $week THEN j.is_right ELSE 0 END) AS BIGINT),
            CAST(SUM(CASE WHEN j.judged_at >= $before AND j.judged_at < $week THEN 1 ELSE 0 END) AS BIGINT)
            """;
        using var connection = db.Open();
        using var command = LearningDatabase.Command(connection, db.Sql($"""
            SELECT j.user_no, j.code, {sums}
            FROM accounts a JOIN judgements j ON j.user_no = a.user_no
            WHERE ($class IS NULL OR a.class_no = $class) AND ($user IS NULL OR a.user_no = $user)
            GROUP BY j.user_no, j.code;
            """, $"""
            SELECT j.user_no, j.code, {sums}
            FROM accounts a JOIN judgements j ON j.user_no = a.user_no
            WHERE ($class::bigint IS NULL OR a.class_no = $class) AND ($user::bigint IS NULL OR a.user_no = $user)
            GROUP BY j.user_no, j.code;
            """), ("$class", classNo), ("$user", userNo), ("$week", week), ("$before", before));
        using var reader = command.ExecuteReader();
        var list = new List<CodeTally>();
        while (reader.Read())
            list.Add(new CodeTally(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetInt64(4),
                reader.GetInt64(5), reader.GetInt64(6), reader.GetInt64(7)));
        return list;
    }
}
