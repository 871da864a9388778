namespace Tollmere.LearningService;

/// <summary>
/// The demo class for trying the dashboard: teacher "teacher1" (password from the setting, never built in), a class
/// with the demo pupils and a few more, and some days of made-up history (levels, play time, judgements), made once.
/// </summary>
public sealed class DemoClassSeeder(
    ServiceOptions options, LearningDatabase db, AccountStore accounts, TeacherStore teachers, QuizCatalog quizzes,
    PasswordHasher hasher, ServiceClock clock, ILogger<DemoClassSeeder> log)
{
    public const string TeacherId = "teacher1";
    public const string ClassName = "4학년 2반 (데모)";

    private static readonly (string Id, string Name, int Grade, double Skill)[] ExtraPupils =
    [
        ("demo-kim", "김하늘", 4, 0.92), ("demo-lee", "이바다", 4, 0.78), ("demo-park", "박서준", 4, 0.66),
        ("demo-choi", "최지우", 4, 0.85), ("demo-jung", "정민서", 4, 0.55), ("demo-kang", "강도윤", 4, 0.72),
        ("demo-yoon", "윤서아", 4, 0.88), ("demo-han", "한지호", 4, 0.6), ("demo-seo", "서하준", 4, 0.2), ("demo-oh", "오지민", 4, 0),
    ];

    /// <summary>Days of made-up history, today included.</summary>
    public const int HistoryDays = 12;

    public async Task SeedAsync(CancellationToken ct = default)
    {
        if (options.SeedDemoClass && options.DemoTeacherPassword is { } password) await SeedWithAsync(password, ct);
    }

    public async Task SeedWithAsync(string password, CancellationToken ct = default)
    {
        if (await teachers.FindByLoginIdAsync(TeacherId, ct) != null) return; // made before; keep whatever changed since
        var now = clock.NowMs;
        var teacherNo = (await teachers.CreateAsync(TeacherId, "김다정", hasher.Hash(password), now, ct))!.Value;
        var classNo = await teachers.EnsureClassAsync(teacherNo, ClassName, now, ct);
        var pupils = new List<(long UserNo, int Grade, double Skill)>();
        foreach (var seed in options.DemoPupils)
        {
            if (await accounts.FindByLoginIdAsync(seed.LoginId, ct) is not { IsGuest: false } a) continue;
            await teachers.PlacePupilAsync(a.UserNo, classNo, 4, ct);
            pupils.Add((a.UserNo, 4, 0.7));
        }
        foreach (var (id, name, grade, skill) in ExtraPupils)
        {
            if (await accounts.FindByLoginIdAsync(id, ct) != null) continue;
            // Nobody logs in as these: their password is random and never shown.
            var userNo = (await accounts.CreateAsync(id, name, hasher.Hash(ClassImport.NewPassword() + ClassImport.NewPassword()), false, now, ct))!.Value;
            await teachers.PlacePupilAsync(userNo, classNo, grade, ct);
            pupils.Add((userNo, grade, skill));
        }
        await SeedHistoryAsync(pupils, now, ct);
        log.DemoClassCreated(pupils.Count, TeacherId);
    }

    private Task SeedHistoryAsync(List<(long UserNo, int Grade, double Skill)> pupils, long now, CancellationToken ct)
    {
        var random = new Random(20260301);
        return db.InTransactionAsync(async work =>
        {
            foreach (var (userNo, grade, skill) in pupils)
            {
                // A pupil who never plays, and one who stopped a week ago: the class page asks to look at them.
                if (skill <= 0) continue;
                var lastDay = skill is > 0.55 and < 0.65 ? 8 : 0;
                var codes = Enumerable.Range(1, 200).Select(n => $"G{grade}-{n:000}").Where(c => quizzes.Find(c) != null).ToList();
                if (codes.Count == 0) codes = Enumerable.Range(1, 60).Select(n => $"G{grade}-{n:000}").ToList();
                var stage = 1;
                var level = 1;
                for (var day = HistoryDays - 1; day >= lastDay; day--)
                {
                    if (random.NextDouble() < 0.3) continue; // not every pupil plays every day
                    var dayStart = now - day * 86_400_000L - (long)(random.NextDouble() * 3 * 3_600_000);
                    var minutes = 8 + random.Next(25);
                    for (var m = 1; m <= minutes; m++)
                        await work.ExecuteAsync("INSERT INTO play_reports (session_id, user_no, reported_at, credited_ms) VALUES (0, $no, $at, 60000);",
                            ("$no", userNo), ("$at", dayStart + m * 60_000L));
                    var plays = 1 + random.Next(skill < 0.3 ? 5 : 3);
                    for (var n = 0; n < plays && stage <= options.Grid.Stages; n++)
                    {
                        var at = dayStart + (n + 1) * 4 * 60_000L;
                        var reportId = $"demo-{userNo}-{day}-{n}";
                        const int visitors = 10;
                        // Now and then the clock runs out before the last visitors are judged.
                        var unjudged = random.NextDouble() < 0.15 ? 1 + random.Next(3) : 0;
                        var right = 0;
                        for (var v = 0; v < visitors - unjudged; v++)
                        {
                            var code = codes[random.Next(codes.Count)];
                            // Some questions are hard for everyone: their codes make the guess less likely to be right.
                            var hard = (code.Sum(c => c) & 7) == 0 ? 0.45 : 0;
                            var isRight = random.NextDouble() < skill - hard;
                            var monster = random.NextDouble() < 0.4;
                            var arrested = isRight == monster;
                            if (isRight) right++;
                            await work.ExecuteAsync("INSERT INTO judgements (user_no, report_id, code, action, is_right, visitor, seconds, judged_at) VALUES ($no, $rid, $code, $action, $right, $visitor, $s, $at);",
                                ("$no", userNo), ("$rid", reportId), ("$code", code), ("$action", arrested ? "arrest" : "pass"),
                                ("$right", isRight ? 1 : 0), ("$visitor", monster ? "monster" : "citizen"), ("$s", 1.5 + random.NextDouble() * 6), ("$at", at));
                        }
                        var stars = Tollmere.Rules.StarRule.Stars(right, visitors);
                        await work.ExecuteAsync("""
                            INSERT INTO judgement_reports (user_no, report_id, grade, stage, level, judged, right_count, received_at,
                                                           visitors, right_visitors, wrong_visitors, unjudged, score, stars, played_seconds)
                            VALUES ($no, $rid, $g, $s, $l, $n, $r, $at, $v, $r, $w, $u, $score, $stars, $secs);
                            """,
                            ("$no", userNo), ("$rid", reportId), ("$g", grade), ("$s", stage), ("$l", level), ("$n", visitors - unjudged), ("$r", right),
                            ("$at", at), ("$v", visitors), ("$w", visitors - unjudged - right), ("$u", unjudged), ("$score", right * 100), ("$stars", stars),
                            ("$secs", 90.0 + random.Next(60)));
                        await work.ExecuteAsync("INSERT INTO progress (user_no, grade, stage, level, finished_at, report_id) VALUES ($no, $g, $s, $l, $at, $rid);",
                            ("$no", userNo), ("$g", grade), ("$s", stage), ("$l", level), ("$at", at), ("$rid", reportId + "-level"));
                        // A level played without a second star is played again, as pupils do.
                        if (stars < 2 && random.NextDouble() < 0.8) continue;
                        if (++level > options.Grid.LevelsIn(stage)) { level = 1; stage++; }
                    }
                }
            }
        }, ct);
    }
}
