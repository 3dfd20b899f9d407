using Platform.UI;
using R3;
using UserServices.GameNotifications;

namespace UI;

/// <summary>A hub item cell never shown in the hub customisation window; its model is the wardrobe item cell's.</summary>
public sealed class HubCustomizationHandlerView(Widget? badge) : NotificationView<CustomizationItemNotificationView.Model>(badge)
{
    protected override Observable<Unit> ObserveChanged(CustomizationItemNotificationView.Model model) =>
        model.GameNotificationsController.GetHandler<HubItemNotificationHandler>().ObserveChanged();

    protected override bool HasNotification(CustomizationItemNotificationView.Model model) =>
        model.GameNotificationsController.GetHandler<HubItemNotificationHandler>().HasNotification(new HubNotificationParameter(model.ItemId));
}
