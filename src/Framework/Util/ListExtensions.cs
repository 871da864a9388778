namespace Vell;

public static class ListExtensions
{
    /// <summary>Appends the element unless an equal one is present; true when it appended.</summary>
    public static bool AddUnique<T>(this IList<T> list, T element)
    {
        if (list.Contains(element)) return false;
        list.Add(element);
        return true;
    }

    /// <summary>Cuts the list to <paramref name="size"/> or pads it with copies of <paramref name="element"/>.</summary>
    public static void Resize<T>(this List<T> list, int size, T element)
    {
        int count = list.Count;
        if (size < count)
        {
            list.RemoveRange(size, count - size);
        }
        else if (size > count)
        {
            if (list.Capacity < size) list.Capacity = size;
            for (int i = count; i < size; i++) list.Add(element);
        }
    }
}
