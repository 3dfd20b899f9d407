using R3;
using UserContent;
using UserModels;

namespace CustomizationEditor;

/// <summary>The editor's equipped list: at most one item per category, in equip order.</summary>
public sealed class EditorAvatarCustomizationController
{
    private readonly Subject<Unit> _changed = new();
    private readonly List<string> _equippedItemIds;
    private readonly List<UserCustomizationModel.Customization> _availableItems;
    private readonly ContentStorage _content;

    /// <param name="availableItems">The root's list, shared: items offered later are found too.</param>
    public EditorAvatarCustomizationController(List<string> equippedItemIds, List<UserCustomizationModel.Customization> availableItems, ContentStorage content)
    {
        _equippedItemIds = equippedItemIds;
        _availableItems = availableItems;
        _content = content;
    }

    public IReadOnlyList<string> EquippedItemIds => _equippedItemIds;

    /// <summary>Each equipped id with its offered item (id and colour), in equip order; an id never offered has none.</summary>
    public IEnumerable<UserCustomizationModel.Customization?> EquippedItems =>
        _equippedItemIds.Select(id => _availableItems.FirstOrDefault(i => string.Equals(i.Id, id, StringComparison.Ordinal)));

    public Observable<Unit> ObserveCustomizationSet() => _changed;

    /// <summary>Equips the item in place of the one of its category, then tells of the change.</summary>
    public void SetCustomization(string itemId)
    {
        Equip(itemId);
        _changed.OnNext(Unit.Default);
    }

    /// <summary>Equips every item in order and tells of the change once.</summary>
    public void SetCustomizationMulti(IEnumerable<string> itemIds)
    {
        foreach (var id in itemIds)
            Equip(id);
        _changed.OnNext(Unit.Default);
    }

    private void Equip(string itemId)
    {
        var category = _content.GetCustomizationContentById(itemId)?.categoryId;
        var index = _equippedItemIds.FindIndex(id =>
            string.Equals(_content.GetCustomizationContentById(id)?.categoryId, category, StringComparison.Ordinal));
        if (index >= 0)
            _equippedItemIds.RemoveAt(index);
        _equippedItemIds.Add(itemId);
    }
}
