namespace Tollmere.LearningService;

/// <summary>The texts of error replies; the game shows them to the pupil as they are.</summary>
public static class ErrorTexts
{
    public const string UnknownGame = "등록되지 않은 게임입니다.";
    public const string BadRequest = "요청이 올바르지 않습니다.";
    public const string MissingLoginId = "아이디를 입력해 주세요.";
    public const string MissingPassword = "비밀번호를 입력해 주세요.";
    public const string WrongCredentials = "아이디 또는 비밀번호가 맞지 않습니다.";
    public const string LockedOut = "로그인에 여러 번 실패했습니다. 잠시 후 다시 시도해 주세요.";

    /// <summary>The teacher's lock-out, with the wait: "30초", "5분" (rounded up, never "0초").</summary>
    public static string LockedOutFor(long waitMs)
    {
        var seconds = Math.Max(1, (waitMs + 999) / 1000);
        var wait = seconds < 60 ? $"{seconds}초" : $"{(seconds + 59) / 60}분";
        return $"로그인에 여러 번 실패했습니다. {wait} 뒤에 다시 해 주세요.";
    }
    public const string TooManyRequests = "요청이 너무 많습니다. 잠시 후 다시 시도해 주세요.";
    public const string ClosedFormat = "지금은 이용 시간이 아닙니다. ({0}부터 {1}까지는 이용할 수 없습니다.)";
    public const string InvalidSession = "로그인 정보가 없거나 만료되었습니다. 다시 로그인해 주세요.";
    public const string UnknownUser = "사용자 정보를 찾을 수 없습니다.";
    public const string GuestProgress = "게스트는 학습 기록이 저장되지 않습니다.";
    public const string BadJudgements = "판정 기록이 올바르지 않습니다.";
    public const string UnknownAssignment = "선생님 과제를 찾을 수 없습니다.";
    public const string BadProgress = "학습 기록의 학년, 스테이지 또는 레벨 값이 올바르지 않습니다.";
}
