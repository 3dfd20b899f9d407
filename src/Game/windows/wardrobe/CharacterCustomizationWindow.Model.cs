using Controllers.Preview;
using Controllers.Sound;
using Platform.Rendering;
using PlayerAvatar;
using R3;
using UserContent;
using UserModels;
using UserServices;
using UserServices.Cheats;
using UserServices.GameNotifications;

namespace UI.Windows;

public sealed partial class CharacterCustomizationWindow
{
    public enum TabType
    {
        Appearance = 0,
        Outfit = 1,
        Pin = 2,
    }

    /// <summary>What the wardrobe and its tabs read; built by the resolver.</summary>
    public sealed class Model(UserModel user, ContentStorage content, PreviewAdvancedController? previewAdvancedController, CustomizationService customizationService,
        PinService? pinService, AnalyticsWrapper? analyticsWrapper, GameNotificationsController gameNotificationsController,
        CustomizationTabHandler customizationTabHandler, CustomizationCategoryHandler customizationCategoryHandler)
    {
        private readonly UserModel _user = user;
        private readonly ContentStorage _content = content;

        public PreviewAdvancedController? PreviewAdvancedController { get; } = previewAdvancedController;

        public CustomizationService CustomizationService { get; } = customizationService;

        public PinService? PinService { get; } = pinService;

        public AnalyticsWrapper? AnalyticsWrapper { get; } = analyticsWrapper;

        /// <summary>The window's doll routine; empty until the window opens.</summary>
        public Func<SetupDollIn, Observable<SetupDollOut>>? SetupDollCall { get; private set; }

        public GameNotificationsController GameNotificationsController { get; } = gameNotificationsController;

        public CustomizationTabHandler CustomizationTabHandler { get; } = customizationTabHandler;

        public CustomizationCategoryHandler CustomizationCategoryHandler { get; } = customizationCategoryHandler;

        public UserModel User => _user;

        public ContentStorage Content => _content;

        /// <summary>The developer switches; without them the pin button stays off.</summary>
        public CheatService? CheatService { get; init; }

        /// <summary>The pin tab and its slots; a stand-in that logs until they are wired.</summary>
        public IWardrobePinParts PinParts { get; init; } = new UnbuiltWardrobePinParts();

        /// <summary>The game's sounds; none in a silent test.</summary>
        public SoundsController? SoundsController { get; init; }

        /// <summary>Opens the shop at a category with a source tag, not displacing.</summary>
        public Action<ShopCategoryType, string> OpenShop { get; init; } = static (_, _) => { };

        /// <summary>Opens the hub main window, displacing.</summary>
        public Action OpenHubMainWindow { get; init; } = static () => { };

        /// <summary>Shows the window's context hint again.</summary>
        public Action ShowContextHint { get; init; } = static () => GameRoot.Instance?.ContextTutorialController?.HandleContentTutorialForCurrentWindow(true);

        /// <summary>The doll presets; the bundles' unless a test gives its own.</summary>
        public IDollPresets? DollPresets { get; init; }

        public void InjectSetupDollCall(Func<SetupDollIn, Observable<SetupDollOut>>? call) => SetupDollCall = call;

        /// <summary>The owned items of a category, by their order (equal orders keep content order), each with its worn flag.</summary>
        public List<CharacterCustomizationScrollerView.Model> GetModelsForCategory(string categoryId) =>
            (_content.Customizations ?? [])
                .Where(c => c != null && string.Equals(c.categoryId, categoryId, StringComparison.Ordinal) && c.id != null && CustomizationService.IsAvailable(c.id, _user))
                .OrderBy(c => c.order)
                .Select(c => new CharacterCustomizationScrollerView.Model(c.id!, _user.Customization.EquippedItemIds.Contains(c.id!, StringComparer.Ordinal), GameNotificationsController))
                .ToList();

        /// <summary>The instance ids of the owned pins of one skill: by the content's pin order, then the inventory's.</summary>
        public List<string> GetModelsForPinCategoryWithSkillId(string skillId) =>
            (_content.Pins ?? [])
                .Where(p => p != null && string.Equals(p.skillId, skillId, StringComparison.Ordinal))
                .SelectMany(p => _user.PinInventoryModel.Items.Where(i => string.Equals(i.PinId, p.id, StringComparison.Ordinal)))
                .Select(i => i.InstanceId ?? string.Empty)
                .ToList();

        /// <summary>The doll input of the live profile in the given framing.</summary>
        public SetupDollIn FromProfile(bool isFullSizeShot) => new()
        {
            AvatarId = _user.Avatars.ActiveAvatarId.CurrentValue,
            EquippedItemIds = [.. _user.Customization.EquippedItemIds],
            AvailableItems = [.. _user.Customization.AvailableItems],
            IsFullSizeShot = isFullSizeShot,
        };
    }

    public sealed class SetupDollIn
    {
        public string? AvatarId { get; init; }

        public IReadOnlyList<string> EquippedItemIds { get; init; } = [];

        public IReadOnlyList<UserCustomizationModel.Customization> AvailableItems { get; init; } = [];

        /// <summary>Whole body (true) or the head and shoulders.</summary>
        public bool IsFullSizeShot { get; init; }
    }

    public sealed class SetupDollOut
    {
        public required PlayerAvatarDoll Doll { get; init; }

        public RenderTarget? Texture { get; init; }

        /// <summary>Puts the item on the preview; the stream yields when the doll is dressed again.</summary>
        public required Func<string, Observable<Unit>> SetCustomization { get; init; }

        public required Func<string, bool> CheckCustomization { get; init; }

        public required Func<IReadOnlyList<string>> GetCustomizations { get; init; }

        /// <summary>One value each time the doll has been dressed and its preview refreshed.</summary>
        public required Observable<Unit> Loaded { get; init; }
    }
}
