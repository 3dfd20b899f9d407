/*
 * Lights a hub tab by asking the model's handler about one category, which comes with the model
 * and not with the constructor as in the wardrobe's category and tab views.
 */
using Platform.UI;
using R3;
using UserContent;
using UserModels;
using UserServices.GameNotifications;

namespace UI;

/// <summary>A hub category tab.</summary>
public sealed class HubCategoryHandlerView(Widget? badge) : NotificationView<HubCategoryHandlerView.Model>(badge)
{
    public sealed record Model(HubCategoryHandler Handler, HubCustomizationCategoryType HubCustomizationCategoryType);

    protected override Observable<Unit> ObserveChanged(Model model) => model.Handler.ObserveChanged();

    protected override bool HasNotification(Model model) => model.Handler.HasNotification(model.HubCustomizationCategoryType);
}
