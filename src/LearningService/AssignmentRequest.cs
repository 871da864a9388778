namespace Tollmere.LearningService;

/// <summary>
/// What a teacher asks for when she gives an assignment. The questions come from one of three sources: the codes
/// she picked (<see cref="Codes"/>), the shipped bank's questions of some kinds, a grade and optionally a difficulty
/// (<see cref="Kinds"/>, <see cref="Grade"/>, <see cref="Difficulty"/>, at most <see cref="Count"/> of them drawn),
/// or her own questions (<see cref="Own"/>, of <see cref="Grade"/> when given).
/// </summary>
public sealed record AssignmentRequest(long ClassNo, string Title, string Due)
{
    public int? Stage { get; init; }
    public int? GoalRounds { get; init; }
    public int? GoalPercent { get; init; }
    public IReadOnlyList<string> Codes { get; init; } = [];
    public IReadOnlyList<int> Kinds { get; init; } = [];
    public int? Grade { get; init; }
    public int? Difficulty { get; init; }
    public int Count { get; init; } = AssignmentPlanner.DefaultCount;
    public bool Own { get; init; }
    /// <summary>Some of the class's pupils; empty for the whole class.</summary>
    public IReadOnlyList<long> Pupils { get; init; } = [];
}
