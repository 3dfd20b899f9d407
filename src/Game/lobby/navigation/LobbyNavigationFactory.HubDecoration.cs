/*
 * Opens the hub customization window on a category and item in place of the current one, or logs
 * an error and opens nothing when the resolver gives no model.
 */
using Platform.Logging;
using UserContent;

namespace Controllers.Hub;

public sealed partial class LobbyNavigationFactory
{
    private void OpenHubDecoration(HubCustomizationCategoryType category, string itemId)
    {
        if (_windowsResolver.GetHubCustomizationWindowModel(category, itemId ?? string.Empty) is not { } model)
        {
            Log.Error($"[LobbyNavigationFactory] Unable to open the hub decoration window ({category}): the windows are not ready.");
            return;
        }
        _windowsService.Open(model, isDisplacing: true);
    }
}
