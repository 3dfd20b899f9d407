/*
 * Binds a badge to the CustomizationHandler carried by the model, which supplies both the change
 * signal and the answer, so no lookup through the controller is needed.
 */
using Platform.UI;
using R3;
using UserContent;
using UserModels;
using UserServices.GameNotifications;

namespace UI;

/// <summary>The wardrobe button.</summary>
public sealed class CustomizationHandlerView(Widget? badge) : NotificationView<CustomizationHandlerView.Model>(badge)
{
    public sealed record Model(CustomizationHandler Handler);

    protected override Observable<Unit> ObserveChanged(Model model) => model.Handler.ObserveChanged();

    protected override bool HasNotification(Model model) => model.Handler.HasNotification();
}
