namespace Vell.Tollmere;

/// <summary>
/// Where one game session's draw of questions stands: the pool indexed by grade and by code, the plan of the level
/// being drawn for (<see cref="TmNetDataCenter.BeginLevelDraw(int, int, int, bool)"/>) and the questions an author or
/// an assignment put first.
/// </summary>
public sealed class TmQuizDraw
{
    internal readonly Dictionary<int, List<TmNetData_Quiz>> Grades = new();
    internal readonly Dictionary<string, TmNetData_Quiz> ByCode = new(StringComparer.Ordinal);
    internal readonly List<int> Slots = new(64);
    internal readonly List<TmNetData_Quiz> Empty = new();
    internal int NextSlot;
    internal int LevelSerial;
    internal int LevelGrade = 3;
    internal int LevelBand = -1;
    internal TmQuizDeck? LevelDeck;
    internal int LevelSitting;
    internal bool LevelReview;

    // The questions of an assignment's round, in the order its visitors carry them (null: the level draws as usual).
    internal List<TmNetData_Quiz>? Fixed;
    internal int FixedNext;

    // Questions an author asked to see (--quiz): the next visitors of a level carry them first, one each question slot.
    internal readonly Queue<TmNetData_Quiz> Pinned = new();
}
