using System.Globalization;
using Tollmere.Platform;

namespace Vell.Tollmere;

/// <summary>
/// The game's session state: which grade, stage and level is played, the level's score, clock and state, and the quiz
/// pool the visitors' questions are drawn from. The names are the game's static doors; the values live in the
/// <see cref="TmGameSession"/> of the engine context (the game's one, or a test's own).
/// </summary>
public static partial class TmNetDataCenter
{
    private static TmGameSession S => TmGameSession.Current;

    public static TmNetData_User NetUser { get => S.NetUser; set => S.NetUser = value; }
    public static TmNetData_GameState NetGameState { get => S.NetGameState; set => S.NetGameState = value; }
    public static List<TmNetData_Item> NetItems { get => S.NetItems; set => S.NetItems = value; }

    public static int Grade { get => S.Grade; set => S.Grade = value; }
    public static int Stage { get => S.Stage; set => S.Stage = value; }
    public static int GameLevel { get => S.GameLevel; set => S.GameLevel = value; }
    public static int Score { get => S.Score; set => S.Score = value; }
    /// <summary>Seconds left in the level.</summary>
    public static float GameTimer { get => S.GameTimer; set => S.GameTimer = value; }
    public static eGameState GameState { get => S.GameState; set => S.GameState = value; }
    public static int Diamond { get => S.Diamond; set => S.Diamond = value; }
    public static int Diamond_Red { get => S.Diamond_Red; set => S.Diamond_Red = value; }

    /// <summary>Set while the pupil plays the review round of their deck rather than a level of a stage.</summary>
    public static bool ReviewRound { get => S.ReviewRound; set => S.ReviewRound = value; }

    /// <summary>Set while the pupil plays the guided practice: nothing of it is reported or kept.</summary>
    public static bool PracticeRound { get => S.PracticeRound; set => S.PracticeRound = value; }

    /// <summary>Every quiz of the table, by grade and then by row order; built once.</summary>
    public static List<TmNetData_Quiz> Quizzes { get => S.Quizzes; set => S.Quizzes = value; }

    /// <summary>Adds the test item and builds the quiz pool from the loaded table's grade lists 3 to 6.</summary>
    /// <exception cref="KeyNotFoundException">the table has no list for a grade (the pool keeps the grades before it)</exception>
    public static void InitVirtualDatas()
    {
        NetItems.Add(new TmNetData_Item { ItemID = "TestItem01", ItemType = eItemType.Item01, Count = 1 });
        try { BuildPool(); }
        finally { IndexPool(); }
    }

    private static void BuildPool()
    {
        var table = TmDataInfoManager.QuizDatas;
        for (int grade = TmDataInfoManager.MinGrade; grade <= TmDataInfoManager.MaxGrade; grade++)
        {
            if (!table.TryGetValue(grade, out var list))
                throw new KeyNotFoundException($"The quiz table has no questions for grade {grade}.");
            foreach (var quiz in list)
            {
                Quizzes.Add(new TmNetData_Quiz
                {
                    QuestionCode = quiz.QuestionCode,
                    Kind = quiz.Title,
                    Question = quiz.Question,
                    Grade = quiz.Grade,
                    Stage = 1,
                    Answer = quiz.Answer.ToString(CultureInfo.InvariantCulture),
                    WrongAnswer = quiz.Answer != 0 ? "0" : "1",
                    Explanation = quiz.Explanation,
                    Difficulty = quiz.Difficulty,
                    Source = quiz,
                });
            }
        }
    }

    /// <summary>Starts a level: score 0, the clock at <paramref name="gameTime"/> seconds.</summary>
    public static void InitGameLevel(float gameTime)
    {
        Score = 0;
        GameTimer = gameTime;
    }

    /// <summary>The pool entries of the grade and stage, in pool order, filtered as the sequence is walked.</summary>
    public static IEnumerable<TmNetData_Quiz> FindQuizzes(int grade, int stage) =>
        Quizzes.Where(q => q.Grade == grade && q.Stage == stage);

    /// <summary>
    /// <paramref name="count"/> quizzes of the grade drawn at random. Every entry carries stage 1, so each stage of a
    /// grade draws from all the grade's quizzes; <paramref name="stage"/> does not narrow the draw.
    /// </summary>
    /// <exception cref="ArgumentException">count is negative or more than the grade's quizzes</exception>
    public static List<TmNetData_Quiz> FindRandomQuizzes(int grade, int stage, int count)
    {
        var candidates = FindQuizzes(grade, 1).ToList();
        Shuffle(candidates);
        return candidates.GetRange(0, count);
    }

    // Fisher-Yates from the back, like VUtil.Shuffle, but drawing from the platform's source so --seed repeats a run.
    private static void Shuffle<T>(List<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = Rng.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
