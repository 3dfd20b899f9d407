/*
 * Drives the badge of one booster cell: the base view subscribes to the handler's changes and asks
 * HasNotification again on each, with the item id taken from the model.
 */
using Platform.UI;
using R3;
using UserContent;
using UserModels;
using UserServices.GameNotifications;

namespace UI;

/// <summary>A booster cell that was never selected.</summary>
public sealed class BoosterItemGameNotificationView(Widget? badge) : NotificationView<BoosterItemGameNotificationView.Model>(badge)
{
    public sealed record Model(GameNotificationsController GameNotificationsController, string ItemId);

    protected override Observable<Unit> ObserveChanged(Model model) => model.GameNotificationsController.GetHandler<BoosterItemGameNotificationHandler>().ObserveChanged();

    /// <summary>
    /// The id is wrapped in the handler's own parameter type on each call.
    /// </summary>
    protected override bool HasNotification(Model model) => model.GameNotificationsController.GetHandler<BoosterItemGameNotificationHandler>().HasNotification(new BoosterItemNotificationParameter(model.ItemId));
}
