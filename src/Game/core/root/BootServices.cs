/*
 * Carries one boot's service references in a single mutable object that GameRoot's methods, such
 * as CreateCheatService and InitContextHints, take as a parameter. It holds no logic: it neither
 * creates, starts nor disposes what it refers to. Each slot is null until the boot code assigns
 * it, and nothing here checks the order, so a service must be stored before any step that reads
 * it.
 */
using Battle;
using Battle.Recognition;
using Controllers.Sound;
using UI;
using UI.Windows;
using UserServices;
using UserServices.GameNotifications;
using UserServices.LootBox;
using UserServices.Navigation;
using UserServices.Relay;
using UserServices.Sounds;

namespace Core;

/// <summary>The long-lived services of one boot, as the root built them.</summary>
internal sealed class BootServices
{
    public SoundsService? SoundsService { get; set; }

    public Controllers.Preview.PreviewAdvancedController? PreviewAdvancedController { get; set; }

    public SoundsController? SoundsController { get; set; }

    /// <summary>
    /// CreateCheatService reads this slot, and those for avatars, skills, levels, stamina and
    /// boosters, once as it fills its collaborators. Assign them before that call: a slot still
    /// null is handed over as null, and a later assignment does not reach the object already
    /// filled.
    /// </summary>
    public EventService? EventService { get; set; }

    public TutorialLeaderboardSource? TutorialLeaderboardSource { get; set; }

    public AnalyticsService? AnalyticsService { get; set; }

    public AnalyticsStorage? AnalyticsStorage { get; set; }

    public AnalyticsWrapper? Analytics { get; set; }

    public HistoryBuffer? HistoryBuffer { get; set; }

    public LootBoxFactory? LootBoxFactory { get; set; }

    public LootBoxService? LootBoxService { get; set; }

    public MoneyService? MoneyService { get; set; }

    public SkillsService? SkillsService { get; set; }

    public PinService? PinService { get; set; }

    public StaminaService? StaminaService { get; set; }

    public BoosterService? BoosterService { get; set; }

    public QuestService? QuestService { get; set; }

    /// <summary>
    /// A solo battle does not take this instance: LobbyState.StartSoloBattle builds its own
    /// BoostersController over a copy of the profile.
    /// </summary>
    public BoostersController? BoostersController { get; set; }

    public LevelsService? LevelsService { get; set; }

    public AvatarsService? AvatarsService { get; set; }

    public GameSettingsService? GameSettingsService { get; set; }

    public TutorialService? TutorialService { get; set; }

    public CustomizationService? CustomizationService { get; set; }

    public SoundsPreviewController? SoundsPreviewController { get; set; }

    public StaminaShopService? StaminaShopService { get; set; }

    public HubCustomizationService? HubCustomizationService { get; set; }

    public ShopService? ShopService { get; set; }

    public ShopItemsInfoFactory? ShopItemsInfoFactory { get; set; }

    public FlyingObjectsController? FlyingObjectsController { get; set; }

    public SpecialOfferService? SpecialOfferService { get; set; }

    public ReviewService? ReviewService { get; set; }

    public UserServices.Review.ReviewController? ReviewController { get; set; }

    public SocketService? SocketService { get; set; }

    public RelayService? RelayService { get; set; }

    public BattlePassService? BattlePassService { get; set; }

    /// <summary>
    /// WindowsResolver has a property of the same name, and LobbyState tests that one before it
    /// opens the battle pass window, so filling this slot alone does not open it.
    /// </summary>
    public PvpRoutingController? PvpRoutingController { get; set; }

    public PvpTextureBuffer? PvpTextureBuffer { get; set; }

    public AuthWindowService? AuthWindowService { get; set; }

    public GameNotificationsController? GameNotificationsController { get; set; }

    public NavigationController? NavigationController { get; set; }

    public CustomizationCategoryHandler? CustomizationCategoryHandler { get; set; }

    public CustomizationTabHandler? CustomizationTabHandler { get; set; }

    public CustomizationHandler? CustomizationHandler { get; set; }

    public PlayNotificationHandler? PlayNotificationHandler { get; set; }

    public HubCategoryHandler? HubCategoryHandler { get; set; }

    public HubHandler? HubHandler { get; set; }

    /// <summary>
    /// InitContextHints calls Init on this without a null check, so it must be assigned first or
    /// the boot step throws.
    /// </summary>
    public UI.ContextTutorial.ContextTutorialController? ContextTutorialController { get; set; }

    public CurveGestureFactory? GestureFactory { get; set; }

    public IGyro? Gyro { get; set; }

    public UserServices.Notifications.NotificationService? NotificationService { get; set; }

    public UserServices.Notifications.NotificationController? NotificationController { get; set; }

    /// <summary>
    /// CreateCheatService passes a function that looks the root's resolver up when called, so
    /// unlike the services it copies, the resolver may be set later.
    /// </summary>
    public WindowsResolver? WindowsResolver { get; set; }

    public BattleWindowsResolver? BattleWindowsResolver { get; set; }
}
