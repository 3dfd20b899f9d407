using Platform.UI;
using R3;
using UserContent;
using UserServices.GameNotifications;

namespace UI;

/// <summary>A wardrobe tab button; its tab is set where the button is laid out.</summary>
public sealed class CustomizationTabHandlerView(Widget? badge, CustomizationTab tabType) : NotificationView<CustomizationTabHandlerView.Model>(badge)
{
    private readonly CustomizationTab _tabType = tabType;

    public sealed record Model(CustomizationTabHandler Handler);

    protected override Observable<Unit> ObserveChanged(Model model) => model.Handler.ObserveChanged();

    protected override bool HasNotification(Model model) => model.Handler.HasNotification(_tabType);
}
