namespace Vell;

public static class DictionaryExtensions
{
    public static V GetValue<K, V>(this IDictionary<K, V> dic, K key, V defValue) =>
        dic.TryGetValue(key, out var value) ? value : defValue;

    public static void SetValue<K, V>(this IDictionary<K, V> dic, K key, V value) => dic[key] = value;

    /// <summary>Stores the value only when the key is absent; an existing value stays.</summary>
    public static bool TryAdd<K, V>(this IDictionary<K, V> dic, K key, V value)
    {
        if (dic.ContainsKey(key)) return false;
        dic.Add(key, value);
        return true;
    }

    public static bool TryRemove<K, V>(this IDictionary<K, V> dic, K key) => dic.Remove(key);

    /// <summary>Removes every entry whose value matches; the keys are collected first so nothing changes mid-enumeration.</summary>
    public static void RemoveAll<K, V>(this IDictionary<K, V> dic, Func<V, bool> predicate)
    {
        var keys = new List<K>();
        foreach (var pair in dic)
            if (predicate(pair.Value)) keys.Add(pair.Key);
        foreach (var key in keys) dic.Remove(key);
    }
}
