using System.Text.Json.Serialization;

namespace Vell.Tollmere;

/// <summary>A report kept until the service acknowledges it: where it goes, for whom, and its form fields in order.</summary>
public sealed class OutboxReport
{
    [JsonPropertyName("id")] public string Id { get; set; } = "";
    /// <summary>The request path under the service's "/api/", e.g. "game/prog/save".</summary>
    [JsonPropertyName("path")] public string Path { get; set; } = "";
    /// <summary>The service base URL the report was made for.</summary>
    [JsonPropertyName("service")] public string Service { get; set; } = "";
    /// <summary>The id the service named itself by when the report was made; empty for a service that names none.</summary>
    [JsonPropertyName("serviceId")] public string ServiceId { get; set; } = "";
    [JsonPropertyName("userNo")] public string UserNo { get; set; } = "";
    [JsonPropertyName("created")] public DateTime CreatedUtc { get; set; }
    [JsonPropertyName("form")] public List<string[]> Fields { get; set; } = new();

    [JsonIgnore]
    public List<KeyValuePair<string, string>> Form => Fields.Select(f => KeyValuePair.Create(f[0], f[1])).ToList();
}
