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
public sealed class WindowsResolver(Action deleteAccount) : INavigationWindows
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

    /// <summary>The render-to-texture previews and snapshots the match, impact-box and wardrobe windows show.</summary>
    public Controllers.Preview.PreviewAdvancedController? PreviewAdvancedController { get; init; }

    public GenericMessageWindow.Model GetGenericMessageWindowModel() => new();

    public DemoObjectivesWindow.Model GetDemoObjectivesWindowModel() => new();

    public HelpWindow.Model GetHelpWindowModel() => new();

    public PopupWindow.Model GetPopupWindow(string title, string description) => new(title, description);

    // The navigation targets: null until their windows are built.
    public object? GetShopWindowModel(ShopCategoryType category, string source) => null;

    public object? GetCharacterCustomizationWindowModel() => null;

    public object? GetEventWindowModel() => null;

    public object? GetToEventWindow() => null;

    /// <summary>The templates of the windows this framework brings.</summary>
    public static IReadOnlyList<WindowTemplate> CommonTemplates { get; } =
    [
        WindowTemplate.For<GenericMessageWindow>(),
        WindowTemplate.For<PopupWindow>(),
        WindowTemplate.For<HelpWindow>(),
        WindowTemplate.For<DemoObjectivesWindow>(),
    ];
}
