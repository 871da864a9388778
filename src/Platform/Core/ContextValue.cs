namespace Tollmere.Platform;

/// <summary>
/// One value that each <see cref="EngineContext"/> has its own of, starting at the initial value: the field behind a
/// static property such as a singleton's instance. <see cref="Engine.Reset"/> puts it back unless it is kept on reset.
/// </summary>
public sealed class ContextValue<T>
{
    private readonly ContextLocal<Box> _box;

    public ContextValue(T initial = default!, bool keptOnReset = false) =>
        _box = new ContextLocal<Box>(() => new Box { Value = initial }, keptOnReset);

    /// <summary>The current context's value.</summary>
    public T Value
    {
        get => _box.Value.Value;
        set => _box.Value.Value = value;
    }

    private sealed class Box
    {
        public T Value = default!;
    }
}
