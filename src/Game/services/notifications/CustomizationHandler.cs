/*
 * Lights the wardrobe button by asking the tab handler about the listed tabs in turn, stopping at
 * the first lit one; it stores nothing itself and passes on the tab handler's change signal.
 */
using Core;
using R3;
using UserContent;

namespace UserServices.GameNotifications;

/// <summary>The wardrobe button: some tab is lit.</summary>
public sealed class CustomizationHandler(CustomizationTabHandler handler) : DisposableClass
{
    private static readonly CustomizationTab[] Tabs = [CustomizationTab.Appearance, CustomizationTab.Outfit, CustomizationTab.Pin];

    public Observable<Unit> ObserveChanged() => handler.ObserveChanged();

    public bool HasNotification()
    {
        foreach (var tab in Tabs)
        {
            if (handler.HasNotification(tab))
                return true;
        }
        return false;
    }
}
