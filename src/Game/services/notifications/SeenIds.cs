namespace UserServices.GameNotifications;

/// <summary>The ids a badge kind has recorded as seen, looked up without scanning its stored list.</summary>
internal sealed class SeenIds
{
    private readonly HashSet<string> _ids = new(StringComparer.Ordinal);

    /// <summary>Starts over from the stored ids; missing ones are skipped.</summary>
    public void Reset(IEnumerable<string?> ids)
    {
        _ids.Clear();
        foreach (var id in ids)
        {
            if (id != null)
                _ids.Add(id);
        }
    }

    public bool Contains(string? id) => id != null && _ids.Contains(id);

    /// <summary>Records the id; false when it was already there.</summary>
    public bool Add(string? id) => id != null && _ids.Add(id);
}
