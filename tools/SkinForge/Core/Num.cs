using System.Globalization;
using System.Text.Json.Nodes;

namespace SkinForge.Core;

/// <summary>Short, culture-free numbers for the drawing files: a tenth of a pixel is finer than anything shows.</summary>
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
}
