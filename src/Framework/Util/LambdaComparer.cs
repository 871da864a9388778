namespace Vell;

/// <summary>
/// Equality by a callback. Every element hashes to 0, so hashed containers fall back to the callback alone.
/// </summary>
public sealed class LambdaComparer<T> : IEqualityComparer<T>
{
    private readonly Func<T, T, bool> _expression;

    public LambdaComparer(Func<T, T, bool> lambda)
    {
        _expression = lambda ?? throw new ArgumentNullException(nameof(lambda));
    }

    public bool Equals(T? x, T? y) => _expression(x!, y!);

    public int GetHashCode(T obj) => 0;
}
