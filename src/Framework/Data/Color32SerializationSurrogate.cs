using Tollmere.Platform.Rendering;
using Tollmere.Platform.Serialization;

namespace Vell;

/// <summary>A byte colour as the bytes "r", "g", "b", "a" (red, green, blue, alpha).</summary>
public sealed class Color32SerializationSurrogate : IObjectSurrogate
{
    public void GetObjectData(object obj, ObjectMembers info, SerializationContext context)
    {
        var c = (Color32)obj;
        info.AddValue("r", c.R);
        info.AddValue("g", c.G);
        info.AddValue("b", c.B);
        info.AddValue("a", c.A);
    }

    public object SetObjectData(object obj, ObjectMembers info, SerializationContext context, SurrogateSelector? selector) =>
        new Color32(info.GetByte("r"), info.GetByte("g"), info.GetByte("b"), info.GetByte("a"));
}
