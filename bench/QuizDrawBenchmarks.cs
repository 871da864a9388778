using System.Globalization;
using BenchmarkDotNet.Attributes;
using Vell.Tollmere;

namespace Tollmere.Bench;

/// <summary>
/// The draw of a whole level's questions: the longest level (ten visitors with three questions each) from a grade of
/// 120 questions, 40 of each difficulty, while the pupil's deck holds 100 of them, all due. Allocated bytes should be
/// zero: the draw reuses the visitors' lists and marks the questions in place.
/// </summary>
[MemoryDiagnoser]
public class QuizDrawBenchmarks
{
    private readonly TmQuizDeck _deck = new();
    private readonly List<TmNetData_Quiz>[] _visitors = Enumerable.Range(0, 10).Select(_ => new List<TmNetData_Quiz>(3)).ToArray();

    [Params(1, 5)]
    public int Stage { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        TmNetDataCenter.Quizzes.Clear();
        for (int i = 1; i <= 120; i++)
        {
            TmNetDataCenter.Quizzes.Add(new TmNetData_Quiz
            {
                Grade = 4,
                Stage = 1,
                Question = "머리#" + i.ToString(CultureInfo.InvariantCulture),
                Answer = (i % 2).ToString(CultureInfo.InvariantCulture),
                WrongAnswer = ((i + 1) % 2).ToString(CultureInfo.InvariantCulture),
                QuestionCode = $"G4-{i:000}",
                Difficulty = 1 + (i - 1) / 40,
            });
        }
        TmNetDataCenter.RebuildPoolIndex();
        for (int i = 1; i <= 100; i++) _deck.Record($"G4-{i * 120 / 100:000}", 4, right: false, sitting: 1);
    }

    [Benchmark]
    public int DrawALevel()
    {
        TmNetDataCenter.BeginLevelDraw(4, Stage, 30, _deck, sitting: 2, review: false, byStage: true);
        int n = 0;
        for (int v = 0; v < _visitors.Length; v++)
        {
            TmNetDataCenter.DrawVisitorQuizzes(v % 3 == 1, 3, _visitors[v]);
            n += _visitors[v].Count;
        }
        return n;
    }

    [Benchmark]
    public int DrawAReviewRound()
    {
        TmNetDataCenter.BeginLevelDraw(4, Stage, TmNetDataCenter.ReviewRoundSize, _deck, sitting: 2, review: true, byStage: true);
        int n = 0;
        for (int v = 0; v < TmNetDataCenter.ReviewRoundSize; v++)
        {
            TmNetDataCenter.DrawVisitorQuizzes(v % 2 == 1, 1, _visitors[v]);
            n += _visitors[v].Count;
        }
        return n;
    }
}
