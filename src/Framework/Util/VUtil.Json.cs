using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Tollmere.Platform;

namespace Vell;

public static partial class VUtil
{
    // Plain data classes are written by their serializable fields (public ones and [SerializeField] ones, as templates
    // see them), not by their properties.
    private static readonly JsonSerializerOptions s_jsonOptions = new()
    {
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { UseSerializedFields } },
    };

    /// <summary>Compact JSON of the object's serializable fields; the empty string for none.</summary>
    public static string ToJson(object? obj) =>
        obj == null ? string.Empty : JsonSerializer.Serialize(obj, obj.GetType(), s_jsonOptions);

    /// <summary>An object built from JSON text; the default value for empty text.</summary>
    public static T? FromJson<T>(string? json) =>
        string.IsNullOrWhiteSpace(json) ? default : JsonSerializer.Deserialize<T>(json, s_jsonOptions);

    public static object? FromJson(string? json, Type type) =>
        string.IsNullOrWhiteSpace(json) ? null : JsonSerializer.Deserialize(json, type, s_jsonOptions);

    private static void UseSerializedFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Type.IsPrimitive) return;
        var fields = SerializedFields.Of(info.Type);
        info.Properties.Clear();
        foreach (var field in fields)
        {
            var p = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
            var f = field;
            p.Get = f.GetValue;
            p.Set = f.IsInitOnly ? null : f.SetValue;
            p.AttributeProvider = f;
            info.Properties.Add(p);
        }
    }
}
