using System.Numerics;
using Tollmere.Platform.Serialization;

namespace Platform.Tests.Serialization;

internal sealed class Vector3TestSurrogate : IObjectSurrogate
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
