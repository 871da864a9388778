using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tollmere.Platform;

namespace Vell.Tollmere;

/// <summary>
/// What this computer remembers whoever plays: for now, whether the help has opened by itself once already. Kept in
/// "computer.json" beside the pupils' profiles; a file that cannot be read counts as a new computer (with a log line),
/// and one that cannot be written only means the help may open by itself once more.
/// </summary>
public static class TmComputerFlags
{
    public const string FileName = "computer.json";

    public static string FilePath => Path.Combine(TmPupilStore.RootFolder, FileName);

    /// <summary>True once the help has opened by itself on this computer.</summary>
    public static bool HelpShown => Read()["helpShown"] is JsonValue v && v.TryGetValue<bool>(out var b) && b;

    /// <summary>Remembers that the help has opened by itself.</summary>
    public static void MarkHelpShown()
    {
        var o = Read();
        o["helpShown"] = true;
        try
        {
            Directory.CreateDirectory(TmPupilStore.RootFolder);
            var tmp = FilePath + ".tmp";
            File.WriteAllText(tmp, o.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), new UTF8Encoding(false));
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"This computer's settings could not be saved: {e.Message}");
        }
    }

    private static JsonObject Read()
    {
        try
        {
            if (!File.Exists(FilePath)) return new JsonObject();
            return JsonNode.Parse(File.ReadAllText(FilePath, Encoding.UTF8)) as JsonObject ?? new JsonObject();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warn($"This computer's settings could not be read ({e.Message}); they start afresh");
            return new JsonObject();
        }
    }
}
