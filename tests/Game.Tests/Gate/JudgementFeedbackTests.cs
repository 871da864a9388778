using Tollmere.Platform;
using Tollmere.Platform.UI;
using Vell;
using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Gate;

public class JudgementFeedbackTests
{
    [Theory]
    [InlineData(Key.O)]
    [InlineData(Key.X)]
    [InlineData(null)]
    public void AClickWhileTheVisitorStillWalksInChangesNothingAndIsSilent(Key? key)
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(60f, (false, 1), (true, 1));
        var sounds = new List<string>();
        VSoundManager.Instance.EffectRequested += sounds.Add;
        // The answer is on show before the visitor has reached the gate.
        Assert.True(g.RunUntil(() => g.Window.AnswerShown, 5f));
        Assert.Equal(eEntranceState.ActorEnter, g.Level.EntranceState);
        Assert.False(g.Window.Quiz.JudgementButtons!.Interactable);
        if (key is { } k) g.Host.PressKey(k); else g.Host.Click(TmLayout.PassButton);

        Assert.True(g.WaitForAnswer());
        g.Run(1f);
        Assert.Equal(eEntranceState.ActorQuiz, g.Level.EntranceState);
        Assert.Empty(g.Level.Judgements);
        Assert.Equal((0, 100), (TmNetDataCenter.Score, g.Level.LevelSetting.Health));
        Assert.DoesNotContain("Sound_JudgementButton", sounds);
        // Once it stands at the gate the same click counts.
        Assert.True(g.Window.Quiz.JudgementButtons.Interactable);
        g.Pass();
        Assert.Single(g.Level.Judgements);
        Assert.Contains("Sound_JudgementButton", sounds);
    }

    [Theory]
    [InlineData(false, true, "맞았어요!", "진짜 시민이었어요", "점수 +10")]
    [InlineData(true, false, "맞았어요!", "변장한 몬스터였어요", "점수 +")]
    [InlineData(false, false, "앗, 틀렸어요", "[통과] 버튼을 눌러야 했어요", "체력 -10 · 시간 -5초")]
    [InlineData(true, true, "앗, 틀렸어요", "[체포] 버튼을 눌러야 했어요", "체력 -10 · 시간 -5초")]
    public void TheClickShowsAtOnceWhatItDidAndThePanelIsNeverAnEmptyFrame(bool monster, bool pass, string headline, string detail, string change)
    {
        using var g = new GameHarness();
        g.OpenCustomLevel(60f, (monster, 1), (false, 1));
        Assert.True(g.WaitForAnswer());
        var timer = TmNetDataCenter.GameTimer;
        if (pass) g.Pass(); else g.Arrest();

        var quiz = g.Window.Quiz;
        Assert.True(quiz.FeedbackRoot!.ActiveInHierarchy);
        Assert.Equal(headline, quiz.FeedbackTitle!.Value);
        Assert.Contains(detail, quiz.FeedbackDetail!.Value);
        Assert.StartsWith(change, quiz.FeedbackChange!.Value);
        Assert.False(quiz.Question2!.Node.ActiveInHierarchy);
        Assert.False(quiz.AnswerRoot!.ActiveInHierarchy);
        bool right = monster != pass;
        Assert.Equal(right, quiz.FeedbackMarkRight!.ActiveSelf);
        Assert.Equal(!right, quiz.FeedbackMarkWrong!.ActiveSelf);
        // Score, health and time have changed at the click, before the visitor's play-out.
        Assert.Equal(right, TmNetDataCenter.Score > 0);
        Assert.Equal(right ? 100 : 90, g.Level.LevelSetting.Health);
        Assert.Equal(right ? timer : timer - 5f, TmNetDataCenter.GameTimer, 1);
        Assert.Equal(right ? "100" : "90", g.Window.Information.Health!.Value);
        Assert.False(quiz.JudgementButtons!.Interactable);

        // Through the unmasking or arrest and until the next quiz, the panel shows either the feedback or a quiz.
        bool emptyFrame = false;
        g.RunUntil(() =>
        {
            var panelShown = quiz.QuizRoot!.ActiveInHierarchy;
            if (panelShown && !quiz.FeedbackRoot.ActiveInHierarchy && !quiz.Question2.Node.ActiveInHierarchy) emptyFrame = true;
            return g.Level.CurrentActorIndex == 1 && g.Window.AnswerShown;
        }, 30f);
        Assert.False(emptyFrame);
        Assert.False(quiz.FeedbackRoot.ActiveInHierarchy);
        Assert.Empty(g.Errors);
    }
}
