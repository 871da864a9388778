using Xunit;

namespace Smoke.Tests;

/// <summary>
/// The built game on a damaged copy of its content (TOLLMERE_CONTENT): every missing or damaged file it needs ends
/// the run with exit code 2 and one error line naming the file and the reason; the window shows it in a message box.
/// </summary>
public class ContentFaultTests
{
    private static readonly string Content = FindContent();

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "Scenes", "Root.json"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// A copy of the content whose one file is replaced by <paramref name="damage"/>'s bytes (or removed for null).
    /// Everything else is linked to the real content, so the copy costs next to nothing.
    /// </summary>
    private static string Damaged(string relative, Func<byte[], byte[]?> damage)
    {
        var root = Path.Combine(Path.GetTempPath(), "tollmere-damaged-" + Guid.NewGuid().ToString("N"));
        var parts = relative.Split('/');
        string from = Content, to = root;
        Directory.CreateDirectory(to);
        for (int i = 0; i < parts.Length; i++)
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(from))
            {
                var name = Path.GetFileName(entry);
                if (name == parts[i]) continue;
                var link = Path.Combine(to, name);
                if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
                else File.CreateSymbolicLink(link, entry);
            }
            from = Path.Combine(from, parts[i]);
            to = Path.Combine(to, parts[i]);
            if (i < parts.Length - 1) Directory.CreateDirectory(to);
        }
        var bytes = damage(File.ReadAllBytes(from));
        if (bytes != null) File.WriteAllBytes(to, bytes);
        return root;
    }

    private static byte[] Truncated(byte[] b) => b[..(b.Length / 2)];

    private static byte[] Flipped(byte[] b)
    {
        var c = (byte[])b.Clone();
        for (int i = c.Length / 3; i < c.Length / 3 + 64; i++) c[i] ^= 0x5A;
        return c;
    }

    private const string Table = "Resources/99. DataInfo/TmQuizTable.txt";
    private const string Level = "Resources/02. Levels/GameLevel01-01.json";
    private const string Lobby = "Resources/01. Gui/Prefabs/TmWindow_Lobby.json";
    private const string Root = "Scenes/Root.json";

    public static TheoryData<string, string, string, string, string> Faults() => new()
    {
        // case, file damaged, how, the file the error names, a part of its reason
        { "table cut short", Table, "truncate", Table, "" },
        { "table bytes changed", Table, "flip", Table, "" },
        { "table missing", Table, "remove", "Scenes/Root.json", "missing asset '99. DataInfo/TmQuizTable'" },
        { "level cut short", Level, "truncate", Level, "invalid JSON" },
        { "level missing", Level, "remove", Level, "the level file is missing" },
        { "template cut short", Lobby, "truncate", "Scenes/Root.json", "TmWindow_Lobby' is broken" },
        { "scene cut short", Root, "truncate", Root, "invalid JSON" },
        { "scene missing", Root, "remove", Root, "the scene file is missing" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ADamagedGameFileEndsHeadlessAndSelfPlayingRunsWithExitCodeTwoAndOneErrorLine(string @case, string file, string how, string named, string reason)
    {
        var content = Damaged(file, how switch { "truncate" => Truncated, "flip" => Flipped, _ => _ => null });
        try
        {
            // The manifest would name each of these files first; here the format checks are what is shown.
            var env = new Dictionary<string, string> { ["TOLLMERE_CONTENT"] = content, ["TOLLMERE_CONTENT_CHECKMANIFEST"] = "false" };
            var autoplay = SmokeApp.Run(env, "--headless", "--autoplay", "--offline", "--seed", "1");
            var plain = SmokeApp.Run(env, "--headless", "--offline", "--frames", "900");
            foreach (var run in file == Level ? new[] { autoplay } : new[] { autoplay, plain })
            {
                Assert.True(run.ExitCode == 2, $"{@case}: " + run.Describe());
                var line = Assert.Single(run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Contains("A game file cannot be read: " + Path.Combine(content, named), line);
                Assert.Contains(reason, line);
                Assert.Equal(line.Trim(), Assert.Single(run.ErrorLines).Trim());
            }
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    private static Func<byte[], byte[]?> Edited(Func<string, string> edit) => bytes =>
    {
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        var changed = edit(text);
        Assert.NotEqual(text, changed);
        return System.Text.Encoding.UTF8.GetBytes(changed);
    };

    private static string First(string text, string what, string with)
    {
        int at = text.IndexOf(what, StringComparison.Ordinal);
        return at < 0 ? text : text[..at] + with + text[(at + what.Length)..];
    }

    private static string FixtureTable(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "tests", "Game.Tests", "Data", "Fixtures", name);
            if (File.Exists(file)) return file;
        }
        throw new FileNotFoundException("no table fixture " + name);
    }

    public static TheoryData<string, string, string> SenselessContent() => new()
    {
        // case, file edited, a part of the reason
        { "a grade without questions", Table, "the quiz table has no questions for grade" },
        { "a visitor asking for -5 questions", Level, "visitor 1 asks for -5 questions" },
        { "a visitor asking for no question", Level, "visitor 1 asks for 0 questions" },
        { "a level asking for 200 more questions than the grade holds", Level, "the level asks for 202 questions in all, but grade 3 has" },
        { "a level asking for two billion questions", Level, "the level asks for 2000000002 questions in all" },
        { "a level without visitors", Level, "the level has no visitors" },
        { "a monster without a look", Level, "visitor 2 has no look: there is no monster 'max'" },
        { "a level without time", Level, "the level's time is 0 seconds" },
        { "a level without health", Level, "the level's health is -10" },
    };

    [Theory]
    [MemberData(nameof(SenselessContent))]
    public void ContentThatParsesButMakesNoSenseEndsWithExitCodeTwoNamingTheFile(string @case, string file, string reason)
    {
        Func<byte[], byte[]?> edit = @case switch
        {
            "a grade without questions" => _ => File.ReadAllBytes(FixtureTable("bf-quiz-table-two-grades.bin")),
            "a visitor asking for -5 questions" => Edited(t => First(t, "\"QuizCount\": 1", "\"QuizCount\": -5")),
            "a visitor asking for no question" => Edited(t => First(t, "\"QuizCount\": 1", "\"QuizCount\": 0")),
            "a level asking for 200 more questions than the grade holds" => Edited(t => First(t, "\"QuizCount\": 1", "\"QuizCount\": 200")),
            "a level asking for two billion questions" => Edited(t => First(t, "\"QuizCount\": 1", "\"QuizCount\": 2000000000")),
            "a level without visitors" => Edited(t => System.Text.RegularExpressions.Regex.Replace(t, "\"SettingActors\": \\[[^\\]]*\\]", "\"SettingActors\": []")),
            "a monster without a look" => Edited(t => First(t, "\"ActorType\": \"Worm\"", "\"ActorType\": \"max\"")),
            "a level without time" => Edited(t => First(t, "\"GameTime\": 86.0", "\"GameTime\": 0")),
            _ => Edited(t => First(t, "\"Health\": 100", "\"Health\": -10")),
        };
        var content = Damaged(file, edit);
        try
        {
            var env = new Dictionary<string, string> { ["TOLLMERE_CONTENT"] = content, ["TOLLMERE_CONTENT_CHECKMANIFEST"] = "false" };
            var run = SmokeApp.Run(env, "--headless", "--autoplay", "--offline", "--seed", "1");
            Assert.True(run.ExitCode == 2, $"{@case}: " + run.Describe());
            var line = Assert.Single(run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("A game file cannot be read: " + Path.Combine(content, file), line);
            Assert.Contains(reason, line);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Theory]
    [InlineData(Table)]
    [InlineData(Level)]
    [InlineData(Root)]
    public void AFileChangedByOneByteSinceTheGameWasMadeIsCaughtByTheManifest(string file)
    {
        // One byte of the middle, as a mutation that still parses (a flipped answer key, a changed letter) would be.
        var content = Damaged(file, b =>
        {
            var c = (byte[])b.Clone();
            c[c.Length / 2] ^= 0x01;
            return c;
        });
        try
        {
            var run = SmokeApp.Run(new Dictionary<string, string> { ["TOLLMERE_CONTENT"] = content }, "--headless", "--offline", "--frames", "30");
            var off = SmokeApp.Run(new Dictionary<string, string> { ["TOLLMERE_CONTENT"] = content, ["TOLLMERE_CONTENT_CHECKMANIFEST"] = "false" },
                "--headless", "--offline", "--frames", "30");

            Assert.True(run.ExitCode == 2, run.Describe());
            var line = Assert.Single(run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("A game file cannot be read: " + Path.Combine(content, file), line);
            Assert.Contains("content manifest", line);
            Assert.DoesNotContain(off.LogLines, l => l.Contains("content manifest", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [WindowFact]
    public void TheWindowShowsTheMessageBoxWithTheFilesNameAndExitsWithCodeTwo()
    {
        var content = Damaged(Table, Flipped);
        try
        {
            var run = SmokeApp.Run(new Dictionary<string, string> { ["TOLLMERE_CONTENT"] = content },
                "--scene", "Root", "--offline", "--mute", "--frames", "20", "--screenshot", "{work}/box.png");
            Assert.True(run.ExitCode == 2, run.Describe());
            var shot = PngImage.Read(Path.Combine(run.WorkDir, "box.png"));
            // The cream panel in the middle, with writing on it; the dark screen around it.
            Assert.Equal((255, 248, 232), shot[shot.Width / 2, (int)(shot.Height * 0.30)]);
            Assert.True(shot.ColourCount(shot.Width / 4, shot.Height * 3 / 10, shot.Width * 3 / 4, shot.Height * 7 / 10) > 20, "no writing on the panel");
            Assert.Equal((24, 30, 48), shot[10, 10]);
            Assert.Contains(run.LogLines, l => l.Contains("A game file cannot be read: " + Path.Combine(content, Table), StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
