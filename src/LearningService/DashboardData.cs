using Tollmere.Rules;

namespace Tollmere.LearningService;

/// <summary>
/// What the dashboard shows, read from the stored reports. A level's stars are the game's own, sent with its
/// judgements; a report of an older game is rated by the game's rule on its judgements. Every level report is a try,
/// a try without a star included.
/// </summary>
public sealed class DashboardData(LearningDatabase db, JudgementStore judgements, QuizCatalog quizzes, ServiceOptions options, ServiceClock clock,
    IEnumerable<IAttentionRule> rules)
{
    /// <summary>The stages and levels the dashboard shows: the service's level grid.</summary>
    public LevelGrid Grid => options.Grid;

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
    public async Task<ClassSnapshot> SnapshotAsync(SchoolClass schoolClass, IReadOnlyList<ClassPupil> pupils, CancellationToken ct = default)
    {
        var now = clock.NowMs;
        var week = now - ClassSnapshot.WeekDays * ClassSnapshot.DayMs;
        var attempts = (await judgements.AttemptsAsync(schoolClass.ClassNo, null, ct)).ToLookup(a => a.UserNo);
        var progress = (await ProgressCountsAsync(schoolClass.ClassNo, null, ct)).ToLookup(p => p.UserNo);
        var inClass = pupils.Select(p => p.UserNo).ToHashSet();
        // Pupils taken off the class keep their history, but it no longer counts for the class.
        var codes = (await TalliesAsync(schoolClass.ClassNo, null, now, ct)).Where(c => inClass.Contains(c.UserNo)).ToList();
        var byPupil = codes.ToLookup(c => c.UserNo);
        var play = await PlayTotalsAsync(schoolClass.ClassNo, week, ct);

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
        foreach (var rule in rules) await rule.PrepareAsync(snapshot, ct);
        foreach (var pupil in summaries)
            pupil.Reasons.AddRange(rules.SelectMany(r => r.ReasonsFor(pupil, snapshot)).OrderBy(r => r.Rank).ThenByDescending(r => r.Weight));
        return snapshot;
    }

    /// <summary>The teacher's class as its pages show it; null when the class is not hers.</summary>
    public async Task<ClassSnapshot?> SnapshotOfAsync(TeacherStore teachers, long teacherNo, long classNo, CancellationToken ct = default) =>
        await teachers.ClassOfAsync(teacherNo, classNo, ct) is { } found ? await SnapshotAsync(found, await teachers.PupilsOfAsync(classNo, ct), ct) : null;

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
    private List<LevelStat> LevelsOf(int grade, List<LevelAttempt> attempts, List<(long UserNo, int Grade, int Stage, int Level, int Count, long LastMs, int WeekCount)> reported, long weekStart)
    {
        var list = new List<LevelStat>(Grid.TotalLevels);
        for (var s = 1; s <= Grid.Stages; s++)
            for (var l = 1; l <= Grid.LevelsIn(s); l++)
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
    public async Task<IReadOnlyList<LevelStat>> LevelsAsync(ClassPupil pupil, CancellationToken ct = default)
    {
        var week = clock.NowMs - ClassSnapshot.WeekDays * ClassSnapshot.DayMs;
        var attempts = (await judgements.AttemptsAsync(null, pupil.UserNo, ct)).ToList();
        var reported = await ProgressCountsAsync(null, pupil.UserNo, ct);
        var grades = attempts.Select(a => a.Grade).Concat(reported.Select(r => r.Grade)).Append(pupil.Grade ?? 3).Distinct().Order();
        return grades.SelectMany(g => LevelsOf(g, attempts, reported, week)).ToList();
    }

    /// <summary>Play time per day of the last <see cref="ChartDays"/> days, today last.</summary>
    public async Task<IReadOnlyList<(DateOnly Day, long Ms)>> DailyPlayAsync(long userNo, CancellationToken ct = default)
    {
        var today = LocalDay(clock.NowMs);
        var days = Enumerable.Range(0, ChartDays).Select(i => today.AddDays(i - ChartDays + 1)).ToList();
        var totals = days.ToDictionary(d => d, _ => 0L);
        var reports = await db.ReadAsync(work => work.ListAsync(
            "SELECT reported_at, credited_ms FROM play_reports WHERE user_no = $no AND reported_at >= $from AND credited_ms > 0;",
            r => (At: r.GetInt64(0), Ms: r.GetInt64(1)), ("$no", userNo), ("$from", LocalMidnight(days[0]))), ct);
        foreach (var (at, ms) in reports)
        {
            var day = LocalDay(at);
            if (totals.ContainsKey(day)) totals[day] += ms;
        }
        return days.Select(d => (d, totals[d])).ToList();
    }

    /// <summary>The pupil's judgements by question kind, most wrong first.</summary>
    public async Task<IReadOnlyList<KindTally>> KindsOfAsync(long userNo, CancellationToken ct = default) =>
        (await TalliesAsync(null, userNo, clock.NowMs, ct))
            .GroupBy(c => KindOf(c.Code))
            .Select(g => new KindTally(g.Key, g.Sum(c => c.Right), g.Sum(c => c.Total)))
            .OrderByDescending(k => k.Wrong).ThenBy(k => k.Kind, StringComparer.Ordinal).ToList();

    /// <summary>Play time of the last seven days, in all, and the last report that credited time, per pupil of the class.</summary>
    private async Task<Dictionary<long, (long WeekMs, long TotalMs, long LastMs)>> PlayTotalsAsync(long classNo, long weekStart, CancellationToken ct)
    {
        var rows = await db.ReadAsync(work => work.ListAsync(db.Sql("""
            SELECT r.user_no, SUM(CASE WHEN r.reported_at >= $week THEN r.credited_ms ELSE 0 END), SUM(r.credited_ms), MAX(r.reported_at)
            FROM accounts a JOIN play_reports r ON r.user_no = a.user_no
            WHERE a.class_no = $class AND r.credited_ms > 0
            GROUP BY r.user_no;
            """, """
            SELECT r.user_no, SUM(CASE WHEN r.reported_at >= $week THEN r.credited_ms ELSE 0 END)::bigint, SUM(r.credited_ms)::bigint, MAX(r.reported_at)
            FROM accounts a JOIN play_reports r ON r.user_no = a.user_no
            WHERE a.class_no = $class AND r.credited_ms > 0
            GROUP BY r.user_no;
            """), r => (User: r.GetInt64(0), Totals: (r.GetInt64(1), r.GetInt64(2), r.GetInt64(3))), ("$class", classNo), ("$week", weekStart)), ct);
        return rows.ToDictionary(r => r.User, r => r.Totals);
    }

    /// <summary>Level reports per level: how many, the last, and how many in the last seven days.</summary>
    private async Task<List<(long UserNo, int Grade, int Stage, int Level, int Count, long LastMs, int WeekCount)>> ProgressCountsAsync(long? classNo, long? userNo,
        CancellationToken ct)
    {
        var week = clock.NowMs - ClassSnapshot.WeekDays * ClassSnapshot.DayMs;
        return await db.ReadAsync(work => work.ListAsync(db.Sql("""
            SELECT p.user_no, p.grade, p.stage, p.level, COUNT(*), MAX(p.finished_at), SUM(CASE WHEN p.finished_at >= $week THEN 1 ELSE 0 END)
            FROM progress p JOIN accounts a ON a.user_no = p.user_no
            WHERE ($class IS NULL OR a.class_no = $class) AND ($user IS NULL OR p.user_no = $user)
            GROUP BY p.user_no, p.grade, p.stage, p.level;
            """, """
            SELECT p.user_no, p.grade, p.stage, p.level, COUNT(*), MAX(p.finished_at), SUM(CASE WHEN p.finished_at >= $week THEN 1 ELSE 0 END)::bigint
            FROM progress p JOIN accounts a ON a.user_no = p.user_no
            WHERE ($class::bigint IS NULL OR a.class_no = $class) AND ($user::bigint IS NULL OR p.user_no = $user)
            GROUP BY p.user_no, p.grade, p.stage, p.level;
            """), r => (r.GetInt64(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3), (int)r.GetInt64(4), r.GetInt64(5), (int)r.GetInt64(6)),
            ("$class", classNo), ("$user", userNo), ("$week", week)), ct);
    }

    /// <summary>Judgements per pupil and question, in all, in the last seven days and in the seven before.</summary>
    private async Task<List<CodeTally>> TalliesAsync(long? classNo, long? userNo, long now, CancellationToken ct)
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
        return await db.ReadAsync(work => work.ListAsync(db.Sql($"""
            SELECT j.user_no, j.code, {sums}
            FROM accounts a JOIN judgements j ON j.user_no = a.user_no
            WHERE ($class IS NULL OR a.class_no = $class) AND ($user IS NULL OR a.user_no = $user)
            GROUP BY j.user_no, j.code;
            """, $"""
            SELECT j.user_no, j.code, {sums}
            FROM accounts a JOIN judgements j ON j.user_no = a.user_no
            WHERE ($class::bigint IS NULL OR a.class_no = $class) AND ($user::bigint IS NULL OR a.user_no = $user)
            GROUP BY j.user_no, j.code;
            """), r => new CodeTally(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5), r.GetInt64(6), r.GetInt64(7)),
            ("$class", classNo), ("$user", userNo), ("$week", week), ("$before", before)), ct);
    }
}
