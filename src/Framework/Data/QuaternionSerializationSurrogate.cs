/*
 * Converts a rotation to four named floats and back; both methods must use the same names, or
 * saved data can no longer be read.
 */
using System.Numerics;
using Tollmere.Platform.Serialization;

namespace Vell;

/// <summary>A rotation as the floats "x", "y", "z", "w".</summary>
public sealed class QuaternionSerializationSurrogate : IObjectSurrogate
{
    public void GetObjectData(object obj, ObjectMembers info, SerializationContext context)
    {
        var q = (Quaternion)obj;
        info.AddValue("x", q.X);
        info.AddValue("y", q.Y);
        info.AddValue("z", q.Z);
        info.AddValue("w", q.W);
    }

    /// <summary>
    /// Builds a new value and ignores obj; components are restored as stored, without normalising.
    /// </summary>
    public object SetObjectData(object obj, ObjectMembers info, SerializationContext context, SurrogateSelector? selector) =>
        new Quaternion(info.GetSingle("x"), info.GetSingle("y"), info.GetSingle("z"), info.GetSingle("w"));
}
