using UI.Rewards;
using UserContent;
using UserModels;
using UserServices.GameNotifications;

namespace UI;

/// <summary>A booster of the profile's inventory in the booster inventory window, with its never-selected badge.</summary>
public sealed class BoosterInventoryScrollerView : LobbyItemScrollerView<BoosterInventoryScrollerView.Model>
{
    /// <param name="ItemModel">The inventory entry; its id is the booster id.</param>
    public sealed record Model(UserBoosterInventoryModel.ItemModel ItemModel, GameNotificationsController GameNotificationsController);

    public BoosterInventoryScrollerView(IRewardViewDependencies dependencies)
        : base(nameof(BoosterInventoryScrollerView), dependencies)
    {
        BoosterItemGameNotification = new BoosterItemGameNotificationView(BadgeObject);
    }

    public BoosterItemGameNotificationView BoosterItemGameNotification { get; }

    protected override string? FindPreset(Model model) =>
        PresetOf(Dependencies.Content?.GetBoosterContentById(model.ItemModel.Id), r => r.preset, "booster", model.ItemModel.Id);

    protected override void InitBadge(Model model) =>
        Disposables!.Add(BoosterItemGameNotification.Init(new BoosterItemGameNotificationView.Model(model.GameNotificationsController, model.ItemModel.Id ?? string.Empty)));
}
