using Tollmere.Platform.Content;

namespace Vell.Tollmere;

/// <summary>The quiz table: every question, in lists by school grade. Read-only while the game runs.</summary>
[Serializable]
public class TmDataInfoManager : VDataInfoManager
{
    /// <summary>The grade sheets of the authoring workbook, in import order.</summary>
    /// <remarks>A property, not a public array field: the generic <see cref="VDataInfoManager.Clear"/> empties those.</remarks>
    public static IReadOnlyList<string> GradeSheets { get; } = ["Grade3", "Grade4", "Grade5", "Grade6"];

    public const int MinGrade = 3;
    public const int MaxGrade = 6;

    private Dictionary<int, List<TmDataInfo_Quiz>> _quizData = new();

    /// <summary>The current table manager when it is the game's, else null.</summary>
    public static new TmDataInfoManager? Instance => VDataInfoManager.Instance as TmDataInfoManager;

    /// <summary>The grade-keyed lists of the current table.</summary>
    /// <exception cref="NullReferenceException">no quiz table is loaded</exception>
    public static Dictionary<int, List<TmDataInfo_Quiz>> QuizDatas => Instance!._quizData;

    /// <summary>Makes the table held in <paramref name="resource"/> the current table.</summary>
    /// <exception cref="global::Tollmere.Platform.Serialization.NrbfFormatException">the resource is not a table file (the manager stays cleared)</exception>
    /// <exception cref="InvalidDataException">the table holds a question the game cannot use, or the file is no quiz table</exception>
    public static void LoadAll(TextResource resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        LoadAll(resource.Bytes);
    }

    /// <summary>
    /// The same from the table file's bytes. A file that cannot be read or holds values the game cannot use throws
    /// and leaves the current table as it was.
    /// </summary>
    /// <exception cref="global::Tollmere.Platform.Serialization.NrbfFormatException">the bytes are not a complete table file</exception>
    /// <exception cref="InvalidDataException">the table holds a question the game cannot use, or the bytes are no quiz table</exception>
    public static void LoadAll(byte[] bytes)
    {
        if (VDataInfoManager.Instance == null) _ = new TmDataInfoManager();
        // A graph of known classes whose root is something else is a damaged table like any other.
        try { VDataInfoManager.Instance!.ReadAllBinaryDataInfos(bytes); }
        catch (InvalidCastException e) { throw new InvalidDataException("The data is not a quiz table: " + e.Message, e); }
    }

    /// <summary>
    /// Every grade list is a school grade's and holds questions of that grade, each with a code, a question text and
    /// an answer of 0 (O) or 1 (X), and no code stands twice (the pupil's review is kept by code).
    /// </summary>
    public override void Validate()
    {
        if (_quizData == null) throw new InvalidDataException("The table has no grade lists (member _quizData).");
        var codes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (grade, list) in _quizData)
        {
            if (grade < MinGrade || grade > MaxGrade)
                throw new InvalidDataException($"The table has a list for grade {grade}; grades run from {MinGrade} to {MaxGrade} (member _quizData).");
            if (list == null) throw new InvalidDataException($"The list of grade {grade} is missing (member _quizData).");
            for (int i = 0; i < list.Count; i++)
            {
                var quiz = list[i] ?? throw new InvalidDataException($"Entry {i} of grade {grade} holds no question.");
                var code = string.IsNullOrWhiteSpace(quiz.QuestionCode)
                    ? throw new InvalidDataException($"Entry {i} of grade {grade} has no question code (member QuestionCode).")
                    : quiz.QuestionCode;
                if (string.IsNullOrWhiteSpace(quiz.Question))
                    throw new InvalidDataException($"Question {code} of grade {grade} has no question text (member Question).");
                if (quiz.Answer is not (0 or 1))
                    throw new InvalidDataException($"Question {code} of grade {grade} has the answer {quiz.Answer}; an answer is 0 (O) or 1 (X) (member Answer).");
                if (quiz.Grade != grade)
                    throw new InvalidDataException($"Question {code} is of grade {quiz.Grade} but stands in the list of grade {grade} (member Grade).");
                if (!codes.Add(code))
                    throw new InvalidDataException($"The question code {code} stands twice in the table (member QuestionCode).");
                quiz.Title ??= string.Empty;
            }
        }
    }

    /// <summary>The first grade the game offers (3 to 6) that has no question in the current table; null when each has some.</summary>
    public static int? GradeWithoutQuestions()
    {
        for (int grade = MinGrade; grade <= MaxGrade; grade++)
            if (Instance == null || !QuizDatas.TryGetValue(grade, out var questions) || questions is not { Count: > 0 }) return grade;
        return null;
    }

    public override void Clear()
    {
        base.Clear();
        _quizData.Clear();
    }

    public override void ImportExcelDatas(VExcelWorkbook workbook)
    {
        foreach (var sheet in GradeSheets)
        {
            foreach (var quiz in LoadExcelSheet<TmDataInfo_Quiz>(workbook, sheet))
            {
                // The row's own grade decides its list, whatever sheet it stands on.
                if (quiz.Grade < MinGrade || quiz.Grade > MaxGrade) continue;
                if (!_quizData.TryGetValue(quiz.Grade, out var list)) _quizData[quiz.Grade] = list = new List<TmDataInfo_Quiz>();
                list.Add(quiz);
            }
        }
    }

    public override void OnLoad()
    {
        foreach (var list in _quizData.Values)
            foreach (var quiz in list)
                quiz.OnDeserialized();
    }

    /// <exception cref="InvalidDataException"><paramref name="src"/> is a manager of another kind, which holds no quiz table</exception>
    public override void CloneDataInfos(VDataInfoManager src)
    {
        if (src is not TmDataInfoManager table) throw new InvalidDataException($"The data holds a {src.GetType().Name}, not a quiz table.");
        _quizData = table._quizData;
    }
}
