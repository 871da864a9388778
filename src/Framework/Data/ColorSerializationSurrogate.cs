/*
 * Converts a float colour to four named values and back; both methods must use the same names, or
 * saved data can no longer be read.
 */
using Tollmere.Platform.Rendering;
using Tollmere.Platform.Serialization;

namespace Vell;

/// <summary>A float colour as "r", "g", "b", "a".</summary>
public sealed class ColorSerializationSurrogate : IObjectSurrogate
{
    public void GetObjectData(object obj, ObjectMembers info, SerializationContext context)
    {
        var c = (Color)obj;
        info.AddValue("r", c.R);
        info.AddValue("g", c.G);
        info.AddValue("b", c.B);
        info.AddValue("a", c.A);
    }

    /// <summary>
    /// Ignores the passed obj and returns a new colour, so the caller must use the result.
    /// </summary>
    public object SetObjectData(object obj, ObjectMembers info, SerializationContext context, SurrogateSelector? selector) =>
        new Color(info.GetSingle("r"), info.GetSingle("g"), info.GetSingle("b"), info.GetSingle("a"));
}
