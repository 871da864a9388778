using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Tollmere.Bench;

/// <summary>
/// The yardstick for the game's --bench-frames figures: a bare Raylib-cs program drawing 200 circles, 40 rounded
/// rectangles and a line of Korean text per frame (laid out for 1280×720) in a window of 1280×720, or of the size after
/// <c>--window WxH</c>, cleared whole each frame, without vsync or multisampling. It prints its figures in the game's own format, so a run of
/// both on the same display and window size can be read side by side.
/// </summary>
public static class BareRaylib
{
    public static int Run(string[] args)
    {
        int width = 1280, height = 720;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--window" && i + 1 < args.Length)
            {
                var parts = args[++i].Split('x');
                if (parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h))
                    (width, height) = (Math.Max(320, w), Math.Max(180, h));
            }
            else rest.Add(args[i]);
        }
        int frames = rest.Count > 0 && int.TryParse(rest[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 1200;
        string font = rest.Count > 1 ? rest[1] : Path.Combine(FindContent(), "Fonts", "NanumSquareRoundB.ttf");

        const string line = "다음 문장의 높임 표현이 올바른지 O, X로 답하시오.";

        var started = Process.GetCurrentProcess().StartTime;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "bare");
        var codepoints = line.EnumerateRunes().Select(r => r.Value).Concat(Enumerable.Range(32, 95)).Distinct().ToArray();
        var f = Raylib.LoadFontEx(font, 40, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);

        var frameMs = new List<double>();
        var clock = Stopwatch.StartNew();
        double? firstFrame = null;
        double t = 0;
        while (frameMs.Count < frames && !Raylib.WindowShouldClose())
        {
            long start = Stopwatch.GetTimestamp();
            t += 1 / 60.0;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(135, 190, 235, 255));
            for (int i = 0; i < 200; i++)
            {
                float x = (float)((i * 97 + t * 40) % 1280), y = 80 + (i * 53) % 560;
                Raylib.DrawCircleV(new Vector2(x, y), 10 + i % 25, new Color((byte)(i * 37), (byte)(i * 91), (byte)(200 - i / 2), (byte)255));
            }
            for (int i = 0; i < 40; i++)
            {
                var r = new Rectangle(20 + (i % 8) * 155, 40 + (i / 8) * 130, 140, 90);
                Raylib.DrawRectangleRounded(r, 0.3f, 8, new Color((byte)(250 - i * 3), (byte)(200 - i * 2), (byte)120, (byte)230));
            }
            Raylib.DrawTextEx(f, line, new Vector2(200, 640), 40, 0, Color.DarkGray);
            Raylib.EndDrawing();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            firstFrame ??= (DateTime.Now - started).TotalMilliseconds;
            // As the game's bench: the first second settles in.
            if (clock.Elapsed.TotalSeconds >= 1) frameMs.Add(ms);
        }
        Raylib.UnloadFont(f);
        Raylib.CloseWindow();

        string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        double median = Percentile(frameMs, 50);
        Console.WriteLine($"bare: window, {frameMs.Count} frames measured; first frame on screen {(firstFrame ?? 0).ToString("0", CultureInfo.InvariantCulture)} ms after start");
        Console.WriteLine($"bare: frame time   median {F(median)} ms   p99 {F(Percentile(frameMs, 99))} ms   max {F(frameMs.DefaultIfEmpty().Max())} ms   ({frameMs.Count(v => v > 2 * median)} over twice the median)");
        using (var self = Process.GetCurrentProcess())
            Console.WriteLine($"bare: memory       peak resident {(self.PeakWorkingSet64 / 1048576.0).ToString("0", CultureInfo.InvariantCulture)} MB   final resident {(self.WorkingSet64 / 1048576.0).ToString("0", CultureInfo.InvariantCulture)} MB");
        return 0;
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.OrderBy(v => v).ToArray();
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "Fonts"))) return Path.Combine(dir.FullName, "content");
        return "content";
    }
}
