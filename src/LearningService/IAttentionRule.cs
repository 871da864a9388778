namespace Tollmere.LearningService;

/// <summary>
/// One way of telling that a pupil needs the teacher's attention. Every rule registered in the services is asked for
/// every pupil of the class; a pupil with at least one reason is listed.
/// </summary>
public interface IAttentionRule
{
    IEnumerable<AttentionReason> ReasonsFor(PupilSummary pupil, ClassSnapshot snapshot);
}
