/*
 * Drives the event goal badge from a handler looked up by type in the controller, both for the
 * change signal and for each answer.
 */
using Platform.UI;
using R3;
using UserContent;
using UserModels;
using UserServices.GameNotifications;

namespace UI;

/// <summary>The event goal badge: a goal reward can be claimed.</summary>
public sealed class EventGoalNotificationView(Widget? badge) : NotificationView<EventGoalNotificationView.Model>(badge)
{
    public sealed record Model(GameNotificationsController GameNotificationsController);

    protected override Observable<Unit> ObserveChanged(Model model) => model.GameNotificationsController.GetHandler<EventGoalGameNotificationHandler>().ObserveChanged();

    /// <summary>
    /// The model names no goal, so the handler is asked with the default value of its parameter
    /// type.
    /// </summary>
    protected override bool HasNotification(Model model) => model.GameNotificationsController.GetHandler<EventGoalGameNotificationHandler>().HasNotification(default);
}
