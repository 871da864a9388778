using System.Globalization;
using System.Text.Json;

namespace Tollmere.LearningService;

/// <summary>
/// What each level of the game brings to the gate: its visitors and their quizzes, read from the game's level files
/// ("GameLevelSS-LL.json", copied beside the program at build from the game's content; "Levels:Folder" names
/// another folder). A level's judgements report holds at most one judgement per quiz, so this bounds what a report
/// may carry. A missing or damaged file is logged and leaves its level to the general bound per report.
/// </summary>
public sealed class LevelCatalog
{
    private readonly Dictionary<(int Stage, int Level), (int Visitors, int Quizzes)> _levels = new();

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Levels");

    public LevelCatalog(string folder, ILogger<LevelCatalog>? log = null)
    {
        if (!Directory.Exists(folder))
        {
            log?.NoLevelFiles(folder);
            return;
        }
        foreach (var path in Directory.EnumerateFiles(folder, "GameLevel*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(path)["GameLevel".Length..].Split('-');
            if (name.Length != 2 || !int.TryParse(name[0], NumberStyles.None, CultureInfo.InvariantCulture, out var stage)
                || !int.TryParse(name[1], NumberStyles.None, CultureInfo.InvariantCulture, out var level)) continue;
            try
            {
                if (Read(File.ReadAllText(path)) is { } counts) _levels[(stage, level)] = counts;
                else log?.LevelWithoutVisitors(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
            {
                log?.LevelFileUnreadable(path, e.Message);
            }
        }
    }

    /// <summary>The level's visitors and the quizzes they bring in all; null for a level the catalog does not know.</summary>
    public (int Visitors, int Quizzes)? Of(int stage, int level) => _levels.TryGetValue((stage, level), out var c) ? c : null;

    private static (int, int)? Read(string json)
    {
        using var doc = JsonDocument.Parse(json);
        foreach (var component in doc.RootElement.GetProperty("components").EnumerateArray())
        {
            if (!component.TryGetProperty("type", out var type) || type.GetString() != "TmStageGameLevel") continue;
            if (!component.TryGetProperty("fields", out var fields) || !fields.TryGetProperty("SettingActors", out var actors)) return null;
            int visitors = 0, quizzes = 0;
            foreach (var actor in actors.EnumerateArray())
            {
                visitors++;
                quizzes += actor.TryGetProperty("QuizCount", out var count) ? Math.Max(0, count.GetInt32()) : 1;
            }
            return (visitors, quizzes);
        }
        return null;
    }
}
