using System.Text;

namespace Tollmere.LearningService;

/// <summary>
/// "accounts list | add ID [--name NAME] | passwd ID": manages pupil accounts in the service's database. Passwords are
/// read from standard input, never from the command line, so they stay out of shell history and process lists.
/// </summary>
public static class AccountCommand
{
    public static async Task<int> RunAsync(string[] args, TextReader input, TextWriter output, TextWriter error)
    {
        var positional = new List<string>();
        var configArgs = new List<string>();
        string? name = null;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a == "--name" && i + 1 < args.Length) name = args[++i];
            else if (a.StartsWith("--", StringComparison.Ordinal))
            {
                configArgs.Add(a);
                if (!a.Contains('=') && i + 1 < args.Length) configArgs.Add(args[++i]);
            }
            else positional.Add(a);
        }

        try
        {
            var options = LearningServiceApp.CommandOptions(configArgs.ToArray());
            using var db = options.OpenDatabase();
            db.Initialize();
            var accounts = new AccountStore(db);
            var hasher = new PasswordHasher(options.Pbkdf2Iterations);

            switch (positional.FirstOrDefault())
            {
                case "list" when positional.Count == 1:
                    output.WriteLine("userNo\tloginId\tname\tguest");
                    foreach (var a in await accounts.AllAsync())
                        output.WriteLine(FormattableString.Invariant($"{a.UserNo}\t{a.LoginId}\t{a.Name}\t{(a.IsGuest ? "yes" : "no")}"));
                    return 0;
                case "add" when positional.Count == 2:
                {
                    var loginId = positional[1];
                    if (!AccountRules.IsValidLoginId(loginId))
                        return Fail(error, $"'{loginId}' is not a usable login id (1 to {AccountRules.MaxLoginIdLength} characters, no blanks).");
                    if (options.GuestId != null && string.Equals(loginId, options.GuestId, StringComparison.OrdinalIgnoreCase))
                        return Fail(error, $"'{loginId}' is the guest account's login id.");
                    var password = ReadPassword(input, error);
                    if (!AccountRules.IsValidPassword(password))
                        return Fail(error, $"The password must be 1 to {AccountRules.MaxPasswordLength} characters.");
                    var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                    var userNo = await accounts.CreateAsync(loginId, string.IsNullOrWhiteSpace(name) ? loginId : name, hasher.Hash(password!), isGuest: false, now);
                    if (userNo == null) return Fail(error, $"The login id '{loginId}' is already taken.");
                    output.WriteLine(FormattableString.Invariant($"Created {loginId} as user {userNo}"));
                    return 0;
                }
                case "passwd" when positional.Count == 2:
                {
                    var account = await accounts.FindByLoginIdAsync(positional[1]);
                    if (account == null) return Fail(error, $"There is no account '{positional[1]}'.");
                    if (account.IsGuest) return Fail(error, "The guest account's password is a setting (Guest:Password).");
                    var password = ReadPassword(input, error);
                    if (!AccountRules.IsValidPassword(password))
                        return Fail(error, $"The password must be 1 to {AccountRules.MaxPasswordLength} characters.");
                    await accounts.ChangePasswordAsync(account.UserNo, hasher.Hash(password!));
                    output.WriteLine($"Changed the password of {account.LoginId}");
                    return 0;
                }
                case "teacher" when positional.Count == 3 && positional[1] is "add" or "passwd":
                {
                    var teachers = new TeacherStore(db);
                    var loginId = positional[2];
                    if (!AccountRules.IsValidLoginId(loginId))
                        return Fail(error, $"'{loginId}' is not a usable login id (1 to {AccountRules.MaxLoginIdLength} characters, no blanks).");
                    var existing = await teachers.FindByLoginIdAsync(loginId);
                    if (positional[1] == "add" && existing != null) return Fail(error, $"The teacher login id '{loginId}' is already taken.");
                    if (positional[1] == "passwd" && existing == null) return Fail(error, $"There is no teacher '{loginId}'.");
                    var password = ReadPassword(input, error);
                    if (!AccountRules.IsValidPassword(password) || password!.Length < TeacherRules.MinPasswordLength)
                        return Fail(error, $"A teacher's password must be {TeacherRules.MinPasswordLength} to {AccountRules.MaxPasswordLength} characters.");
                    if (existing != null)
                    {
                        await teachers.ChangePasswordAsync(existing.TeacherNo, hasher.Hash(password));
                        output.WriteLine($"Changed the password of teacher {existing.LoginId}");
                        return 0;
                    }
                    var no = await teachers.CreateAsync(loginId, string.IsNullOrWhiteSpace(name) ? loginId : name, hasher.Hash(password), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                    if (no == null) return Fail(error, $"The teacher login id '{loginId}' is already taken.");
                    output.WriteLine(FormattableString.Invariant($"Created teacher {loginId}"));
                    return 0;
                }
                case "import" when positional.Count == 3:
                {
                    var teachers = new TeacherStore(db);
                    var teacher = await teachers.FindByLoginIdAsync(positional[1]);
                    if (teacher == null) return Fail(error, $"There is no teacher '{positional[1]}'.");
                    byte[] bytes;
                    try { bytes = File.ReadAllBytes(positional[2]); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Fail(error, $"Cannot read {positional[2]}: {e.Message}"); }
                    var result = await new ClassImport(db, teachers, hasher, options).ImportAsync(teacher.TeacherNo, ClassImport.Decode(bytes), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                    if (result.Errors.Count > 0)
                    {
                        foreach (var e in result.Errors) error.WriteLine("accounts: " + e);
                        return Fail(error, "Nothing was imported.");
                    }
                    // The first passwords exist only in this output: hand them to the pupils, then discard it.
                    output.WriteLine("loginId\tname\tgrade\tclass\tpassword");
                    foreach (var p in result.Pupils)
                        output.WriteLine(FormattableString.Invariant($"{p.LoginId}\t{p.Name}\t{p.Grade}\t{p.ClassName}\t{p.Password}"));
                    return 0;
                }
                default:
                    return Fail(error, "usage: accounts list | accounts add LOGIN_ID [--name NAME] | accounts passwd LOGIN_ID | accounts teacher add|passwd LOGIN_ID [--name NAME] | accounts import TEACHER_ID FILE.csv   (passwords are read from standard input)");
            }
        }
        catch (Exception e) when (e is ServiceConfigException or FormatException)
        {
            return Fail(error, e.Message);
        }
    }

    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine("accounts: " + message);
        return 1;
    }

    private static string? ReadPassword(TextReader input, TextWriter error)
    {
        if (!ReferenceEquals(input, Console.In) || Console.IsInputRedirected) return input.ReadLine();
        error.Write("Password: ");
        var text = new StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) break;
            if (key.Key == ConsoleKey.Backspace) { if (text.Length > 0) text.Length--; }
            else if (!char.IsControl(key.KeyChar)) text.Append(key.KeyChar);
        }
        error.WriteLine();
        return text.ToString();
    }
}
