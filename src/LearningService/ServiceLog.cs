using System.Net;

namespace Tollmere.LearningService;

/// <summary>
/// Every line the service writes to its log, one method each, so a message is parsed once and its values are not boxed
/// when the level is off. Event ids: 1xx the game's requests, 2xx the dashboard, 3xx the service itself.
/// </summary>
internal static partial class ServiceLog
{
    // ---- the game ----

    [LoggerMessage(101, LogLevel.Information, "Held back a login during the delay after repeated failures")]
    public static partial void LoginDelayed(this ILogger log);

    [LoggerMessage(102, LogLevel.Warning, "Held back a login: the id has had too many failed logins in the last hour")]
    public static partial void LoginCeilingReached(this ILogger log);

    [LoggerMessage(103, LogLevel.Information, "Refused a login for an unknown id")]
    public static partial void LoginUnknownId(this ILogger log);

    [LoggerMessage(104, LogLevel.Information, "Refused a login of user {UserNo}: wrong password")]
    public static partial void LoginWrongPassword(this ILogger log, long userNo);

    [LoggerMessage(105, LogLevel.Information, "User {UserNo} logged in")]
    public static partial void LoggedIn(this ILogger log, long userNo);

    [LoggerMessage(106, LogLevel.Information, "Refused a session renewal")]
    public static partial void RenewalRefused(this ILogger log);

    [LoggerMessage(107, LogLevel.Information, "User {UserNo} renewed the session")]
    public static partial void SessionRenewed(this ILogger log, long userNo);

    [LoggerMessage(108, LogLevel.Warning, "Refused a login: too many password checks are waiting")]
    public static partial void LoginHashQueueFull(this ILogger log);

    [LoggerMessage(109, LogLevel.Information, "User {UserNo} finished grade {Grade} stage {Stage} level {Level}")]
    public static partial void LevelFinished(this ILogger log, long userNo, int grade, int stage, int level);

    [LoggerMessage(110, LogLevel.Warning,
        "Refused the judgements of user {UserNo} for stage {Stage} level {Level}: {Count} judgements, the level's visitors bring {Quizzes} quizzes")]
    public static partial void JudgementsRefused(this ILogger log, long userNo, int stage, int level, int count, int quizzes);

    [LoggerMessage(111, LogLevel.Information,
        "Held back the judgements of user {UserNo} for grade {Grade} stage {Stage} level {Level}: no level report of that level waits for them")]
    public static partial void JudgementsHeldBack(this ILogger log, long userNo, int grade, int stage, int level);

    [LoggerMessage(112, LogLevel.Information, "User {UserNo} sent {Count} judgements of grade {Grade} stage {Stage} level {Level}")]
    public static partial void JudgementsStored(this ILogger log, long userNo, int count, int grade, int stage, int level);

    [LoggerMessage(113, LogLevel.Information, "User {UserNo} fetched {Count} open assignments")]
    public static partial void AssignmentsFetched(this ILogger log, long userNo, int count);

    [LoggerMessage(114, LogLevel.Warning, "An assignment holds the question {Code}, which is not known")]
    public static partial void AssignmentQuestionUnknown(this ILogger log, string code);

    [LoggerMessage(115, LogLevel.Information, "User {UserNo} played a round of assignment {Assignment}: {Right} of {Judged} right")]
    public static partial void AssignmentRoundPlayed(this ILogger log, long userNo, long assignment, int right, int judged);

    [LoggerMessage(116, LogLevel.Warning, "Refused a {Kind} report of user {UserNo}: past the budget ({Over}); refused so far: {Refused}")]
    public static partial void ReportOverBudget(this ILogger log, string kind, long userNo, string over, long refused);

    // ---- the dashboard ----

    [LoggerMessage(201, LogLevel.Warning, "Held back a teacher login: the id has had too many failed logins in the last hour")]
    public static partial void TeacherLoginCeilingReached(this ILogger log);

    [LoggerMessage(202, LogLevel.Information, "Refused a teacher login: wrong password")]
    public static partial void TeacherLoginWrongPassword(this ILogger log);

