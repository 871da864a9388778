using System.Collections;
using System.Numerics;
using Tollmere.Platform;
using Tollmere.Platform.Content;
using Tollmere.Platform.Tweening;
using Tollmere.Rules;

namespace Vell.Tollmere;

/// <summary>The level's routines: the level loop, and each visitor's walk in, wait at the gate, judgement and exit.</summary>
public partial class TmStageGameLevel
{
    private IEnumerator Coroutine_GameLevelLoop()
    {
        _startedAt = Time.Now;
        if (TmAssignmentRound.Active) TmAssignmentRound.SetUp(this);
        else if (TmNetDataCenter.ReviewRound) TmReviewRound.SetUp(this);
        int questions = 0;
        foreach (var a in SettingActors) questions += a.QuizCount;
        TmNetDataCenter.BeginLevelDraw(TmNetDataCenter.Grade, TmNetDataCenter.Stage, questions, TmNetDataCenter.ReviewRound);
        if (TmAssignmentRound.Active) TmAssignmentRound.BeginDraw();
        for (int i = 0; i < SettingActors.Length; i++)
        {
            CurrentActorIndex = i;
            yield return coroutine_StageActor(SettingActors[i]);
        }
        BlockImage?.SetActive(false);
        TmWindow_MainGame.Instance?.OpenRetryPopup();
    }

    private IEnumerator coroutine_StageActor(NSettingActor next)
    {
        NewStageActor(next);
        _entranceJudgment = eEntranceJudgment.None;
        _answerSeconds = 0f;
        yield return coroutine_StageActorEnter();
        while (true)
        {
            if (_entranceState == eEntranceState.ActorExit && TmNetDataCenter.GameState == eGameState.Playing) break;
            if (_entranceState == eEntranceState.ActorQuiz && !TimedOut && CheckGameOver())
            {
                TimedOut = true;
                Unjudged = SettingActors.Length - Judgements.Count;
                BlockImage?.SetActive(false);
                TmWindow_MainGame.Instance?.OpenRetryPopup();
            }
            else if (CanJudge && TmNetDataCenter.GameState == eGameState.Playing && !ClockHeld)
                _answerSeconds += Time.DeltaTime;
            yield return null;
        }
        yield return coroutine_StageActorExit();
        RemoveStageObject();
        RemoveAnotherActor();
        RemoveStageActor();
        ClearTemplates();
    }

    /// <summary>How many visitors before a look may come again: a look differs from the last ones' this many.</summary>
    public const int LookSpacing = 3;

    /// <summary>Each visitor's look in the order they came (the citizen template's name, also a monster's disguise).</summary>
    public List<string> Looks { get; } = new();
    private readonly List<int> _lookHistory = new();
    private IReadOnlyList<string>? _stageLooks;

    /// <summary>
    /// A look for the next visitor, drawn evenly from those none of the last <see cref="LookSpacing"/> visitors wore,
    /// so no two visitors close together look alike (an arrested one never seems to walk straight back).
    /// </summary>
    public static int NextLook(IReadOnlyList<int> before, int looks, int spacing = LookSpacing)
    {
        Span<bool> taken = stackalloc bool[looks];
        int free = looks;
        for (int i = Math.Max(0, before.Count - Math.Min(spacing, looks - 1)); i < before.Count; i++)
        {
            int l = before[i];
            if (l < 0 || l >= looks || taken[l]) continue;
            taken[l] = true;
            free--;
        }
        int pick = Rng.Range(0, free);
        for (int l = 0; l < looks; l++)
        {
            if (taken[l]) continue;
            if (pick-- == 0) return l;
        }
        return 0;
    }

    private TmStageActor NewStageActor(NSettingActor next)
    {
        // The stage's looks as the content has them, read once a level.
        _stageLooks ??= TmCitizenLooks.OfStage(TmNetDataCenter.Stage);
        if (_stageLooks.Count == 0)
            throw new ContentException(ContentPaths.ResourceFile(TmCitizenLooks.PathOf($"Human{TmNetDataCenter.Stage}0"), ".json"), $"stage {TmNetDataCenter.Stage} has no citizen looks");
        int r = NextLook(_lookHistory, _stageLooks.Count);
        _lookHistory.Add(r);
        var look = _stageLooks[r];
        Looks.Add(look);
        var node = InstantiateTemplate(TmCitizenLooks.PathOf(look), new Vector3(EntryX, 0, 0), Quaternion.Identity, null);
        _currentActor = node?.GetComponent<TmStageActor>();
        _currentSettingActor = next;
        TmNetDataCenter.DrawVisitorQuizzes(next.IsMonster, next.QuizCount, next.NetQuizzes);
        if (_currentActor == null) throw new InvalidOperationException($"Citizen template {look} has no TmStageActor.");
        _currentActor.Node.LocalScale = WalkScale;
        _currentActor.Node.Position += new Vector3(0, RoadY, 0);
        ShowQuiz(0);
        return _currentActor;
    }

    private IEnumerator coroutine_StageActorEnter()
    {
        ChangeEntranceState(eEntranceState.ActorEnter);
        BlockImage?.SetActive(false);
        yield return coroutine_MoveStageActor(0f);
        ChangeEntranceState(eEntranceState.ActorQuiz);
    }

