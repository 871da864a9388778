namespace Tollmere.LearningService;

/// <summary>
/// A login's password check as it runs in the hash gate's slot: whether the password is right, and when its stored hash
/// is of an older work factor, the new hash, made in the same slot so that no hashing runs outside the bound.
/// </summary>
public readonly record struct PasswordCheck(bool Ok, string? NewHash)
{
    public static PasswordCheck Of(PasswordHasher hasher, string password, string storedHash) =>
        hasher.Verify(password, storedHash, out var rehash)
            ? new PasswordCheck(true, rehash ? hasher.Hash(password) : null)
            : new PasswordCheck(false, null);
}
