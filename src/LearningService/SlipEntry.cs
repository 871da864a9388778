namespace Tollmere.LearningService;

/// <summary>One cut-out slip: a pupil's name, login id, password and class, for the teacher to hand out.</summary>
public sealed record SlipEntry(string Name, string LoginId, string Password, string ClassName, int? Grade);
