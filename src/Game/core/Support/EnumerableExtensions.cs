namespace Support;

/// <summary>Predicate search and positional access over any sequence, enumerated once front to back.</summary>
public static class EnumerableExtensions
{
    public static int IndexOf<T>(this IEnumerable<T> source, Func<T, bool> predicate)
    {
        var index = 0;
        foreach (var item in source)
        {
            if (predicate(item))
                return index;
            index++;
        }
        return -1;
    }

    public static bool Contains<T>(this IEnumerable<T> source, Func<T, bool> predicate) => source.IndexOf(predicate) != -1;

    /// <summary>The element at <paramref name="index"/>, or the default when the sequence is shorter or the index negative.</summary>
    public static T? GetByIndex<T>(this IEnumerable<T> source, int index)
    {
        if (index < 0)
            return default;
        var position = 0;
        foreach (var item in source)
        {
            if (position++ == index)
                return item;
        }
        return default;
    }
}
