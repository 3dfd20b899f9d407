using Platform.UI;
using R3;
using UserServices.GameNotifications;

namespace UI;

/// <summary>A wardrobe category button; its category is set where the button is laid out.</summary>
public sealed class CustomizationCategoryHandlerView(Widget? badge, string categoryId) : NotificationView<CustomizationCategoryHandlerView.Model>(badge)
{
    private readonly string _categoryId = categoryId;

    public sealed record Model(CustomizationCategoryHandler Handler);

    protected override Observable<Unit> ObserveChanged(Model model) => model.Handler.ObserveChanged();

    protected override bool HasNotification(Model model) => model.Handler.HasNotification(_categoryId);
}
