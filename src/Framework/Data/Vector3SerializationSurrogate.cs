using System.Numerics;
using Tollmere.Platform.Serialization;

namespace Vell;

/// <summary>A 3D vector as the floats "x", "y", "z".</summary>
public sealed class Vector3SerializationSurrogate : IObjectSurrogate
{
    public void GetObjectData(object obj, ObjectMembers info, SerializationContext context)
    {
        var v = (Vector3)obj;
        info.AddValue("x", v.X);
        info.AddValue("y", v.Y);
        info.AddValue("z", v.Z);
    }

    public object SetObjectData(object obj, ObjectMembers info, SerializationContext context, SurrogateSelector? selector) =>
        new Vector3(info.GetSingle("x"), info.GetSingle("y"), info.GetSingle("z"));
}
