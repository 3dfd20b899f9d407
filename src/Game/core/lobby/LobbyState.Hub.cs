using Controllers.Hub;
using Controllers.Sound;
using Platform.Logging;
using Platform.UI;
using R3;
using Support;
using UI.Windows;

namespace Core.StateManagement;

public sealed partial class LobbyState
{
    /// <summary>The room's state of this entry; null until the scene has loaded.</summary>
    public HubCustomizationController? HubCustomizationController { get; private set; }

    /// <summary>This entry's lobby navigation factory; null until the scene has loaded.</summary>
    public LobbyNavigationFactory? NavigationFactory { get; private set; }

    /// <summary>
    /// Builds this entry's lobby: the navigation factory, the room state, the camera focus, the resolver's lobby
    /// dependencies, the lobby root (header, dresser, click routing, hub main window, the entry's window), the gyro
    /// parallax and the tutorial's reload. Everything goes into the returned group.
    /// </summary>
    private CompositeDisposable InitControllers(Model? model, string? shopSource)
    {
        var tutorialCompleted = _c.User.Tutorial.IsTutorialCompleted.CurrentValue;
        _c.SoundsController.HandleGameEvent(tutorialCompleted ? GameEventType.HubWindow_US_LobbyLoaded : GameEventType.FirstLaunch_TS_TutorTheme);
        var openTarget = model?.BattleToLobby?.LobbyOpenTarget ?? LobbyOpenTarget.Hub;
        var group = new CompositeDisposable();
        var dependencies = SceneExtensions.LoadSceneRoot<LobbyStateDependencies>(_c.Scenes);
        var root = SceneExtensions.LoadSceneRoot<LobbyNavigationController>(_c.Scenes);
        if (dependencies == null || root == null)
        {
            Log.Error($"[LobbyState] Unable to build the lobby: the scene {StateSceneName} has no lobby dependencies or no lobby root.");
            return group;
        }
        // The hub's matcaps stay the globals while the lobby shows; the places it opens scope their own over them.
        Controllers.Graphics.VabroShaderGlobals.SetSpecularMatCap(dependencies.HubShaderData.specularMatCap);
        Controllers.Graphics.VabroShaderGlobals.SetReflectionsMatCap(dependencies.HubShaderData.reflectionsMatCap);
        var factory = NavigationFactory = new LobbyNavigationFactory(_c.WindowsResolver, _c.WindowsService, root.HubMainController, OnStartLevelRequested,
            model != null, _c.User, _c.HubCustomizationService,
            new LobbyNavigationFactory.Extras(_c.BattleWindowsResolver, _c.Content, _c.SoundsController, group, _c.Frames, _c.Time));
        HubCustomizationController = new HubCustomizationController(root.HubMainController, _c.HubCustomizationService, dependencies, _c.User, _c.Content);
        group.Add(HubCustomizationController.Init());
        group.Add(dependencies.HubCameraFocus.Init(Unit.Default));
        _c.WindowsResolver.InjectLobbyDependencies(dependencies, factory, HubCustomizationController, dependencies.HubCameraFocus);

        Header ??= new LobbyHeader(_c.WindowsService);
        root.HeaderMenuView = Header;
        var matchEntry = _c.PvpRoutingController;
        PrepareTutorial(root);
        group.Add(root.Init(new LobbyNavigationController.Model(openTarget, _c.HubCustomizationService, _c.TutorialService, _c.LevelsService,
            _c.StaminaService, _c.BoosterService, _c.EventService, factory, shopSource, OnStartLevelRequested, _c.QuestService, _c.BundleLoader,
            matchEntry, dependencies.HubCameraFocus, _c.User, _c.Content)
        {
            CustomizationHandler = _c.CustomizationHandler,
            HubHandler = _c.HubHandler,
            PlayNotificationHandler = _c.PlayNotificationHandler,
            PvpNotificationHandler = _c.PvpNotificationHandler,
        }));

        if (_c.Content.Settings is { } settings)
            group.Add(new HubParallaxController(dependencies.BattleCameraContainerAnchor, _c.Gyro, settings, new UiTime(_c.Frames, _c.Time)).Init());
        if (_c.MotionSway is { } sway)
        {
            // On the desktop the turn keys stand in for turning the phone; only while the hub is shown.
            sway.SwayEnabled = true;
            group.Add(Disposable.Create(() => sway.SwayEnabled = false));
        }
        group.Add(root.ObserveLocalRoutineFinish().Take(1).Subscribe(_ =>
        {
            _c.WindowsService.ToggleLoading(true);
            _c.WindowsService.SetLoadingText(LoadingTextKey);
            _c.GameMachine.ChangeState<LobbyState>(null);
        }));
        return group;
    }
}
