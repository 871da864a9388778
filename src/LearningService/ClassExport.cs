namespace Tollmere.LearningService;

/// <summary>The class page and the question page as tables to download.</summary>
public static class ClassExport
{
    /// <summary>Per pupil: levels cleared, stars, tries, the share right overall and per kind, play time in the last 7 days and in all.</summary>
    public static ExportTable Pupils(ClassSnapshot snapshot, DashboardData data)
    {
        var header = new List<string> { "아이디", "이름", "학년", "마지막 학습", "깬 문", "별", "시도", "맞힌 비율(%)" };
        header.AddRange(snapshot.Kinds.Select(k => $"{k} 맞힌 비율(%)"));
        header.AddRange(["최근 7일 학습(분)", "전체 학습(분)"]);
        var table = new ExportTable(snapshot.Class.Name, "학생 기록", data.LocalDay(snapshot.NowMs), header);
        foreach (var p in snapshot.Pupils.OrderBy(p => p.Pupil.LoginId, StringComparer.OrdinalIgnoreCase))
        {
            var row = new List<object?>
            {
                p.Pupil.LoginId, p.Pupil.Name, p.Grade,
                p.LastPlayedMs is { } at ? data.LocalTime(at).ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture) : null,
                p.Cleared, p.Stars, p.Tries, Percent(p.RightShare),
            };
            row.AddRange(snapshot.Kinds.Select(k => Percent(p.Kinds.GetValueOrDefault(k)?.Share)));
            row.AddRange([p.WeekPlayMs / 60000, p.TotalPlayMs / 60000]);
            table.Add([.. row]);
        }
        return table;
    }

    /// <summary>Per question the class met: kind, grade, the share right, how often, and who missed it.</summary>
    public static ExportTable Questions(ClassSnapshot snapshot, IReadOnlyList<QuestionResult> questions, DashboardData data)
    {
        var table = new ExportTable(snapshot.Class.Name, "문제별 결과", data.LocalDay(snapshot.NowMs),
            ["문제 번호", "유형", "학년", "문제", "정답", "푼 횟수", "맞힌 횟수", "맞힌 비율(%)", "틀린 학생"]);
        foreach (var q in questions)
            table.Add(q.Code, q.Kind, q.Quiz?.Grade, q.Quiz == null ? null : $"{q.Quiz.Header} {q.Quiz.Body.Replace('#', ' ')}".Trim(),
                q.Quiz == null ? null : q.Quiz.AnswerIsO ? "O" : "X", q.Total, q.Right, Percent(q.Share), string.Join(", ", q.Missed.Select(m => m.Name)));
        return table;
    }

    private static double? Percent(double? share) => share is { } s ? Math.Round(100 * s, MidpointRounding.AwayFromZero) : null;
}
