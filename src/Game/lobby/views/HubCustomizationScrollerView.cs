/*
 * Supplies the two steps that LobbyItemScrollerView leaves open for a hub item: finding its icon
 * preset and starting its badge. The base's OnInit calls FindPreset first, then InitBadge.
 */
using UI.Rewards;
using UserContent;
using UserServices.GameNotifications;

namespace UI;

/// <summary>A hub item in the hub customisation window, with its not-yet-shown badge.</summary>
public sealed class HubCustomizationScrollerView : LobbyItemScrollerView<HubCustomizationScrollerView.Model>
{
    public sealed record Model(string ItemId, GameNotificationsController GameNotificationsController);

    public HubCustomizationScrollerView(IRewardViewDependencies dependencies)
        : base(nameof(HubCustomizationScrollerView), dependencies)
    {
        // The base constructor has already created BadgeObject, hidden, by the time this runs.
        CustomizationHandlerView = new HubCustomizationHandlerView(BadgeObject);
    }

    public HubCustomizationHandlerView CustomizationHandlerView { get; }

    /// <summary>
    /// Null content or an unknown id gives a null record, which PresetOf logs; the cell then keeps
    /// its loading placeholder.
    /// </summary>
    protected override string? FindPreset(Model model) =>
        PresetOf(Dependencies.Content?.GetHubCustomizationItemById(model.ItemId), r => r.preset, "hub item", model.ItemId);

    protected override void InitBadge(Model model) =>
        Disposables!.Add(CustomizationHandlerView.Init(new CustomizationItemNotificationView.Model(model.GameNotificationsController, model.ItemId)));
}
