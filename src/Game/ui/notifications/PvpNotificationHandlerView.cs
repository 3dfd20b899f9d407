using Platform.UI;
using R3;
using UserContent;
using UserModels;
using UserServices.GameNotifications;

namespace UI;

/// <summary>The match entry button, lit until the match pre-battle window was opened once.</summary>
public sealed class PvpNotificationHandlerView(Widget? badge) : NotificationView<PvpNotificationHandlerView.Model>(badge)
{
    public sealed record Model(PvpNotificationHandler Handler);

    protected override Observable<Unit> ObserveChanged(Model model) => model.Handler.ObserveChanged();

    protected override bool HasNotification(Model model) => model.Handler.HasNotification(Unit.Default);
}
