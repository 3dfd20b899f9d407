using UserContent;
using UserServices;
using UserServices.Navigation;

namespace UI.Windows;

public sealed partial class WindowsResolver
{
    /// <summary>Opens the shop's item info windows.</summary>
    public ShopItemsInfoFactory? ShopItemsInfoFactory { get; init; }

    /// <summary>What the shop window reads besides its services.</summary>
    public ShopWindow.Dependencies? ShopWindowDependencies { get; init; }

    /// <summary>What the item info windows read besides their item.</summary>
    public ShopInfoDependencies? ShopInfoDependencies { get; init; }

    public AnalyticsWrapper? AnalyticsWrapper { get; init; }

    public UserServices.Network.NetworkService? NetworkService { get; init; }

    public StaminaShopService? StaminaShopService { get; init; }

    public StaminaService? StaminaService { get; init; }

    public SkillsService? SkillsService { get; init; }

    /// <summary>Opens the booster drop-info window from the shop's info button; the shop logs a line while it is unset.</summary>
    public Action? OpenBoosterDropInfo { get; set; }

    /// <summary>The category a tab name gives (case ignored); Bank for none or an unknown one.</summary>
    public static ShopCategoryType ShopCategoryOf(string? tab) => ShopCategoryByName(tab) ?? ShopCategoryType.Bank;

    /// <summary>The category of that name, case ignored; null for anything else, numbers included.</summary>
    public static ShopCategoryType? ShopCategoryByName(string? name) =>
        Enum.GetValues<ShopCategoryType>().Cast<ShopCategoryType?>().FirstOrDefault(c => string.Equals(c.ToString(), name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The shop window's model on a category, with the source tag of the visit.</summary>
    /// <exception cref="InvalidOperationException">The root has not given the shop its services.</exception>
    public ShopWindow.Model GetShopWindowModel(ShopCategoryType category, string source) => new()
    {
        SelectedCategory = category,
        From = source,
        ShopService = ShopService ?? throw Missing("shop service"),
        ShopItemsInfoFactory = ShopItemsInfoFactory ?? throw Missing("item info factory"),
        AnalyticsWrapper = AnalyticsWrapper,
        NetworkService = NetworkService,
        GameNotificationsController = GameNotificationsController,
        FlyingObjectsController = FlyingObjectsController,
        OpenDropInfo = OpenBoosterDropInfo,
        Dependencies = ShopWindowDependencies ?? throw Missing("window dependencies"),
        Resolver = this,
    };

    // A command reaches the shop only once the root has built it.
    object? INavigationWindows.GetShopWindowModel(ShopCategoryType category, string source) =>
        ShopService == null || ShopItemsInfoFactory == null || ShopWindowDependencies == null ? null : GetShopWindowModel(category, source);

    public ShopBoosterInfoWindow.Model GetShopBoosterInfoWindow(string shopItemId) => new(shopItemId, Shop(), Info());

    public ShopItemInfoWindow.Model GetShopItemInfoWindow(string shopItemId) => new(shopItemId, Shop(), Info());

    public ShopBoostBoxInfoWindow.Model GetShopBoostBoxInfoWindow(string shopItemId) => new(shopItemId, Shop(), Info());

    public ShopKitInfoWindow.Model GetShopKitInfoWindow(string shopItemId) => new(shopItemId, Shop(), Info());

    /// <summary>The stamina shop; nothing in the game opens it.</summary>
    public AvatarShopWindow.Model GetAvatarShopWindowModel() =>
        new(StaminaShopService ?? throw Missing("stamina shop service"), StaminaService ?? throw Missing("stamina service"), Info().Content, Info().Views);

    /// <summary>The stamina countdown with its way to the shop; nothing in the game opens it.</summary>
    public AvatarShopCooldownWindow.Model GetAvatarShopCooldownWindowModel(WindowsService windows) =>
        new(StaminaService ?? throw Missing("stamina service"))
        {
            OpenShop = source => windows.Open(GetShopWindowModel(ShopCategoryType.Bank, source)),
        };

    /// <summary>The skills window; nothing in the game opens it.</summary>
    public AvatarSkillsWindow.Model GetAvatarSkillsWindowModel() =>
        new(AuthWindowService, SkillsService ?? throw Missing("skills service"), ShopWindowDependencies?.User ?? throw Missing("profile"), Info().Content, Info().Views);

    /// <summary>The templates of the shop, its info windows, the stamina shop and the skills window.</summary>
    public static IReadOnlyList<WindowTemplate> ShopTemplates { get; } =
    [
        WindowTemplate.For<ShopWindow>(),
        WindowTemplate.For<ShopBoosterInfoWindow>(),
        WindowTemplate.For<ShopItemInfoWindow>(),
        WindowTemplate.For<ShopBoostBoxInfoWindow>(),
        WindowTemplate.For<ShopKitInfoWindow>(),
        WindowTemplate.For<AvatarShopWindow>(),
        WindowTemplate.For<AvatarShopConfirmationWindow>(),
        WindowTemplate.For<AvatarShopCooldownWindow>(),
        WindowTemplate.For<AvatarSkillsWindow>(),
    ];

    private ShopService Shop() => ShopService ?? throw Missing("shop service");

    private ShopInfoDependencies Info() => ShopInfoDependencies ?? throw Missing("info window dependencies");

    private static InvalidOperationException Missing(string what) => new($"The shop windows have no {what}: the root sets it when it builds the resolver.");
}
