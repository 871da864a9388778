using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tollmere.Platform;

namespace Vell.Tollmere;

/// <summary>
/// The pupils who have logged in on this computer ("account.json" beside each pupil's progress), and this
/// computer's own random id, which the service binds a renewal token to. A pupil found here may play offline under
/// their own profile when the service cannot be reached; what they play waits in the outbox for their next login.
/// </summary>
public static class PupilAccounts
{
    public const string FileName = "account.json";
    public const string DeviceFileName = "device-id";

    /// <summary>PBKDF2-SHA256 rounds of the offline password check: slow enough to make guessing a copied file costly.</summary>
    public const int CheckIterations = 60_000;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };
    // The id last read, with the data folder it belongs to: one reference, so a reader on another thread sees both or neither.
    private static Tuple<string, string>? s_device;

    /// <summary>This computer's id for the service (made once, kept in the data folder).</summary>
    public static string DeviceId
    {
        get
        {
            var root = TmPupilStore.RootFolder;
            if (s_device is { } known && known.Item1 == root) return known.Item2;
            var path = Path.Combine(root, DeviceFileName);
            string id = "";
            try { if (File.Exists(path)) id = File.ReadAllText(path).Trim(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"The device id could not be read: {e.Message}"); }
            if (id.Length < 32 || id.Any(c => !char.IsAsciiHexDigit(c)))
            {
                id = RandomNumberGenerator.GetHexString(32, lowercase: true);
                try { WritePrivate(path, id); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"The device id could not be kept: {e.Message}"); }
            }
            s_device = Tuple.Create(root, id);
            return id;
        }
    }

    public static string PathOf(string loginId) => Path.Combine(TmPupilStore.RootFolder, "profiles", TmPupilStore.KeyOf(loginId), FileName);

    /// <summary>The pupil with this login id, when they have logged in on this computer before; null otherwise.</summary>
    public static PupilAccount? Find(string loginId)
    {
        if (loginId.Trim().Length == 0) return null;
        var path = PathOf(loginId);
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > 64 * 1024) return null;
            var account = JsonSerializer.Deserialize<PupilAccount>(File.ReadAllText(path, Encoding.UTF8), Json);
            return account is { UserNo.Length: > 0 } && string.Equals(TmPupilStore.KeyOf(account.LoginId), TmPupilStore.KeyOf(loginId), StringComparison.Ordinal) ? account : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warn($"What this computer knows of pupil '{TmPupilStore.KeyOf(loginId)}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Remembers a pupil after a login the service accepted, with a check made from the password just typed.</summary>
    public static void Remember(PupilAccount account, string? password)
    {
        if (password is { Length: > 0 })
        {
            var salt = RandomNumberGenerator.GetBytes(16);
            account.Salt = Convert.ToBase64String(salt);
            account.Iterations = CheckIterations;
            account.Check = Convert.ToBase64String(Hash(password, salt, CheckIterations));
        }
        else if (Find(account.LoginId) is { } before)
        {
            // Renewed without a password: the check made at the last typed login stays.
            account.Salt = before.Salt;
            account.Iterations = before.Iterations;
            account.Check = before.Check;
        }
        try { WritePrivate(PathOf(account.LoginId), JsonSerializer.Serialize(account, Json)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Pupil '{TmPupilStore.KeyOf(account.LoginId)}' could not be remembered on this computer: {e.Message}");
        }
    }

    /// <summary>Whether the typed password is the one of the pupil's last login here.</summary>
    public static bool Matches(PupilAccount account, string password)
    {
        if (account.Check.Length == 0 || account.Iterations < 1000 || account.Iterations > 10_000_000) return false;
        try
        {
            var salt = Convert.FromBase64String(account.Salt);
            var expected = Convert.FromBase64String(account.Check);
            return CryptographicOperations.FixedTimeEquals(Hash(password, salt, account.Iterations), expected);
        }
        catch (FormatException) { return false; }
    }

    private static byte[] Hash(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, 32);

    // Through a temporary file, readable by the user only.
    private static void WritePrivate(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options)) stream.Write(new UTF8Encoding(false).GetBytes(text));
        File.Move(temp, path, overwrite: true);
    }
}