    [LoggerMessage(203, LogLevel.Information, "Teacher {TeacherNo} logged in")]
    public static partial void TeacherLoggedIn(this ILogger log, long teacherNo);

    [LoggerMessage(204, LogLevel.Warning, "Refused a teacher login: too many password checks are waiting")]
    public static partial void TeacherLoginHashQueueFull(this ILogger log);

    [LoggerMessage(205, LogLevel.Information, "Teacher {TeacherNo} reset the password of user {UserNo}")]
    public static partial void PupilPasswordReset(this ILogger log, long teacherNo, long userNo);

    [LoggerMessage(206, LogLevel.Information, "Teacher {TeacherNo} gave class {ClassNo} assignment {Assignment}")]
    public static partial void AssignmentGiven(this ILogger log, long teacherNo, long classNo, long assignment);

    [LoggerMessage(207, LogLevel.Information, "Teacher {TeacherNo} imported {Count} pupils")]
    public static partial void PupilsImported(this ILogger log, long teacherNo, int count);

    [LoggerMessage(208, LogLevel.Information, "Teacher {TeacherNo} added question {Code}")]
    public static partial void QuestionAdded(this ILogger log, long teacherNo, string code);

    [LoggerMessage(209, LogLevel.Information, "Teacher {TeacherNo} uploaded {Count} questions")]
    public static partial void QuestionsUploaded(this ILogger log, long teacherNo, int count);

    [LoggerMessage(210, LogLevel.Information, "Teacher {TeacherNo} moved user {UserNo} to class {ClassNo}")]
    public static partial void PupilMoved(this ILogger log, long teacherNo, long userNo, long classNo);

    [LoggerMessage(211, LogLevel.Information, "Teacher {TeacherNo} took user {UserNo} off class {ClassNo}")]
    public static partial void PupilTakenOff(this ILogger log, long teacherNo, long userNo, long classNo);

    [LoggerMessage(212, LogLevel.Information, "Teacher {TeacherNo} added a pupil to class {ClassNo}")]
    public static partial void PupilAdded(this ILogger log, long teacherNo, long classNo);

    // ---- the service ----

    [LoggerMessage(301, LogLevel.Information, "Created demo pupil {LoginId} as user {UserNo}")]
    public static partial void DemoPupilCreated(this ILogger log, string loginId, long userNo);

    [LoggerMessage(302, LogLevel.Warning, "No guest account is configured (Guest:Id, Guest:Password); guest logins will be refused")]
    public static partial void NoGuestAccount(this ILogger log);

    [LoggerMessage(303, LogLevel.Information, "Created the demo class with {Count} pupils for teacher {TeacherId}")]
    public static partial void DemoClassCreated(this ILogger log, int count, string teacherId);

    [LoggerMessage(304, LogLevel.Warning, "Closed a connection from {Address}: it has {Count} open already (refused so far: {Refused})")]
    public static partial void ConnectionRefused(this ILogger log, IPAddress address, int count, long refused);

    [LoggerMessage(305, LogLevel.Error, "Request {Path} failed")]
    public static partial void RequestFailed(this ILogger log, Exception? error, string? path);

    [LoggerMessage(306, LogLevel.Warning, "No level files in {Folder}: a level's judgements are bounded only by the general limit per report")]
    public static partial void NoLevelFiles(this ILogger log, string folder);

    [LoggerMessage(307, LogLevel.Warning, "The level file {Path} names no visitors")]
    public static partial void LevelWithoutVisitors(this ILogger log, string path);

    [LoggerMessage(308, LogLevel.Warning, "The level file {Path} could not be read: {Reason}")]
    public static partial void LevelFileUnreadable(this ILogger log, string path, string reason);

    [LoggerMessage(309, LogLevel.Warning, "The questions of grade {Grade} could not be read from {Path}: {Reason}")]
    public static partial void QuestionsUnreadable(this ILogger log, int grade, string path, string reason);
}
