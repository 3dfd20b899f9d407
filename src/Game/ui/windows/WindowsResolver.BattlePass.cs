namespace UI.Windows;

public sealed partial class WindowsResolver
{
    /// <summary>What the battle pass window reads besides the lobby; set by the root.</summary>
    public BattlePassWindow.Services? BattlePassWindowServices { get; init; }

    /// <summary>The boot's gyroscope, which sways the pass's camera anchor.</summary>
    public IGyro? Gyro { get; init; }

    /// <summary>The match entry flow the pass starts; the lobby sets it on every load.</summary>
    public Controllers.Hub.IPvpRoutingController? PvpRoutingController { get; set; }

    /// <summary>The battle pass window's model over the loaded lobby.</summary>
    /// <exception cref="InvalidOperationException">The lobby is not loaded or the root has not given the window its services.</exception>
    public BattlePassWindow.Model GetBattlePassWindowModel()
    {
        var lobby = LobbyDependencies ?? throw new InvalidOperationException("The battle pass window opens only in the loaded lobby.");
        return new BattlePassWindow.Model(
            BattlePassService ?? throw Missing(nameof(BattlePassService)),
            ShopService ?? throw Missing(nameof(ShopService)),
            lobby.BattlePassWindowSceneDependencies,
            HubCameraFocus ?? lobby.HubCameraFocus,
            PvpRoutingController ?? throw Missing(nameof(PvpRoutingController)),
            lobby.BattlePassCameraContainerAnchor,
            Gyro ?? new EditorGyro())
        {
            Services = BattlePassWindowServices ?? throw Missing(nameof(BattlePassWindowServices)),
            Resolver = this,
        };

        static InvalidOperationException Missing(string what) => new($"The battle pass window has no {what}.");
    }

    public BattlePassGuideWindow.Model GetBattlePassGuideWindowModel() => new();

    public BattlePassRewardWindow.Model GetBattlePassRewardWindowModel(string impactId) => new(impactId);

    public BattlePassUnlockWindow.Model GetBattlePassUnlockWindowModel() => new();

    /// <summary>The battle pass window and its three dialogs.</summary>
    public static IReadOnlyList<WindowTemplate> BattlePassTemplates { get; } =
    [
        WindowTemplate.For<BattlePassWindow>(),
        WindowTemplate.For<BattlePassGuideWindow>(),
        WindowTemplate.For<BattlePassRewardWindow>(),
        WindowTemplate.For<BattlePassUnlockWindow>(),
    ];
}
