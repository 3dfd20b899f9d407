using R3;
using UI.Windows;
using UserContent;

namespace Controllers.Hub;

/// <summary>The lobby windows the hub's click areas open; the lobby's navigation factory is the one in the game.</summary>
public interface ILobbyNavigationFactory
{
    /// <summary>Opens the event window on a tab; emits once when that window has fully closed.</summary>
    Observable<Unit> OpenEventWindow(EventTabType tab);

    /// <summary>Opens the hub decoration window on a category, scrolled to an item (empty: none).</summary>
    void OpenHubCustomizationWindow(HubCustomizationCategoryType category, string itemId);
}
