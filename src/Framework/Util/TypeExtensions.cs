using System.Reflection;

namespace Vell;

/// <summary>Reflection short cuts on members and classes.</summary>
public static class TypeExtensions
{
    /// <summary>The value of the field or property <paramref name="member"/> on <paramref name="value"/>; none for any other member.</summary>
    public static object? GetValue(this MemberInfo? member, object? value) => member switch
    {
        FieldInfo field => field.GetValue(value),
        PropertyInfo property when property.CanRead && property.GetIndexParameters().Length == 0 => property.GetValue(value),
        _ => null,
    };

    /// <summary>The type of the field or property; none for any other member.</summary>
    public static Type? GetMemberType(this MemberInfo? member) => member switch
    {
        FieldInfo field => field.FieldType,
        PropertyInfo property => property.PropertyType,
        _ => null,
    };

    /// <summary>Whether the class (or a class it derives from) carries an attribute of kind T.</summary>
    public static bool HasAttribute<T>(this Type type) where T : Attribute => type.IsDefined(typeof(T), inherit: true);

    /// <summary>The first attribute of kind T on the class, or none.</summary>
    public static T? GetAttribute<T>(this Type type) where T : Attribute => type.GetCustomAttribute<T>(inherit: true);
}
