using System.Globalization;
using System.Text.RegularExpressions;
using Tollmere.Platform.Hosting;

namespace Tollmere.App;

/// <summary>The options the program itself understands. Each is registered with <see cref="CommandLine"/>.</summary>
public sealed partial class AppOptions
{
    public bool Headless { get; private set; }
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string Scene { get; private set; } = "Splash";
    public int BenchFrames { get; private set; }
    public int BenchLesson { get; private set; }
    public int? Seed { get; private set; }
    public string? LogPath { get; private set; }
    public bool Offline { get; private set; }
    public string? ServiceUrl { get; private set; }
    public int? WindowWidth { get; private set; }
    public int? WindowHeight { get; private set; }
    public bool Fullscreen { get; private set; }
    public bool Mute { get; private set; }
    public bool Realtime { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public bool Components { get; private set; }

    /// <summary>Registers the program's options; their handlers fill this object while the command line is read.</summary>
    public void Register()
    {
        CommandLine.Register(new("headless", null, "run without a window on a fixed 1/60 s clock", v => Headless = v == "true"));
        CommandLine.Register(new("frames", "N", "run N frames, then exit", v => Frames = PositiveInt(v)));
        CommandLine.Register(new("screenshot", "PATH", "write the last frame as a PNG (window only; after --frames N, default 60)", v => Screenshot = PngPath(v)));
        CommandLine.Register(new("scene", "NAME", "platform scene to start with (default Splash)", v => Scene = SceneName(v)));
        CommandLine.Register(new("bench-frames", "N", "measure N frames of the level (with --autoplay) or else of the start scene, from its first second on: frame time, engine step, bytes allocated, draws", v => BenchFrames = PositiveInt(v)));
        CommandLine.Register(new("bench-lesson", "N", "self-play N levels in a row across stages and grades (the review round among them) and print each level's frame times, resident memory and managed heap", v => BenchLesson = PositiveInt(v)));
        CommandLine.Register(new("seed", "N", "seed the random source for a repeatable run", v => Seed = int.Parse(v, NumberStyles.Integer, CultureInfo.InvariantCulture)));
        CommandLine.Register(new("log", "PATH", "log file (default: tollmere.log in the user's data folder)", v => LogPath = NonEmpty(v)));
        CommandLine.Register(new("offline", null, "play without the learning service", v => Offline = v == "true"));
        CommandLine.Register(new("service-url", "URL", "learning service base URL (https; http only on loopback)", v => ServiceUrl = ServiceAddress.Check(v)));
        CommandLine.Register(new("window", "WxH", "window size in pixels (default 1280x720)", v => (WindowWidth, WindowHeight) = WindowSize(v)));
        CommandLine.Register(new("fullscreen", null, "start in borderless full screen (F11 switches)", v => Fullscreen = v == "true"));
        CommandLine.Register(new("mute", null, "no sound", v => Mute = v == "true"));
        CommandLine.Register(new("realtime", null, "headless: pace frames at 60 per second of real time (for a live service)", v => Realtime = v == "true"));
        CommandLine.Register(new("help", null, "show this help", v => Help = v == "true"));
        CommandLine.Register(new("version", null, "print the version and exit", v => Version = v == "true"));
        CommandLine.Register(new("components", null, "print the components a scene or template may name, with their fields (Markdown), and exit", v => Components = v == "true"));
    }

    /// <summary>Checks that the options fit together.</summary>
    /// <exception cref="CommandLineException"></exception>
    public void Validate()
    {
        if (Headless && Screenshot != null) throw new CommandLineException("--screenshot needs the window; leave out --headless");
        if (Headless && (WindowWidth != null || Fullscreen)) throw new CommandLineException("--window and --fullscreen need the window; leave out --headless");
        if (Offline && ServiceUrl != null) throw new CommandLineException("--offline and --service-url contradict each other");
        if (BenchLesson > 0 && BenchFrames > 0) throw new CommandLineException("--bench-lesson and --bench-frames measure different runs; give one of them");
        if (Realtime && !Headless) throw new CommandLineException("--realtime is for --headless runs (the window keeps real time anyway)");
    }

    /// <summary>Frames to run before exiting, 0 for as long as the game runs.</summary>
    public int FrameLimit => BenchFrames > 0 ? BenchFrames : BenchLesson > 0 ? 0 : Frames > 0 ? Frames : Screenshot != null ? 60 : 0;

    private static int PositiveInt(string v)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0)
            throw new FormatException("expected a whole number above 0");
        return n;
    }

    private static string NonEmpty(string v) => string.IsNullOrWhiteSpace(v) ? throw new ArgumentException("expected a path") : v;

    private static string PngPath(string v)
    {
        NonEmpty(v);
        if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new ArgumentException("the screenshot is written as PNG; give a path ending in .png");
        return v;
    }

    private static string SceneName(string v)
    {
        // Scene names become file names under content/Scenes: no folders, no dots leading out.
        if (!SceneNamePattern().IsMatch(v)) throw new ArgumentException("a scene name has letters, digits, '_' or '-' only");
        return v;
    }

    private static (int, int) WindowSize(string v)
    {
        var m = WindowSizePattern().Match(v);
        if (!m.Success) throw new FormatException("expected WIDTHxHEIGHT, for example 1600x900");
        int w = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), h = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        if (w < 320 || h < 180 || w > 16384 || h > 16384) throw new ArgumentException("the window must be between 320x180 and 16384x16384");
        return (w, h);
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex SceneNamePattern();

    [GeneratedRegex("^([0-9]{1,5})[xX]([0-9]{1,5})$")]
    private static partial Regex WindowSizePattern();
}
