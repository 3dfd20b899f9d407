using UserContent;
using UserServices;
using UserServices.Network;

namespace UI.Windows;

public sealed partial class WindowsResolver
{
    /// <summary>What the booster inventory and drop-info windows read; set by the root.</summary>
    public BoosterWindowsDependencies? BoosterWindowsDependencies { get; init; }

    /// <summary>What the event-end and event-reward windows read; set by the root.</summary>
    public EventEndWindowsDependencies? EventEndWindowsDependencies { get; init; }

    /// <summary>Applies boosters from the inventory window.</summary>
    public BoosterService? BoosterService { get; init; }

    /// <summary>The inventory of one skill's boosters.</summary>
    /// <exception cref="InvalidOperationException">The root has not given the booster windows their services.</exception>
    public BoosterInventoryWindow.Model GetBoosterInventoryWindowModel(string skillId) =>
        new(BoosterService ?? throw new InvalidOperationException("The booster inventory has no booster service."), skillId,
            GameNotificationsController ?? throw new InvalidOperationException("The booster inventory has no badges."), BoosterDependencies());

    /// <summary>Every booster with its drop chance; the shop's info button opens it.</summary>
    public DropInfoWindow.Model GetDropInfoWindow() => new(BoosterDependencies());

    public EventEndWindow.Model GetEventEndWindow(NetworkProtocol.EventRewardResponse.RewardData rewardData, EventSettingsContent? eventSettings, string buttonText) =>
        new(rewardData, eventSettings, buttonText, EventEndDependencies());

    public EventRewardWindow.Model GetEventRewardWindow(NetworkProtocol.EventRewardResponse.RewardData rewardData) => new(rewardData, EventEndDependencies());

    private BoosterWindowsDependencies BoosterDependencies() =>
        BoosterWindowsDependencies ?? throw new InvalidOperationException("The booster windows have no dependencies.");

    private EventEndWindowsDependencies EventEndDependencies() =>
        EventEndWindowsDependencies ?? throw new InvalidOperationException("The event-end windows have no dependencies.");

    /// <summary>The templates of the booster and event-end windows.</summary>
    public static IReadOnlyList<WindowTemplate> BoosterTemplates { get; } =
    [
        WindowTemplate.For<BoosterInventoryWindow>(),
        WindowTemplate.For<DropInfoWindow>(),
        WindowTemplate.For<EventEndWindow>(),
        WindowTemplate.For<EventRewardWindow>(),
    ];
}
