/*
 * Drives the stats badge from a handler looked up by type in the controller, asked at init and
 * after each change it signals.
 */
using Platform.UI;
using R3;
using UserContent;
using UserModels;
using UserServices.GameNotifications;

namespace UI;

/// <summary>The stats badge: a skill can be raised.</summary>
public sealed class StatsGameNotificationView(Widget? badge) : NotificationView<StatsGameNotificationView.Model>(badge)
{
    public sealed record Model(GameNotificationsController GameNotificationsController);

    protected override Observable<Unit> ObserveChanged(Model model) => model.GameNotificationsController.GetHandler<StatsGameNotificationHandler>().ObserveChanged();

    /// <summary>
    /// No skill is named here: the handler gets its parameter type's default value.
    /// </summary>
    protected override bool HasNotification(Model model) => model.GameNotificationsController.GetHandler<StatsGameNotificationHandler>().HasNotification(default);
}
