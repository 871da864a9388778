namespace Vell;

public static class LinqExtensions
{
    public static void ForEach<T>(this IEnumerable<T> seq, Action<T> action)
    {
        foreach (var item in seq) action(item);
    }

    /// <summary>Position of the first element that matches, or -1.</summary>
    public static int FindIndex<T>(this IEnumerable<T> items, Func<T, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(predicate);
        int index = 0;
        foreach (var item in items)
        {
            if (predicate(item)) return index;
            index++;
        }
        return -1;
    }

    /// <summary>The first element in a stable ascending order by the property: the earliest of equal minima.</summary>
    public static T? MinBy<T, TKey>(this IEnumerable<T> source, Func<T, TKey> propSelector)
    {
        var comparer = Comparer<TKey>.Default;
        using var e = source.GetEnumerator();
        if (!e.MoveNext()) return default;
        var best = e.Current;
        var bestKey = propSelector(best);
        while (e.MoveNext())
        {
            var key = propSelector(e.Current);
            if (comparer.Compare(key, bestKey) < 0)
            {
                best = e.Current;
                bestKey = key;
            }
        }
        return best;
    }

    /// <summary>The last element in a stable ascending order by the property: the latest of equal maxima.</summary>
    public static T? MaxBy<T, TKey>(this IEnumerable<T> source, Func<T, TKey> propSelector)
    {
        var comparer = Comparer<TKey>.Default;
        using var e = source.GetEnumerator();
        if (!e.MoveNext()) return default;
        var best = e.Current;
        var bestKey = propSelector(best);
        while (e.MoveNext())
        {
            var key = propSelector(e.Current);
            if (comparer.Compare(key, bestKey) >= 0)
            {
                best = e.Current;
                bestKey = key;
            }
        }
        return best;
    }

    public static IEnumerable<T> Except<T>(this IEnumerable<T> listA, IEnumerable<T> listB, Func<T, T, bool> lambda) =>
        Enumerable.Except(listA, listB, new LambdaComparer<T>(lambda));

    public static IEnumerable<T> Intersect<T>(this IEnumerable<T> listA, IEnumerable<T> listB, Func<T, T, bool> lambda) =>
        Enumerable.Intersect(listA, listB, new LambdaComparer<T>(lambda));
}
