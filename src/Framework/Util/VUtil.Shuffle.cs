namespace Vell;

public static partial class VUtil
{
    /// <summary>The generator behind the list shuffle: the runtime's shared one (safe on any thread), apart from the platform source.</summary>
    private static Random random => Random.Shared;

    /// <summary>Uniform in-place shuffle (Fisher-Yates from the back).</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static void Shuffle<T>(T[] array) => Shuffle(array, array.Length * 2);

    public static void Shuffle<T>(T[] array, int count) => Shuffle(array, array.Length, count);

    /// <summary>
    /// count - 1 random transpositions among the first <paramref name="arrayLen"/> elements: cheap mixing, not a
    /// uniform permutation.
    /// </summary>
    public static void Shuffle<T>(T[] array, int arrayLen, int count)
    {
        for (int c = 1; c < count; c++)
        {
            int i = RandomRange(0, arrayLen);
            int j = RandomRange(0, arrayLen);
            Swap(ref array[i], ref array[j]);
        }
    }

    public static void Swap<T>(ref T x, ref T y) => (x, y) = (y, x);
}
