/*
 * Binds a badge to the model's HubHandler: its change signal makes the base view call
 * HasNotification again, which asks that same handler without a parameter.
 */
using Platform.UI;
using R3;
using UserContent;
using UserModels;
using UserServices.GameNotifications;

namespace UI;

/// <summary>The hub customisation button.</summary>
public sealed class HubHandlerView(Widget? badge) : NotificationView<HubHandlerView.Model>(badge)
{
    public sealed record Model(HubHandler Handler);

    protected override Observable<Unit> ObserveChanged(Model model) => model.Handler.ObserveChanged();

    protected override bool HasNotification(Model model) => model.Handler.HasNotification();
}
