/*
 * Drives the badge of one wardrobe cell by asking the shared item handler about the model's
 * ItemId, at init and after each change the handler signals.
 */
using Platform.UI;
using R3;
using UserContent;
using UserModels;
using UserServices.GameNotifications;

namespace UI;

/// <summary>A wardrobe item cell whose details were never shown.</summary>
public sealed class CustomizationItemNotificationView(Widget? badge) : NotificationView<CustomizationItemNotificationView.Model>(badge)
{
    /// <summary>
    /// HubCustomizationHandlerView uses this record as its model too, so a change here also reaches
    /// the hub cells.
    /// </summary>
    public sealed record Model(GameNotificationsController GameNotificationsController, string ItemId);

    protected override Observable<Unit> ObserveChanged(Model model) => model.GameNotificationsController.GetHandler<CustomizationItemNotificationHandler>().ObserveChanged();

    protected override bool HasNotification(Model model) => model.GameNotificationsController.GetHandler<CustomizationItemNotificationHandler>().HasNotification(new CustomizationNotificationParameter(model.ItemId));
}
