using System.Collections;
using System.Reflection;
using Tollmere.Platform.Hosting;
using Xunit;

namespace Platform.Tests.Hosting;

public class JitWarmupTests
{
    // What an assembly holds that cannot be compiled ahead: open generics, abstract methods, native calls, iterators.
    private abstract class Shapes<T>
    {
        public abstract T Make();
        public static U Pass<U>(U u) => u;
    }

    private sealed class Plain
    {
        public static int Twice(int x) => 2 * x;
        public static IEnumerator Steps() { yield return 1; yield return 2; }
        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getpid")]
        public static extern int Pid();
        public static TValue First<TValue>(TValue[] values) => values[0];
    }

    private readonly record struct Mark(int X);

    private sealed class Holder
    {
        public static readonly List<Mark> Marks = new();
    }

    private sealed class Empty { }

    [Fact]
    public void EveryAssemblyOfTheGameCompilesAheadWithoutAFault()
    {
        var assemblies = new[] { typeof(JitWarmup).Assembly, typeof(JitWarmupTests).Assembly };
        int compiled = JitWarmup.CompileAll(assemblies);
        Assert.True(compiled > 1000, $"only {compiled} methods compiled");
        // The generic and abstract ones are left out; compiled are Twice, Steps, the native call's stub and the constructor.
        Assert.Equal(4, JitWarmup.CompileAll([new OnlyTypes(typeof(Shapes<>), typeof(Plain))]));
        // A collection of the game's own structs held in a field is compiled for that struct as well.
        int withList = JitWarmup.CompileAll([new OnlyTypes(typeof(Holder))]);
        Assert.True(withList > JitWarmup.CompileAll([new OnlyTypes(typeof(Empty))]) + 20, $"{withList} methods");
    }

    /// <summary>An assembly that shows only the given types.</summary>
    private sealed class OnlyTypes(params Type[] types) : Assembly
    {
        public override Type[] GetTypes() => types;
    }
}
