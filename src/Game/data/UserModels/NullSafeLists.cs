namespace UserModels;

internal static class NullSafeLists
{
    /// <summary>The non-null entries of a section list; an absent list reads as empty.</summary>
    public static IEnumerable<T> NonNull<T>(this IEnumerable<T?>? list)
        where T : class
    {
        if (list == null)
            yield break;
        foreach (var item in list)
        {
            if (item != null)
                yield return item;
        }
    }
}
