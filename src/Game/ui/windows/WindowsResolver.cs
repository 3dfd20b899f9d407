using UserServices;
using UserContent;
using UserServices.GameNotifications;
using UserServices.LootBox;
using UserServices.Navigation;

namespace UI.Windows;

/// <summary>
/// The one place where each window's model is put together: a getter per window returns a new model with the
/// long-lived services it needs. Holds references only; caches nothing and opens nothing.
/// </summary>
public sealed partial class WindowsResolver(Action deleteAccount) : INavigationWindows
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

    // The badges the windows show and clear, and the navigation their buttons follow.
    public GameNotificationsController? GameNotificationsController { get; init; }

    public HubCategoryHandler? HubCategoryHandler { get; init; }

    public CustomizationTabHandler? CustomizationTabHandler { get; init; }

    public CustomizationCategoryHandler? CustomizationCategoryHandler { get; init; }

    public CustomizationHandler? CustomizationHandler { get; init; }

    public HubHandler? HubHandler { get; init; }

    public PlayNotificationHandler? PlayNotificationHandler { get; init; }

    public NavigationController? NavigationController { get; init; }

    public PvpNotificationHandler? PvpNotificationHandler { get; init; }

    /// <summary>Handed to the shop window, whose purchases fly to the header.</summary>
    public FlyingObjectsController? FlyingObjectsController { get; init; }

    /// <summary>Opens the policy, community and support pages.</summary>
    public Core.LinkOpener? Links { get; init; }

    /// <summary>What the impact-box window reads; set by the root.</summary>
    public ImpactBoxWindow.Dependencies? ImpactBoxWindowDependencies { get; init; }

    /// <summary>The impact-box window's model for a box and the rewards already granted.</summary>
    /// <exception cref="InvalidOperationException">The root has not given the window its dependencies.</exception>
    public ImpactBoxWindow.Model GetImpactBoxWindowModel(string impactBoxId, IReadOnlyList<IRewardModel> rewardModels) =>
        new(impactBoxId, rewardModels, ImpactBoxWindowDependencies ?? throw new InvalidOperationException("The impact-box window has no dependencies."));

    /// <summary>The render-to-texture previews and snapshots the match, impact-box and wardrobe windows show.</summary>
    public Controllers.Preview.PreviewAdvancedController? PreviewAdvancedController { get; init; }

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

    /// <summary>The hub main window's model over the loaded lobby's doll anchor, with its money badge.</summary>
    /// <remarks>Usable only while the lobby is loaded.</remarks>
    public HubMainWindow.Model GetHubMainWindowModel() => new(LobbyDependencies?.DollMountingAnchor, GameNotificationsController);

    public AuthLoginWindow.Model GetAuthLoginWindowModel(AuthType authType) => new(authType);

    public AuthSuccessWindow.Model GetAuthSuccessWindowModel() => new();

    // The navigation targets: null until the root has given their windows what they need.
    public object? GetEventWindowModel() => EventWindowServices == null ? null : GetEventWindowModel(EventTabType.RoadmapTab);

    public object? GetToEventWindow() => GetToEventWindowModel();

    /// <summary>The templates of the windows this framework brings.</summary>
    public static IReadOnlyList<WindowTemplate> CommonTemplates { get; } =
    [
        WindowTemplate.For<GenericMessageWindow>(),
        WindowTemplate.For<PopupWindow>(),
        WindowTemplate.For<HelpWindow>(),
        WindowTemplate.For<DemoObjectivesWindow>(),
        WindowTemplate.For<ImpactBoxWindow>(),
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
