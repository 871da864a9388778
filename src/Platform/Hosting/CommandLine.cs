using System.Text;

namespace Tollmere.Platform.Hosting;

/// <summary>
/// The program's "--name value" options. The app registers its own; other assemblies add theirs (for example from a
/// module initializer) so they are checked and listed in the help. Every option given, registered or not, is also
/// readable by game code as the setting "Cli.name" (flags read "true"), so an option nobody registered still works.
/// </summary>
public static class CommandLine
{
    // Each engine context's options (they write into the options object that registered them); a reset keeps them.
    private static readonly ContextLocal<Dictionary<string, CommandLineOption>> s_registered = new(() => new(StringComparer.Ordinal), keptOnReset: true);
    private static Dictionary<string, CommandLineOption> Registered => s_registered.Value;

    public static void Register(CommandLineOption option)
    {
        ArgumentNullException.ThrowIfNull(option);
        if (!IsName(option.Name)) throw new ArgumentException($"'{option.Name}' is not an option name (letters, digits, '-', '_').");
        lock (Registered) Registered[option.Name] = option;
    }

    public static IReadOnlyList<CommandLineOption> Options
    {
        get { lock (Registered) return Registered.Values.OrderBy(o => o.Name, StringComparer.Ordinal).ToList(); }
    }

    public static bool IsRegistered(string name) { lock (Registered) return Registered.ContainsKey(name); }

    /// <summary>
    /// Reads "--name value", "--name=value" and flags. A name nobody registered takes the next word as its value unless
    /// that word is another option. Runs the options' <see cref="CommandLineOption.Apply"/> in the order given.
    /// </summary>
    /// <exception cref="CommandLineException">A stray word, a missing value or a value an option refused.</exception>
    public static IReadOnlyList<KeyValuePair<string, string>> Parse(IReadOnlyList<string> args)
    {
        var result = new List<KeyValuePair<string, string>>();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new CommandLineException($"unexpected argument '{arg}' (options start with --)");
            var body = arg[2..];
            string name;
            string? value = null;
            int eq = body.IndexOf('=');
            if (eq >= 0) { name = body[..eq]; value = body[(eq + 1)..]; }
            else name = body;
            if (!IsName(name)) throw new CommandLineException($"'{arg}' is not an option");

            CommandLineOption? option;
            lock (Registered) Registered.TryGetValue(name, out option);
            if (value == null)
            {
                bool nextIsValue = i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
                if (option is { IsFlag: false })
                {
                    if (!nextIsValue) throw new CommandLineException($"--{name} needs a value: --{name} {option.ValueName}");
                    value = args[++i];
                }
                else if (option == null && nextIsValue) value = args[++i];
                else value = "true";
            }
            else if (option is { IsFlag: true } && value is not ("true" or "false"))
            {
                throw new CommandLineException($"--{name} is a switch; it takes no value other than true or false");
            }

            if (option?.Apply != null)
            {
                try { option.Apply(value); }
                catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
                {
                    throw new CommandLineException($"--{name} {value}: {e.Message}");
                }
            }
            result.Add(new(name, value));
        }
        return result;
    }

    /// <summary>Makes every parsed option readable as the setting "Cli.name".</summary>
    public static void Publish(IEnumerable<KeyValuePair<string, string>> options)
    {
        foreach (var (name, value) in options) Settings.Set("Cli." + name, value);
    }

    public static string Usage(string program)
    {
        var sb = new StringBuilder();
        sb.Append("Usage: ").Append(program).AppendLine(" [options]").AppendLine().AppendLine("Options:");
        var rows = Options.Select(o => (left: "--" + o.Name + (o.IsFlag ? "" : " " + o.ValueName), o.Help)).ToList();
        int width = rows.Count == 0 ? 0 : rows.Max(r => r.left.Length) + 2;
        foreach (var (left, help) in rows) sb.Append("  ").Append(left.PadRight(width)).AppendLine(help);
        sb.AppendLine().AppendLine("Any other --name value is passed to the game as the setting Cli.name.");
        return sb.ToString();
    }

    /// <summary>Forgets the registrations (tests).</summary>
    public static void ClearForTests() { lock (Registered) Registered.Clear(); }

    private static bool IsName(string name) =>
        name.Length > 0 && char.IsAsciiLetter(name[0]) && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');
}
