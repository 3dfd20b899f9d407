using Controllers.Sound;
using Platform.Logging;
using UserContent;
using UserModels;
using UserServices;

namespace UI.Windows;

public sealed partial class WindowsResolver
{
    /// <summary>What the wardrobe and hub decoration windows read beyond the resolver's services; set by the root.</summary>
    public sealed class WardrobeDependencies
    {
        public required UserModel User { get; init; }

        public required ContentStorage Content { get; init; }

        public required WindowsService Windows { get; init; }

        public Func<SoundsController?> Sounds { get; init; } = static () => null;

        public Func<UserServices.Cheats.CheatService?> Cheats { get; init; } = static () => null;

        public Func<AnalyticsWrapper?> Analytics { get; init; } = static () => null;

        /// <summary>The pin tab and slots the wardrobe hosts; none are built until the root hands over its own.</summary>
        public IWardrobePinParts PinParts { get; init; } = new UnbuiltWardrobePinParts();
    }

    public WardrobeDependencies? Wardrobe { get; init; }

    /// <summary>The wardrobe's model over the live profile; null before the root has given the wardrobe its dependencies.</summary>
    public object? GetCharacterCustomizationWindowModel() => GetCharacterCustomizationWindow();

    /// <inheritdoc cref="GetCharacterCustomizationWindowModel"/>
    public CharacterCustomizationWindow.Model? GetCharacterCustomizationWindow()
    {
        if (Wardrobe is not { } d || CustomizationService == null || GameNotificationsController == null || CustomizationTabHandler == null || CustomizationCategoryHandler == null)
            return null;
        return new CharacterCustomizationWindow.Model(d.User, d.Content, PreviewAdvancedController, CustomizationService, PinService, d.Analytics(),
            GameNotificationsController, CustomizationTabHandler, CustomizationCategoryHandler)
        {
            CheatService = d.Cheats(),
            PinParts = d.PinParts,
            SoundsController = d.Sounds(),
            OpenShop = (category, source) => OpenShop(d.Windows, category, source),
            OpenHubMainWindow = () => d.Windows.Open(GetHubMainWindowModel(), isDisplacing: true),
        };
    }

    /// <summary>The hub decoration window's model on a category, snapping to the item (empty for none); null before the root has given its dependencies.</summary>
    public HubCustomizationWindow.Model? GetHubCustomizationWindowModel(HubCustomizationCategoryType category, string itemId)
    {
        if (Wardrobe is not { } d || HubCustomizationService == null || HubCategoryHandler == null || GameNotificationsController == null)
            return null;
        return new HubCustomizationWindow.Model(category, LobbyNavigationFactory, HubCustomizationService, LobbyDependencies?.HubMainController, d.Analytics(), itemId,
            HubCategoryHandler, GameNotificationsController)
        {
            User = d.User,
            Content = d.Content,
            SoundsController = d.Sounds(),
            OpenShop = (shopCategory, source) => OpenShop(d.Windows, shopCategory, source),
            OpenHubMainWindow = () => d.Windows.Open(GetHubMainWindowModel(), isDisplacing: true),
        };
    }

    /// <summary>The quest reward window's model; nothing asks for it yet.</summary>
    public QuestGetYourRewardWindow.Model GetQuestRewardWindow() => new();

    /// <summary>Opens the shop over the current window on a category, with the visit's source tag.</summary>
    public void OpenShop(WindowsService windows, ShopCategoryType category, string source) => windows.Open(GetShopWindowModel(category, source));

    /// <summary>The templates of the wardrobe and hub decoration windows.</summary>
    public static IReadOnlyList<WindowTemplate> WardrobeTemplates { get; } =
    [
        WindowTemplate.For<CharacterCustomizationWindow>(),
        WindowTemplate.For<HubCustomizationWindow>(),
        WindowTemplate.For<QuestGetYourRewardWindow>(),
    ];
}
