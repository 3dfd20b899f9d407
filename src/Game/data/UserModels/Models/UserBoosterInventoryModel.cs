/*
 * Holds the player's booster stacks as immutable records. Apply rebuilds the list from a patch and
 * publishes the total and then the change signal; ToPatch builds new entries from the list.
 */
using R3;

namespace UserModels;

public sealed class UserBoosterInventoryModel
{
    private readonly List<ItemModel> _items = [];
    private readonly Subject<Unit> _changed = new();
    private readonly Subject<int> _totalAmountChange = new();

    public IReadOnlyList<ItemModel> Items => _items;

    public Observable<Unit> ObserveChange() => _changed;

    /// <summary>The sum of every stack, published after each section just before the change signal.</summary>
    public Observable<int> ObserveTotalAmountChange() => _totalAmountChange;

    internal void Apply(UserBoosterInventoryPatch patch)
    {
        _items.Clear();
        foreach (var entry in patch.items.NonNull())
            _items.Add(new ItemModel(entry.id, entry.amount));
        // Stacks of 3 and 2 publish 5, and an empty list publishes 0. The subject does not replay,
        // so a late subscriber waits for the next Apply.
        _totalAmountChange.OnNext(_items.Sum(i => i.Amount));
        _changed.OnNext(Unit.Default);
    }

    internal UserBoosterInventoryPatch ToPatch() => new()
    {
        items = _items.Select(i => new UserBoosterInventoryPatch.Item { id = i.Id, amount = i.Amount }).ToList(),
    };

    public sealed record ItemModel(string? Id, int Amount);
}
