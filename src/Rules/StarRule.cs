namespace Tollmere.Rules;

/// <summary>
/// The stars of a level from its result: the share of the level's visitors judged right (a visitor a time-out left
/// unjudged counts as not right). Under 10 % no star (the level failed), under 30 % one, under 70 % two, else three.
/// A level without visitors earns nothing.
/// </summary>
public static class StarRule
{
    /// <summary>Right judgements, in per cent of the level's visitors, below which the level counts as failed.</summary>
    public const double FailBelowPercent = 10;
    /// <summary>Right judgements, in per cent, from which the level earns two stars (below: one).</summary>
    public const double TwoStarsFromPercent = 30;
    /// <summary>Right judgements, in per cent, from which the level earns three stars.</summary>
    public const double ThreeStarsFromPercent = 70;

    public const int MaxStars = 3;

    /// <summary>Stars (0 to 3) for <paramref name="right"/> visitors judged right out of <paramref name="visitors"/>.</summary>
    public static int Stars(int right, int visitors)
    {
        if (visitors <= 0 || right <= 0) return 0;
        return StarsOfPercent(100.0 * Math.Min(right, visitors) / visitors);
    }

    /// <summary>Stars for a share right given in per cent (0 to 100).</summary>
    public static int StarsOfPercent(double percent) => percent switch
    {
        < FailBelowPercent => 0,
        < TwoStarsFromPercent => 1,
        < ThreeStarsFromPercent => 2,
        _ => MaxStars,
    };

    public static LevelOutcome Outcome(int right, int visitors) =>
        Stars(right, visitors) > 0 ? LevelOutcome.Success : LevelOutcome.Fail;
}
