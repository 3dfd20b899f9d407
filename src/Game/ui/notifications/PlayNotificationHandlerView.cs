/*
 * Binds a badge to the model's PlayNotificationHandler, whose signal and parameterless answer are
 * passed on unchanged, so the rule for lighting it lives in that handler.
 */
using Platform.UI;
using R3;
using UserContent;
using UserModels;
using UserServices.GameNotifications;

namespace UI;

/// <summary>The play button.</summary>
public sealed class PlayNotificationHandlerView(Widget? badge) : NotificationView<PlayNotificationHandlerView.Model>(badge)
{
    public sealed record Model(PlayNotificationHandler Handler);

    protected override Observable<Unit> ObserveChanged(Model model) => model.Handler.ObserveChanged();

    protected override bool HasNotification(Model model) => model.Handler.HasNotification();
}
