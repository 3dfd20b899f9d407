/*
 * Keeps the ids of equipped and available hub items in two lists that one patch replaces together.
 * Apply refills both before it signals, so a handler sees a matching pair. Nothing checks that an
 * equipped id is also available.
 */
using R3;

namespace UserModels;

public sealed class UserHubCustomizationModel
{
    private readonly List<string> _equippedItems = [];
    private readonly List<Item> _availableItems = [];
    private readonly Subject<Unit> _changeObservable = new();

    public IReadOnlyList<string> EquippedItems => _equippedItems;

    public IReadOnlyList<Item> AvailableItems => _availableItems;

    public Observable<Unit> ObserveChange() => _changeObservable;

    internal void Apply(UserHubCustomizationPatch patch)
    {
        _equippedItems.Clear();
        _availableItems.Clear();
        foreach (var id in patch.equippedItems.NonNull())
            _equippedItems.Add(id);
        foreach (var entry in patch.availableItems.NonNull())
        {
            // Item.Id cannot be null, so an entry without an id is dropped; NonNull only removes
            // null entries.
            if (entry.id != null)
                _availableItems.Add(new Item(entry.id));
        }

        _changeObservable.OnNext(Unit.Default);
    }

    /// <summary>
    /// The casts only widen to the patch's nullable element types.
    /// </summary>
    internal UserHubCustomizationPatch ToPatch() => new()
    {
        equippedItems = _equippedItems.Select(id => (string?)id).ToList(),
        availableItems = _availableItems.Select(i => (UserHubCustomizationPatch.Item?)new UserHubCustomizationPatch.Item { id = i.Id }).ToList(),
    };

    public sealed record Item(string Id);
}
