/*
 * Lights the hub button by asking the category handler about the listed categories in turn,
 * stopping at the first lit one; a category left out of the list cannot light the button, even
 * with unseen items.
 */
using Core;
using R3;
using UserContent;

namespace UserServices.GameNotifications;

/// <summary>The hub button: some hub category is lit.</summary>
public sealed class HubHandler(HubCategoryHandler handler) : DisposableClass
{
    private static readonly HubCustomizationCategoryType[] Categories =
        [HubCustomizationCategoryType.Arch, HubCustomizationCategoryType.Furniture, HubCustomizationCategoryType.Gadgets];

    public Observable<Unit> ObserveChanged() => handler.ObserveChanged();

    public bool HasNotification()
    {
        foreach (var category in Categories)
        {
            if (handler.HasNotification(category))
                return true;
        }
        return false;
    }
}
