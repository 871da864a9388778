using System.Globalization;

namespace Tollmere.LearningService;

/// <summary>
/// The command line for a school's administrator and for scripts, beside "accounts":
/// "questions import --teacher ID FILE" stores a teacher's own questions (an .xlsx workbook of one sheet, or the
/// same rows tab-separated, header line included) and prints the codes they got; "assignments add --teacher ID
/// --class CLASS --title TITLE --due YYYY-MM-DD" with "--questions CODE,…", "--kinds K,… --grade G" or "--own"
/// gives the class an assignment and prints its id. Exit codes: 0 done, 1 refused (the reasons on standard error).
/// </summary>
public static class AssignmentCommand
{
    public const string Usage =
        "usage: questions import --teacher ID FILE | assignments add --teacher ID --class CLASS --title TITLE --due YYYY-MM-DD " +
        "(--questions CODE,... | --kinds K,... --grade G [--difficulty D] [--count N] | --own [--grade G]) " +
        "[--stage S] [--rounds N | --share PERCENT] [--pupils LOGIN,...] [--db PATH]";

    private static readonly string[] ValueOptions =
        ["--teacher", "--class", "--title", "--due", "--questions", "--kinds", "--grade", "--difficulty", "--count", "--stage", "--rounds", "--share", "--pupils"];

    public static async Task<int> RunAsync(string command, string[] args, TextWriter output, TextWriter error)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var flags = new HashSet<string>(StringComparer.Ordinal);
        var positional = new List<string>();
        var configArgs = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (ValueOptions.Contains(a))
            {
                if (i + 1 >= args.Length) return Fail(error, command, $"{a} needs a value.");
                if (!values.TryAdd(a, args[++i])) return Fail(error, command, $"{a} is given twice.");
            }
            else if (a == "--own") flags.Add(a);
            else if (a.StartsWith("--", StringComparison.Ordinal))
            {
                configArgs.Add(a);
                if (!a.Contains('=') && i + 1 < args.Length) configArgs.Add(args[++i]);
            }
            else positional.Add(a);
        }

        try
        {
            var options = LearningServiceApp.CommandOptions(configArgs.ToArray());
            using var db = options.OpenDatabase();
            db.Initialize();
            var teachers = new TeacherStore(db);
            var own = new OwnQuestionStore(db);
            if (!values.TryGetValue("--teacher", out var teacherId)) return Fail(error, command, Usage);
            var teacher = await teachers.FindByLoginIdAsync(teacherId);
            if (teacher == null) return Fail(error, command, $"There is no teacher '{teacherId}'.");
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

            switch (command, positional.FirstOrDefault())
            {
                case ("questions", "import") when positional.Count == 2:
                {
                    byte[] bytes;
                    try { bytes = File.ReadAllBytes(positional[1]); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Fail(error, command, $"Cannot read {positional[1]}: {e.Message}"); }
                    IReadOnlyList<SheetRow> rows;
                    try { rows = QuestionSheet.Read(bytes); }
                    catch (InvalidDataException e) { return Fail(error, command, e.Message); }
                    var result = QuestionIntake.ForGamePanel().CheckRows(rows, await own.OfAsync(teacher.TeacherNo));
                    if (!result.Ok)
                    {
                        foreach (var issue in result.Issues) error.WriteLine($"{command}: {issue}");
                        return Fail(error, command, "Nothing was stored.");
                    }
                    foreach (var code in await own.AddAllAsync(teacher.TeacherNo, result.Drafts, now)) output.WriteLine(code);
                    return 0;
                }
                case ("assignments", "add") when positional.Count == 1:
                {
                    if (!values.TryGetValue("--class", out var className) || !values.TryGetValue("--title", out var title) || !values.TryGetValue("--due", out var due))
                        return Fail(error, command, Usage);
                    var classes = await teachers.ClassesOfAsync(teacher.TeacherNo);
                    var schoolClass = classes.FirstOrDefault(c => c.Name == className)
                                      ?? classes.FirstOrDefault(c => c.ClassNo.ToString(CultureInfo.InvariantCulture) == className);
                    if (schoolClass == null) return Fail(error, command, $"Teacher {teacher.LoginId} has no class '{className}'.");
                    var problems = new List<string>();
                    int? Number(string option)
                    {
                        if (!values.TryGetValue(option, out var text)) return null;
                        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return n;
                        problems.Add($"{option} '{text}' is not a number.");
                        return null;
                    }
                    static List<string> List(string? text) =>
                        text == null ? [] : text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
                    var kinds = new List<int>();
                    foreach (var k in List(values.GetValueOrDefault("--kinds")))
                    {
                        if (int.TryParse(k, NumberStyles.None, CultureInfo.InvariantCulture, out var type)) kinds.Add(type);
                        else if (Tollmere.Rules.Questions.QuizKinds.All.FirstOrDefault(q => q.Title == k) is { } named) kinds.Add(named.Type);
                        else problems.Add($"--kinds: '{k}' is no kind of question.");
                    }
                    var classPupils = await teachers.PupilsOfAsync(schoolClass.ClassNo);
                    var pupils = new List<long>();
                    foreach (var login in List(values.GetValueOrDefault("--pupils")))
                    {
                        if (classPupils.FirstOrDefault(p => string.Equals(p.LoginId, login, StringComparison.OrdinalIgnoreCase)) is { } p) pupils.Add(p.UserNo);
                        else problems.Add($"--pupils: '{login}' is not in the class {schoolClass.Name}.");
                    }
                    var request = new AssignmentRequest(schoolClass.ClassNo, title, due)
                    {
                        Stage = Number("--stage"),
                        GoalRounds = Number("--rounds"),
                        GoalPercent = Number("--share"),
                        Codes = List(values.GetValueOrDefault("--questions")),
                        Kinds = kinds,
                        Grade = Number("--grade"),
                        Difficulty = Number("--difficulty"),
                        Count = Number("--count") ?? AssignmentPlanner.DefaultCount,
                        Own = flags.Contains("--own"),
                        Pupils = pupils,
                    };
                    if (values.ContainsKey("--kinds") && kinds.Count == 0 && problems.Count == 0) problems.Add("--kinds names no kind.");
                    if (problems.Count > 0)
                    {
                        foreach (var p in problems) error.WriteLine($"{command}: {p}");
                        return 1;
                    }
                    var catalog = new QuizCatalog(options.QuizFolder);
                    var planner = new AssignmentPlanner(teachers, catalog, own, new AssignmentStore(db), options);
                    var outcome = await planner.CreateAsync(teacher.TeacherNo, request, now);
                    if (outcome.AssignmentNo is not { } no)
                    {
                        foreach (var p in outcome.Problems) error.WriteLine($"{command}: {p}");
                        return 1;
                    }
                    output.WriteLine(no.ToString(CultureInfo.InvariantCulture));
                    return 0;
                }
                default:
                    return Fail(error, command, Usage);
            }
        }
        catch (Exception e) when (e is ServiceConfigException or FormatException)
        {
            return Fail(error, command, e.Message);
        }
    }

    private static int Fail(TextWriter error, string command, string message)
    {
        error.WriteLine($"{command}: {message}");
        return 1;
    }
}
