using Core;
using Core.StateManagement;
using Platform.Logging;
using R3;
using UI;
using UI.Windows;
using UserContent;
using UserModels;
using UserServices;
using UserServices.GameNotifications;

namespace Controllers.Hub;

/// <summary>
/// The lobby scene's root: starts the header and its watcher, the hub's dresser and click routing and the guided
/// tutorial, opens the hub main window once the tutorial is completed, then the window the lobby was entered for.
/// </summary>
/// <remarks>Main thread only. Everything it starts goes into the group its <see cref="DisposableBehaviour{T}.Init"/> returns.</remarks>
public sealed class LobbyNavigationController : DisposableBehaviour<LobbyNavigationController.Model>
{
    /// <summary>One lobby load's values, in the lobby's order.</summary>
    /// <remarks>
    /// The preview controller and the match entry flow join when their subsystems are built; the match entry here is
    /// its stand-in.
    /// </remarks>
    public sealed record Model(
        LobbyOpenTarget LobbyOpenTarget,
        HubCustomizationService HubCustomizationService,
        TutorialService TutorialService,
        LevelsService LevelsService,
        StaminaService StaminaService,
        BoosterService BoosterService,
        EventService EventService,
        LobbyNavigationFactory NavigationFactory,
        string? ToShopFromSource,
        Action<string, UserModel> OnStartLevelRequested,
        QuestService QuestService,
        Func<string, Observable<Unit>> BundleLoader,
        IPvpRoutingController PvpRoutingController,
        HubCameraFocus HubCameraFocus,
        UserModel User,
        ContentStorage Content)
    {
        public CustomizationHandler? CustomizationHandler { get; init; }

        public HubHandler? HubHandler { get; init; }

        public PlayNotificationHandler? PlayNotificationHandler { get; init; }

        public PvpNotificationHandler? PvpNotificationHandler { get; init; }
    }

    /// <summary>The top bar with its window watcher; it lives on the UI layer across lobby loads, so the lobby state hands it over.</summary>
    public LobbyHeader? HeaderMenuView { get; set; }

    public HubMainController HubMainController { get; set; } = null!;

    public HubClickController HubClickController { get; set; } = null!;

    /// <summary>The guided hub tutorial; none until the tutorial subsystem provides it.</summary>
    public INewTutorialMetaController? NewTutorialMetaController { get; set; }

    /// <summary>Fires once when the guided tutorial has finished; the lobby then reloads itself.</summary>
    public Observable<Unit> ObserveLocalRoutineFinish() => NewTutorialMetaController?.ObserveLocalRoutineFinish() ?? Observable.Never<Unit>();

    protected override void OnInit()
    {
        var model = ActiveModel;
        var windows = Root?.WindowsService ?? throw new InvalidOperationException("The lobby root needs the game root's windows.");
        if (HeaderMenuView is { } header)
        {
            new SafeArea().Fit(header.LayerView);
            // The header's Init starts its window watcher right after it.
            Group.Add(header.Init(new HeaderMenuView.Model(model.StaminaService, model.BoosterService, model.EventService, model.User, model.Content,
                HasLobbyNavigation: true, model.User.BoosterActiveModel.Items, OpenShop)
            {
                CustomizationHandler = model.CustomizationHandler,
                HubHandler = model.HubHandler,
                PlayNotificationHandler = model.PlayNotificationHandler,
                PvpNotificationHandler = model.PvpNotificationHandler,
                BoosterViews = Root?.RewardViewFactory.Dependencies,
                Pool = Root?.GamePool,
                CurrentWindow = windows.CurrentWindow,
            }));
        }
        Group.Add(HubMainController.Init(new HubMainController.Model()));
        Group.Add(HubClickController.Init(new HubClickController.Model(model.NavigationFactory, model.PvpRoutingController)));
        if (model.User.Tutorial.IsTutorialCompleted.CurrentValue && Root?.WindowsResolver is { } resolver)
            windows.Open(resolver.GetHubMainWindowModel(), isDisplacing: true);
        OpenTarget(model);
        if (NewTutorialMetaController is { } tutorial)
            Group.Add(tutorial.Init(model.NavigationFactory, model.HubCameraFocus));
    }

    private void OpenTarget(Model model)
    {
        switch (model.LobbyOpenTarget)
        {
            case LobbyOpenTarget.Leaderboard:
                Group.Add(model.NavigationFactory.OpenEventWindow(EventTabType.LeaderboardTab).Subscribe());
                break;
            case LobbyOpenTarget.RoadMap:
                Group.Add(model.NavigationFactory.OpenEventWindow(EventTabType.RoadmapTab).Subscribe());
                break;
            case LobbyOpenTarget.Shop:
                OpenShop(nameof(ShopCategoryType.Bank), model.ToShopFromSource ?? string.Empty, false);
                break;
            case LobbyOpenTarget.Retry:
            case LobbyOpenTarget.Hub:
            case LobbyOpenTarget.TutorialRoadmap:
                // Retry's pre-battle window is the lobby state's, after this; the tutorial opens its road map itself.
                break;
            default:
                Log.Warning($"[LobbyNavigationController] Unable to open the lobby for {model.LobbyOpenTarget}: it names no window.");
                break;
        }
    }

    // The header's counters and the lobby's shop target open the shop on a category with the visit's source.
    private void OpenShop(string category, string source, bool isDisplacing)
    {
        if (Root?.WindowsResolver is not { } resolver)
        {
            Log.Error($"[LobbyNavigationController] Unable to open the shop from {source}: the windows are not ready.");
            return;
        }
        Root.WindowsService.Open(resolver.GetShopWindowModel(WindowsResolver.ShopCategoryOf(category), source), isDisplacing);
    }
}
