using System.Text;
using Tollmere.Platform;

namespace Vell.Tollmere;

/// <summary>
/// The token the learning service gives this computer once a pupil has logged in on it: sent with that pupil's next
/// logins, so that failed guesses at the pupil's id from elsewhere do not hold the pupil back here. One small file per
/// pupil, "device-token" beside the pupil's profile; it is not a password and unlocks nothing by itself.
/// </summary>
public static class DeviceTokenStore
{
    public const string FileName = "device-token";
    private const int MaxLength = 256;

    public static string PathOf(string loginId) =>
        Path.Combine(TmPupilStore.RootFolder, "profiles", TmPupilStore.KeyOf(loginId), FileName);

    /// <summary>The token kept for the pupil; empty for the guest, when none is kept or it cannot be read.</summary>
    public static string Read(string loginId)
    {
        if (loginId.Trim().Length == 0) return "";
        try
        {
            var info = new FileInfo(PathOf(loginId));
            if (!info.Exists || info.Length > MaxLength) return "";
            var token = File.ReadAllText(info.FullName, Encoding.ASCII).Trim();
            return token.All(char.IsAsciiLetterOrDigit) ? token : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    public static void Save(string loginId, string token)
    {
        if (loginId.Trim().Length == 0 || token.Length is 0 or > MaxLength || !token.All(char.IsAsciiLetterOrDigit)) return;
        if (token == Read(loginId)) return;
        var path = PathOf(loginId);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path + ".tmp", token, Encoding.ASCII);
            File.Move(path + ".tmp", path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"This computer's token for the learning service could not be kept: {e.Message}");
        }
    }
}
