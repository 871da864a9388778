using System.Globalization;

namespace Tollmere.LearningService;

/// <summary>
/// A finished level's result as the game scored it and sent with the level's judgements: the visitors, judged right,
/// judged wrong, left unjudged when the clock ran out, the score, the stars (0 to 3) and the seconds played.
/// </summary>
public sealed record LevelResult(int Visitors, int Right, int Wrong, int Unjudged, int Score, int Stars, double Seconds)
{
    public const int MaxVisitors = 300;
    public const int MaxScore = 1_000_000;
    public const double MaxSeconds = 24 * 3600;

    public static readonly string[] Fields = ["visitors", "right", "wrong", "unjudged", "score", "stars", "seconds"];

    /// <summary>
    /// The result members of a judgements report. Absent (a game that sends only the judgements): ok with no result.
    /// Present they must all be there and agree with each other (right + wrong + unjudged = visitors, stars 0 to 3);
    /// anything else is not ok.
    /// </summary>
    public static bool TryRead(GameForm form, out LevelResult? result)
    {
        result = null;
        var present = Fields.Count(f => form.Text(f).Length > 0);
        if (present == 0) return true;
        if (present != Fields.Length) return false;
        var numbers = Fields[..6].Select(form.Number).ToArray();
        if (numbers.Any(n => n is null)) return false;
        var (visitors, right, wrong, unjudged, score, stars) = (numbers[0]!.Value, numbers[1]!.Value, numbers[2]!.Value, numbers[3]!.Value, numbers[4]!.Value, numbers[5]!.Value);
        if (visitors > MaxVisitors || score > MaxScore || stars > Tollmere.Rules.StarRule.MaxStars || right + wrong + unjudged != visitors) return false;
        if (!double.TryParse(form.Text("seconds"), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds)
            || !double.IsFinite(seconds) || seconds > MaxSeconds) return false;
        result = new LevelResult((int)visitors, (int)right, (int)wrong, (int)unjudged, (int)score, (int)stars, seconds);
        return true;
    }
}