    private IEnumerator coroutine_MoveStageActor(float targetX)
    {
        yield return null;
        var actor = _currentActor!;
        actor.PlayMotion("walk");
        Tween.MoveX(actor.Node, targetX, 3f);
        yield return new WaitForSeconds(3f);
        actor.PlayMotion("idle");
    }

    private IEnumerator coroutine_StageActorExit()
    {
        BlockImage?.SetActive(true);
        LevelOutcome result;
        var setting = _currentSettingActor!;
        var quiz = _currentQuiz;
        int shownQuizzes = _currentQuizIndex + 1;
        bool approved = _entranceJudgment == eEntranceJudgment.Approved;
        // The judgement counts the moment it is made: the play-out below only shows it.
        var record = new TmJudgementRecord(setting.NetQuizzes.ToList(), setting.IsMonster, approved, _answerSeconds);
        Judgements.Add(record);
        TmReviewRound.Judged(this, setting.NetQuizzes, shownQuizzes, record.Right);
        int scoreChange = record.Right ? VisitorScore(setting) : 0;
        int healthChange = record.Right ? 0 : -WrongHealthPenalty;
        calculateInfomation(record.Right ? LevelOutcome.Success : LevelOutcome.Fail, scoreChange);
        TmWindow_MainGame.Instance?.ShowJudgementFeedback(record, scoreChange, healthChange);
        JudgementMade?.Invoke(record, scoreChange, healthChange);
        if (setting.IsMonster)
        {
            if (approved)
            {
                Log.Info("몬스터 입국 승인함");
                result = LevelOutcome.Fail;
                revealStageActor();
                yield return null;
                _currentActor!.PlayMotion("hurt");
                yield return new WaitForSeconds(2f);
                yield return coroutine_MoveStageActor(11f);
            }
            else
            {
                Log.Info("몬스터 입국 거절함");
                result = LevelOutcome.Success;
                revealStageActor();
                yield return null;
                _currentActor!.PlayMotion("die");
                yield return coroutine_ArrestStageActor();
            }
        }
        else
        {
            if (approved)
            {
                Log.Info("시민 입국 승인함");
                result = LevelOutcome.Success;
                _currentActor!.PlayMotion("dance2");
                yield return new WaitForSeconds(2f);
                yield return coroutine_MoveStageActor(-11f);
            }
            else
            {
                Log.Info("시민 입국 거절함");
                result = LevelOutcome.Fail;
                _currentActor!.PlayMotion("sad");
                yield return coroutine_ArrestStageActor();
            }
        }

        var fx = InstantiateTemplate("03. FX/FX_" + OutcomeName(result), JudgementFxPosition, Quaternion.Identity, null);
        if (fx != null) _stageFXs.Add(fx);
        playResultSound(result);
        TmWindow_MainGame.Instance?.HideJudgementFeedback();
        Judged?.Invoke(setting, quiz, result == LevelOutcome.Success);
        yield return new WaitForSeconds(4f);
    }

    private void revealStageActor()
    {
        var p = _currentActor!.Node.Position;
        var name = _currentSettingActor!.ActorType.ToString();
        RemoveStageActor();
        var monster = InstantiateTemplate("01. Actors/Monsters/" + name, p, Quaternion.Identity, null);
        _currentActor = monster?.GetComponent<TmStageActor>()
            ?? throw new InvalidOperationException($"Monster template {name} has no TmStageActor.");
        var fx = InstantiateTemplate("03. FX/FX_Explosion", p + UnmaskFxOffset, Quaternion.Identity, null);
        if (fx != null) _stageFXs.Add(fx);
        _currentActor.Node.LocalScale = TurnedScale;
    }

    private IEnumerator coroutine_ArrestStageActor()
    {
        var p = _currentActor!.Node.Position;
        var police1 = InstantiateTemplate("01. Actors/Humans/Police", new Vector3(EntryX, RoadY, 0), Quaternion.Identity, null);
        var police2 = InstantiateTemplate("01. Actors/Humans/Police", new Vector3(EntryX, RoadY, 0), Quaternion.Identity, null);
        if (police1 == null || police2 == null) throw new InvalidOperationException("Police template is missing.");
        _anotherActors.Add(police1);
        _anotherActors.Add(police2);
        police1.LocalScale = WalkScale;
        police2.LocalScale = WalkScale;
        yield return null;

        var a1 = police1.GetComponent<TmStageActor>();
        var a2 = police2.GetComponent<TmStageActor>();
        a1?.PlayMotion("run");
        a2?.PlayMotion("run");
        Tween.Move(police1, new Vector3(p.X - OfficerSpread, p.Y, p.Z), 1f);
        Tween.Move(police2, new Vector3(p.X + OfficerSpread, p.Y, p.Z), 1f);
        yield return new WaitForSeconds(1f);

        police1.LocalScale = TurnedScale;
        a1?.PlayMotion("idle");
        a2?.PlayMotion("attack-stab");
        yield return new WaitForSeconds(2f);

        var actor = _currentActor!;
        actor.Node.LocalScale = TurnedScale;
        a1?.PlayMotion("push");
        a2?.PlayMotion("pull");
        actor.PlayMotion("walk");
        Tween.MoveLocalX(police1, 20f, 1f).SetEase(Ease.Linear);
        Tween.MoveLocalX(police2, 20f, 1f).SetEase(Ease.Linear);
        Tween.MoveLocalX(actor.Node, 20f, 1f).SetEase(Ease.Linear);
        yield return new WaitForSeconds(1f);
    }
}
