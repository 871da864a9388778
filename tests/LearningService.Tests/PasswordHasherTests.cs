using Tollmere.LearningService;
using Xunit;

namespace LearningService.Tests;

public class PasswordHasherTests
{
    private readonly PasswordHasher _hasher = new(1000);

    [Fact]
    public void The_same_password_hashes_differently_each_time_and_verifies_only_itself()
    {
        var a = _hasher.Hash("비밀번호1");
        var b = _hasher.Hash("비밀번호1");

        Assert.NotEqual(a, b);
        Assert.True(_hasher.Verify("비밀번호1", a));
        Assert.True(_hasher.Verify("비밀번호1", b));
        Assert.False(_hasher.Verify("비밀번호2", a));
        Assert.DoesNotContain("비밀번호1", a);
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain-text-password")]
    [InlineData("pbkdf2-sha256$1000$notbase64!$AAAA")]
    [InlineData("pbkdf2-sha256$-5$AAAA$AAAA")]
    [InlineData("pbkdf2-sha256$1000$AAAA$")]
    [InlineData("md5$1000$AAAA$AAAA")]
    public void A_damaged_stored_hash_never_verifies(string stored)
    {
        Assert.False(_hasher.Verify("plain-text-password", stored));
    }

    [Theory]
    [InlineData("pw-right", 1000, true)]
    [InlineData("pw-right", 2000, true)]
    [InlineData("pw-right", 5000, true)]
    [InlineData("pw-wrong", 1000, false)]
    public void A_login_check_renews_an_older_hash_in_the_same_step(string typed, int storedIterations, bool ok)
    {
        var current = new PasswordHasher(2000);
        var stored = new PasswordHasher(storedIterations).Hash("pw-right");

        var check = PasswordCheck.Of(current, typed, stored);

        Assert.Equal(ok, check.Ok);
        // Renewed exactly when the password is right and the stored hash is of fewer iterations than the setting.
        Assert.Equal(ok && storedIterations < 2000, check.NewHash != null);
        if (check.NewHash is { } renewed)
        {
            Assert.True(current.Verify("pw-right", renewed, out var again));
            Assert.False(again);
        }
    }

    [Fact]
    public void A_hash_made_with_fewer_iterations_still_verifies_and_asks_to_be_renewed()
    {
        var old = new PasswordHasher(1000).Hash("pw");

        Assert.True(new PasswordHasher(2000).Verify("pw", old, out var renew));
        Assert.True(renew);
        Assert.True(new PasswordHasher(1000).Verify("pw", old, out renew));
        Assert.False(renew);
    }
}
