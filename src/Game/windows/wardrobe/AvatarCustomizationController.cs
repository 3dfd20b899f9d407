using R3;
using UserContent;
using UserModels;
using UserServices;

namespace UI.Windows;

/// <summary>
/// The outfit of one preview doll: a copy of the worn ids in which every customisation category holds one item.
/// Changes only through <see cref="SetCustomization"/>; the profile is never touched.
/// </summary>
public sealed class AvatarCustomizationController
{
    private readonly ReactiveCommand<Unit> _customizationSetObservable = new();
    private readonly List<string> _equippedItemIds;
    private readonly IEnumerable<UserCustomizationModel.Customization> _availableItems;
    private readonly ContentStorage _content;
    private readonly CustomizationService _customizationService;

    public AvatarCustomizationController(IEnumerable<string> equippedItemIds, IEnumerable<UserCustomizationModel.Customization> availableItems,
        CustomizationService customizationService, ContentStorage content)
    {
        _equippedItemIds = [.. equippedItemIds];
        _availableItems = availableItems;
        _customizationService = customizationService;
        _content = content;
    }

    /// <summary>One value after each <see cref="SetCustomization"/>.</summary>
    public Observable<Unit> ObserveCustomizationSet() => _customizationSetObservable;

    /// <summary>The current list, live, in list order.</summary>
    public IReadOnlyList<string> EquippedItemIds => _equippedItemIds;

    /// <summary>The owned entry (id and colour) of each worn id, in list order.</summary>
    /// <exception cref="InvalidOperationException">A worn id is not among the owned items.</exception>
    public IEnumerable<UserCustomizationModel.Customization> EquippedItems =>
        _equippedItemIds.Select(id => _availableItems.FirstOrDefault(a => string.Equals(a.Id, id, StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"The worn item {id} is not among the owned items."));

    /// <summary>Puts the item in place of the worn item of its category, at the end of the list.</summary>
    /// <exception cref="InvalidOperationException">The item is unknown, or nothing of its category is worn.</exception>
    public void SetCustomization(string itemId)
    {
        var categoryId = _content.GetCustomizationContentById(itemId)?.categoryId
            ?? throw new InvalidOperationException($"The content has no wardrobe item {itemId}.");
        var index = _equippedItemIds.FindIndex(id => string.Equals(_content.GetCustomizationContentById(id)?.categoryId, categoryId, StringComparison.Ordinal));
        if (index < 0)
            throw new InvalidOperationException($"Nothing of the category {categoryId} is worn, so {itemId} replaces nothing.");
        _equippedItemIds.RemoveAt(index);
        _equippedItemIds.Add(itemId);
        _customizationSetObservable.Execute(Unit.Default);
    }

    /// <summary>Whether the whole list is owned; the argument is not looked at.</summary>
    public bool CheckCustomization(string itemId) => _customizationService.CanSetCustomization(_equippedItemIds);
}
