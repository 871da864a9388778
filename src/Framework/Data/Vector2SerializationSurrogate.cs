using System.Numerics;
using Tollmere.Platform.Serialization;

namespace Vell;

/// <summary>A 2D vector as the floats "x", "y".</summary>
public sealed class Vector2SerializationSurrogate : IObjectSurrogate
{
    public void GetObjectData(object obj, ObjectMembers info, SerializationContext context)
    {
        var v = (Vector2)obj;
        info.AddValue("x", v.X);
        info.AddValue("y", v.Y);
    }

    public object SetObjectData(object obj, ObjectMembers info, SerializationContext context, SurrogateSelector? selector) =>
        new Vector2(info.GetSingle("x"), info.GetSingle("y"));
}
