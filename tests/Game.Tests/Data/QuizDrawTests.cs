using Tollmere.Platform;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Data.TableFiles;

namespace Game.Tests.Data;

/// <summary>The draw of the visitors' questions: no repeats, difficulty by stage, the deck's share, honest visitors.</summary>
public sealed class QuizDrawTests : IDisposable
{
    public QuizDrawTests()
    {
        Reset();
        Settings.ClearOverrides();
    }

    public void Dispose()
    {
        Reset();
        Settings.ClearOverrides();
        Rng.Reseed();
    }

    private static TmDataInfo_Quiz Rated(string code, int grade, int difficulty)
    {
        var q = Quiz(code, grade, code.GetHashCode() & 1, "머리#" + code);
        q.Difficulty = difficulty;
        return q;
    }

    /// <summary>A table whose grade 4 holds the given number of questions of difficulty 1, 2 and 3.</summary>
    private static void LoadGrade4(int band1, int band2, int band3)
    {
        var rows = new List<TmDataInfo_Quiz> { Quiz("g3", 3), Quiz("g5", 5), Quiz("g6", 6) };
        int n = 0;
        foreach (var (count, band) in new[] { (band1, 1), (band2, 2), (band3, 3) })
            for (int i = 0; i < count; i++) rows.Add(Rated($"G4-{++n:000}", 4, band));
        TmDataInfoManager.LoadAll(TableOf(rows.ToArray()));
        TmNetDataCenter.InitVirtualDatas();
    }

    /// <summary>Draws one level: each visitor (monster?, questions) in order; the questions of each visitor.</summary>
    private static List<(bool monster, List<TmNetData_Quiz> quizzes)> DrawLevel(int stage, (bool monster, int count)[] visitors, TmQuizDeck? deck = null, int sitting = 1, bool review = false)
    {
        TmNetDataCenter.BeginLevelDraw(4, stage, visitors.Sum(v => v.count), deck ?? new TmQuizDeck(), sitting, review, TmNetDataCenter.DifficultyByStage);
        var drawn = new List<(bool, List<TmNetData_Quiz>)>();
        foreach (var (monster, count) in visitors)
        {
            var list = new List<TmNetData_Quiz>();
            TmNetDataCenter.DrawVisitorQuizzes(monster, count, list);
            drawn.Add((monster, list));
        }
        return drawn;
    }

    private static (bool, int)[] Visitors(params int[] counts) => counts.Select((c, i) => (i % 3 == 1, c)).ToArray();

    [Theory]
    [InlineData(10, 10, 10, new[] { 1, 2, 3, 3, 2, 1, 2, 3 })] // 17 of 30
    [InlineData(3, 3, 3, new[] { 3, 3, 3 })]                   // the whole grade, banded too thinly for the level
    [InlineData(0, 40, 0, new[] { 3, 3, 3, 3, 2, 2, 2, 2, 2, 1 })]
    public void NoQuestionComesTwiceInALevelWhileTheGradeHasOthers(int b1, int b2, int b3, int[] counts)
    {
        LoadGrade4(b1, b2, b3);
        for (int seed = 0; seed < 200; seed++)
        {
            Rng.SetSeed(seed);
            TmNetDataCenter.ForgetMetQuizzes();
            foreach (var stage in new[] { 1, 4, 6 })
            {
                var codes = DrawLevel(stage, Visitors(counts)).SelectMany(v => v.quizzes).Select(q => q.QuestionCode).ToList();
                Assert.True(codes.Count == codes.Distinct().Count(), $"seed {seed} stage {stage}: {string.Join(",", codes)}");
            }
        }
    }

