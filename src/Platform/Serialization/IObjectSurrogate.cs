namespace Tollmere.Platform.Serialization;

/// <summary>Turns a value of a type that is not serializable by itself into named members and back.</summary>
public interface IObjectSurrogate
{
    /// <summary>Adds the members of <paramref name="obj"/> to <paramref name="info"/>, in writing order.</summary>
    void GetObjectData(object obj, ObjectMembers info, SerializationContext context);

    /// <summary>Rebuilds the value from the members read; <paramref name="obj"/> is a default instance of the type.</summary>
    object SetObjectData(object obj, ObjectMembers info, SerializationContext context, SurrogateSelector? selector);
}
