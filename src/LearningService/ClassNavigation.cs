namespace Tollmere.LearningService;

/// <summary>
/// The pages of one class, in the order the navigation bar shows them: a section name (the page marks itself with
/// it), the label, and the path after /teacher/classes/{classNo}.
/// </summary>
public static class ClassNavigation
{
    public static readonly IReadOnlyList<(string Section, string Label, string Path)> Pages =
    [
        ("class", "학생 기록", ""),
        ("kinds", "유형별 성적", "/kinds"),
        ("questions", "문제별 결과", "/questions"),
        ("assignments", "과제", "/assignments"),
        ("roster", "학생 관리", "/roster"),
    ];
}
