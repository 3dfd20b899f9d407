/*
 * Records which pin instance and customization sit in which slot. A patch replaces the list whole:
 * Apply refills it and then signals, and ToPatch exports it. Slot indexes are stored unchecked, so
 * two entries may share one.
 */
using R3;

namespace UserModels;

public sealed class UserPinActiveModel
{
    private readonly List<PinActiveModel> _items = [];
    private readonly Subject<Unit> _changed = new();

    public IReadOnlyList<PinActiveModel> Items => _items;

    public Observable<Unit> ObserveChange() => _changed;

    internal void Apply(UserPinActivePatch patch)
    {
        _items.Clear();
        foreach (var entry in patch.items.NonNull())
            _items.Add(new PinActiveModel(entry.instanceId, entry.customizationId, entry.slotIndex));
        // Fires even when the new entries equal the old ones.
        _changed.OnNext(Unit.Default);
    }

    internal UserPinActivePatch ToPatch() => new()
    {
        items = _items.Select(p => new UserPinActivePatch.Item { instanceId = p.InstanceId, customizationId = p.CustomizationId, slotIndex = p.SlotIndex }).ToList(),
    };

    public sealed record PinActiveModel(string? InstanceId, string? CustomizationId, int SlotIndex);
}
