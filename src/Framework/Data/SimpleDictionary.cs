using System.Globalization;
using System.Text;

namespace Vell;

/// <summary>An ordered store of text pairs (keys compared exactly), saved as "key=value" lines.</summary>
public class SimpleDictionary
{
    public List<string> keys = new();
    public List<string> values = new();

    public string Get(string key)
    {
        int i = keys.IndexOf(key);
        return i < 0 ? string.Empty : values[i];
    }

    public int GetInt(string key) =>
        int.TryParse(Get(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public float GetFloat(string key) =>
        float.TryParse(Get(key), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var v) ? v : 0f;

    public bool GetBool(string key) => bool.TryParse(Get(key), out var v) && v;

    /// <summary>Single digits one character apart ("1,2,3"): element k is the digit at position 2k, 0 for a non-digit.</summary>
    public int[] GetIntArray(string key)
    {
        var text = Get(key);
        var result = new int[text.Length / 2 + 1];
        for (int k = 0; k < result.Length; k++)
        {
            int at = 2 * k;
            if (at < text.Length && char.IsAsciiDigit(text[at])) result[k] = text[at] - '0';
        }
        return result;
    }

    /// <exception cref="FormatException">a piece (an empty one included) is not a number</exception>
    public float[] GetFloatArray(string name, char separator) =>
        Get(name).Split(separator).Select(p => float.Parse(p, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The value split at <paramref name="compare"/>; an empty piece is 0, others must be plain decimal digits.</summary>
    /// <exception cref="FormatException">a piece holds anything but digits (a sign or a blank included)</exception>
    public int[] GetIntArray(string name, string compare) =>
        Get(name).Split(compare).Select(p => p.Length == 0 ? 0 : int.Parse(p, NumberStyles.None, CultureInfo.InvariantCulture)).ToArray();

    public void Set(string key, string val)
    {
        int i = keys.IndexOf(key);
        if (i >= 0)
        {
            values[i] = val;
            return;
        }
        keys.Add(key);
        values.Add(val);
    }

    public void Remove(string key)
    {
        int i = keys.IndexOf(key);
        if (i < 0) return;
        keys.RemoveAt(i);
        values.RemoveAt(i);
    }

    public int Count() => keys.Count;

    /// <summary>Writes the pairs below the application data folder, replacing the file.</summary>
    public void Save(string fileName)
    {
        var path = VDataPaths.ApplicationDataPath + "/" + fileName;
        var sb = new StringBuilder();
        for (int i = 0; i < keys.Count; i++) sb.Append(keys[i]).Append('=').Append(values[i]).Append(Environment.NewLine);
        File.WriteAllText(path, sb.ToString(), new UTF8Encoding(false));
    }

    /// <summary>
    /// Replaces the pairs with those of the file at <paramref name="fileName"/> as given (not below the data folder).
    /// Never fails: reading stops silently at the first error, keeping what was read.
    /// </summary>
    public void Load(string fileName)
    {
        keys.Clear();
        values.Clear();
        try
        {
            using var reader = new StreamReader(fileName, Encoding.UTF8);
            while (reader.ReadLine() is { } line)
            {
                int eq = line.IndexOf('=');
                if (eq <= 0) continue;
                Set(line[..eq], line[(eq + 1)..]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A missing or unreadable file is simply no (more) data.
        }
    }
}
