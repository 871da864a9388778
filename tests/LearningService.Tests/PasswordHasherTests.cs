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
