using Battle;

using Core;

public sealed partial class GameRoot
{
    /// <summary>The match state of this boot; null until the states are registered.</summary>
    public PvPState? PvPState { get; private set; }

    // The match state, then the relay service's view of its battle, which the bot's play follows.
    private void AddPvPState(BootServices s)
    {
        var cheats = CheatService;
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
            PerfectShotMode = () => cheats?.PerfectShotMode.Value == true,
            Translate = LocalizationService!.Translate,
        });
        PvPState = state;
        _gameMachine!.AddState(state);
        s.RelayService!.Inject(state.BattleModel);
    }
}
