namespace Tollmere.Platform;

/// <summary>
/// A value each <see cref="EngineContext"/> has its own of, made on first use in that context: the state behind a
/// static door. <see cref="Engine.Reset"/> forgets it unless it is kept on reset (settings, log captures, the seed).
/// </summary>
public sealed class ContextLocal<T> where T : class
{
    private readonly int _slot;
    private readonly Func<T> _create;

    public ContextLocal(Func<T> create, bool keptOnReset = false)
    {
        _create = create;
        _slot = EngineContext.NewSlot(keptOnReset);
    }

    /// <summary>The current context's value.</summary>
    public T Value => EngineContext.Current.Get(_slot, _create);

    /// <summary>The value of a given context.</summary>
    public T In(EngineContext context) => context.Get(_slot, _create);
}
