using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tollmere.Rules;

/// <summary>
/// The level grid: the stages, the levels of each stage and each level's difficulty, as the level files make it. A level
/// is the file <c>GameLevelSS-LL.json</c> (stage SS, level LL, two digits each) in the levels folder, and its difficulty
/// (1 to 3, the lobby's marks) is the member <c>LevelSetting.Difficulty</c> of its <c>TmStageGameLevel</c>. The stages
/// run from 1 without a gap, and so do the levels of each stage; a stage may hold more levels than another. Adding a
/// level is adding its file.
/// </summary>
public sealed partial class LevelGrid
{
    /// <summary>The folder of the level files, under the content's resources.</summary>
    public const string ResourceFolder = "02. Levels";

    /// <summary>The stages the lobby has villages for (each with its own background and citizens).</summary>
    public const int MaxStages = 6;

    /// <summary>The most levels a stage may hold: two rows of cards on the level choice.</summary>
    public const int MaxLevelsPerStage = 12;

    public const int MinDifficulty = 1;
    public const int MaxDifficulty = 3;

    /// <summary>The component and the member of a level file that hold its difficulty.</summary>
    public const string LevelComponent = "TmStageGameLevel", DifficultyMember = "LevelSetting.Difficulty";

    // Difficulty of each level by stage, both from 1; 0 where a grid made from limits alone does not know it.
    private readonly int[][] _difficulty;

    private LevelGrid(int[][] difficulty) => _difficulty = difficulty;

    public int Stages => _difficulty.Length;

    /// <summary>The levels of a stage (0 for a stage the grid does not have).</summary>
    public int LevelsIn(int stage) => stage >= 1 && stage <= Stages ? _difficulty[stage - 1].Length : 0;

    /// <summary>The levels of the stage that holds the most.</summary>
    public int MostLevels => _difficulty.Length == 0 ? 0 : _difficulty.Max(s => s.Length);

    public int TotalLevels => _difficulty.Sum(s => s.Length);

    public bool Contains(int stage, int level) => level >= 1 && level <= LevelsIn(stage);

    /// <summary>The level's difficulty, 1 to 3; 0 for a level outside the grid or a grid made from limits alone.</summary>
    public int DifficultyOf(int stage, int level) => Contains(stage, level) ? _difficulty[stage - 1][level - 1] : 0;

    /// <summary>The file name of a level: "GameLevel01-06.json".</summary>
    public static string FileName(int stage, int level) =>
        string.Format(CultureInfo.InvariantCulture, "GameLevel{0:00}-{1:00}.json", stage, level);

    /// <summary>
    /// A grid of <paramref name="stages"/> stages of <paramref name="levelsPerStage"/> levels each whose difficulties
    /// are not known: what a learning service holds when no level files are beside it.
    /// </summary>
    public static LevelGrid Uniform(int stages, int levelsPerStage)
    {
        if (stages < 1 || levelsPerStage < 1) throw new ArgumentOutOfRangeException(nameof(stages), "a grid has at least one stage of one level");
        return new LevelGrid(Enumerable.Range(0, stages).Select(_ => new int[levelsPerStage]).ToArray());
    }

    /// <summary>True when the folder holds any file named like a level ("GameLevel….json").</summary>
    public static bool HasLevelFiles(string folder) =>
        Directory.Exists(folder) && Directory.EnumerateFiles(folder, "GameLevel*.json").Any();

    /// <summary>The grid of the level files in <paramref name="folder"/>.</summary>
    /// <exception cref="LevelGridException">the files do not make a grid; the exception names the file at fault</exception>
    public static LevelGrid Read(string folder)
    {
        if (!Directory.Exists(folder)) throw new LevelGridException(FileName(1, 1), "the level file is missing: there is no levels folder " + folder);
        var files = new List<(string Name, string Text)>();
        foreach (var path in Directory.EnumerateFiles(folder, "GameLevel*.json").Order(StringComparer.Ordinal))
        {
            string text;
            try { text = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new LevelGridException(Path.GetFileName(path), "the level file cannot be read: " + e.Message);
            }
            files.Add((Path.GetFileName(path), text));
        }
        return FromFiles(files);
    }

