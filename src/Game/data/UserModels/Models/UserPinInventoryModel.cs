/*
 * Lists the pins the player owns, pairing a pin id with an instance id. Apply replaces the list
 * whole and then signals, and ToPatch exports it. The two finders scan the current list in patch
 * order.
 */
using R3;

namespace UserModels;

public sealed class UserPinInventoryModel
{
    private readonly List<PinInventoryModel> _items = [];
    private readonly Subject<Unit> _changed = new();

    public IReadOnlyList<PinInventoryModel> Items => _items;

    public Observable<Unit> ObserveChange() => _changed;

    /// <summary>
    /// Returns null when no entry matches; the comparison is case-sensitive.
    /// </summary>
    public PinInventoryModel? FindModelByInstanceId(string instanceId) =>
        _items.FirstOrDefault(p => string.Equals(p.InstanceId, instanceId, StringComparison.Ordinal));

    /// <summary>
    /// Several instances may share a pin id; this returns only the first of them.
    /// </summary>
    public PinInventoryModel? FindModelByPinId(string pinId) =>
        _items.FirstOrDefault(p => string.Equals(p.PinId, pinId, StringComparison.Ordinal));

    internal void Apply(UserPinInventoryPatch patch)
    {
        _items.Clear();
        foreach (var entry in patch.items.NonNull())
            _items.Add(new PinInventoryModel(entry.pinId, entry.instanceId));
        _changed.OnNext(Unit.Default);
    }

    internal UserPinInventoryPatch ToPatch() => new()
    {
        items = _items.Select(p => new UserPinInventoryPatch.Item { pinId = p.PinId, instanceId = p.InstanceId }).ToList(),
    };

    public sealed record PinInventoryModel(string? PinId, string? InstanceId);
}
