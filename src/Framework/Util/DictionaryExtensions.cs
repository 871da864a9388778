namespace Vell;

public static class DictionaryExtensions
{
    public static TValue GetValue<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key, TValue defValue) =>
        dic.TryGetValue(key, out var value) ? value : defValue;

    public static void SetValue<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key, TValue value) => dic[key] = value;

    /// <summary>Stores the value only when the key is absent; an existing value stays.</summary>
    public static bool TryAdd<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key, TValue value)
    {
        if (dic.ContainsKey(key)) return false;
        dic.Add(key, value);
        return true;
    }

    public static bool TryRemove<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key) => dic.Remove(key);

    /// <summary>Removes every entry whose value matches; the keys are collected first so nothing changes mid-enumeration.</summary>
    public static void RemoveAll<TKey, TValue>(this IDictionary<TKey, TValue> dic, Func<TValue, bool> predicate)
    {
        var keys = new List<TKey>();
        foreach (var pair in dic)
            if (predicate(pair.Value)) keys.Add(pair.Key);
        foreach (var key in keys) dic.Remove(key);
    }
}
