using Tollmere.Platform;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Data.TableFiles;

namespace Game.Tests.Data;

/// <summary>Questions an author asks to see (--quiz): the next level's visitors carry them first, and only that level.</summary>
public sealed class AuthorQuestionDrawTests : IDisposable
{
    public AuthorQuestionDrawTests()
    {
        Reset();
        Settings.ClearOverrides();
        var rows = new List<TmDataInfo_Quiz>();
        for (int i = 1; i <= 12; i++) rows.Add(Quiz($"G4-{i:000}", 4));
        rows.Add(Quiz("G6-001", 6));
        rows.Add(Quiz("G3-001", 3));
        rows.Add(Quiz("G5-001", 5));
        TmDataInfoManager.LoadAll(TableOf(rows.ToArray()));
        TmNetDataCenter.InitVirtualDatas();
    }

    public void Dispose()
    {
        Reset();
        Settings.ClearOverrides();
        Rng.Reseed();
    }

    /// <summary>The codes of each visitor's questions in a level of visitors asking these many questions.</summary>
    private static List<string[]> DrawLevel(int[] counts, bool review = false, TmQuizDeck? deck = null)
    {
        TmNetDataCenter.BeginLevelDraw(4, 1, counts.Sum(), deck ?? new TmQuizDeck(), 1, review, true);
        var visitors = new List<string[]>();
        for (int i = 0; i < counts.Length; i++)
        {
            var list = new List<TmNetData_Quiz>();
            TmNetDataCenter.DrawVisitorQuizzes(i % 2 == 1, counts[i], list);
            visitors.Add(list.Select(q => q.QuestionCode).ToArray());
        }
        return visitors;
    }

    private static void Pin(params string[] codes) =>
        TmNetDataCenter.PinForNextLevel(TmQuizCodes.Resolve(codes, out var problem) ?? throw new InvalidOperationException(problem));

    [Theory]
    // One question: the first visitor shows it, whatever its grade.
    [InlineData(new[] { "G6-001" }, new[] { 1, 1, 1 }, new[] { "G6-001" })]
    // Several, in the order asked, over the visitors' questions in turn.
    [InlineData(new[] { "G3-001", "G6-001", "G4-007" }, new[] { 2, 1, 1 }, new[] { "G3-001", "G6-001", "G4-007" })]
    [InlineData(new[] { "G5-001", "G4-003" }, new[] { 1, 3 }, new[] { "G5-001", "G4-003" })]
    public void TheNextLevelShowsTheAuthorsQuestionsFirstInTheirOrder(string[] codes, int[] counts, string[] first)
    {
        Rng.SetSeed(5);
        Pin(codes);
        var shown = DrawLevel(counts).SelectMany(v => v).ToList();
        Assert.Equal(first, shown.Take(first.Length));
        Assert.Equal(counts.Sum(), shown.Count);
        Assert.Equal(shown.Count, shown.Distinct().Count());
        Assert.Empty(TmNetDataCenter.PinnedQuestions);
        // The level after it draws as usual again.
        var next = DrawLevel(counts).SelectMany(v => v).ToList();
        Assert.All(next, c => Assert.StartsWith("G4-", c));
    }

    [Fact]
    public void QuestionsALevelHasNoRoomForComeInTheLevelAfterIt()
    {
        Pin("G6-001", "G3-001", "G5-001");
        Assert.Equal(new[] { "G6-001", "G3-001" }, DrawLevel(new[] { 1, 1 }).SelectMany(v => v));
        Assert.Equal("G5-001", DrawLevel(new[] { 1, 1 })[0][0]);
    }

    [Fact]
    public void AReviewRoundKeepsToTheDeckAndLeavesTheQuestionsForTheNextLevel()
    {
        var deck = new TmQuizDeck();
        deck.Record("G4-002", 4, false, 1, false);
        Pin("G6-001");
        Assert.Equal(new[] { "G4-002" }, DrawLevel(new[] { 1 }, review: true, deck: deck)[0]);
        Assert.Equal("G6-001", DrawLevel(new[] { 1, 1 })[0][0]);
    }

    [Theory]
    [InlineData("G4-001", new[] { "G4-001" }, "")]
    [InlineData(" G4-001 , G6-001,G4-001", new[] { "G4-001", "G6-001" }, "")]
    [InlineData("G4-001,,G6-001", null, "expected question codes separated by commas")]
    [InlineData(",", null, "expected question codes separated by commas")]
    [InlineData("G4 001", null, "expected question codes separated by commas")]
    public void TheOptionReadsCommaSeparatedCodes(string text, string[]? codes, string problem)
    {
        var parsed = TmQuizCodes.Parse(text, out var why);
        Assert.Equal(codes, parsed);
        Assert.Contains(problem, why, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "G9-001" }, "the quiz table has no question G9-001 (")]
    [InlineData(new[] { "G4-001", "X-1", "G4-999" }, "the quiz table has no questions X-1, G4-999 (")]
    public void UnknownCodesAreNamedAllAtOnce(string[] codes, string problem)
    {
        Assert.Null(TmQuizCodes.Resolve(codes, out var why));
        Assert.StartsWith(problem, why, StringComparison.Ordinal);
    }
}
