/*
 * Connects the player-against-player match to the rest of the root. During construction
 * InitServices asks here for the routing controller and, later, for the services of the match
 * windows; InitSyncServices then registers the match state through AddPvPState. From then on a
 * request of the routing controller arrives in OnPvpRequestReceived, which turns its context into
 * a state model and changes the game machine to PvPState.
 */
using Platform.Logging;
using Battle;
using Core;
using UI.Windows;
using UserServices.Relay;
using UserServices;

public sealed partial class GameRoot
{
    /// <summary>The match state of this boot; null until the states are registered.</summary>
    public PvPState? PvPState { get; private set; }

    // The match state, then the relay service's view of its battle, which the bot's play follows.
    private void AddPvPState(BootServices s)
    {
        // _gameMachine and _cameraStack are copied as they are now, so both must be set before
        // this runs; InitSyncServices sees to that.
        var state = new PvPState(new PvPStateServices
        {
            BoosterService = s.BoosterService!,
            HistoryBuffer = s.HistoryBuffer!,
            BattlePassService = s.BattlePassService!,
            Content = Content!,
            Windows = WindowsService,
            Resolver = s.WindowsResolver!,
            CameraStack = _cameraStack,
            GameEvents = RaiseGameEvent,
            RelayService = s.RelayService!,
            Machine = _gameMachine!,
            WatcherFactory = s.GestureFactory,
            MotionArming = _setup.MotionArming,
            Analytics = s.Analytics,
            BundleLoader = LoadBundles,
            Loop = _setup.Loop,
            Audio = _setup.Audio,
            AvatarPresets = PlayerAvatar.BundleDollPresets.Instance,
            PerfectShotMode = IsPerfectShotModeOn,
            Translate = LocalizationService!.Translate,
        });
        PvPState = state;
        _gameMachine!.AddState(state);
        // The relay service was built long before the state existed, so it gets the battle model
        // here and not through its constructor.
        s.RelayService!.Inject(state.BattleModel);
    }

    /// <summary>
    /// The resolver is passed as a lambda because this runs before InitServices has built it.
    /// </summary>
    private PvpRoutingController CreatePvpRoutingController(BootServices s) =>
        new(s.BoostersController!, s.RelayService!, s.HubCustomizationService!, s.BattlePassService!, new PvpRoutingController.Services
        {
            Windows = WindowsService,
            Resolver = () => WindowsResolver,
            User = User!,
            Content = Content!,
            Frames = _setup.Frames,
        });

    /// <summary>
    /// Reads BattleWindowsResolver as a value, so it can be called only once that resolver is
    /// built.
    /// </summary>
    private WindowsResolver.PvpWindowServices CreatePvpWindowServices(BootServices s) => new()
    {
        Content = Content!,
        User = User!,
        Levels = s.LevelsService!,
        RelayService = s.RelayService!,
        TextureBuffer = s.PvpTextureBuffer!,
        BattleWindows = s.BattleWindowsResolver!,
        Frames = _setup.Frames,
        DollPresets = PlayerAvatar.BundleDollPresets.Instance,
    };

    /// <summary>A confirmed and paid match: the start event, then the match battle behind the loading overlay, from any state.</summary>
    private void OnPvpRequestReceived(PvpRoutingController.ConnectionContext context, BattlePassService battlePassService)
    {
        var user = User!;
        AnalyticsWrapper?.SendBattlePassStartEvent(user.BattlePass.IsPremiumTierAvailable.CurrentValue, battlePassService.GetCurrentLevelIndex(),
            user.BattlePass.PointsAmount.CurrentValue);
        // Stands before the overlay goes up, so a request without a level leaves the windows and
        // the current state as they were.
        if (context.LevelId is not { } levelId)
        {
            Log.Error("[GameRoot] Unable to start the match: no level was named for it.");
            return;
        }
        var model = new PvPState.StateModel
        {
            LevelId = levelId,
            DifficultyId = context.DifficultyId,
            RelayData = context.RelayData,
            RelayModel = context.RelayModel,
            UserCopy = context.UserCopy,
        };
        // The overlay goes up first, so that closing the windows and changing the state happen
        // behind it.
        WindowsService.ToggleLoading(true);
        WindowsService.SetLoadingText("UI_loading");
        WindowsService.CloseAllWindows();
        _gameMachine?.ChangeState<PvPState>(model);
    }
}
