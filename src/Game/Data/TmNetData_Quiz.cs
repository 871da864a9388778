namespace Vell.Tollmere;

/// <summary>One quiz of the pool, as the visitors ask it.</summary>
[Serializable]
public class TmNetData_Quiz : TmNetData
{
    public int QuizId;
    /// <summary>The table's code of the question (for example "G3-001"); empty for quizzes made elsewhere.</summary>
    public string QuestionCode = string.Empty;
    /// <summary>The table's short name of the question's kind (for example "띄어쓰기"); empty when it has none.</summary>
    public string Kind = string.Empty;
    public int Grade;
    public int Stage;
    /// <summary>The question text with its mark-up, as stored in the table.</summary>
    public string Question = string.Empty;
    /// <summary>"0" for O, "1" (any other text) for X.</summary>
    public string Answer = string.Empty;
    /// <summary>The opposite of <see cref="Answer"/>.</summary>
    public string WrongAnswer = string.Empty;
    /// <summary>Why the answer is right, for the review; empty when the table has none.</summary>
    public string Explanation = string.Empty;
    /// <summary>The table's difficulty rating (1 easy to 3 hard).</summary>
    public int Difficulty;
    /// <summary>The table row the entry was built from (its title, kind and explanation), or none.</summary>
    [NonSerialized] public TmDataInfo_Quiz? Source;

    // Marks of the draw, so that it needs no lookups: the number of the level that last showed the entry (0: not
    // met this sitting) and of the level in which a monster showed it.
    [NonSerialized] internal int ShownInLevel;
    [NonSerialized] internal int MonsterShownInLevel;
    [NonSerialized] internal int InDeckForLevel;
}
