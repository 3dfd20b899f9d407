namespace UI.Windows;

/// <summary>Which rows of a sorted board fill a fixed number of row views: the top places, then the player and the rows beside them.</summary>
public static class EventBoardRows
{
    /// <param name="sorted">The board, best first.</param>
    /// <param name="isSelf">Whether a row is the player's.</param>
    /// <param name="viewCount">Row views to fill.</param>
    /// <param name="topPlaces">Top rows kept, and rows shown around the player.</param>
    public static List<T> Create<T>(IReadOnlyList<T> sorted, Func<T, bool> isSelf, int viewCount, int topPlaces)
    {
        var self = -1;
        for (var i = 0; i < sorted.Count; i++)
        {
            if (isSelf(sorted[i]))
            {
                self = i;
                break;
            }
        }
        if (self < viewCount - 1)
            return [.. sorted.Take(viewCount)];
        var rows = new List<T>();
        if (topPlaces < viewCount)
            rows.AddRange(sorted.Take(topPlaces));
        var from = self == sorted.Count - 1 ? sorted.Count - topPlaces : self - 1;
        from = Math.Max(0, from);
        rows.AddRange(sorted.Skip(from).Take(topPlaces));
        return rows;
    }
}