    /// <summary>The grid of level files given by name ("GameLevel01-01.json") and text.</summary>
    /// <exception cref="LevelGridException">the files do not make a grid; the exception names the file at fault</exception>
    public static LevelGrid FromFiles(IEnumerable<(string Name, string Text)> files)
    {
        var levels = new SortedDictionary<(int Stage, int Level), int>();
        foreach (var (name, text) in files)
        {
            if (!name.StartsWith("GameLevel", StringComparison.Ordinal) || !name.EndsWith(".json", StringComparison.Ordinal)) continue;
            var m = FileNamePattern().Match(name);
            if (!m.Success)
                throw new LevelGridException(name, "a level file is named GameLevelSS-LL.json, with the stage SS and the level LL in two digits each (GameLevel01-06.json)");
            int stage = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), level = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            if (stage < 1 || stage > MaxStages)
                throw new LevelGridException(name, string.Format(CultureInfo.InvariantCulture, "stage {0} does not exist: the lobby has stages 1 to {1}", stage, MaxStages));
            if (level < 1 || level > MaxLevelsPerStage)
                throw new LevelGridException(name, string.Format(CultureInfo.InvariantCulture, "level {0} does not exist: a stage has levels 1 to at most {1}", level, MaxLevelsPerStage));
            levels[(stage, level)] = Difficulty(name, text);
        }
        if (levels.Count == 0) throw new LevelGridException(FileName(1, 1), "the level file is missing: there are no level files");
        int stages = levels.Keys.Max(k => k.Stage);
        var grid = new int[stages][];
        for (int s = 1; s <= stages; s++)
        {
            var mine = levels.Where(l => l.Key.Stage == s).ToList();
            if (mine.Count == 0)
                throw new LevelGridException(FileName(s, 1), string.Format(CultureInfo.InvariantCulture,
                    "the level file is missing: stage {0} has no levels, but stage {1} has", s, stages));
            int last = mine[^1].Key.Level;
            for (int l = 1; l <= last; l++)
                if (!levels.ContainsKey((s, l)))
                    throw new LevelGridException(FileName(s, l), string.Format(CultureInfo.InvariantCulture,
                        "the level file is missing: stage {0} has levels up to {1}, so it needs every level before it", s, last));
            grid[s - 1] = mine.Select(l => l.Value).ToArray();
        }
        return new LevelGrid(grid);
    }

    /// <summary>The difficulty a level file gives, checked.</summary>
    private static int Difficulty(string name, string text)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Disallow }); }
        catch (JsonException e)
        {
            throw new LevelGridException(name, string.Format(CultureInfo.InvariantCulture, "invalid JSON at line {0}, byte {1}: {2}",
                (e.LineNumber ?? 0) + 1, (e.BytePositionInLine ?? 0) + 1, e.Message));
        }
        using (doc)
        {
            var member = "the member " + DifficultyMember + " of its " + LevelComponent;
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("components", out var components)
                || components.ValueKind != JsonValueKind.Array)
                throw new LevelGridException(name, "the level has no " + LevelComponent + " component");
            foreach (var component in components.EnumerateArray())
            {
                if (component.ValueKind != JsonValueKind.Object || !component.TryGetProperty("type", out var type)
                    || type.ValueKind != JsonValueKind.String || type.GetString() != LevelComponent) continue;
                if (!component.TryGetProperty("fields", out var fields) || fields.ValueKind != JsonValueKind.Object
                    || !fields.TryGetProperty("LevelSetting", out var setting) || setting.ValueKind != JsonValueKind.Object
                    || !setting.TryGetProperty("Difficulty", out var difficulty))
                    throw new LevelGridException(name, string.Format(CultureInfo.InvariantCulture,
                        "the level has no difficulty: give it {0} to {1} ({2})", MinDifficulty, MaxDifficulty, member));
                if (difficulty.ValueKind != JsonValueKind.Number || !difficulty.TryGetInt32(out var value) || value < MinDifficulty || value > MaxDifficulty)
                    throw new LevelGridException(name, string.Format(CultureInfo.InvariantCulture,
                        "the level's difficulty is {0}; it must be a whole number from {1} to {2} ({3})", difficulty.GetRawText(), MinDifficulty, MaxDifficulty, member));
                return value;
            }
            throw new LevelGridException(name, "the level has no " + LevelComponent + " component");
        }
    }

    [GeneratedRegex(@"^GameLevel([0-9]{2})-([0-9]{2})\.json$", RegexOptions.CultureInvariant)]
    private static partial Regex FileNamePattern();
}
