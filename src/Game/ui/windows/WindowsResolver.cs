using UserServices;
using UserServices.LootBox;

namespace UI.Windows;

/// <summary>
/// The one place where each window's model is put together: a getter per window returns a new model with the
/// long-lived services it needs. Holds references only; caches nothing and opens nothing.
/// </summary>
public sealed class WindowsResolver(Action deleteAccount)
{
    /// <summary>The delete-account action handed to the settings window.</summary>
    public Action DeleteAccount { get; } = deleteAccount;

    // The rule services the meta-game windows' models take; the root sets them once, in its order.
    public LootBoxService? LootBoxService { get; init; }

    public HubCustomizationService? HubCustomizationService { get; init; }

    public GameSettingsService? GameSettingsService { get; init; }

    public CustomizationService? CustomizationService { get; init; }

    public ShopService? ShopService { get; init; }

    public PinService? PinService { get; init; }

    public QuestService? QuestService { get; init; }

    public BattlePassService? BattlePassService { get; init; }

    /// <summary>The sign-in flows the settings and greeting windows start.</summary>
    public AuthWindowService? AuthWindowService { get; init; }

    public GenericMessageWindow.Model GetGenericMessageWindowModel() => new();

    public DemoObjectivesWindow.Model GetDemoObjectivesWindowModel() => new();

    public HelpWindow.Model GetHelpWindowModel() => new();

    public PopupWindow.Model GetPopupWindow(string title, string description) => new(title, description);

    /// <summary>The loaded lobby's scene objects; null outside the lobby.</summary>
    public Core.StateManagement.LobbyStateDependencies? LobbyDependencies { get; private set; }

    public Controllers.Hub.LobbyNavigationFactory? LobbyNavigationFactory { get; private set; }

    public Controllers.Hub.HubCustomizationController? HubCustomizationController { get; private set; }

    public Controllers.Hub.HubCameraFocus? HubCameraFocus { get; private set; }

    /// <summary>The lobby hands over its scene objects on every load; the windows that need them take them from here.</summary>
    public void InjectLobbyDependencies(Core.StateManagement.LobbyStateDependencies dependencies, Controllers.Hub.LobbyNavigationFactory navigationFactory,
        Controllers.Hub.HubCustomizationController hubCustomizationController, Controllers.Hub.HubCameraFocus hubCameraFocus)
    {
        LobbyDependencies = dependencies;
        LobbyNavigationFactory = navigationFactory;
        HubCustomizationController = hubCustomizationController;
        HubCameraFocus = hubCameraFocus;
    }

    /// <summary>The hub main window's model over the loaded lobby's doll anchor.</summary>
    /// <remarks>Usable only while the lobby is loaded. The money badge joins with the badges.</remarks>
    public HubMainWindow.Model GetHubMainWindowModel() => new(LobbyDependencies?.DollMountingAnchor, null);

    public AuthLoginWindow.Model GetAuthLoginWindowModel(AuthType authType) => new(authType);

    public AuthSuccessWindow.Model GetAuthSuccessWindowModel() => new();

    /// <summary>The templates of the windows this framework brings.</summary>
    public static IReadOnlyList<WindowTemplate> CommonTemplates { get; } =
    [
        WindowTemplate.For<GenericMessageWindow>(),
        WindowTemplate.For<PopupWindow>(),
        WindowTemplate.For<HelpWindow>(),
        WindowTemplate.For<DemoObjectivesWindow>(),
    ];

    /// <summary>The templates of the meta-game windows built so far.</summary>
    public static IReadOnlyList<WindowTemplate> MetaTemplates { get; } =
    [
        WindowTemplate.For<HubMainWindow>(),
        WindowTemplate.For<AuthLoginWindow>(),
        WindowTemplate.For<AuthSuccessWindow>(),
        WindowTemplate.For<AuthFinalWindow>(),
    ];
}
