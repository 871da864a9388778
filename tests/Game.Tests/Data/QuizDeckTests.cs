using Vell.Tollmere;
using Xunit;

namespace Game.Tests.Data;

/// <summary>The review deck's boxes over simulated sittings.</summary>
public class QuizDeckTests
{
    /// <summary>
    /// One question through sittings; each step is (sitting, judged right?, box after it or 0 when it has left the
    /// deck, sitting it is due from after it).
    /// </summary>
    public static TheoryData<string, (int sitting, bool right, int box, int due)[]> Schedules => new()
    {
        { "right each time it is due leaves after four boxes", new[] { (1, false, 1, 1), (1, true, 2, 2), (2, true, 3, 5), (5, true, 4, 12), (12, true, 0, 0) } },
        { "a first-box question judged right in the same sitting moves up at once", new[] { (3, false, 1, 3), (3, true, 2, 4) } },
        { "a wrong answer sends it back to the first box, due at once", new[] { (1, false, 1, 1), (1, true, 2, 2), (2, true, 3, 5), (5, false, 1, 5), (5, true, 2, 6) } },
        { "right answers before it is due do not count", new[] { (1, false, 1, 1), (1, true, 2, 2), (1, true, 2, 2), (2, true, 3, 5), (4, true, 3, 5) } },
        { "a right answer for a question never missed adds nothing", new[] { (1, true, 0, 0) } },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void QuestionsMoveThroughTheBoxes(string name, (int sitting, bool right, int box, int due)[] steps)
    {
        var deck = new TmQuizDeck();
        foreach (var (sitting, right, box, due) in steps)
        {
            deck.Record("G4-001", 4, right, sitting);
            var e = deck.Find("G4-001");
            Assert.True((e?.Box ?? 0, e?.DueSitting ?? 0) == (box, due), $"{name}: sitting {sitting}, right {right}: box {e?.Box} due {e?.DueSitting}");
        }
    }

    [Fact]
    public void AReviewRoundMovesAQuestionUpBeforeItIsDueButOnceASitting()
    {
        var deck = new TmQuizDeck();
        deck.Record("G4-001", 4, right: false, sitting: 1);
        deck.Record("G4-001", 4, right: true, sitting: 1, practised: true);
        deck.Record("G4-001", 4, right: true, sitting: 1, practised: true);
        Assert.Equal((2, 2), (deck.Find("G4-001")!.Box, deck.Find("G4-001")!.DueSitting));
        // Four sittings of review empty the deck, whatever is due.
        for (int sitting = 2; sitting <= 4; sitting++) deck.Record("G4-001", 4, right: true, sitting, practised: true);
        Assert.Equal(0, deck.Count);
    }
}
