using Core;
using R3;
using UserContent;

namespace UserServices.GameNotifications;

/// <summary>A wardrobe tab one of whose categories is lit; the pin tab never is.</summary>
public sealed class CustomizationTabHandler(CustomizationCategoryHandler handler) : DisposableClass
{
    public Observable<Unit> ObserveChanged() => handler.ObserveChanged();

    public bool HasNotification(CustomizationTab tabType)
    {
        if (tabType == CustomizationTab.Pin || !CustomizationCategoryType.CategoryMap.TryGetValue(tabType, out var categories))
            return false;
        foreach (var category in categories)
        {
            if (handler.HasNotification(category))
                return true;
        }
        return false;
    }
}
