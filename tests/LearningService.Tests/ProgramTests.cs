/*
 * Splits sample command lines at blanks and checks that Program.MissingValue names an option that
 * ends the line or is followed by another option, and returns null otherwise.
 */
using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public class ProgramTests
{
    [Theory]
    [InlineData("--db", "--db")]
    [InlineData("--db --urls http://127.0.0.1:0", "--db")]
    [InlineData("--urls http://127.0.0.1:0 --db", "--db")]
    [InlineData("--db x.db --urls http://127.0.0.1:0", null)]
    [InlineData("--Guest:Id=visitor --db x.db", null)]
    public void An_option_without_its_value_is_named_instead_of_being_dropped(string line, string? missing)
    {
        Assert.Equal(missing, Program.MissingValue(line.Split(' ')));
    }
}
