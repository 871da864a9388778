using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Tollmere.Authoring;

/// <summary>Short, culture-free numbers for the drawing files: a hundredth of a unit is finer than anything shows.</summary>
public static class Num
{
    public static double Round(float v) => Math.Round(v, 2);
    public static string F(float v) => Round(v).ToString("0.##", CultureInfo.InvariantCulture);
    public static JsonValue N(float v) => JsonValue.Create(Round(v));

    public static JsonArray Arr(params float[] v)
    {
        var a = new JsonArray();
        foreach (var x in v) a.Add(N(x));
        return a;
    }

    public static JsonArray Arr(Vector2 v) => Arr(v.X, v.Y);
}
