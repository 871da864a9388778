namespace Tollmere.LearningService;

/// <summary>
/// One way of telling that a pupil needs the teacher's attention. Every rule registered in the services is asked for
/// every pupil of the class; a pupil with at least one reason is listed. A rule that reads more than the snapshot
/// holds reads it once per class in <see cref="PrepareAsync"/>, before the pupils are asked.
/// </summary>
public interface IAttentionRule
{
    /// <summary>Reads what the rule needs beyond the snapshot, once per class page; nothing by default.</summary>
    Task PrepareAsync(ClassSnapshot snapshot, CancellationToken ct) => Task.CompletedTask;

    IEnumerable<AttentionReason> ReasonsFor(PupilSummary pupil, ClassSnapshot snapshot);
}
