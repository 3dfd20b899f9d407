/// <summary>Random choice over lists, from the game's shared generator unless one is given.</summary>
public static partial class ExtensionMethods
{
    // Random floats in [0, 1] with both ends included, on a grid fine enough for weights.
    private const int UnitGrid = 1 << 24;

    /// <summary>A uniformly drawn element and its index; the default and -1 for a null or empty list.</summary>
    public static T? RandomElement<T>(this IList<T>? list, out int index, Random? random = null)
    {
        index = -1;
        if (list == null || list.Count == 0)
            return default;
        index = (random ?? Random.Shared).Next(0, list.Count);
        return list[index];
    }

    /// <summary>An element drawn with probability proportional to its weight; ties keep list order, heaviest first.</summary>
    public static T? RandomWeighted<T>(this IList<T> list, Func<T, float> weight, Random? random = null)
    {
        var ordered = list.OrderByDescending(weight).ToList();
        if (ordered.Count == 0)
            return default;
        if (ordered.Count == 1)
            return ordered[0];
        var total = ordered.Sum(weight);
        var r = UnitInclusive(random ?? Random.Shared);
        var running = 0f;
        foreach (var item in ordered)
        {
            running += 1f / total * weight(item);
            if (r < running)
                return item;
        }
        return ordered[0];
    }

    /// <summary>Shuffles in place; every order is equally likely.</summary>
    public static void Shuffle<T>(this IList<T> list, Random? random = null)
    {
        var rng = random ?? Random.Shared;
        for (var i = 0; i < list.Count; i++)
        {
            var j = rng.Next(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    internal static float UnitInclusive(Random random) => random.Next(0, UnitGrid + 1) / (float)UnitGrid;
}
