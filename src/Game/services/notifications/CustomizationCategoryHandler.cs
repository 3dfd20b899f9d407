using Core;
using R3;
using UserContent;
using UserModels;

namespace UserServices.GameNotifications;

/// <summary>A wardrobe category with an owned item whose badge is lit; an item without a content record has no category.</summary>
public sealed class CustomizationCategoryHandler(CustomizationItemNotificationHandler handler, UserModel user, ContentStorage content) : DisposableClass
{
    private Dictionary<string, string?>? _categories;

    public Observable<Unit> ObserveChanged() => handler.ObserveChanged();

    public bool HasNotification(string categoryId)
    {
        foreach (var item in user.Customization.AvailableItems)
        {
            if (IsOfCategory(item.Id, categoryId) && handler.HasNotification(new CustomizationNotificationParameter(item.Id!)))
                return true;
        }
        return false;
    }

    /// <summary>The ids of the owned items of that category, in profile order.</summary>
    public List<string> GetCustomizationCategoryIds(string categoryId) =>
        user.Customization.AvailableItems.Where(i => IsOfCategory(i.Id, categoryId)).Select(i => i.Id!).ToList();

    private bool IsOfCategory(string? itemId, string categoryId) =>
        itemId != null && Categories().TryGetValue(itemId, out var category) && string.Equals(category, categoryId, StringComparison.Ordinal);

    // The content stays the same for the whole boot: the first record of an id decides, as the content lookup does.
    private Dictionary<string, string?> Categories()
    {
        if (_categories != null)
            return _categories;
        _categories = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var record in content.Customizations ?? [])
        {
            if (record?.id != null)
                _categories.TryAdd(record.id, record.categoryId);
        }
        return _categories;
    }
}
