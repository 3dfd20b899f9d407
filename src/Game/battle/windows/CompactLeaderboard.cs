using UserServices.Network;

namespace UI.Windows;

/// <summary>The few rows of the board around the player that the result window shows.</summary>
public static class CompactLeaderboard
{
    /// <summary>One shown row; <paramref name="Place"/> is the row's true rank on the whole board (1 = top).</summary>
    public sealed record Row(int Place, string Name, int Score, bool Self);

    /// <summary>The board ordered by score, highest first; equal scores keep the server's order.</summary>
    public static IReadOnlyList<NetworkProtocol.EventUser> Order(IEnumerable<NetworkProtocol.EventUser?> board) =>
        board.Where(u => u != null).Select(u => u!).OrderByDescending(u => u.score).ToList();

    /// <summary>
    /// Up to <paramref name="size"/> rows of an ordered board: from the player's row when enough rows follow it, from the
    /// top while the player is within the first <paramref name="size"/>, else ending at the player's row.
    /// </summary>
    public static IReadOnlyList<Row> CreateSubBoard(IReadOnlyList<NetworkProtocol.EventUser> rows, int size)
    {
        if (size <= 0)
            return [];
        var i = -1;
        for (var k = 0; k < rows.Count; k++)
        {
            if (rows[k].self)
            {
                i = k;
                break;
            }
        }
        var n = rows.Count;
        int first;
        if (i >= 0 && n - i > size)
            first = i;
        else if (i < size)
            first = 0;
        else
            first = i - size + 1;
        var result = new List<Row>();
        for (var k = first; k < n && result.Count < size; k++)
            result.Add(new Row(k + 1, rows[k].name ?? string.Empty, rows[k].score, rows[k].self));
        return result;
    }
}
