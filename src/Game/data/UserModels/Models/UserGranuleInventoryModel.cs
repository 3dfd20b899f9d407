/*
 * Holds the player's granule amounts as a list that a patch replaces whole. Apply rebuilds the
 * list and then signals subscribers, and ToPatch turns the current entries back into a patch.
 * Lookups scan whatever the last Apply left.
 */
using R3;

namespace UserModels;

public sealed class UserGranuleInventoryModel
{
    private readonly List<GranuleInventoryModel> _items = [];
    private readonly Subject<Unit> _changed = new();

    /// <summary>
    /// A live view, not a snapshot: the next Apply changes its content.
    /// </summary>
    public IReadOnlyList<GranuleInventoryModel> Items => _items;

    public Observable<Unit> ObserveChange() => _changed;

    /// <summary>
    /// Duplicates are kept by Apply, so the first in patch order wins; null means no match.
    /// </summary>
    public GranuleInventoryModel? GetItemByGranuleId(string granuleId) =>
        _items.FirstOrDefault(g => string.Equals(g.GranuleId, granuleId, StringComparison.Ordinal));

    internal void Apply(UserGranuleInventoryPatch patch)
    {
        _items.Clear();
        foreach (var entry in patch.items.NonNull())
            _items.Add(new GranuleInventoryModel(entry.granuleId, entry.amount));
        _changed.OnNext(Unit.Default);
    }

    internal UserGranuleInventoryPatch ToPatch() => new()
    {
        items = _items.Select(g => new UserGranuleInventoryPatch.Item { granuleId = g.GranuleId, amount = g.Amount }).ToList(),
    };

    public sealed record GranuleInventoryModel(string? GranuleId, int Amount);
}
