using System.Text.Json;
using System.Text.Json.Serialization;
using SkinForge.Scenery;

namespace SkinForge.Stages;

/// <summary>
/// What one stage's background is made of before its own scenery: the title its file carries, the seed of its
/// scattered details, its palette, its sun and its clouds. The six stages are written in Stages.json beside this file
/// (built into the tool); a palette names only the colours that differ from the mild spring defaults of
/// <see cref="Palette"/>, a cloud only the colours that differ from the palette's.
/// </summary>
public sealed record StageLook(int Stage, string Comment, int Seed, Palette Palette, StageLook.SunSpec? Sun, IReadOnlyList<StageLook.CloudSpec> Clouds)
{
    public sealed record SunSpec(float X, float Y, float Radius, Col Core, Col Rim, Col Glow, float GlowRadius);

    public sealed record CloudSpec(float X, float Y, float Width, Col? Body = null, Col? Shade = null);

    private static readonly Lazy<IReadOnlyList<StageLook>> All = new(Load);

    public static StageLook For(int stage) =>
        All.Value.SingleOrDefault(l => l.Stage == stage) ?? throw new KeyNotFoundException($"Stages.json has no stage {stage}");

    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        Converters = { new ColText() },
    };

    private static List<StageLook> Load()
    {
        using var stream = typeof(StageLook).Assembly.GetManifestResourceStream("SkinForge.Stages.Stages.json")
            ?? throw new FileNotFoundException("Stages.json is not built into the tool");
        return JsonSerializer.Deserialize<List<StageLook>>(stream, ReadOptions) ?? throw new InvalidDataException("Stages.json is empty");
    }

    /// <summary>A colour written as "#RRGGBB" text.</summary>
    private sealed class ColText : JsonConverter<Col>
    {
        public override Col Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            Col.Hex(reader.GetString() ?? throw new JsonException("a colour must be \"#RRGGBB\" text"));

        public override void Write(Utf8JsonWriter writer, Col value, JsonSerializerOptions options) => throw new NotSupportedException();
    }
}
