using Platform.UI;
using R3;
using UserContent;
using UserModels;
using UserServices.GameNotifications;

namespace UI;

/// <summary>The token money badge: the currency was never looked at.</summary>
public sealed class MoneyGameNotificationView(Widget? badge) : NotificationView<MoneyGameNotificationView.Model>(badge)
{
    /// <param name="MoneyId">The token money of the game settings.</param>
    public sealed record Model(GameNotificationsController GameNotificationsController, string? MoneyId);

    protected override Observable<Unit> ObserveChanged(Model model) => model.GameNotificationsController.GetHandler<MoneyGameNotificationHandler>().ObserveChanged();

    protected override bool HasNotification(Model model) => model.MoneyId != null && model.GameNotificationsController.GetHandler<MoneyGameNotificationHandler>().HasNotification(new MoneyNotificationParameter(model.MoneyId));
}
