using System.Text.Json.Serialization;

namespace Vell.Tollmere;

/// <summary>
/// What this computer remembers of a pupil who logged in on it: who they are at the school service, which service
/// that was, and a check of the password for playing offline. The password itself is never kept: only a salted,
/// slow hash of it, enough to tell the right pupil from another child at the same computer.
/// </summary>
public sealed class PupilAccount
{
    [JsonPropertyName("loginId")] public string LoginId { get; set; } = "";
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("userNo")] public string UserNo { get; set; } = "";
    [JsonPropertyName("service")] public string Service { get; set; } = "";
    [JsonPropertyName("serviceId")] public string ServiceId { get; set; } = "";
    [JsonPropertyName("features")] public List<string> Features { get; set; } = new();
    [JsonPropertyName("salt")] public string Salt { get; set; } = "";
    [JsonPropertyName("check")] public string Check { get; set; } = "";
    [JsonPropertyName("iterations")] public int Iterations { get; set; }
}