    [Fact]
    public void QuestionsNotMetInTheSittingComeBeforeThoseMet()
    {
        LoadGrade4(24, 0, 0);
        Rng.SetSeed(3);
        var met = new HashSet<string>();
        // Three levels of eight from 24: each meets eight new ones; the fourth has to repeat, the longest ago first.
        for (int level = 0; level < 3; level++)
        {
            var codes = DrawLevel(1, Visitors(3, 3, 2)).SelectMany(v => v.quizzes).Select(q => q.QuestionCode).ToList();
            Assert.Empty(codes.Intersect(met));
            met.UnionWith(codes);
        }
        Assert.Equal(24, met.Count);
    }

    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 2, 0)]
    [InlineData(4, 2, 0)]
    [InlineData(5, 3, 2)]
    [InlineData(6, 3, 2)]
    public void EachStageDrawsMostlyItsBandWithAShareOfTheNeighbours(int stage, int band, int neighbour)
    {
        LoadGrade4(30, 30, 30);
        foreach (var counts in new[] { new[] { 1, 1, 1 }, new[] { 2, 2, 1, 1 }, new[] { 3, 3, 3, 3, 3, 3, 3, 3, 3, 3 } })
        {
            for (int seed = 0; seed < 50; seed++)
            {
                Rng.SetSeed(seed);
                var bands = DrawLevel(stage, Visitors(counts)).SelectMany(v => v.quizzes).Select(q => q.Difficulty).ToList();
                Assert.True(bands.Count(b => b == band) * 2 >= bands.Count, $"stage {stage}, {bands.Count} questions: {string.Join("", bands)}");
                Assert.True(bands.Any(b => b != band), $"stage {stage}, {bands.Count} questions: no neighbour in {string.Join("", bands)}");
                Assert.All(bands, b => Assert.True(Math.Abs(b - band) <= 1, $"stage {stage} drew band {b}"));
                if (neighbour != 0) Assert.All(bands, b => Assert.True(b == band || b == neighbour));
            }
        }
    }

    [Fact]
    public void WithDifficultyByStageOffEveryStageDrawsFromTheWholeGrade()
    {
        Settings.Set(TmNetDataCenter.DifficultyByStageKey, "false");
        LoadGrade4(30, 30, 30);
        var perBand = new int[4];
        for (int seed = 0; seed < 100; seed++)
        {
            Rng.SetSeed(seed);
            foreach (var q in DrawLevel(1, Visitors(3, 3, 3, 3)).SelectMany(v => v.quizzes)) perBand[q.Difficulty]++;
        }
        // 1200 questions drawn at stage 1: about a third from each band.
        Assert.All(perBand[1..], n => Assert.InRange(n, 340, 460));
    }

    [Fact]
    public void ABandThatRunsShortIsFilledFromTheNeighbourThenTheGrade()
    {
        LoadGrade4(2, 3, 20);
        Rng.SetSeed(5);
        var bands = DrawLevel(1, Visitors(3, 3, 3)).SelectMany(v => v.quizzes).Select(q => q.Difficulty).OrderBy(b => b).ToList();
        Assert.Equal(new[] { 1, 1, 2, 2, 2, 3, 3, 3, 3 }, bands);
    }

    private static TmQuizDeck DeckOf(int first, int count, int due)
    {
        var deck = new TmQuizDeck();
        for (int i = first; i < first + count; i++) deck.Record($"G4-{i:000}", 4, right: false, sitting: due);
        return deck;
    }

    [Theory]
    [InlineData(new[] { 1, 1 }, 0)]
    [InlineData(new[] { 1, 1, 1 }, 1)]
    [InlineData(new[] { 3, 3, 3, 1 }, 3)]
    [InlineData(new[] { 3, 3, 3, 3, 3, 3, 3, 3, 3, 3 }, 10)]
    public void DueDeckQuestionsMakeUpAtMostAThirdOfALevel(int[] counts, int expected)
    {
        LoadGrade4(40, 40, 40);
        var deck = DeckOf(1, 60, due: 2);                                          // 60 due questions
        foreach (var e in DeckOf(61, 20, due: 2).Entries) { e.DueSitting = 5; deck.AddLoaded(e); } // 20 not due yet
        for (int seed = 0; seed < 30; seed++)
        {
            Rng.SetSeed(seed);
            var codes = DrawLevel(3, Visitors(counts), deck, sitting: 3).SelectMany(v => v.quizzes).Select(q => q.QuestionCode).ToList();
            Assert.Equal(expected, codes.Count(c => deck.Find(c) is { DueSitting: <= 3 }));
            Assert.DoesNotContain(codes, c => deck.Find(c) is { DueSitting: > 3 });
        }
    }

    [Fact]
    public void AReviewRoundPlaysTheDueDeckQuestionsOrElseTheSoonestDue()
    {
        LoadGrade4(10, 10, 10);
        var deck = DeckOf(1, 3, due: 2);
        foreach (var (code, due) in new[] { ("G4-011", 6), ("G4-012", 4), ("G4-013", 4) })
            deck.AddLoaded(new TmQuizDeck.Entry { Code = code, Grade = 4, Box = 3, DueSitting = due });
        deck.AddLoaded(new TmQuizDeck.Entry { Code = "G5-001", Grade = 5, DueSitting = 1 });

        foreach (var (sitting, expected) in new[] { (2, "G4-001,G4-002,G4-003"), (4, "G4-001,G4-002,G4-003,G4-012,G4-013"), (1, "G4-001,G4-002,G4-003,G4-011,G4-012,G4-013") })
        {
            int n = TmNetDataCenter.ReviewQuestionCount(deck, 4, sitting);
            var codes = DrawLevel(1, Enumerable.Repeat((false, 1), n).ToArray(), deck, sitting, review: true).SelectMany(v => v.quizzes).Select(q => q.QuestionCode);
            Assert.Equal(expected, string.Join(",", codes.Order()));
        }
        // With none due, the soonest due, in that order, up to the round's size.
        var many = DeckOf(1, 12, due: 3);
        foreach (var e in many.Entries.Take(4)) e.DueSitting = 9;
        var soonest = DrawLevel(1, Enumerable.Repeat((false, 1), TmNetDataCenter.ReviewQuestionCount(many, 4, 2)).ToArray(), many, 2, review: true)
            .SelectMany(v => v.quizzes).Select(q => q.QuestionCode);
        Assert.Equal(Enumerable.Range(5, 8).Select(i => $"G4-{i:000}"), soonest.Order());
    }

    [Theory]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(12)]
    public void ACitizenNeverShowsAQuestionAMonsterShowedBeforeInTheLevel(int gradeSize)
    {
        LoadGrade4(gradeSize, 0, 0);
        var visitors = new[] { (true, 3), (false, 3), (true, 2), (false, 2), (true, 1), (false, 3), (false, 1) }; // 15 questions
        for (int seed = 0; seed < 200; seed++)
        {
            Rng.SetSeed(seed);
            var byMonster = new HashSet<TmNetData_Quiz>();
            foreach (var (monster, quizzes) in DrawLevel(1, visitors))
            {
                Assert.Equal(quizzes.Count, quizzes.Distinct().Count());
                if (monster) byMonster.UnionWith(quizzes);
                else Assert.DoesNotContain(quizzes, byMonster.Contains);
            }
        }
    }

    [Fact]
    public void AVisitorAskingMoreThanTheGradeHoldsIsAnError()
    {
        LoadGrade4(2, 0, 0);
        TmNetDataCenter.BeginLevelDraw(4, 1, 3, new TmQuizDeck(), 1, false, true);
        Assert.Throws<ArgumentException>(() => TmNetDataCenter.DrawVisitorQuizzes(false, 3, new List<TmNetData_Quiz>()));
    }
}
