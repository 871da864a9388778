using Tollmere.Platform;

namespace Vell.Tollmere;

/// <summary>
/// The review round: a level made of the pupil's deck questions of the chosen grade (the due ones, else the soonest
/// due), one question per visitor, played at the gate of the level template with the same rules. Its result is the
/// pupil's own: no stars are saved and nothing is reported to the learning service.
/// </summary>
public static class TmReviewRound
{
    /// <summary>Seconds of clock per visitor: the clock runs only while a visitor waits, so this is time to read and think.</summary>
    public const float SecondsPerVisitor = 15f;

    /// <summary>True while the guided practice plays: its judgements are the guide's, not the pupil's own.</summary>
    public static bool IsPractice => TmWindow_Tutorial.Instance is { IsRunning: true };

    // The level in which the guide was seen running: its result is the guide's too, even once the guide has ended.
    private static TmStageGameLevel? PracticeLevel { get => TmGameSession.Current.PracticeLevel; set => TmGameSession.Current.PracticeLevel = value; }

    /// <summary>True while the guided practice plays or for the level it was played in (its stars are not kept).</summary>
    public static bool IsPracticeLevel => TmNetDataCenter.PracticeRound || IsPractice || (PracticeLevel != null && PracticeLevel == TmStageGameLevel.Instance);

    /// <summary>
    /// A judgement of the pupil's: the questions the visitor showed go into (or move through) the pupil's deck, unless
    /// the guided practice is running or ran in this level.
    /// </summary>
    public static void Judged(TmStageGameLevel level, IReadOnlyList<TmNetData_Quiz> quizzes, int shown, bool right)
    {
        if (IsPractice)
        {
            PracticeLevel = level;
            return;
        }
        if (PracticeLevel == level || TmNetDataCenter.PracticeRound) return;
        TmNetDataCenter.RecordJudgement(quizzes, shown, right);
    }

    /// <summary>Whether the pupil has deck questions of the grade to review.</summary>
    public static bool HasQuestions(int grade) =>
        TmNetDataCenter.ReviewQuestionCount(TmPupilStore.Current.Deck, grade, TmPupilStore.CurrentSitting) > 0;

    /// <summary>Whether the pupil has any deck question that the quiz table still holds.</summary>
    public static bool HasAnyQuestions()
    {
        for (int g = TmDataInfoManager.MinGrade; g <= TmDataInfoManager.MaxGrade; g++)
            if (HasQuestions(g)) return true;
        return false;
    }

    /// <summary>
    /// Called when a level's result is shown: keeps the best stars of a level of a stage (not of the practice, a
    /// review round or an assignment's round) and the grade last played.
    /// </summary>
    public static void LevelFinished(int stars)
    {
        // Neither a review round nor an assignment's round keeps stars.
        if (TmNetDataCenter.ReviewRound || TmAssignmentRound.Active || IsPracticeLevel) return;
        var p = TmPupilStore.Current;
        bool changed = p.RecordStars(TmNetDataCenter.Grade, TmNetDataCenter.Stage, TmNetDataCenter.GameLevel, stars);
        changed |= p.RecordScore(TmNetDataCenter.Grade, TmNetDataCenter.Stage, TmNetDataCenter.GameLevel, TmNetDataCenter.Score);
        if (p.LastGrade != TmNetDataCenter.Grade || p.LastStage != TmNetDataCenter.Stage)
        {
            p.LastGrade = TmNetDataCenter.Grade;
            p.LastStage = TmNetDataCenter.Stage;
            changed = true;
        }
        if (changed) TmPupilStore.Save();
    }

    /// <summary>Replaces the level's visitors with one per review question, citizens and monsters mixed.</summary>
    public static void SetUp(TmStageGameLevel level)
    {
        int n = TmNetDataCenter.ReviewQuestionCount(TmPupilStore.Current.Deck, TmNetDataCenter.Grade, TmPupilStore.CurrentSitting);
        if (n == 0)
        {
            // Nothing left to review (다시 하기 after the last questions left the deck): the level is played as it is.
            Log.Info($"No questions of grade {TmNetDataCenter.Grade} left to review; the level is played instead");
            TmNetDataCenter.ReviewRound = false;
            return;
        }
        var monsters = level.SettingActors.Where(a => a.IsMonster).Select(a => a.ActorType).Distinct().ToArray();
        if (monsters.Length == 0) monsters = new[] { eActorType.Goblin, eActorType.Slime };
        var actors = new TmStageGameLevel.NSettingActor[Math.Max(n, 0)];
        // About half monsters, at least one of each kind when there are two visitors or more, in a random order.
        int monsterCount = n <= 1 ? Rng.Range(0, 2) * n : Math.Clamp((n + Rng.Range(0, 2)) / 2, 1, n - 1);
        for (int i = 0; i < actors.Length; i++)
            actors[i] = new TmStageGameLevel.NSettingActor { IsMonster = i < monsterCount, QuizCount = 1, ActorType = monsters[i % monsters.Length] };
        for (int k = actors.Length; k > 1; k--)
        {
            int j = Rng.Range(0, k);
            (actors[j], actors[k - 1]) = (actors[k - 1], actors[j]);
        }
        level.SettingActors = actors;
        level.LevelSetting.GameTime = 20f + SecondsPerVisitor * n;
        Log.Info($"Review round: grade {TmNetDataCenter.Grade}, {n} question(s)");
    }
}
