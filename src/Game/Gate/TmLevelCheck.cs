using System.Globalization;
using Tollmere.Platform.Content;

namespace Vell.Tollmere;

/// <summary>
/// What a level must ask for to be playable, beyond what its file's format allows: a time and a health above 0,
/// visitors, at least one question per visitor and no more questions in all than the grade's table holds (a level
/// draws each question once), and a look for every visitor (at least one citizen of the stage, and the drawing of each monster
/// kind). A level that asks for anything else would stand at an empty gate with its clock stopped.
/// </summary>
public static class TmLevelCheck
{
    /// <summary>An hour: more than any level is meant to last.</summary>
    public const float MaxGameTime = 3600f;

    public static string CitizenPath(int stage, int look) =>
        "01. Actors/Humans/Human" + stage.ToString(CultureInfo.InvariantCulture) + look.ToString(CultureInfo.InvariantCulture);

    public static string MonsterPath(eActorType kind) => "01. Actors/Monsters/" + kind;

    /// <summary>Refuses the level the game is opening, naming its file, when it cannot be played.</summary>
    /// <exception cref="ContentException">the level asks for something it cannot have</exception>
    public static void ThrowIfUnplayable(TmStageGameLevel level)
    {
        int grade = TmNetDataCenter.Grade, stage = TmNetDataCenter.Stage;
        int? held = TmDataInfoManager.Instance != null && TmDataInfoManager.QuizDatas.TryGetValue(grade, out var list) ? list?.Count ?? 0 : null;
        if (Problem(level, grade, stage, held, Resources.Exists<Template>, TmCitizenLooks.OfStage(stage).Count) is not { } problem) return;
        var path = TmScene_MainGame.LevelPath(stage, TmNetDataCenter.GameLevel);
        throw new ContentException(Resources.FindFile<Template>(path) ?? path + ".json", problem);
    }

    /// <summary>
    /// What makes the level unplayable, in words for the log and the pupil's message; null when nothing does.
    /// <paramref name="gradeQuestions"/> is the number of questions the grade holds (null: no table to count);
    /// <paramref name="citizenLooks"/> the number of citizen looks the content has for the stage.
    /// </summary>
    public static string? Problem(TmStageGameLevel level, int grade, int stage, int? gradeQuestions, Func<string, bool> lookExists, int citizenLooks)
    {
        var setting = level.LevelSetting;
        if (setting == null) return "the level has no setting (member LevelSetting)";
        if (!float.IsFinite(setting.GameTime) || setting.GameTime <= 0f || setting.GameTime > MaxGameTime)
            return string.Format(CultureInfo.InvariantCulture, "the level's time is {0} seconds; it must be more than 0 and at most {1} (member GameTime)", setting.GameTime, MaxGameTime);
        if (setting.Health <= 0)
            return string.Format(CultureInfo.InvariantCulture, "the level's health is {0}; it must be more than 0 (member Health)", setting.Health);
        var visitors = level.SettingActors;
        if (visitors == null || visitors.Length == 0) return "the level has no visitors (member SettingActors)";
        long questions = 0;
        for (int i = 0; i < visitors.Length; i++)
        {
            var visitor = visitors[i];
            if (visitor == null) return string.Format(CultureInfo.InvariantCulture, "visitor {0} is empty (member SettingActors)", i + 1);
            if (visitor.QuizCount < 1)
                return string.Format(CultureInfo.InvariantCulture, "visitor {0} asks for {1} questions; a visitor asks at least one (member QuizCount)", i + 1, visitor.QuizCount);
            questions += visitor.QuizCount;
            if (visitor.IsMonster && (!Enum.IsDefined(visitor.ActorType) || visitor.ActorType == eActorType.max || !lookExists(MonsterPath(visitor.ActorType))))
                return string.Format(CultureInfo.InvariantCulture, "visitor {0} has no look: there is no monster '{1}' (member ActorType)", i + 1, visitor.ActorType);
        }
        if (gradeQuestions is { } held && questions > held)
            return string.Format(CultureInfo.InvariantCulture, "the level asks for {0} questions in all, but grade {1} has {2} in the quiz table (member QuizCount)", questions, grade, held);
        if (citizenLooks == 0)
            return string.Format(CultureInfo.InvariantCulture, "the visitors have no look: stage {0} has no citizen ({1} and on)", stage, CitizenPath(stage, 0));
        return null;
    }
}
