using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tollmere.Platform.Hosting;

/// <summary>
/// Compiles the methods of the game's assemblies on a background thread of low priority while the pupil is still in
/// the lobby. Without it the first visitor to reach the gate, the first judgement and the first effects each stop the
/// frame for several milliseconds while their code is compiled on the main thread.
/// Generic methods and open generic types are left out (they are compiled per instantiation when first called), but
/// the closed collections the game's fields hold are compiled, and so are the runtime's array and span helpers for each
/// of the game's own structs. No code runs: methods are only compiled, so nothing of the game is touched from the thread.
/// </summary>
public static class JitWarmup
{
    private static Thread? _thread;

    /// <summary>Starts compiling the given assemblies' methods (once; later calls do nothing).</summary>
    public static void Start(IEnumerable<Assembly> assemblies)
    {
        if (_thread != null) return;
        var list = assemblies.Distinct().ToList();
        _thread = new Thread(() => Run(list))
        {
            IsBackground = true,
            Priority = ThreadPriority.Lowest,
            Name = "Compiling ahead",
        };
        _thread.Start();
    }

    /// <summary>Compiles every non-generic method with a body; returns how many were compiled.</summary>
    public static int CompileAll(IEnumerable<Assembly> assemblies)
    {
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        int compiled = 0;
        // Collections of the game's own structs (a list of vertices, a table of colours) are compiled per element type
        // when first used: the ones its fields hold are compiled here too.
        var closed = new HashSet<Type>();
        var helpers = ArrayHelpers();
        foreach (var assembly in assemblies)
            foreach (var type in TypesOf(assembly))
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all)) if (Compile(method)) compiled++;
                foreach (var ctor in type.GetConstructors(all)) if (Compile(ctor)) compiled++;
                foreach (var field in FieldsOf(type, all)) AddClosedGenerics(field.FieldType, closed);
                // Growing an array of vertices or particles, or a span over it, first happens in the middle of a level.
                if (type.IsValueType && !type.IsEnum && !type.IsByRefLike)
                {
                    foreach (var helper in helpers) if (CompileFor(helper, type)) compiled++;
                    closed.Add(typeof(Span<>).MakeGenericType(type));
                    closed.Add(typeof(ReadOnlySpan<>).MakeGenericType(type));
                }
            }
        foreach (var type in closed)
        {
            foreach (var method in type.GetMethods(all)) if (Compile(method)) compiled++;
            foreach (var ctor in type.GetConstructors(all)) if (Compile(ctor)) compiled++;
        }
        return compiled;
    }

    /// <summary>The runtime's generic helpers over arrays that the game's code calls with its own structs.</summary>
    private static List<MethodInfo> ArrayHelpers()
    {
        const BindingFlags statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;
        var found = new List<MethodInfo>();
        void Add(Type owner, string name, Func<ParameterInfo[], bool> takes)
        {
            foreach (var m in owner.GetMethods(statics))
                if (m.Name == name && m.IsGenericMethodDefinition && m.GetGenericArguments().Length == 1 && takes(m.GetParameters()))
                    found.Add(m);
        }
        Add(typeof(Array), nameof(Array.Resize), _ => true);
        Add(typeof(MemoryExtensions), nameof(MemoryExtensions.AsSpan), p => p.Length > 0 && p[0].ParameterType.IsArray);
        Add(typeof(MemoryMarshal), nameof(MemoryMarshal.GetArrayDataReference), p => p.Length == 1 && p[0].ParameterType.IsArray);
        // What growing an array copies with.
        Add(typeof(Buffer), "Memmove", p => p.Length == 3);
        return found;
    }

    private static bool CompileFor(MethodInfo definition, Type argument)
    {
        MethodInfo method;
        try { method = definition.MakeGenericMethod(argument); }
        catch (ArgumentException) { return false; }
        return Compile(method);
    }

    private static FieldInfo[] FieldsOf(Type type, BindingFlags flags)
    {
        try { return type.GetFields(flags); }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException) { return []; }
    }

    private static void AddClosedGenerics(Type type, HashSet<Type> closed)
    {
        if (type.IsArray || type.IsByRef || type.IsPointer)
        {
            if (type.GetElementType() is { } element) AddClosedGenerics(element, closed);
            return;
        }
        if (!type.IsConstructedGenericType || type.ContainsGenericParameters || !closed.Add(type)) return;
        foreach (var argument in type.GetGenericArguments()) AddClosedGenerics(argument, closed);
    }

    private static void Run(List<Assembly> assemblies)
    {
        // Log listeners belong to the main thread: the outcome is told there.
        var main = Engine.MainThread;
        var watch = Stopwatch.StartNew();
        try
        {
            int compiled = CompileAll(assemblies);
            string line = $"Compiled {compiled} methods ahead in {watch.Elapsed.TotalSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} s";
            main.Post(_ => Log.Info(line), null);
        }
        catch (Exception e)
        {
            // Only a loss of speed: whatever is not compiled now is compiled when first called.
            string line = $"Compiling ahead stopped: {e.Message}";
            main.Post(_ => Log.Warn(line), null);
        }
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }

    private static bool Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        var impl = method.MethodImplementationFlags;
        if ((impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        // Calls into native libraries get their marshalling stubs made here too (the library is loaded by then).
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException
                                      or MissingMethodException or FileNotFoundException or NotSupportedException
                                      or InvalidProgramException or MemberAccessException or EntryPointNotFoundException
                                      or DllNotFoundException or MarshalDirectiveException)
        {
            return false;
        }
    }
}
