namespace Tollmere.LearningService;

public static class Program
{
    private const string Usage = """
        Tollmere learning service

          Tollmere.LearningService [--urls http://127.0.0.1:PORT] [--db PATH] [--Section:Key=value ...]
          Tollmere.LearningService accounts list|add LOGIN_ID [--name NAME]|passwd LOGIN_ID [--db PATH]
          Tollmere.LearningService accounts teacher add|passwd LOGIN_ID [--name NAME] [--db PATH]
          Tollmere.LearningService accounts import TEACHER_ID CLASS_LIST.csv [--db PATH]
          Tollmere.LearningService questions import --teacher TEACHER_ID FILE.xlsx|FILE.tsv [--db PATH]
          Tollmere.LearningService assignments add --teacher TEACHER_ID --class CLASS --title TITLE --due YYYY-MM-DD
              (--questions CODE,... | --kinds K,... --grade G [--difficulty D] [--count N] | --own [--grade G])
              [--stage S] [--rounds N | --share PERCENT] [--pupils LOGIN_ID,...] [--db PATH]

        Prints "Listening on ADDRESS" once requests are accepted. See README.md for all settings.
        """;

    public static async Task<int> Main(string[] args)
    {
        if (args.Any(a => a is "--help" or "-h" or "-?"))
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (args.Length > 0 && args[0] == "accounts")
            return await AccountCommand.RunAsync(args[1..], Console.In, Console.Out, Console.Error);
        if (args.Length > 0 && args[0] is "questions" or "assignments")
            return await AssignmentCommand.RunAsync(args[0], args[1..], Console.Out, Console.Error);

        if (MissingValue(args) is { } option)
        {
            Console.Error.WriteLine($"learning service: {option} needs a value");
            return 2;
        }

        WebApplication app;
        try
        {
            app = await LearningServiceApp.BuildAsync(args);
        }
        catch (Exception e) when (e is ServiceConfigException or FormatException)
        {
            Console.Error.WriteLine("learning service: " + e.Message);
            return 2;
        }

        var urls = app.Services.GetService(typeof(ServiceOptions)) is ServiceOptions o ? o.Urls : "";
        foreach (var url in LearningServiceApp.PlainHttpOffLoopback(urls))
            Console.Error.WriteLine($"learning service: warning: {url} is plain http off this machine; the game only accepts https there.");

        try
        {
            await app.StartAsync();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            Console.Error.WriteLine($"learning service: cannot listen on {urls}: {e.Message}");
            return 3;
        }
        Console.WriteLine("Listening on " + LearningServiceApp.ListeningAddress(app));
        await app.WaitForShutdownAsync();
        return 0;
    }

    /// <summary>An option such as "--db" given without its value, which would otherwise be dropped silently.</summary>
    public static string? MissingValue(string[] args)
    {
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Contains('=')) continue;
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return a;
            i++;
        }
        return null;
    }
}
