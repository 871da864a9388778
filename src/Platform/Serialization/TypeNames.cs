using System.Text;

namespace Tollmere.Platform.Serialization;

/// <summary>
/// The names the writer puts on the wire. Core-library types go under the classic "mscorlib" identity (as every
/// .NET reader expects), with assembly-qualified generic arguments; our own types under their assembly's full name.
/// </summary>
internal static class TypeNames
{
    public const string MscorlibName = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    private static readonly System.Reflection.Assembly s_coreLib = typeof(object).Assembly;

    public static bool IsCoreLib(Type t)
    {
        while (t.IsArray) t = t.GetElementType()!;
        if (t.IsConstructedGenericType) t = t.GetGenericTypeDefinition();
        return t.Assembly == s_coreLib;
    }

    public static string AssemblyName(Type t)
    {
        while (t.IsArray) t = t.GetElementType()!;
        if (t.IsConstructedGenericType) t = t.GetGenericTypeDefinition();
        return t.Assembly == s_coreLib ? MscorlibName : t.Assembly.FullName ?? t.Assembly.GetName().Name ?? "";
    }

    public static string FullName(Type t)
    {
        var sb = new StringBuilder();
        Append(sb, t);
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, Type t)
    {
        if (t.IsArray)
        {
            Append(sb, t.GetElementType()!);
            int rank = t.GetArrayRank();
            sb.Append(rank == 1 && t.IsSZArray ? "[]" : "[" + new string(',', rank - 1) + "]");
            return;
        }
        if (t.IsConstructedGenericType)
        {
            sb.Append(t.GetGenericTypeDefinition().FullName).Append('[');
            var args = t.GetGenericArguments();
            for (int i = 0; i < args.Length; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append('[');
                Append(sb, args[i]);
                sb.Append(", ").Append(AssemblyName(args[i])).Append(']');
            }
            sb.Append(']');
            return;
        }
        sb.Append(t.FullName ?? t.Name);
    }
}
