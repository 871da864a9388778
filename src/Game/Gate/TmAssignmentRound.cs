using Tollmere.Platform;

namespace Vell.Tollmere;

/// <summary>
/// A round of a teacher's assignment: played at the gate of the stage the teacher chose (the pupil's current stage
/// when she chose none), one visitor per question of the assignment and no other question (citizens answer right,
/// monsters wrong), with the usual feedback and review. Its judgements join the pupil's review deck; its result goes
/// to the service with the assignment's id. It saves no level stars and is no level of the service's record.
/// </summary>
public static class TmAssignmentRound
{
    /// <summary>Seconds of clock per visitor, as in a review round.</summary>
    public const float SecondsPerVisitor = TmReviewRound.SecondsPerVisitor;

    /// <summary>The assignment being played, or null.</summary>
    public static TmAssignment? Current { get => TmGameSession.Current.Assignment; private set => TmGameSession.Current.Assignment = value; }

    public static bool Active => Current != null;

    /// <summary>
    /// Makes the next level a round of <paramref name="assignment"/> (null: an ordinary level): sets the grade its
    /// questions are mostly of and the stage it is played at. The level is the first of the stage.
    /// </summary>
    public static void Use(TmAssignment? assignment, int currentStage)
    {
        Current = assignment;
        if (assignment == null) return;
        TmNetDataCenter.ReviewRound = false;
        TmNetDataCenter.Grade = assignment.Questions.GroupBy(q => q.Grade).OrderByDescending(g => g.Count()).ThenBy(g => g.Key).First().Key;
        TmNetDataCenter.Stage = assignment.Stage is >= 1 and <= 6 ? assignment.Stage : Math.Clamp(currentStage, 1, 6);
        TmNetDataCenter.GameLevel = 1;
    }

    /// <summary>Replaces the level's visitors with one per question of the assignment, citizens and monsters mixed.</summary>
    public static void SetUp(TmStageGameLevel level)
    {
        var a = Current!;
        int n = a.Questions.Count;
        var monsters = level.SettingActors.Where(x => x.IsMonster).Select(x => x.ActorType).Distinct().ToArray();
        if (monsters.Length == 0) monsters = new[] { eActorType.Goblin, eActorType.Slime };
        int monsterCount = n <= 1 ? Rng.Range(0, 2) * n : Math.Clamp((n + Rng.Range(0, 2)) / 2, 1, n - 1);
        var actors = new TmStageGameLevel.NSettingActor[n];
        for (int i = 0; i < n; i++)
            actors[i] = new TmStageGameLevel.NSettingActor { IsMonster = i < monsterCount, QuizCount = 1, ActorType = monsters[i % monsters.Length] };
        for (int k = n; k > 1; k--)
        {
            int j = Rng.Range(0, k);
            (actors[j], actors[k - 1]) = (actors[k - 1], actors[j]);
        }
        level.SettingActors = actors;
        level.LevelSetting.GameTime = 20f + SecondsPerVisitor * n;
        Log.Info($"Assignment round: assignment {a.Id}, {n} question(s) at stage {TmNetDataCenter.Stage}");
    }

    /// <summary>After the level's draw is planned: its visitors carry the assignment's questions, in a shuffled order.</summary>
    public static void BeginDraw()
    {
        var questions = Current!.Questions.ToList();
        for (int k = questions.Count; k > 1; k--)
        {
            int j = Rng.Range(0, k);
            (questions[j], questions[k - 1]) = (questions[k - 1], questions[j]);
        }
        TmNetDataCenter.BeginFixedDraw(questions);
    }

    /// <summary>The round's result is shown: the pupil's progress counts it and the service hears of it.</summary>
    public static void Finished(TmStageGameLevel? level)
    {
        if (Current == null || level == null) return;
        NetworkManager.Client.Assignments.RoundPlayed(Current, level.Judgements);
    }
}
