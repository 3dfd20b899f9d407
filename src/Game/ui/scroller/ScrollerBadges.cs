namespace UI;

/// <summary>The rule behind a scroller's side marks: whether a badge waits to be seen on one side of the snapped cell.</summary>
public static class ScrollerBadges
{
    /// <summary>Left: an item before the index has a badge; right: the item at the index or one after it has one. None without a snapped cell.</summary>
    public static bool AnyOnSide<T>(IReadOnlyList<T> items, int index, bool isRight, Func<T, bool> hasBadge)
    {
        if (index < 0)
            return false;
        var range = isRight ? items.Skip(index) : items.Take(index);
        return range.Any(hasBadge);
    }
}
