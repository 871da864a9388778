using Tollmere.Platform;

namespace Vell.Tollmere;

/// <summary>
/// Applies the command line to the game when the root scene starts: the launch link, the learning service in use and
/// the self-playing mode (a level that does not exist ends the program with exit code 1 and a message) and the questions
/// an author asked to see in the next level.
/// </summary>
public class TmLaunchOptions : Component
{
    public override void OnCreate()
    {
        ServiceSettings.Describe();
        if (!PinAuthorsQuestions()) return;
        if (Settings.Get("Cli.autoplay") == null) return;
        var grade = Settings.GetInt("Cli.grade", 3);
        var stage = Settings.GetInt("Cli.stage", 1);
        var level = Settings.GetInt("Cli.level", 1);
        if (!TmAutoPlay.Validate(grade, stage, level, out var problem))
        {
            // An empty problem: a missing game file, already reported as such.
            if (problem.Length == 0) return;
            Console.Error.WriteLine("autoplay: " + problem);
            Engine.Quit(1);
            return;
        }
        TmAutoPlay.FromOptions();
    }

    /// <summary>
    /// The questions an author named with --quiz go into the next level played; false (and the program ends with exit
    /// code 1 and a message) when the quiz table lacks one of them.
    /// </summary>
    private static bool PinAuthorsQuestions()
    {
        if (Settings.Get(TmQuizCodes.SettingKey) is not { Length: > 0 } list) return true;
        var questions = TmQuizCodes.Parse(list, out var problem) is { } codes ? TmQuizCodes.Resolve(codes, out problem) : null;
        if (questions == null)
        {
            Console.Error.WriteLine("--quiz: " + problem);
            Engine.Quit(1);
            return false;
        }
        TmNetDataCenter.PinForNextLevel(questions);
        Log.Info($"The next level shows first: {string.Join(", ", questions.Select(q => q.QuestionCode))}");
        return true;
    }
}
