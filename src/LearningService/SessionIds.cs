using System.Security.Cryptography;
using System.Text;

namespace Tollmere.LearningService;

/// <summary>
/// Session identifiers handed to the game as "uuid": 256 random bits as hex. Only their SHA-256 is stored, so a copy
/// of the database does not let anyone act as a logged-in pupil.
/// </summary>
public static class SessionIds
{
    public static string NewId() => RandomNumberGenerator.GetHexString(64, lowercase: true);

    public static string HashOf(string id) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(id)));
}
