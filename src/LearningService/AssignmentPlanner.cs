using System.Globalization;
using System.Security.Cryptography;

namespace Tollmere.LearningService;

/// <summary>
/// Turns a teacher's request into an assignment: checks the title, due date, stage, goal and pupils, resolves the
/// questions to codes (a shipped question, or one of her own: another teacher's question is unknown to her) and
/// stores it. Every problem is a Korean sentence; nothing is stored while there is one.
/// </summary>
public sealed class AssignmentPlanner(TeacherStore teachers, QuizCatalog catalog, OwnQuestionStore ownQuestions, AssignmentStore assignments, ServiceOptions options)
{
    public const int DefaultCount = 10;

    public sealed record Outcome(long? AssignmentNo, IReadOnlyList<string> Problems);

    public async Task<Outcome> CreateAsync(long teacherNo, AssignmentRequest request, long nowMs, CancellationToken ct = default)
    {
        var problems = new List<string>();
        var schoolClass = await teachers.ClassOfAsync(teacherNo, request.ClassNo, ct);
        if (schoolClass == null) problems.Add("그 반을 찾을 수 없습니다.");

        var title = request.Title.Trim();
        if (title.Length == 0) problems.Add("과제 이름을 써 주세요.");
        else if (title.Length > Assignment.MaxTitleLength) problems.Add($"과제 이름은 {Assignment.MaxTitleLength}자까지 쓸 수 있습니다 ({title.Length}자).");
        else if (title.Any(char.IsControl)) problems.Add("과제 이름에 줄바꿈이나 제어 문자를 쓸 수 없습니다.");

        if (!DateOnly.TryParseExact(request.Due.Trim(), AssignmentStore.DueFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var due))
            problems.Add("마감일을 YYYY-MM-DD 꼴로 써 주세요 (예: 2027-03-15).");
        if (request.Stage is { } stage && (stage < 1 || stage > options.Grid.Stages))
            problems.Add($"단계는 1~{options.Grid.Stages} 가운데 하나입니다.");
        if (request.GoalPercent is { } percent && (percent < 1 || percent > 100)) problems.Add("맞힐 비율은 1~100% 사이여야 합니다.");
        if (request.GoalRounds is { } rounds && (rounds < 1 || rounds > Assignment.MaxRounds)) problems.Add($"할 횟수는 1~{Assignment.MaxRounds}번입니다.");
        if (request.GoalPercent != null && request.GoalRounds != null) problems.Add("목표는 횟수나 맞힐 비율 가운데 하나만 정해 주세요.");

        var pupils = request.Pupils.Distinct().ToList();
        if (schoolClass != null && pupils.Count > 0)
        {
            var inClass = (await teachers.PupilsOfAsync(schoolClass.ClassNo, ct)).Select(p => p.UserNo).ToHashSet();
            if (pupils.Any(p => !inClass.Contains(p))) problems.Add("이 반의 학생이 아닌 학생이 있습니다.");
        }

        var codes = await QuestionsAsync(teacherNo, request, problems, ct);
        if (problems.Count > 0) return new Outcome(null, problems);
        var no = await assignments.AddAsync(teacherNo, request.ClassNo, title, due, request.Stage, request.GoalPercent == null ? request.GoalRounds ?? 1 : null,
            request.GoalPercent, codes, pupils, nowMs, ct);
        return new Outcome(no, []);
    }

    private async Task<List<string>> QuestionsAsync(long teacherNo, AssignmentRequest request, List<string> problems, CancellationToken ct)
    {
        var sources = (request.Codes.Count > 0 ? 1 : 0) + (request.Kinds.Count > 0 ? 1 : 0) + (request.Own ? 1 : 0);
        if (sources == 0) { problems.Add("문제를 골라 주세요: 문제 목록에서 고르기, 종류와 학년으로 고르기, 또는 내 문제."); return []; }
        if (sources > 1) { problems.Add("문제는 한 가지 방법으로만 골라 주세요."); return []; }
        List<string> codes;
        if (request.Codes.Count > 0)
        {
            codes = request.Codes.Select(c => c.Trim()).Where(c => c.Length > 0).Distinct(StringComparer.Ordinal).ToList();
            var mine = (await ownQuestions.OfAsync(teacherNo, ct)).Select(q => q.Code).ToHashSet(StringComparer.Ordinal);
            var unknown = codes.Where(c => OwnQuestionStore.IsOwnCode(c) ? !mine.Contains(c) : catalog.Find(c) == null).ToList();
            if (unknown.Count > 0) problems.Add($"없는 문제 코드입니다: {string.Join(", ", unknown.Take(10))}");
        }
        else if (request.Own)
        {
            codes = (await ownQuestions.OfAsync(teacherNo, ct)).Where(q => request.Grade == null || q.Grade == request.Grade).Select(q => q.Code).ToList();
            if (codes.Count == 0) problems.Add(request.Grade == null ? "아직 내 문제가 없습니다." : $"{request.Grade}학년 내 문제가 없습니다.");
        }
        else
        {
            if (request.Grade is not (>= 3 and <= 6)) problems.Add("종류로 고를 때는 학년(3~6)을 정해 주세요.");
            if (request.Difficulty is { } d && d is < 1 or > 3) problems.Add("난이도는 1, 2, 3 가운데 하나입니다.");
            if (request.Count is < 1 or > Assignment.MaxQuestions) problems.Add($"문제 수는 1~{Assignment.MaxQuestions}개입니다.");
            var kinds = request.Kinds.ToHashSet();
            var pool = catalog.All.Where(q => q.Grade == request.Grade && kinds.Contains(q.Type)
                                              && (request.Difficulty == null || q.Difficulty == request.Difficulty)).ToList();
            if (pool.Count == 0 && problems.Count == 0) problems.Add("그 종류와 학년(난이도)의 문제가 없습니다.");
            // A fair draw from the bank, kept with the assignment so every pupil gets the same questions.
            codes = pool.OrderBy(_ => RandomNumberGenerator.GetInt32(int.MaxValue)).Take(Math.Clamp(request.Count, 1, Assignment.MaxQuestions))
                .OrderBy(q => q.Code, StringComparer.Ordinal).Select(q => q.Code).ToList();
        }
        if (codes.Count > Assignment.MaxQuestions) problems.Add($"한 과제에는 {Assignment.MaxQuestions}문제까지 넣을 수 있습니다 ({codes.Count}문제).");
        return codes;
    }
}
