using System.Globalization;
using Tollmere.Platform;
using Tollmere.Platform.Hosting;
using Vell.Tollmere;

namespace Tollmere.App;

/// <summary>
/// The game's own options. Their values go to the settings under "Cli.", where the game reads them when its root
/// scene starts (the self-playing mode, the launch link, logging in as a given pupil).
/// </summary>
public static class GameOptions
{
    public static void Register()
    {
        CommandLine.Register(new("autoplay", null, "play the chosen level by itself through the lobby, print one result line and exit", v => Flag("autoplay", v)));
        CommandLine.Register(new("grade", "G", "autoplay: school grade 3 to 6 (default 3)", v => Int("grade", v, 3, 6)));
        CommandLine.Register(new("stage", "S", "autoplay: stage 1 to 6 (default 1)", v => Int("stage", v, 1, 99)));
        CommandLine.Register(new("level", "L", "autoplay: the level of the stage, from 1 to as many as its level files (default 1)", v => Int("level", v, 1, 99)));
        CommandLine.Register(new("accuracy", "A", "autoplay: chance 0 to 1 of judging a visitor right (default 1)", v => Fraction("accuracy", v)));
        CommandLine.Register(new("think", "SECONDS", "autoplay: seconds to look at each answer before judging (default 0)", v => Seconds("think", v)));
        CommandLine.Register(new("tutorial", null, "autoplay: play the guided practice with the gatekeeper instead of a level", v => Flag("tutorial", v)));
        CommandLine.Register(new("login", "ID", "log in as this pupil through the login panel; the password comes from TOLLMERE_PASSWORD", v => Text("login", v)));
        CommandLine.Register(new("guest", null, "log in as a guest through the login panel", v => Flag("guest", v)));
        CommandLine.Register(new("shots", "DIR", "autoplay in the window: write screenshots of the lobby, the choices, a quiz, an unmasking, an arrest and the result to DIR", v => Text("shots", v)));
        CommandLine.Register(new("review", null, "autoplay: play the review round of the grade's deck questions instead of a level", v => Flag("review", v)));
        CommandLine.Register(new("assignment", "N", "autoplay: play the pupil's N-th open assignment of the teacher (after --login) instead of a level", v => Int("assignment", v, 1, 99)));
        CommandLine.Register(new("profile", "DIR", "keep the pupils' saved stars and review questions in DIR (default: the user's data folder)", v => Text("profile", v)));
        CommandLine.Register(new("quiz", "CODE[,CODE...]", "for authors: the next level the game or the self-player plays shows these questions of the quiz table first (for example G3-001,G3-002)", v => QuizCodes(v)));
        CommandLine.Register(new("link", "URL", "a launch link: its \"uuid\" identifies the pupil, its \"stage\" presets the stage", v => Link(v)));
    }

    private static void Flag(string key, string v) { if (v == "true") Settings.Set("Cli." + key, "true"); }

    private static void Text(string key, string v)
    {
        if (string.IsNullOrWhiteSpace(v)) throw new ArgumentException("expected a value");
        Settings.Set("Cli." + key, v);
    }

    private static void Int(string key, string v, int min, int max)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new FormatException($"expected a whole number from {min} to {max}");
        Settings.Set("Cli." + key, n.ToString(CultureInfo.InvariantCulture));
    }

    private static void Fraction(string key, string v)
    {
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || d < 0 || d > 1)
            throw new FormatException("expected a number from 0 to 1");
        Settings.Set("Cli." + key, d.ToString(CultureInfo.InvariantCulture));
    }

    private static void Seconds(string key, string v)
    {
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || d < 0 || d > 120)
            throw new FormatException("expected seconds from 0 to 120");
        Settings.Set("Cli." + key, d.ToString(CultureInfo.InvariantCulture));
    }

    private static void QuizCodes(string v)
    {
        var codes = TmQuizCodes.Parse(v, out var problem) ?? throw new FormatException(problem);
        Settings.Set("Cli.quiz", string.Join(",", codes));
    }

    private static void Link(string v)
    {
        if (!Uri.TryCreate(v, UriKind.Absolute, out _)) throw new FormatException("expected an absolute link");
        Settings.Set("Cli.link", v);
    }
}
