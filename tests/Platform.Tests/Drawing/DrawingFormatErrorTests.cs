/*
 * Checks that a malformed drawing is refused with a message that helps its author find the
 * mistake. Each case gives Parse a JSON text with one thing wrong and expects a ContentException
 * that opens with the name passed in and contains the given words. Many of these hold a path such
 * as $.shapes[0].shapes[0].points, which counts from 0 and follows nested groups.
 */
using Tollmere.Platform.Content;
using Xunit;
using DrawingAsset = Tollmere.Platform.Drawing.Drawing;

namespace Platform.Tests.Drawing;

public class DrawingFormatErrorTests
{
    [Theory]
    [InlineData("""{"shape": []}""", "unknown member 'shape'")]
    [InlineData("""{"shapes": [{"type": "blob"}]}""", "$.shapes[0].type: unknown shape type 'blob'")]
    [InlineData("""{"shapes": [{"type": "circle", "fill": "#ff0000"}]}""", "$.shapes[0]: a circle needs a \"radius\"")]
    [InlineData("""{"shapes": [{"type": "circle", "radius": 5, "fill": "red"}]}""", "$.shapes[0].fill: must be a colour")]
    [InlineData("""{"shapes": [{"type": "circle", "radius": 5, "fil": "#fff"}]}""", "unknown member 'fil'")]
    [InlineData("""{"shapes": [{"type": "rect", "rect": [0, 0, 10], "fill": "#fff"}]}""", "$.shapes[0].rect: must be an array of 4 numbers")]
    [InlineData("""{"shapes": [{"type": "path", "d": "M 0 0 X 5 5", "fill": "#fff"}]}""", "$.shapes[0].d: unknown path command 'X'")]
    [InlineData("""{"shapes": [{"type": "group", "shapes": [{"type": "polygon", "points": [0, 0, 1], "fill": "#fff"}]}]}""", "$.shapes[0].shapes[0].points: a flat point list")]
    [InlineData("""{"shapes": [{"type": "group", "fill": "#fff", "shapes": []}]}""", "a group has no fill")]
    [InlineData("""{"shapes": [{"type": "circle", "radius": 5, "fill": {"radial": [0, 0, 5], "stops": [[1, "#fff"], [0, "#000"]]}}]}""", "stop offsets must not decrease")]
    [InlineData("""{"shapes": [{"type": "circle", "radius": 5}]}""", "needs a \"fill\" or an \"outline\"")]
    [InlineData("""{"shapes": [ """, "invalid JSON")]
    public void AMalformedDrawingNamesTheFileAndWhereItIsWrong(string json, string problem)
    {
        // The name serves only as a label for the message; the text parsed is the string itself.
        var e = Assert.Throws<ContentException>(() => DrawingAsset.Parse(json, "Bad.drawing.json"));
        Assert.StartsWith("Bad.drawing.json: ", e.Message);
        // Matched as a substring, so rewording a parser message means changing its case above.
        Assert.Contains(problem, e.Message);
    }
}
