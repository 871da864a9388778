using System.Text.Json.Nodes;

namespace SkinForge.Core;

/// <summary>Gradient paints, in the coordinates of the shape they fill.</summary>
public static class Grad
{
    public static JsonObject Linear(float x0, float y0, float x1, float y1, params (float at, Col c)[] stops)
        => new() { ["linear"] = Num.Arr(x0, y0, x1, y1), ["stops"] = Stops(stops) };

    /// <summary>Top-to-bottom gradient between two heights (y up: <paramref name="top"/> is the larger y).</summary>
    public static JsonObject Vertical(float top, float bottom, Col high, Col low) => Linear(0, top, 0, bottom, (0, high), (1, low));

    private static JsonArray Stops((float at, Col c)[] stops)
    {
        var a = new JsonArray();
        foreach (var (at, c) in stops) a.Add(new JsonArray(Num.N(at), JsonValue.Create(c.ToString())));
        return a;
    }
}
