namespace Vell;

/// <summary>Makes <see cref="WaitForMainThread"/> awaitable.</summary>
public static class VAwaitExtensions
{
    public static VMainThreadAwaiter GetAwaiter(this WaitForMainThread instruction) => new(instruction);
}
