using Core;
using R3;
using UserContent;
using UserModels;

namespace UserServices.GameNotifications;

/// <summary>A hub category with an owned item whose badge is lit; items without a content record count for none.</summary>
public sealed class HubCategoryHandler(HubItemNotificationHandler handler, UserModel user, ContentStorage content) : DisposableClass
{
    private Dictionary<string, HubCustomizationCategoryType>? _categories;

    public Observable<Unit> ObserveChanged() => handler.ObserveChanged();

    public bool HasNotification(HubCustomizationCategoryType categoryId)
    {
        foreach (var item in user.HubCustomization.AvailableItems)
        {
            if (IsOfCategory(item.Id, categoryId) && handler.HasNotification(new HubNotificationParameter(item.Id)))
                return true;
        }
        return false;
    }

    /// <summary>The ids of the owned hub items of that category, in profile order.</summary>
    public List<string> GetCustomizationCategoryIds(HubCustomizationCategoryType categoryId) =>
        user.HubCustomization.AvailableItems.Where(i => IsOfCategory(i.Id, categoryId)).Select(i => i.Id).ToList();

    private bool IsOfCategory(string itemId, HubCustomizationCategoryType categoryId) =>
        Categories().TryGetValue(itemId, out var category) && category == categoryId;

    // The content stays the same for the whole boot: the first record of an id decides, as the content lookup does.
    private Dictionary<string, HubCustomizationCategoryType> Categories()
    {
        if (_categories != null)
            return _categories;
        _categories = new Dictionary<string, HubCustomizationCategoryType>(StringComparer.Ordinal);
        foreach (var record in content.HubCustomizationItems ?? [])
        {
            if (record?.id != null)
                _categories.TryAdd(record.id, record.categoryId);
        }
        return _categories;
    }
}
