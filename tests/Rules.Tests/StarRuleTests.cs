using Tollmere.Rules;
using Xunit;

namespace Rules.Tests;

public class StarRuleTests
{
    [Theory]
    [InlineData(0, 0, 0)]   // a level without visitors earns nothing
    [InlineData(0, 10, 0)]
    [InlineData(1, 11, 0)]  // 9 %: failed
    [InlineData(1, 10, 1)]  // 10 %: the first star
    [InlineData(2, 7, 1)]   // 28.6 %
    [InlineData(3, 10, 2)]  // 30 %: two
    [InlineData(5, 8, 2)]   // 62.5 %: time-outs count as not right
    [InlineData(7, 10, 3)]  // 70 %: three
    [InlineData(8, 8, 3)]
    [InlineData(9, 8, 3)]   // more right than visitors is clamped, never more than three
    [InlineData(-1, 8, 0)]
    public void Stars_follow_the_share_of_visitors_judged_right(int right, int visitors, int stars)
    {
        Assert.Equal(stars, StarRule.Stars(right, visitors));
        Assert.Equal(stars > 0 ? LevelOutcome.Success : LevelOutcome.Fail, StarRule.Outcome(right, visitors));
    }
}
