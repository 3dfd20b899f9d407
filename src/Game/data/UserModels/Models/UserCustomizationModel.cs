/*
 * Holds the wardrobe items the player has, each with its colour, and the ids of those equipped.
 * Apply rebuilds both lists from a patch and ToPatch copies them into new lists.
 */
using R3;

namespace UserModels;

public sealed class UserCustomizationModel
{
    private readonly List<Customization> _availableItems = [];
    private readonly List<string> _equippedItemIds = [];
    private readonly Subject<Unit> _changed = new();

    public IReadOnlyList<Customization> AvailableItems => _availableItems;

    public IReadOnlyList<string> EquippedItemIds => _equippedItemIds;

    public Observable<Unit> Changed => _changed;

    internal void Apply(UserCustomizationPatch patch)
    {
        _availableItems.Clear();
        foreach (var entry in patch.available.NonNull())
            _availableItems.Add(new Customization(entry.id, entry.colorId));
        // Equipped ids are not checked against the available items.
        _equippedItemIds.Clear();
        foreach (var id in patch.equippedItemIds.NonNull())
            _equippedItemIds.Add(id);
        // Fired last, so subscribers see both lists already rebuilt; the lists are changed in
        // place and give no signal themselves.
        _changed.OnNext(Unit.Default);
    }

    internal UserCustomizationPatch ToPatch() => new()
    {
        available = _availableItems.Select(c => (UserCustomizationPatch.Customization?)new UserCustomizationPatch.Customization { id = c.Id, colorId = c.ColorId }).ToList(),
        equippedItemIds = _equippedItemIds.Select(id => (string?)id).ToList(),
    };

    public sealed record Customization(string? Id, string? ColorId);
}
